using System.Numerics;
using Platform;
using Platform.Animation;

namespace Game;

/// <summary>
/// Poses the cleaner's figure from its animator's parameters and current state: a breathing bob at rest, a bouncing run with swinging
/// limbs whose pace follows the playback speed, and a hop while celebrating.
/// </summary>
public sealed class CleanerPose : Component
{
    public StateAnimator? _animator;

    private Transform? _body;
    private Transform? _head;
    private Transform? _armL;
    private Transform? _armR;
    private Transform? _legL;
    private Transform? _legR;
    private Vector3 _bodyRest;
    private Vector3 _headRest;
    private float _phase;
    private float _stateStartTime;

    /// <summary>Called as the animator enters a state, so a state played again starts its motion over.</summary>
    public void StateEntered(float gameTime) => _stateStartTime = gameTime;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _body = Transform.FindChild("Body");
        _head = Transform.FindChild("Head");
        _armL = Transform.FindChild("Arm L");
        _armR = Transform.FindChild("Arm R");
        _legL = Transform.FindChild("Leg L");
        _legR = Transform.FindChild("Leg R");
        _bodyRest = _body?.LocalPosition ?? Vector3.Zero;
        _headRest = _head?.LocalPosition ?? Vector3.Zero;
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
        var lift = new Vector3(0f, bob + celebrating, 0f);
        if (_body is not null)
        {
            _body.LocalPosition = _bodyRest + lift;
        }

        if (_head is not null)
        {
            _head.LocalPosition = _headRest + lift;
        }

        float armRaise = _animator.ReadBool(CleanerStates.IsMopping) ? -40f : _animator.ReadBool(CleanerStates.IsVacuuming) ? -25f : 0f;
        Turn(_armL, swing + armRaise);
        Turn(_armR, -swing + armRaise);
        Turn(_legL, -swing);
        Turn(_legR, swing);
    }

    private static void Turn(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
        }
    }
}
