using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// The HUD layer of inventory slots: one widget per slot of the bound storage, following its events. Binding again
/// replaces the earlier binding and its widgets. With empty slots hidden, each physics step slides filled slots in and
/// empty ones out.
/// </summary>
public sealed class ScreenLayerInventory : ScreenBase<ScreenLayerInventory>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenInventory] ";

    // The widgets stand in a column under the panel, one slot height and this gap apart.
    private const float SlotGap = 10f;

    public bool _hideEmptySlots;
    public Transform? _inventoryPanel;
    public SceneObject? _inventorySlotPrefab;

    private InventoryStorage? _storage;
    private readonly List<InventorySlotUI> _inventorySlots = new();

    public IReadOnlyList<InventorySlotUI> Slots => _inventorySlots;

    public void Init(InventoryStorage? storage)
    {
        Unbind();
        _storage = storage;
        if (!storage.IsAlive())
        {
            return;
        }

        storage!._ponItemAdded += AddInventoryItem;
        storage._ponItemRemoved += RemoveInventoryItem;
        storage._ponItemUpdated += UpdateInventoryItem;
        storage._ponItemMoved += MoveInventoryItem;
        if (!_inventorySlotPrefab.IsAlive())
        {
            return;
        }

        for (int i = 0; i < storage.GetSize(); i++)
        {
            SceneObject widget = World.Clone(_inventorySlotPrefab!, parent: _inventoryPanel);
            widget.Transform.LocalScale = System.Numerics.Vector3.One;
            if (widget.Get<Platform.UI.UiRect>() is { } rect)
            {
                rect.AnchoredAt = new System.Numerics.Vector2(0f, -i * (rect.Height + SlotGap));
            }

            if (widget.Get<InventorySlotUI>() is { } slot)
            {
                slot.Init(storage, i, this);
                _inventorySlots.Add(slot);

                // An empty slot that is to be hidden starts out of sight; otherwise it shows until its first slide out.
                if (_hideEmptySlots && storage.Peek(i).stack == 0)
                {
                    slot.StartHidden();
                }
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (!_storage.IsAlive() || !_hideEmptySlots)
        {
            return;
        }

        for (int i = 0; i < _inventorySlots.Count; i++)
        {
            _inventorySlots[i].Show(_storage!.Peek(i).stack > 0);
        }
    }

    protected override void OnDestroyed()
    {
        Unbind();
        base.OnDestroyed();
    }

    private void Unbind()
    {
        if (_storage.IsAlive())
        {
            _storage!._ponItemAdded -= AddInventoryItem;
            _storage._ponItemRemoved -= RemoveInventoryItem;
            _storage._ponItemUpdated -= UpdateInventoryItem;
            _storage._ponItemMoved -= MoveInventoryItem;
        }

        foreach (InventorySlotUI slot in _inventorySlots)
        {
            if (slot.IsAlive())
            {
                slot.Owner.Destroy();
            }
        }

        _inventorySlots.Clear();
        _storage = null;
    }

    private InventorySlotUI? Widget(int slot) => slot >= 0 && slot < _inventorySlots.Count ? _inventorySlots[slot] : null;

    private void AddInventoryItem(int slot)
    {
        ItemStack contents = _storage!.Peek(slot);
        Widget(slot)?.SetItem(contents.itemData, contents.stack, true);
    }

    private void RemoveInventoryItem(int slot) => Widget(slot)?.Clear();

    private void UpdateInventoryItem(int slot)
    {
        ItemStack contents = _storage!.Peek(slot);
        Widget(slot)?.SetItem(contents.itemData, contents.stack, true);
        if (contents.stack == 0)
        {
            Widget(slot)?.Clear();
        }
    }

    private void MoveInventoryItem((int from, int to) move)
    {
        ItemStack contents = _storage!.Peek(move.to);
        Widget(move.to)?.SetItem(contents.itemData, contents.stack, false);
    }
}
