/*
 * Tests smoothing of a transform towards a target, first as plain functions and then as a
 * component in a stepped world. The function tests fix what each smoothing type does to a single
 * number or angle. The component tests build a target and a follower with the helpers at the end,
 * advance the world by one step and compare the follower's position and rotation. A world has to
 * be made current before the helpers run, since they create scene objects without naming one.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using static QuelmEngine.SmoothedTransform;

namespace QuelmEngine.Tests.Core.Utility;

public class SmoothingTests
{
    /// <summary>
    /// Also passed as the LAMBDA parameter: when parameter and time step are equal, one step closes
    /// half of the gap.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// The current angle is first shifted by whole turns to within half a turn of the target, and
    /// the result stays in the target's range without being wrapped. From 350 to 10, the start
    /// becomes -10 and half of the 20 degree gap gives 0; from 10 to 350 it becomes 370 and gives
    /// 360. The shift shows even for IGNORE, which returns -10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, ESmoothingType.NO_SMOOTH, 0f, 10f)]
    [InlineData(350f, 10f, ESmoothingType.LAMBDA, Step, 0f)]
    [InlineData(10f, 350f, ESmoothingType.LAMBDA, Step, 360f)]
    [InlineData(720f + 350f, 10f, ESmoothingType.LAMBDA, Step, 0f)]
    [InlineData(-190f, 170f, ESmoothingType.NO_SMOOTH, 0f, 170f)]
    [InlineData(350f, 10f, ESmoothingType.EXP, 0.25f, -5f)]
    [InlineData(350f, 10f, ESmoothingType.IGNORE, 0f, -10f)]
    public void AnglesTurnTheShortWayRound(float current, float target, ESmoothingType type, float param, float expected) =>
        Close.Equal(expected, SmoothAngular(current, target, type, param, Step), 1e-3f);

    /// <summary>
    /// The gap is 6: IGNORE stays at 4, NO_SMOOTH lands on 10, and EXP with 0.5 covers half, 4 + 3
    /// = 7, as LAMBDA does with its parameter equal to the step.
    /// </summary>
    [Theory]
    [InlineData(ESmoothingType.IGNORE, 0f, 4f)]
    [InlineData(ESmoothingType.NO_SMOOTH, 0f, 10f)]
    [InlineData(ESmoothingType.EXP, 0.5f, 7f)]
    [InlineData(ESmoothingType.LAMBDA, Step, 7f)]
    public void LinearAxisRules(ESmoothingType type, float param, float expected) =>
        Close.Equal(expected, SmoothLinear(4f, 10f, type, param, Step), 1e-5f);

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void AGapThatIsNotFiniteReturnsAtOnce(float current)
    {
        // Adding or subtracting 360 leaves an infinity as it is, so shifting by whole turns would
        // never bring it near the target. The call therefore runs under NoHang, and the target
        // itself is the expected answer.
        float smoothed = NoHang.Run(() => SmoothAngular(current, 10f, ESmoothingType.NO_SMOOTH, 0f, Step));
        Assert.Equal(10f, smoothed);
    }

    [Theory]
    [InlineData(EUpdateType.UPDATE)]
    [InlineData(EUpdateType.FIXED_UPDATE)]
    [InlineData(EUpdateType.LATE_UPDATE)]
    public void FollowsTheTargetPerAxisInItsPhase(EUpdateType phase)
    {
        using CaptureLog log = Log.Capture();
        var world = new World().MakeCurrent();
        SceneObject target = TargetAt(new Vector3(10f, 20f, 30f), yaw: 90f);
        SmoothedTransform follower = Follower(phase, target.Transform, EachAxisDifferently());

        world.Step(Step);

        Vector3 position = follower.Transform.Position;
        // From the origin, x jumps to 10, y is ignored and z covers half of 30. The yaw likewise
        // covers half of 90. Smoothing twice in the step would give z = 22.5, so this also proves
        // that one phase runs once.
        Close.Equal(new Vector3(10f, 0f, 15f), position, 1e-3f);
        Close.Equal(45f, follower.Transform.EulerAngles.Y, 0.01f);
        Assert.Empty(log.TextsAt(LogLevel.Exception));
    }

    [Fact]
    public void IgnoreOnEveryAxisLeavesTheObjectAlone()
    {
        var world = new World().MakeCurrent();
        SceneObject target = TargetAt(new Vector3(10f, 20f, 30f), yaw: 90f);
        // A default Specs leaves each spec zeroed, so this also requires the zero value of the
        // smoothing type to behave as IGNORE.
        SmoothedTransform follower = Follower(EUpdateType.UPDATE, target.Transform, default);

        world.Step(Step);

        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        Close.Equal(0f, Rotations.Angle(Quaternion.Identity, follower.Transform.Rotation), 0.01f);
    }

    [Fact]
    public void ManualNeverSmoothsByItself()
    {
        var world = new World().MakeCurrent();
        SceneObject target = TargetAt(new Vector3(10f, 20f, 30f), yaw: 90f);
        SmoothedTransform follower = Follower(EUpdateType.MANUAL, target.Transform, EachAxisDifferently());

        world.Step(Step);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        // Calling it by hand gives the same result as one automatic step, which shows that the
        // world step before it contributed nothing.
        follower.DoSmoothing(Step);
        Close.Equal(new Vector3(10f, 0f, 15f), follower.Transform.Position, 1e-3f);
    }

    [Fact]
    public void ADestroyedOrMissingTargetDoesNothing()
    {
        using CaptureLog log = Log.Capture();
        var world = new World().MakeCurrent();
        SceneObject target = TargetAt(new Vector3(10f, 20f, 30f), yaw: 90f);
        SmoothedTransform follower = Follower(EUpdateType.UPDATE, target.Transform, EachAxisDifferently());
        // The follower still holds the transform of the destroyed object when the world steps, a
        // different case from the null target set further down.
        target.Destroy();

        world.Step(Step);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        follower.SetTarget(null);
        world.Step(Step);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        // Staying at the origin is not enough: an exception that was caught and logged during a
        // step would leave the same position.
        Assert.Empty(log.TextsAt(LogLevel.Exception));
    }

    // x jumps, y stays, z halves its gap in one step; only the yaw follows, by half.
    private static Specs EachAxisDifferently() => new(
        new SmoothingSpec { _type = ESmoothingType.NO_SMOOTH },
        new SmoothingSpec { _type = ESmoothingType.IGNORE },
        new SmoothingSpec { _type = ESmoothingType.LAMBDA, _param = Step },
        new SmoothingSpec { _type = ESmoothingType.IGNORE },
        new SmoothingSpec { _type = ESmoothingType.LAMBDA, _param = Step },
        new SmoothingSpec { _type = ESmoothingType.IGNORE });

    /// <summary>
    /// The angles are in degrees and only the yaw is set, so the other two rotation axes have no
    /// gap to close.
    /// </summary>
    private static SceneObject TargetAt(Vector3 position, float yaw)
    {
        var target = new SceneObject("target");
        target.Transform.Position = position;
        target.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return target;
    }

    /// <summary>
    /// The follower's own position and rotation are not set, so it starts at the origin unturned;
    /// the expected values in the tests are measured from there.
    /// </summary>
    private static SmoothedTransform Follower(EUpdateType phase, Transform target, Specs specs) =>
        new SceneObject("follower").Attach<SmoothedTransform>(c =>
        {
            c._updateType = phase;
            c.SetTarget(target);
            c._smoothingSpecPosX = specs.PosX;
            c._smoothingSpecPosY = specs.PosY;
            c._smoothingSpecPosZ = specs.PosZ;
            c._smoothingSpecRotX = specs.RotX;
            c._smoothingSpecRotY = specs.RotY;
            c._smoothingSpecRotZ = specs.RotZ;
        });

    private readonly record struct Specs(
        SmoothingSpec PosX,
        SmoothingSpec PosY,
        SmoothingSpec PosZ,
        SmoothingSpec RotX,
        SmoothingSpec RotY,
        SmoothingSpec RotZ);
}
