using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Routines;
using Platform.Tweening;
using Platform.UI;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// One exhibit of the display shop: a stack of one item kind in a storage of its own, saved under a key made from its
/// position truncated to whole units (so exhibits must stand at distinct whole-number places), its price with an inline
/// coin and its count shown, and an idle "Splash" of the exhibited model now and then. It accepts only its own kind.
/// </summary>
public sealed class InventoryDisplaySlot : Component
{
    public const string SAVE_KEY_PREFIX = "InvDispSlot";
    public const string COIN_TAG = "<sprite index=0 tint=0>";
    public const string SPLASH_TRIGGER = "Splash";
    private const float IdleMinSeconds = 5f;
    private const float IdleMaxSeconds = 20f;
    private const float BuyJumpPower = 10f;
    private const float BuyJumpSeconds = 0.5f;
    private const float BuyShrinkSeconds = 0.2f;
    private const float BuyLifeSeconds = 0.72f;

    public InventoryItemData? _validItemType;
    public UiLabel? _textCost;
    public UiLabel? _textCount;
    public Transform? _lookPoint;
    public float _lookPointRadius = 2f;
    public Transform? _itemDisplayPoint;
    public InventoryStorage? _storage;
    public SceneObject? displayGo;

    /// <summary>The save key of an exhibit standing at this position: each coordinate truncated toward zero.</summary>
    public static string SaveKey(Vector3 position) =>
        SAVE_KEY_PREFIX + Whole(position.X) + "_" + Whole(position.Y) + "_" + Whole(position.Z) + "_";

    public string Key => SaveKey(Transform.Position);

    /// <summary>Adds (or takes) a stack of this exhibit's kind and saves; another kind is refused.</summary>
    public (bool accepted, int remainder) Modify(ItemStack itemStack, float visualDelay)
    {
        if (itemStack.itemData is null || !ReferenceEquals(itemStack.itemData, _validItemType) || !_storage.IsAlive())
        {
            return (false, 0);
        }

        int remainder = _storage!.Modify(itemStack.itemData, itemStack.stack);
        Save();
        return (true, remainder);
    }

    public int GetItemCount(int slot) => _storage.IsAlive() ? _storage!.Peek(0).stack : 0;

    /// <summary>The item's value to the nearest whole coin, a half going to the even neighbour.</summary>
    public int GetDefaultMoneyValue() => (int)Math.Round(_validItemType?.moneyValueDefault ?? 0d, MidpointRounding.ToEven);

    /// <summary>A point on the ring about the look point where a visitor looks from, at a random whole angle.</summary>
    public Vector3 GetLookPoint()
    {
        Vector3 centre = _lookPoint.IsAlive() ? _lookPoint!.Position : Transform.Position;
        float degrees = RandomSource.Shared.Range(0, 360);
        return centre + Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(0f, degrees, 0f))) * _lookPointRadius;
    }

    /// <summary>Takes up to <paramref name="number"/> from the stack: what it had, its count short by what was missing.</summary>
    public ItemStack Buy(int number)
    {
        InventoryItemData? item = _storage.IsAlive() ? _storage!.Peek(0).itemData : null;
        (_, int remainder) = Modify(new ItemStack(item, -number), 0f);
        return new ItemStack(item, number + remainder);
    }

    /// <summary>Takes up to <paramref name="number"/>; what was taken hops from the display point to a place and is gone.</summary>
    public ItemStack Buy(int number, Vector3 animToPos)
    {
        if (GetItemCount(0) < 1)
        {
            return new ItemStack(_validItemType, 0);
        }

        (_, int remainder) = Modify(new ItemStack(_validItemType, -number), 0f);
        int bought = number + remainder;
        if (bought > 0 && _validItemType is not null && DisplayCopy(_validItemType) is { } copy)
        {
            Transform piece = copy.Transform;
            TweenRunner.Of(World).Play(new TweenSequence(piece)
                .Then(TransformTweens.Jump(piece, animToPos, BuyJumpPower, 1, BuyJumpSeconds, local: false))
                .Then(TransformTweens.Scale(piece, Vector3.Zero, BuyShrinkSeconds)));
            copy.Owner.Destroy(BuyLifeSeconds);
        }

        return new ItemStack(_validItemType, bought);
    }

    public void Save()
    {
        if (_storage.IsAlive())
        {
            SaveDataFacade.SetInt(Key, _storage!.Peek(0).stack);
        }
    }

    public void Load()
    {
        if (SaveDataFacade.HasKey(Key))
        {
            Modify(new ItemStack(_validItemType, SaveDataFacade.GetInt(Key, 0)), 0f);
        }
    }

    /// <summary>Shows the stack: a splash when a model stands, a model when none does; removes the model once the stack is gone.</summary>
    public IEnumerator UpdateVisual(InventoryItemData itemType, float visualDelay)
    {
        if (!_storage.IsAlive() || _storage!.GetItemCount(itemType) <= 0)
        {
            DestroyVisual();
            yield break;
        }

        yield return Wait.Seconds(visualDelay);
        if (displayGo.IsAlive())
        {
            Splash();
        }
        else if (DisplayCopy(itemType) is { } model)
        {
            model.Transform.SetParent(_itemDisplayPoint.IsAlive() ? _itemDisplayPoint : Transform, keepWorldPlacement: true);
            displayGo = model.Owner;
        }
    }

    public void DestroyVisual()
    {
        displayGo?.Destroy();
        displayGo = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
        UpdateText();
        StartRoutine(FishAnim());
    }

    private void UpdateText()
    {
        double value = _validItemType?.moneyValueDefault ?? 0d;
        _textCost?.Text = COIN_TAG + value.ToString("G", CultureInfo.InvariantCulture);
        int count = _storage.IsAlive() && _validItemType is not null ? _storage!.GetItemCount(_validItemType) : 0;
        _textCount?.Text = count.ToString(CultureInfo.InvariantCulture) + "x";
    }

    private IEnumerator FishAnim()
    {
        while (true)
        {
            yield return Wait.Seconds(RandomSource.Shared.Range(IdleMinSeconds, IdleMaxSeconds));
            Splash();
        }
    }

    private void Splash()
    {
        if (displayGo.IsAlive())
        {
            displayGo!.GetInTree<StateAnimator>()?.RaiseTrigger(SPLASH_TRIGGER);
        }
    }

    /// <summary>A collider-less copy of the item at the display point with its rotation.</summary>
    private InventoryItemGameObject? DisplayCopy(InventoryItemData itemType)
    {
        Transform at = _itemDisplayPoint.IsAlive() ? _itemDisplayPoint! : Transform;
        InventoryItemGameObject? copy = InventoryItemGameObject.CreateFromData(itemType, 1, at.Position, true);
        if (copy is null)
        {
            Log.Warning("[InventoryDisplaySlot] " + itemType.id + " has no world template to show", this);
            return null;
        }

        copy.Transform.Rotation = at.Rotation;
        ExhibitJump.Hold(copy);
        return copy;
    }

    private static string Whole(float coordinate) => ((int)coordinate).ToString(CultureInfo.InvariantCulture);
}
