using Platform;
using Platform.Animation;
using Platform.Maths;

namespace Game;

/// <summary>
/// Reaches the character's hands for two targets in the animator's IK pass, with a weight that eases towards the one
/// an animation event asks for.
/// </summary>
public sealed class HandIK : Component, IHandGoalHook
{
    public const string DEBUG_LOG_PREFIX = "[HandIK] ";

    private const float WeightRate = 10f;

    public Transform? _handTargetLeft;
    public Transform? _handTargetRight;
    public StateAnimator? _animator;
    public float _weight;
    public float _targetWeight;

    public void UpdateTargetWeight(float targetWeight) => _targetWeight = targetWeight;

    void IHandGoalHook.SetHandGoals(StateAnimator animator, int layerIndex)
    {
        if (!_animator.IsAlive())
        {
            return;
        }

        SetHandIk(Hand.Left, _handTargetLeft);
        SetHandIk(Hand.Right, _handTargetRight);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _animator = Get<StateAnimator>();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        _weight = Interp.Lerp(_weight, _targetWeight, World.Time.Delta * WeightRate);
    }

    // A hand without a target keeps its last goal rather than failing the whole pass.
    private void SetHandIk(Hand hand, Transform? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        _animator!.SetHandGoal(hand, new HandGoal(target!.Position, target.Rotation, _weight, _weight));
    }
}
