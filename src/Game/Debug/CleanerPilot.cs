using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Stands in for the player's joystick. While the mouse button is held, the drag from the press point steers the
/// human cleaner; otherwise it walks the cleaner to the next job: the nearest item while vacuuming, the bin while
/// its own bag is full, the nearest spill while mopping, stopping once the tool or the cleaner is there.
/// </summary>
public sealed class CleanerPilot : Component
{
    private const float ToolReach = 0.3f;
    private const float BinReach = 2f;

    public bool _autoPilot = true;

    /// <summary>While set, the pilot waits by its start while vacuuming and leaves the items to the hired cleaners.</summary>
    public bool _leaveItemsToHelpers;

    private bool _wasHeld;
    private Vector2 _pressPoint;
    private readonly StuckDetour _detour = new();

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Player._instance is not { } human)
        {
            return;
        }

        Platform.Input.InputState input = World.Input;
        if (input.IsPointerHeld)
        {
            if (!_wasHeld)
            {
                _pressPoint = input.PointerPosition;
            }

            _wasHeld = true;
            Vector2 drag = input.PointerPosition - _pressPoint;
            human.UpdateMoveDirection(new Vector3(drag.X, drag.Y, 0f));
            return;
        }

        _wasHeld = false;
        Vector3 job = _autoPilot ? DragTowardsJob(human, _leaveItemsToHelpers) : Vector3.Zero;
        human.UpdateMoveDirection(_detour.Steer(job, human.Transform.Position, World.Time.Delta));
    }

    /// <summary>The drag that walks the cleaner to its current job, or zero when there is none or it is there.</summary>
    public static Vector3 DragTowardsJob(Player human, bool leaveItems = false)
    {
        Transform? target = null;
        Transform? tool = null;
        float reach = ToolReach;
        Player.PlayerState state = human._playerState;
        bool itemsLeft = Sucker.GetTotalItemsLeft() > 0;
        // The phase is shared: a hired cleaner's full bag writes it to bagging while the human's own bag is not full,
        // and its next vacuum writes it back while the human still carries a full one. Only the human's own bag-full
        // marker (or a bag still carried once nothing is left) sends it to the bin; otherwise it goes on vacuuming.
        bool bagFull = human._bagFullObj.IsAlive() && human._bagFullObj!.IsActiveInHierarchy;
        if (bagFull || (!itemsLeft && human._bagsHolding.Count > 0 && state != Player.PlayerState.Mop))
        {
            target = human._trashWithLid.IsAlive() ? human._trashWithLid!.Transform : null;
            tool = human.Transform;
            reach = BinReach;
        }
        else if (state is Player.PlayerState.Vacuum or Player.PlayerState.Bags && itemsLeft && !leaveItems)
        {
            target = human.FindClosestWithTag(GlobalDefines.TAG_SUCKABLE)?.Transform;
            tool = human.Owner.GetInTree<Sucker>(includeInactive: false)?.Transform;
        }
        else if (state == Player.PlayerState.Mop)
        {
            target = human.FindClosestWithTag(GlobalDefines.TAG_MOPABLE)?.Transform;
            tool = human.Owner.GetInTree<Mopper>(includeInactive: false)?.Transform;
        }

        if (target is null || tool is null || Level(target.Position - tool.Position).Length() < reach)
        {
            return Vector3.Zero;
        }

        // The tool sits ahead of the feet and the cleaner faces where it walks, so it walks to the point one tool
        // offset short of the target; from too close it backs off first and then turns back in.
        Vector3 feet = human.Transform.Position;
        Vector3 toTarget = Level(target.Position - feet);
        float offset = ReferenceEquals(tool, human.Transform) ? 0f : Level(tool.Position - feet).Length();
        Vector3 approach = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : Level(human.Transform.Forward);
        Vector3 towards = toTarget - approach * offset;
        if (towards.LengthSquared() < 1e-8f)
        {
            return Vector3.Zero;
        }

        towards = Vector3.Normalize(towards) * Player.MAX_PIXEL_DISTANCE;
        return new Vector3(towards.X, towards.Z, 0f);
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0f, v.Z);
}
