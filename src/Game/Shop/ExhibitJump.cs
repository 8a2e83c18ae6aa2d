using System.Collections;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Routines;
using Platform.Tweening;
using Game.Content.Sounds;
using QuelmEngine;

namespace Game;

/// <summary>
/// The hop of a stack into an exhibit, shared by the sell point and the deposit area: a world copy of the item grows
/// in at the start after its delay, turns to the exhibit and jumps onto it, and is gone when it lands; the delay's end
/// gives a heavy pulse and a press sound.
/// </summary>
internal static class ExhibitJump
{
    public const float JUMP_TIME = 0.3f;
    private const float GrowSeconds = 0.1f;
    private const float TurnSeconds = 0.6f;
    private const float JumpPower = 10f;

    public static IEnumerator AnimateTo(Vector3 from, Transform? slotTo, InventoryItemData? itemType, int amount, float delay)
    {
        if (itemType is not null && slotTo is { IsAlive: true } target && InventoryItemGameObject.CreateFromData(itemType, amount, from, true) is { } item)
        {
            Hold(item);
            Transform piece = item.Transform;
            Vector3 size = piece.LocalScale;
            piece.LocalScale = Vector3.Zero;
            piece.TweenScale(size, GrowSeconds).Delayed(delay);
            piece.TweenLocalRotation(target.Rotation, TurnSeconds).Delayed(delay);
            piece.TweenJump(target.Position, JumpPower, 1, JUMP_TIME).Delayed(delay);
            item.Owner.Destroy(delay + JUMP_TIME);
        }

        yield return Wait.Seconds(delay);
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        CleaningFeedback.Sound(GameSounds.Press);
    }

    /// <summary>A copy that only flies: its body, if any, leaves the moving to the tweens.</summary>
    public static void Hold(InventoryItemGameObject item)
    {
        if (item.rb is { IsAlive: true } body)
        {
            body.IsKinematic = true;
        }
    }
}
