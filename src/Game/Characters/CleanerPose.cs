using System.Numerics;
using Platform;
using Platform.Animation;

namespace Game;

/// <summary>
/// Poses the cleaner's figure from its animator's parameters and current state: a breathing bob at rest, a bouncing run with swinging
/// limbs whose pace follows the playback speed, and a jump of the whole figure while celebrating. What sits on the head
/// or the body (cap, eyes, arms) rises with them, so nothing slides off in any pose.
/// </summary>
public sealed class CleanerPose : Component
{
    public StateAnimator? _animator;

    // The upper figure bobs and jumps; the legs only jump.
    private static readonly string[] UpperParts = { "Body", "Head", "Cap", "Peak", "Eye L", "Eye R", "Arm L", "Arm R" };
    private static readonly string[] LowerParts = { "Leg L", "Leg R" };

    private readonly List<(Transform Part, Vector3 Home)> _upper = new();
    private readonly List<(Transform Part, Vector3 Home)> _lower = new();
    private Transform? _armL;
    private Transform? _armR;
    private Transform? _legL;
    private Transform? _legR;
    private float _phase;
    private float _stateStartTime;

    /// <summary>Called as the animator enters a state, so a state played again starts its motion over.</summary>
    public void StateEntered(float gameTime) => _stateStartTime = gameTime;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Collect(UpperParts, _upper);
        Collect(LowerParts, _lower);
        _armL = Transform.FindChild("Arm L");
        _armR = Transform.FindChild("Arm R");
        _legL = Transform.FindChild("Leg L");
        _legR = Transform.FindChild("Leg R");
    }

    private void Collect(string[] names, List<(Transform Part, Vector3 Home)> parts)
    {
        foreach (string name in names)
        {
            if (Transform.FindChild(name) is { } part)
            {
                parts.Add((part, part.LocalPosition));
            }
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (_animator is null)
        {
            return;
        }

        bool running = _animator.ReadBool(CleanerStates.Run) && Player._instance?._moveDirection != Vector3.Zero;
        _phase += World.Time.Delta * _animator.Speed * (running ? 12f : 2.5f);
        float swing = running ? 35f * MathF.Sin(_phase) : 0f;
        float bob = running ? 0.08f * MathF.Abs(MathF.Sin(_phase)) : 0.03f * MathF.Sin(_phase);
        float celebrating = _animator.CurrentState(0).Is(CleanerStates.Celebrate) ? MathF.Max(0f, MathF.Sin((World.Time.GameTime - _stateStartTime) * 8f)) * 0.3f : 0f;
        Lift(_upper, bob + celebrating);
        Lift(_lower, celebrating);

        float armRaise = _animator.ReadBool(CleanerStates.IsMopping) ? -40f : _animator.ReadBool(CleanerStates.IsVacuuming) ? -25f : 0f;
        Turn(_armL, swing + armRaise);
        Turn(_armR, -swing + armRaise);
        Turn(_legL, -swing);
        Turn(_legR, swing);
    }

    private static void Lift(List<(Transform Part, Vector3 Home)> parts, float height)
    {
        foreach ((Transform part, Vector3 home) in parts)
        {
            part.LocalPosition = home + new Vector3(0f, height, 0f);
        }
    }

    private static void Turn(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
        }
    }
}
