using System.Numerics;

namespace Platform.Animation;

public enum Hand
{
    Left,
    Right,
}

/// <summary>Where an IK pass wants a hand and how strongly; kept and readable, not applied by this animator.</summary>
public readonly record struct HandGoal(Vector3 Position, Quaternion Rotation, float PositionWeight, float RotationWeight);

/// <summary>A component that sets hand goals after the animator has sampled its clips.</summary>
public interface IHandGoalHook
{
    void SetHandGoals(StateAnimator animator, int layerIndex);
}
