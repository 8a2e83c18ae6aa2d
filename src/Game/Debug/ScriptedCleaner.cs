using System.Numerics;
using Platform;
using Platform.UI;

namespace Game;

/// <summary>
/// Plays the human cleaner through the window's own input, as a scripted run does: it holds the mouse down on the
/// control area and moves it each frame towards the cleaner's next job, or the point it was sent to walk to (stepping
/// aside when that gets it nowhere), and clicks buttons at their screen places.
/// </summary>
public sealed class ScriptedCleaner
{
    private const float DragPixels = 40f;
    private const float WaitRadius = 2f;
    private const float WaitLapSeconds = 8f;

    /// <summary>How near a walk's goal the cleaner stops.</summary>
    public const float WALK_REACH = 0.4f;

    private readonly World _world;
    private readonly Action<Vector2, bool> _setPointer;
    private Vector2 _pressPoint;
    private bool _holding;
    private Vector3? _waitCentre;
    private bool _sentToBin;
    private readonly StuckDetour _detour = new();

    /// <summary>A script feeding the world's input; <paramref name="setPointer"/> takes the mouse instead (a window that feeds its own).</summary>
    public ScriptedCleaner(World world, Action<Vector2, bool>? setPointer = null)
    {
        _world = world;
        _setPointer = setPointer ?? world.Input.SetPointer;
    }

    /// <summary>
    /// While set, the cleaner leaves the items to the hired cleaners: while vacuuming it walks a small circle about
    /// where it started (cleaners that stand beside it never find their first item) until the first full bag, its own
    /// or a hired cleaner's (which puts the shared phase to bagging); from then on it throws, takes what is left and
    /// mops as usual.
    /// </summary>
    public bool LeaveItemsToHelpers { get; init; }

    /// <summary>While set, the cleaner walks to this point of the level instead of doing its cleaning job, and stands there.</summary>
    public Vector3? WalkTarget { get; set; }

    /// <summary>The cleaner stands within reach of the walk's goal.</summary>
    public bool HasArrived => WalkTarget is { } goal && Player._instance is { } human && Flat(goal - human.Transform.Position).Length() < WALK_REACH;

    /// <summary>Where the mouse goes down: the middle of the window, on the control area while no panel shows.</summary>
    public Vector2 PressPoint => new(_world.Screen.Width / 2f, _world.Screen.Height * 0.4f);

    /// <summary>Feeds this frame's mouse: held, offset from the press point towards the job.</summary>
    public void Drive()
    {
        if (!_holding)
        {
            _pressPoint = PressPoint;
            _setPointer(_pressPoint, true);
            _holding = true;
            return;
        }

        Vector3 drag = Player._instance is { } human ? _detour.Steer(DragFor(human), human.Transform.Position, _world.Time.Delta) : Vector3.Zero;
        Vector2 offset = drag == Vector3.Zero ? Vector2.Zero : Vector2.Normalize(new Vector2(drag.X, drag.Y)) * DragPixels;
        _setPointer(_pressPoint + offset, true);
    }

    private Vector3 DragFor(Player human)
    {
        if (WalkTarget is { } walkGoal)
        {
            Vector3 towards = Flat(walkGoal - human.Transform.Position);
            return towards.Length() < WALK_REACH ? Vector3.Zero : Vector3.Normalize(new Vector3(towards.X, towards.Z, 0f)) * Player.MAX_PIXEL_DISTANCE;
        }

        _sentToBin |= human._playerState == Player.PlayerState.Bags || human._bagFullObj is { IsActiveInHierarchy: true };
        if (!LeaveItemsToHelpers || _sentToBin || human._playerState != Player.PlayerState.Vacuum || Sucker.GetTotalItemsLeft() == 0)
        {
            return CleanerPilot.DragTowardsJob(human);
        }

        Vector3 at = human.Transform.Position;
        _waitCentre ??= at;
        float angle = _world.Time.GameTime * MathF.Tau / WaitLapSeconds;
        Vector3 goal = _waitCentre.Value + WaitRadius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return new Vector3(goal.X - at.X, goal.Z - at.Z, 0f);
    }

    public void Release()
    {
        if (_holding)
        {
            _setPointer(_pressPoint, false);
            _holding = false;
        }
    }

    /// <summary>Where the button sits on the screen, or none.</summary>
    public static Vector2? ScreenCentre(UiButton? button) => HudScreenPoint.Of(button?.Owner);

    /// <summary>Presses the mouse on the button this frame; <see cref="EndClick"/> lets go in the next.</summary>
    public bool BeginClick(UiButton? button)
    {
        Release();
        if (ScreenCentre(button) is not { } at)
        {
            return false;
        }

        _pressPoint = at;
        _setPointer(at, true);
        return true;
    }

    public void EndClick() => _setPointer(_pressPoint, false);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
