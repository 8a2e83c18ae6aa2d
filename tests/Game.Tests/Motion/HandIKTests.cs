/*
 * Checks that HandIK steers each hand of an animated figure to its own target, with a weight that
 * eases towards the requested one. Figure builds the animator first and then the HandIK on the
 * same object, which finds the animator by itself. A test asks for a weight with
 * UpdateTargetWeight, steps the world, and reads the goals that reached the animator.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;

namespace Game.Tests.Motion;

public sealed class HandIKTests
{
    private const float FRAME = 1f / 60f;

    private static (World world, StateAnimator animator, HandIK ik, Transform left, Transform right) Figure()
    {
        var world = new World().MakeCurrent();
        var figure = new SceneObject(world, "Figure");
        StateAnimator animator = figure.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        Transform left = new SceneObject(world, "Left grip").Transform;
        // The two grips differ in position and rotation, so swapped hands would fail the checks.
        left.Position = new Vector3(-1f, 1.2f, 0.5f);
        left.Rotation = Rotations.AxisAngle(Vector3.UnitY, 30f);
        Transform right = new SceneObject(world, "Right grip").Transform;
        right.Position = new Vector3(1f, 0.9f, 0.7f);
        right.Rotation = Rotations.AxisAngle(Vector3.UnitX, -45f);
        HandIK ik = figure.Attach<HandIK>(h =>
        {
            h._handTargetLeft = left;
            h._handTargetRight = right;
        });
        return (world, animator, ik, left, right);
    }

    [Fact]
    public void Each_hand_reaches_for_its_own_target_with_a_weight_easing_towards_the_asked_one()
    {
        var (world, animator, ik, left, right) = Figure();
        Assert.Same(animator, ik._animator);
        ik.UpdateTargetWeight(1f);

        world.Step(FRAME);

        // A tenth of a second's worth of the way per frame: one sixth at 60 frames a second.
        HandGoal l = animator.GetHandGoal(Hand.Left);
        HandGoal r = animator.GetHandGoal(Hand.Right);
        Assert.Equal(left.Position, l.Position);
        Assert.Equal(left.Rotation, l.Rotation);
        Assert.Equal(right.Position, r.Position);
        Assert.Equal(right.Rotation, r.Rotation);
        Assert.Equal(1f / 6f, l.PositionWeight, 5);
        Assert.Equal(1f / 6f, l.RotationWeight, 5);
        Assert.Equal(1f / 6f, r.PositionWeight, 5);
        Assert.Equal(1f / 6f, r.RotationWeight, 5);

        // Moving a target after the first frame shows that its position is read again each frame.
        // After 61 frames the weight lacks (5/6)^61 of the way, about 0.000015.
        left.Position = new Vector3(0f, 2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            world.Step(FRAME);
        }

        Assert.Equal(new Vector3(0f, 2f, 0f), animator.GetHandGoal(Hand.Left).Position);
        Assert.Equal(1f, animator.GetHandGoal(Hand.Right).PositionWeight, 3);
    }

    [Fact]
    public void A_long_frame_does_not_overshoot_the_weight_and_a_missing_target_leaves_the_other_hand_working()
    {
        var (world, animator, ik, _, right) = Figure();
        ik._handTargetLeft = null;
        ik.UpdateTargetWeight(0.8f);

        // 0.3 seconds is three times the easing time. An uncapped share of 3 would take the weight
        // to 2.4; capped at 1 it lands on 0.8.
        world.Step(0.3f);

        Assert.Equal(0.8f, ik._weight, 5);
        Assert.Equal(right.Position, animator.GetHandGoal(Hand.Right).Position);
        Assert.Equal(0.8f, animator.GetHandGoal(Hand.Right).PositionWeight, 5);
        // The hand without a target is never written, so its goal keeps the default value.
        Assert.Equal(default, animator.GetHandGoal(Hand.Left));
    }
}
