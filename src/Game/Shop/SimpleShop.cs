/*
 * Runs a sale as one routine over the visitor's storage. OnOverlapBegin starts ShopCoinExchange,
 * which calls ExchangeItemsForCurrency for the slot at _currentItemIndex, waits, then advances the
 * index until that call returns false. _walking guards the shared index, so it has to be cleared
 * both when the routine ends and when the component is disabled. The price labels are separate
 * from the sale and are filled in OnCreate.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Routines;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The sell point: walking into its zone sells the inventory slot by slot, one every 1.618 s, each slot paying its
/// item's value times its count in a coin burst, and stops at the first slot that pays nothing. One walk runs at a
/// time: entering again meanwhile starts nothing, and leaving does not stop it; a walk whose storage is gone ends.
/// Its price labels show the listed exhibits' values.
/// </summary>
public sealed class SimpleShop : Component
{
    public const string DEBUG_LOG_PREFIX = "[SimpleShop] ";
    public const float JUMP_TIME = ExhibitJump.JUMP_TIME;
    public const float SELL_INTERVAL = 1.618f;
    public const int GOLD_PER_COIN = 10;
    public const float BURST_SCALE = 2.618f;
    public const float BURST_HEIGHT = -0.11f;
    public const float BURST_BACK = 2f;

    public List<InventoryDisplaySlot?> _slots = new();
    public List<UiLabel?> _slotValueTexts = new();
    public SpeechBubble? _shopSignBubble;
    public SceneObject? _coinExplosionPrefab;
    public bool _canHideSign;
    public int _currentItemIndex;

    private bool _walking;
    private bool _loggedMissingBurst;

    public bool IsSelling => _walking;

    public void CoinExplode(double gold)
    {
        Vector3 at = Transform.Position;
        // Only X and Z follow the shop; the height is fixed. A shop at X 4, Z 10 bursts at (4,
        // -0.11, 8). The flag goes by reference so that it keeps its state from one burst to the
        // next.
        CoinExplosion.Spawn(_coinExplosionPrefab, new Vector3(at.X, BURST_HEIGHT, at.Z - BURST_BACK), gold, GOLD_PER_COIN, BURST_SCALE, DEBUG_LOG_PREFIX, ref _loggedMissingBurst);
    }

    public void ShowSignAlert() => _shopSignBubble?.Show();

    public void HideSignAlert() => _shopSignBubble?.Hide();

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < _slots.Count; i++)
        {
            // Slots and labels pair by index, so the first slot without a label means the rest
            // have none either: one error covers them all. A null or destroyed slot or label
            // inside the range is skipped silently.
            if (i >= _slotValueTexts.Count)
            {
                Log.Error(DEBUG_LOG_PREFIX + "Price labels for " + _slotValueTexts.Count.ToString(CultureInfo.InvariantCulture) + " of "
                    + _slots.Count.ToString(CultureInfo.InvariantCulture) + " exhibits; the rest show no price", this);
                break;
            }

            if (_slots[i] is { IsAlive: true } slot && _slotValueTexts[i] is { IsAlive: true } label)
            {
                label.Text = slot.GetDefaultMoneyValue().ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// A stopped routine does not reach its own reset of _walking; without this one, no later entry
    /// could start a walk.
    /// </summary>
    protected override void OnDisabled()
    {
        // Disabling stops the walk's routine.
        _walking = false;
        base.OnDisabled();
    }

    protected override void OnOverlapBegin(Collider other)
    {
        base.OnOverlapBegin(other);
        Log.Info("Player Enter Shop");
        if (_walking || other.Owner.Get<InventoryStorage>() is not { } storage)
        {
            return;
        }

        // Set before the start: if the routine ran its first step at once and ended there, setting
        // the flag afterwards would undo its reset and block later walks.
        _walking = true;
        StartRoutine(ShopCoinExchange(storage, other.Owner));
    }

    protected override void OnOverlapEnd(Collider other)
    {
        base.OnOverlapEnd(other);
        Log.Info("Player Leave Shop");
    }

    /// <summary>Jumps a stack onto an exhibit; nothing here starts it.</summary>
    internal void AnimateTo(Vector3 from, InventoryDisplaySlot slotTo, InventoryItemData itemType, int amount, float delay) =>
        StartRoutine(ExhibitJump.AnimateTo(from, slotTo.Transform, itemType, amount, delay));

    private IEnumerator ShopCoinExchange(InventoryStorage playerStorage, SceneObject obj)
    {
        _currentItemIndex = 0;
        // Checked again after each wait, because the storage can be destroyed in between.
        while (playerStorage.IsAlive && ExchangeItemsForCurrency(playerStorage, obj))
        {
            yield return Wait.Seconds(SELL_INTERVAL);
            HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
            _currentItemIndex++;
        }

        _walking = false;
    }

    private bool ExchangeItemsForCurrency(InventoryStorage storage, SceneObject from)
    {
        Log.Info("ExchangeItemsForCurrency");
        // Read anew for each slot, so a storage that changes size during the walk still bounds the
        // index.
        int size = storage.GetSize();
        if (_currentItemIndex >= size)
        {
            return false;
        }

        Log.Info("Exchange Item Index " + _currentItemIndex.ToString(CultureInfo.InvariantCulture) + " player storage " + size.ToString(CultureInfo.InvariantCulture));
        ItemStack slot = storage.Peek(_currentItemIndex);
        double money = 0d;
        if (slot.itemData is { } item)
        {
            int n = slot.stack;
            if (n < 1)
            {
                // An item with no count gives no burst but does not end the walk, unlike a slot
                // without an item, which leaves money at 0.
                return true;
            }

            Log.Info("Storage index " + _currentItemIndex.ToString(CultureInfo.InvariantCulture));
            double value = item.moneyValueDefault;
            int result = storage.Modify(item, -n);
            Log.Info("Result:" + result.ToString(CultureInfo.InvariantCulture));
            // Uses the count peeked before the removal: 3 items worth 10 each pay 30.
            money = value * n;
        }

        CoinExplode(money);
        return money > 0d;
    }
}
