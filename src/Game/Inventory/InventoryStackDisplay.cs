/*
 * Keeps a row of anchors, one per storage slot, and hangs a cloned model on each filled one. Init
 * builds the anchors from the storage's size before the storage events are subscribed to, and each
 * event handler rereads the slot through Peek instead of trusting the event to carry contents.
 * Updates and moves are built from Remove and Add, which restack the anchors and set the
 * animator's holding flag. Disabling unsubscribes but keeps anchors and models.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Animation;

namespace Game;

/// <summary>
/// Shows what the character carries: one model per filled slot, piled one unit apart above the character in slot
/// order, following the storage while enabled. The models carry no body or collider.
/// </summary>
public sealed class InventoryStackDisplay : Component
{
    public InventoryStorage? _storage;
    public StateAnimator? _animator;

    private Transform[] _slots = Array.Empty<Transform>();
    private SceneObject?[] _display = Array.Empty<SceneObject?>();
    private bool _initalized;

    /// <summary>The anchor of each slot, for the views and tests that place things by it.</summary>
    public IReadOnlyList<Transform> Anchors => _slots;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!_storage.IsAlive())
        {
            return;
        }

        Init();
        _storage!._ponItemAdded += Add;
        _storage._ponItemMoved += Moved;
        _storage._ponItemRemoved += Remove;
        _storage._ponItemUpdated += UpdateItem;
    }

    protected override void OnDisabled()
    {
        if (_storage.IsAlive())
        {
            _storage!._ponItemAdded -= Add;
            _storage._ponItemMoved -= Moved;
            _storage._ponItemRemoved -= Remove;
            _storage._ponItemUpdated -= UpdateItem;
        }

        base.OnDisabled();
    }

    private void Init()
    {
        // Enabling again must not create a second set of anchors, so the size is read only once.
        if (_initalized)
        {
            return;
        }

        int size = _storage!.GetSize();
        _slots = new Transform[size];
        _display = new SceneObject?[size];
        for (int i = 0; i < size; i++)
        {
            _slots[i] = new SceneObject(World, "slot " + i.ToString(CultureInfo.InvariantCulture), Transform).Transform;
        }

        _initalized = true;
    }

    private void PositionUpdate()
    {
        float h = 0f;
        for (int i = 0; i < _slots.Length; i++)
        {
            // The height grows after a filled slot only, so gaps close up: counts of 3, 0 and 1
            // put the anchors at 0, 1 and 1. The count itself does not matter, as each stack shows
            // one model.
            _slots[i].LocalPosition = Vector3.UnitY * h;
            if (_storage!.Peek(i).stack > 0)
            {
                h += 1f;
            }
        }

        // The height is above 0 exactly when at least one slot is filled.
        _animator?.WriteBool(CleanerStates.IsHolding, h > 0f);
    }

    private void Add(int slot)
    {
        ItemStack contents = _storage!.Peek(slot);
        // When the storage fills a free slot, its added event arrives while the count is still 0,
        // so this returns early; the update event that follows builds the model.
        if (contents.stack <= 0 || slot >= _slots.Length || contents.itemData?.worldSpace is not { } template || !template.IsAlive())
        {
            return;
        }

        Transform anchor = _slots[slot];
        SceneObject model = World.Clone(template, anchor.Position, Quaternion.Identity, anchor);
        model.Transform.Position += anchor.Forward * contents.itemData.carryOffset;
        // Colliders are gathered with GetAll and each one is destroyed, so the carried model
        // cannot collide with the character or the world.
        foreach (Collider collider in model.GetAll<Collider>())
        {
            collider.Destroy();
        }

        model.Get<RigidBody>()?.Destroy();
        _display[slot] = model;
        PositionUpdate();
    }

    private void Remove(int slot)
    {
        // A load reports its moves with a source of -1, which must be ignored here.
        if (slot < 0 || slot >= _display.Length)
        {
            return;
        }

        if (_display[slot].IsAlive())
        {
            _display[slot]!.Destroy();
        }

        _display[slot] = null;
        PositionUpdate();
    }

    private void UpdateItem(int slot)
    {
        // Removing first prevents a second model on the same anchor. If the count fell to 0, Add
        // does nothing and the slot stays bare.
        Remove(slot);
        Add(slot);
    }

    private void Moved((int from, int to) move)
    {
        Remove(move.from);
        Add(move.to);
    }
}
