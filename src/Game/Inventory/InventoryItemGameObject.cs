/*
 * Ties a world object to an item definition and a count. CreateFromData clones the definition's
 * model and initialises it, Collect hands the stack to a storage, and Throw turns the item into a
 * moving body. Init sets the collider up for an item at rest, and Throw undoes that, so Init has
 * to come first.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Tweening;
using QuelmEngine;

namespace Game;

/// <summary>
/// An item lying in the world, carrying a stack. Collecting stores what fits: a partial fit leaves the remainder on the
/// world item and reports false, so no item is duplicated or lost.
/// </summary>
public sealed class InventoryItemGameObject : Component
{
    public InventoryItemData? _itemData;
    public int _stack = 1;
    public SceneObject? _itemDisplay;
    public float _throwtimer;
    public RigidBody? rb;

    /// <summary>
    /// Returns null when the definition has no live world model to clone.
    /// </summary>
    public static InventoryItemGameObject? CreateFromData(InventoryItemData itemData, int stack, Vector3 pos, bool disableCollider)
    {
        if (!itemData.worldSpace.IsAlive())
        {
            return null;
        }

        SceneObject created = World.Current.Clone(itemData.worldSpace!, pos, Quaternion.Identity);
        InventoryItemGameObject item = created.GetOrAttach<InventoryItemGameObject>();
        item.Init(itemData, stack);
        if (created.Get<Collider>() is { } collider)
        {
            collider.Enabled = !disableCollider;
        }

        return item;
    }

    public void Init(InventoryItemData? itemData, int stack)
    {
        _itemData = itemData;
        _stack = stack;
        rb = Get<RigidBody>();
        // An item without a body gets a trigger collider; Throw makes it solid again once a body
        // exists.
        if (rb is null && Get<Collider>() is { } collider)
        {
            collider.IsTrigger = true;
        }
    }

    public bool Collect(InventoryStorage storage)
    {
        if (_itemData is null)
        {
            return false;
        }

        int left = storage.Modify(_itemData, _stack);
        // Modify returns what did not fit: a stack of 5 with room for 3 leaves 2, which becomes
        // this item's new stack.
        if (left != 0)
        {
            if (left > 0)
            {
                _stack = left;
            }

            return false;
        }

        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        if (_itemDisplay.IsAlive())
        {
            if (_itemDisplay!.Get<Collider>() is { } collider)
            {
                collider.Enabled = false;
            }

            _itemDisplay.Transform.TweenScalePunch(new Vector3(1.2f), 0.1f, 10, 1f);
            _itemDisplay.Transform.TweenScale(Vector3.Zero, 0.21f);
        }

        // The delay equals the length of the shrink tween, so the model reaches zero scale before
        // it goes.
        Owner.Destroy(0.21f);
        return true;
    }

    public void Throw(Vector3 direction)
    {
        _throwtimer = 10f;
        rb ??= Get<RigidBody>() ?? Owner.Attach<RigidBody>(b => b.DrawInterpolated = true);
        rb.AddForce(direction, ForceKind.Impulse);
        if (Get<Collider>() is { } collider)
        {
            collider.IsTrigger = false;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(_itemData, _stack);
    }
}
