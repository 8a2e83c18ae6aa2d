/*
 * Steps two motion components through frames of a sixtieth of a second and checks the state they
 * reach: the tilt of a NozzleHeightManager in contact with a collider, and the wheels of a
 * FollowParent that is moved and then turned. Each test makes its own current world before it
 * creates objects and advances only through World.Step. The tilt tests share the Nozzle builder,
 * while the wheel test builds its scene inline and reads signed turns through TurnAboutX.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Motion;

public sealed class NozzleAndWheelTests
{
    private const float Frame = 1f / 60f;

    // A nozzle trigger with its tilt over a box it touches; the box is named, solid or a trigger as the case asks.
    private static (World, NozzleHeightManager, SceneObject) Nozzle(string touchedName, bool touchedIsTrigger)
    {
        var world = new World().MakeCurrent();
        var nozzle = new SceneObject(world, "Nozzle");
        nozzle.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        var head = new SceneObject(world, "Head", nozzle.Transform);
        NozzleHeightManager tilt = nozzle.Attach<NozzleHeightManager>(n => n.parentBone = head);
        var touched = new SceneObject(world, touchedName);
        // Half a unit from the nozzle, the box's centre lies inside the sphere of radius 1, so the
        // two overlap without any movement.
        touched.Transform.Position = new Vector3(0.5f, 0f, 0f);
        touched.Attach<BoxCollider>(b => b.IsTrigger = touchedIsTrigger);
        return (world, tilt, touched);
    }

    [Fact]
    public void Contact_lowers_the_tilt_to_minus_six_and_a_quarter_second_after_the_last_it_climbs_back_to_five()
    {
        (World world, NozzleHeightManager tilt, SceneObject touched) = Nozzle("Sofa", false);
        for (int i = 0; i < 6; i++)
        {
            world.Step(Frame);
        }

        // About 30.2° a second of contact while nobody walks: a tenth of a second lowers it by about 3°.
        float before = tilt._targetAngleOffset;
        for (int i = 0; i < 6; i++)
        {
            world.Step(Frame);
        }

        // The range leaves room for about one frame's 0.5° on either side of 3°.
        Assert.InRange(tilt._targetAngleOffset - before, -3.7f, -2.3f);
        // Half a second more would lower it by about 15°, so ending near -6 shows that it stops
        // there; the range down to -6.6 allows for one frame's overshoot.
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }

        Assert.InRange(tilt._targetAngleOffset, -6.6f, -6f);
        touched.Destroy();
        // 14 frames are about 0.23 s, just short of the quarter second.
        for (int i = 0; i < 14; i++)
        {
            world.Step(Frame);
        }

        Assert.True(tilt._targetAngleOffset < -6f + 1f, "it climbed before the quarter second was out");
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }

        Assert.InRange(tilt._targetAngleOffset, 5f, 5f + 1.4f);
        Assert.True(tilt._smoothedAngleOffset > 4f);
    }

    [Theory]
    [InlineData("Sucker", false)]
    [InlineData("Item", true)]
    public void Triggers_and_other_nozzles_do_not_tilt_it(string name, bool isTrigger)
    {
        (World world, NozzleHeightManager tilt, _) = Nozzle(name, isTrigger);
        for (int i = 0; i < 12; i++)
        {
            world.Step(Frame);
        }

        // Contact that counted would take off about 6° in these 12 frames, enough to bring even a
        // target of 5 below zero.
        Assert.True(tilt._targetAngleOffset > 0f);
    }

    [Fact]
    public void Trailing_wheels_roll_with_the_speed_and_split_by_the_turn()
    {
        var world = new World().MakeCurrent();
        var holder = new SceneObject(world, "Wheels");
        var left = new SceneObject(world, "L", holder.Transform);
        var right = new SceneObject(world, "R", holder.Transform);
        holder.Attach<FollowParent>(f =>
        {
            f.wheel_l = left;
            f.wheel_r = right;
        });
        world.Step(Frame);
        for (int i = 0; i < 30; i++)
        {
            holder.Transform.Position += new Vector3(0f, 0f, 0.1f);
            world.Step(Frame);
        }

        float leftTurn = Platform.Maths.Rotations.Angle(Quaternion.Identity, left.Transform.LocalRotation);
        float rightTurn = Platform.Maths.Rotations.Angle(Quaternion.Identity, right.Transform.LocalRotation);
        Assert.True(leftTurn > 1f, $"the wheels did not roll: {leftTurn}");
        Assert.Equal(leftTurn, rightTurn, 1);

        // A second and a half at rest lets the rolling die away, so the rotation measured next
        // comes from the turn.
        for (int i = 0; i < 90; i++)
        {
            world.Step(Frame);
        }

        Quaternion leftBefore = left.Transform.LocalRotation, rightBefore = right.Transform.LocalRotation;
        for (int i = 0; i < 30; i++)
        {
            holder.Transform.Rotation *= Platform.Maths.Rotations.AxisAngle(Vector3.UnitY, 3f);
            world.Step(Frame);
        }

        Assert.True(holder.Get<FollowParent>()!._smoothedYawAngleVel > 0.5f);
        // Turning on the spot, the left wheel rolls forward about its x and the right one back.
        Assert.True(TurnAboutX(leftBefore, left.Transform.LocalRotation) > 1f);
        Assert.True(TurnAboutX(rightBefore, right.Transform.LocalRotation) < -1f);
    }

    /// <summary>
    /// The signed turn about local x in degrees. For a pure turn by a, d.X is sin(a/2) and d.W is
    /// cos(a/2): at 90° both are 0.707, Atan2 gives 45° and doubling gives 90. The sign tells
    /// forward from back.
    /// </summary>
    private static float TurnAboutX(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Inverse(from) * to;
        return 2f * MathF.Atan2(d.X, d.W) * (180f / MathF.PI);
    }
}
