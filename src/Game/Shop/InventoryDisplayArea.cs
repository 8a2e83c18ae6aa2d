using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game;

/// <summary>
/// The display shop's deposit mat: it would move a storage's stacks into the exhibits that take their kind, each
/// stack hopping over 0.3 s after the one before. Its zone reacts to nothing, and nothing in the game deposits.
/// </summary>
public sealed class InventoryDisplayArea : Component
{
    public const float JUMP_TIME = ExhibitJump.JUMP_TIME;

    public List<InventoryDisplaySlot?> _slots = new();
    public bool _autoDeposit = true;
    public bool _animateDeposit = true;

    protected override void OnOverlapBegin(Collider other)
    {
    }

    protected override void OnOverlapEnd(Collider other)
    {
    }

    /// <summary>Moves each stack an exhibit accepts out of <paramref name="storage"/>, hopping from <paramref name="from"/> when set.</summary>
    internal void AddToSlot(InventoryStorage storage, Transform? from)
    {
        float delay = 0f;
        foreach (InventoryDisplaySlot? exhibit in _slots)
        {
            if (exhibit is not { IsAlive: true })
            {
                continue;
            }

            for (int i = 0; i < storage.GetSize(); i++)
            {
                ItemStack stack = storage.Peek(i);
                if (stack.stack < 1)
                {
                    continue;
                }

                (bool accepted, int remainder) = exhibit.Modify(stack, delay);
                if (!accepted)
                {
                    continue;
                }

                int moved = stack.stack - remainder;
                storage.Modify(stack.itemData!, -moved);
                if (_animateDeposit && from is { IsAlive: true })
                {
                    AnimateTo(from.Position, exhibit, stack.itemData!, moved, delay);
                    delay += JUMP_TIME;
                }
            }
        }
    }

    internal void AnimateTo(Vector3 from, InventoryDisplaySlot slotTo, InventoryItemData itemType, int amount, float delay) =>
        StartRoutine(ExhibitJump.AnimateTo(from, slotTo.Transform, itemType, amount, delay));
}
