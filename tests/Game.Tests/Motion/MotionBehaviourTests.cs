/*
 * Checks small motion components one at a time: spinning, circling, bobbing, wheels, friction,
 * extra gravity, camera facing, proximity effects, chain solving and the contact relay. Each test
 * makes its own world, attaches the component, steps time and compares the result with a value
 * worked out by hand. Frame-driven behaviour is stepped by FRAME, and behaviour tied to physics by
 * STEP. IKSolve is the exception, as it is called directly on a list of transforms and needs no
 * time to pass.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Motion;

public sealed class MotionBehaviourTests
{
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// One world step of this length runs one physics step, which the friction and gravity figures
    /// depend on.
    /// </summary>
    private const float STEP = 0.02f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The 30 degree lean makes the spinner's own y differ from its parent's. Multiplying the new
    /// turn on the right applies it in the object's own frame; on the left it would turn about the
    /// parent's y and give another result.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 90f)]
    public void A_rotator_turns_about_its_own_axis_by_whole_turns_per_second(bool local, float parentTilt)
    {
        var world = new World().MakeCurrent();
        var parent = new SceneObject(world, "Parent");
        parent.Transform.Rotation = Rotations.AxisAngle(Vector3.UnitX, parentTilt);
        var spinner = new SceneObject(world, "Fan", parent.Transform);
        spinner.Transform.LocalRotation = Rotations.AxisAngle(Vector3.UnitZ, 30f);
        Quaternion startLocal = spinner.Transform.LocalRotation;
        spinner.Attach<Rotator>().Setup(Vector3.UnitY, 1f, local);

        world.Step(FRAME);

        // A turn of 6 degrees in a 60th of a second, about the object's own y.
        AssertSameRotation(startLocal * Rotations.AxisAngle(Vector3.UnitY, 6f), spinner.Transform.LocalRotation);
    }

    [Fact]
    public void The_circler_goes_round_its_start_position_in_the_x_y_plane()
    {
        var world = new World().MakeCurrent();
        var thing = new SceneObject(world, "Thing");
        thing.Transform.Position = new Vector3(1f, 2f, 3f);
        thing.Attach<RotateAroundCenterOrigin>();

        world.Step(FRAME);

        // The angle grows by 5 radians a second. After one frame it is about 0.083, which puts the
        // thing about 0.016 along x and 0.187 up from its start. The start is the centre of the
        // circle, so the first step already moves it out by a full radius.
        float angle = 5f * FRAME;
        AssertNear(new Vector3(1f + MathF.Sin(angle) * 0.1875f, 2f + MathF.Cos(angle) * 0.1875f, 3f), thing.Transform.Position);
    }

    [Fact]
    public void The_bob_moves_only_the_height_and_keeps_within_its_amplitude()
    {
        var world = new World().MakeCurrent();
        var marker = new SceneObject(world, "Marker");
        marker.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        marker.Attach<BobUpAndDown>();
        // The extreme starting values let the first sample set both limits.
        float low = float.MaxValue, high = float.MinValue;

        for (int i = 0; i < 60; i++)
        {
            world.Step(FRAME);
            Vector3 p = marker.Transform.LocalPosition;
            Assert.Equal(1f, p.X);
            Assert.Equal(3f, p.Z);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }

        // sin(4πt) integrated: a swing of 1/(2π) ≈ 0.159 above the start, two cycles a second.
        Assert.InRange(high - low, 0.14f, 0.17f);
        // The swing is (1 - cos(4πt)) / 4π, which never falls below zero, so the lowest point is
        // the start height of 2 and not half a swing under it.
        Assert.InRange(low, 1.99f, 2.01f);
    }

    [Fact]
    public void Wheels_turn_about_their_forward_axes_by_the_distance_moved()
    {
        var world = new World().MakeCurrent();
        var cart = new SceneObject(world, "Cart");
        var front = new SceneObject(world, "Front", cart.Transform);
        var back = new SceneObject(world, "Back", cart.Transform);
        cart.Attach<WheelController>(w =>
        {
            w._wheelsFront = front.Transform;
            w._wheelsBack = back.Transform;
            w._power = 120f;
        });
        // This step passes with the cart at rest, so the move of 3 below is the whole distance
        // seen by the next step.
        world.Step(FRAME);

        cart.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Step(FRAME);

        // 3 units * 120 / 60 gives a turn of 6 degrees.
        Quaternion expected = Rotations.AxisAngle(Vector3.UnitZ, 3f * 120f * FRAME);
        AssertSameRotation(expected, front.Transform.LocalRotation);
        AssertSameRotation(expected, back.Transform.LocalRotation);
    }

    [Fact]
    public void Friction_and_extra_gravity_act_once_per_physics_step()
    {
        var world = new World().MakeCurrent();
        var slowed = new SceneObject(world, "Slowed");
        slowed.Attach<SphereCollider>();
        RigidBody slowedBody = slowed.Attach<RigidBody>(b =>
        {
            // Built-in gravity and angular drag are switched off so that only the component under
            // test changes the speeds.
            b.UseGravity = false;
            b.AngularDrag = 0f;
        });
        slowed.Attach<FrictionJoint3D>(f => f.Friction = 0.25f);
        var pulled = new SceneObject(world, "Pulled");
        // Kept well away from the other body, so the two spheres cannot touch and disturb each
        // other.
        pulled.Transform.Position = new Vector3(10f, 0f, 0f);
        pulled.Attach<SphereCollider>();
        RigidBody pulledBody = pulled.Attach<RigidBody>(b =>
        {
            b.UseGravity = false;
            b.Mass = 2f;
        });
        pulled.Attach<ArtificialGravity>(g => g._gravityMultiplier = 3f);
        slowedBody.Velocity = new Vector3(4f, 0f, 0f);
        slowedBody.AngularVelocity = new Vector3(0f, 2f, 0f);

        world.Step(STEP);

        // A quarter is taken off per step whatever the step's length: 4 becomes 3 and the spin of
        // 2 becomes 1.5. Scaled by the 0.02 seconds, the speed would only drop to 3.98.
        AssertNear(new Vector3(3f, 0f, 0f), slowedBody.Velocity);
        AssertNear(new Vector3(0f, 1.5f, 0f), slowedBody.AngularVelocity);
        // The force is the mass times the multiplier, so the body falls at the multiplier whatever its mass.
        AssertNear(new Vector3(0f, -3f * STEP, 0f), pulledBody.Velocity);
    }

    [Fact]
    public void A_camera_facer_looks_the_way_the_main_camera_does()
    {
        var world = new World().MakeCurrent();
        var view = new SceneObject(world, "View") { Tag = Camera.MainCameraTag };
        view.Attach<Camera>();
        // The camera is tilted on all three axes. The marker must copy that whole rotation, roll
        // included, rather than turn towards the camera's position.
        view.Transform.Rotation = Rotations.FromEuler(20f, 135f, 10f);
        var marker = new SceneObject(world, "Marker");
        marker.Attach<FaceCamera>();

        world.Step(FRAME);

        AssertSameRotation(view.Transform.Rotation, marker.Transform.Rotation);
    }

    /// <summary>
    /// Two ways to fail the check: a player at 10 with a range of 3, and no player at all. The
    /// string only labels the case in the test output.
    /// </summary>
    [Theory]
    [InlineData("far player", 10f, true)]
    [InlineData("no player", 0f, false)]
    public void A_proximity_effect_that_cannot_start_in_range_removes_itself(string _, float playerDistance, bool withPlayer)
    {
        var world = new World().MakeCurrent();
        if (withPlayer)
        {
            var player = new SceneObject(world, "Player") { Tag = "Player" };
            player.Transform.Position = new Vector3(playerDistance, 0f, 0f);
        }

        var effect = new SceneObject(world, "Sparkle") { Active = false };
        var checker = new SceneObject(world, "Checker");
        checker.Attach<DistanceChecker>(d =>
        {
            d._RangeToPlayerBeforeTriggerParticle = 3f;
            d._ParticleToPlay = effect;
        });

        world.Step(FRAME);

        // The checker looks once, on its first frame. It destroys its own object and leaves the
        // effect switched off, so a player who comes near later starts nothing.
        Assert.False(checker.IsAlive);
        Assert.False(effect.Active);
    }

    [Fact]
    public void A_player_in_range_shows_the_effect_for_four_hundred_frame_lengths()
    {
        var world = new World().MakeCurrent();
        var player = new SceneObject(world, "Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(2f, 0f, 0f);
        var effect = new SceneObject(world, "Sparkle") { Active = false };
        var checker = new SceneObject(world, "Checker");
        checker.Attach<DistanceChecker>(d =>
        {
            d._RangeToPlayerBeforeTriggerParticle = 3f;
            d._ParticleToPlay = effect;
        });

        world.Step(FRAME);
        Assert.True(checker.IsAlive);
        Assert.True(effect.Active);

        float shownAt = world.Time.GameTime;
        // The effect is destroyed when its time is up, not just hidden, and that is what ends this
        // loop.
        while (effect.IsAlive)
        {
            world.Step(FRAME);
        }

        // 400 / 60 is about 6.67 seconds. The end is only seen at a frame boundary, so one more
        // frame is allowed, and the thousandth covers rounding in the summed time.
        Assert.InRange(world.Time.GameTime - shownAt, 400f * FRAME - 1e-3f, 400f * FRAME + FRAME + 1e-3f);
    }

    private static List<Transform> Chain(World world, params Vector3[] at)
    {
        var list = new List<Transform>();
        foreach (Vector3 p in at)
        {
            // Joints are named by their place in the list and have no parent, so moving one leaves
            // the others where they are.
            var joint = new SceneObject(world, "Joint" + list.Count);
            joint.Transform.Position = p;
            list.Add(joint.Transform);
        }

        return list;
    }

    [Fact]
    public void Chain_solving_with_no_passes_only_measures()
    {
        var world = new World().MakeCurrent();
        List<Transform> chain = Chain(world, Vector3.Zero, Vector3.UnitY, 2f * Vector3.UnitY);
        Transform[] before = chain.ToArray();

        // The tip is about 1.41 from the target, far outside the 0.01 allowed, so it is the count
        // of zero that stops any movement.
        IKSolve.Solve(chain, new Vector3(1f, 1f, 0f), 0, 0.01f);

        Assert.Equal(before, chain);
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitY, 2f * Vector3.UnitY }, chain.Select(t => t.Position));
    }

    /// <summary>
    /// The list is reversed in place on each pass, so an odd count leaves the tip first and an even
    /// count restores the order. The tolerance of 0 keeps the solve from ending early.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Each_pass_reverses_the_chain_and_keeps_its_link_lengths(int passes, bool reversed)
    {
        var world = new World().MakeCurrent();
        List<Transform> chain = Chain(world, Vector3.Zero, Vector3.UnitY, 2f * Vector3.UnitY);
        Transform tip = chain[2];
        var target = new Vector3(1.5f, 0.5f, 0f);

        IKSolve.Solve(chain, target, passes, 0f);

        Assert.Equal(reversed, chain[0] == tip);
        Assert.Equal(1f, Vector3.Distance(chain[0].Position, chain[1].Position), 4);
        Assert.Equal(1f, Vector3.Distance(chain[1].Position, chain[2].Position), 4);
        // Only after an odd pass does the solve end with the tip placed on the target. An even
        // pass works from the root end again, and the tip may be left short.
        if (reversed)
        {
            AssertNear(target, tip.Position);
        }
    }

    [Fact]
    public void A_pass_back_that_leaves_the_tip_close_enough_ends_the_solve()
    {
        var world = new World().MakeCurrent();
        List<Transform> chain = Chain(world, Vector3.Zero, Vector3.UnitY, 2f * Vector3.UnitY);

        // The first two passes reach a target inside the chain's span; with room to spare the solve stops there.
        IKSolve.Solve(chain, new Vector3(1f, 1f, 0f), 9, 0.5f);

        // All nine passes would leave the list reversed with Joint2 in front. Finding Joint0 there
        // shows that the solve stopped after an even pass.
        Assert.Equal("Joint0", chain[0].Name);
    }

    /// <summary>
    /// Writes down each message it gets in order, so the test can check both which contacts arrive
    /// and when they stop.
    /// </summary>
    private sealed class ContactListener : Component
    {
        public readonly List<string> Heard = new();

        [MessageReceiver]
        public void Bumped(SceneObject other) => Heard.Add("enter " + other.Name);

        [MessageReceiver]
        public void Rubbing(SceneObject other) => Heard.Add("stay " + other.Name);

        /// <summary>
        /// Without the MessageReceiver mark the relay does not call this, although its name is
        /// given as the exit message.
        /// </summary>
        public void Parted(SceneObject other) => Heard.Add("exit " + other.Name);
    }

    [Fact]
    public void The_relay_passes_contacts_to_marked_receivers_up_the_hierarchy()
    {
        using var log = Log.Capture();
        var world = new World().MakeCurrent();
        var owner = new SceneObject(world, "Owner");
        ContactListener listener = owner.Attach<ContactListener>();
        // The sensor is a child of the listener's object, so a message is only heard if it climbs
        // to the parent.
        var sensor = new SceneObject(world, "Sensor", owner.Transform);
        sensor.Attach<SphereCollider>(c => c.IsTrigger = true);
        sensor.Attach<CollisionMessageRelay>(r =>
        {
            r.onEnter = "Bumped";
            r.onStay = "Rubbing";
            r.onExit = "Parted";
        });
        var visitor = new SceneObject(world, "Visitor");
        visitor.Attach<SphereCollider>(c => c.IsTrigger = true);

        world.Step(STEP);
        world.Step(STEP);
        // Until now both triggers sat at the origin and overlapped; ten units apart they no longer
        // touch.
        visitor.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(STEP);
        world.Step(STEP);
        // The count is taken after the parting has been processed, so one more step must add
        // nothing.
        int heardApart = listener.Heard.Count;
        world.Step(STEP);

        // The exit's receiver is unmarked, so the parting is not heard.
        Assert.Equal("enter Visitor", listener.Heard[0]);
        Assert.All(listener.Heard.Skip(1), h => Assert.Equal("stay Visitor", h));
        // One enter and at least one stay are certain. A second stay may still arrive in the step
        // after the move.
        Assert.InRange(listener.Heard.Count, 2, 3);
        Assert.Equal(heardApart, listener.Heard.Count);
        // Skipping the unmarked receiver is silent: nothing is logged for it.
        Assert.Empty(log.Entries);
    }
}
