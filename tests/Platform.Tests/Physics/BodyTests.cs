/*
 * Checks how rigid bodies move: pushes, drag, torque, teleports, ownership of colliders, kinematic
 * bodies, friction, bounce and fast motion. The inherited scene helpers make floors, walls and
 * bodies and advance the world by fixed steps, so expected values can be worked out from the
 * length of a step. Tests about a single effect switch off gravity or angular drag to keep other
 * influences out. The rest let bodies settle on a floor and check where they come to lie.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class BodyTests : PhysicsScene
{
    /// <summary>
    /// An impulse changes velocity by push / mass at once: 2 / 0.5 = 4. A force adds push / mass
    /// times the step of 0.02: 1 / 2 · 0.02 = 0.01. Drag then divides by 1 + drag · 0.02, so the
    /// last row gives 5 · 0.02 = 0.1, over 1.04.
    /// </summary>
    public static TheoryData<string, float, float, Vector3, Vector3, Vector3> Pushes => new()
    {
        // kind, mass, drag, push, velocity at once, velocity after one step
        { "impulse", 0.5f, 0f, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 0f) },
        { "force", 2f, 0f, new Vector3(1f, 0f, 0f), Vector3.Zero, new Vector3(0.01f, 0f, 0f) },
        { "impulse with drag", 1f, 1f, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f / 1.02f, 0f, 0f) },
        { "force with drag", 1f, 2f, new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector3(0f, 0f, 0.1f / 1.04f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Impulses_act_at_once_and_forces_over_one_step_both_damped_by_drag(string kind, float mass, float drag, Vector3 push, Vector3 atOnce, Vector3 afterStep)
    {
        RigidBody body = BoxBody(Vector3.Zero, mass: mass);
        body.UseGravity = false;
        body.Drag = drag;
        // Matching on the start of the name lets the rows with drag share the two kinds.
        body.AddForce(push, kind.StartsWith("impulse", StringComparison.Ordinal) ? ForceKind.Impulse : ForceKind.Continuous);
        Near(atOnce, body.Velocity, 1e-5f);

        PhysicsSteps(1);
        Near(afterStep, body.Velocity, 1e-5f);
        // The body moves by the velocity it has after the step, with push and drag already
        // applied, not by the one it had before.
        Near(afterStep * Step, body.Position, 1e-5f);

        // The continuous force is spent; with no drag the velocity then holds.
        PhysicsSteps(1);
        // Drag divides once more: for the impulse with drag, 1 / 1.02² is about 0.961.
        Near(afterStep / (1f + drag * Step), body.Velocity, 1e-5f);
    }

    [Fact]
    public void Torque_turns_a_body_through_its_inertia_unless_its_rotation_is_frozen()
    {
        RigidBody free = BoxBody(new Vector3(-5f, 0f, 0f), name: "Free");
        RigidBody frozen = BoxBody(new Vector3(5f, 0f, 0f), name: "Frozen");
        free.UseGravity = frozen.UseGravity = false;
        free.AngularDrag = 0f;
        frozen.FreezeRotation = true;

        // A unit cube of mass 1 has inertia 1/6 about each axis.
        free.AddTorque(new Vector3(0f, 1f, 0f), ForceKind.Impulse);
        frozen.AddTorque(new Vector3(0f, 1f, 0f), ForceKind.Impulse);
        PhysicsSteps(10);

        // An angular impulse of 1 over an inertia of 1/6 gives 6 radians a second, which holds
        // through all ten steps because angular drag is off.
        Near(new Vector3(0f, 6f, 0f), free.AngularVelocity, 1e-3f);
        Assert.NotEqual(Quaternion.Identity, free.Transform.Rotation);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void Writing_a_dynamic_body_s_transform_teleports_it_and_keeps_its_velocity()
    {
        RigidBody body = BoxBody(Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsSteps(5);

        body.Transform.Position = new Vector3(10f, 5f, 0f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        PhysicsSteps(1);

        // The jump replaces the distance covered in the first five steps, and the one step after
        // it adds the kept velocity of 1 times the step.
        Near(new Vector3(10f + Step, 5f, 0f), body.Position, 1e-5f);
        Near(new Vector3(1f, 0f, 0f), body.Velocity, 1e-6f);
        // The dot product of two unit quaternions is 1 when they are equal.
        Assert.Equal(1f, Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), body.Transform.Rotation), 1e-5f);
    }

    [Fact]
    public void A_body_owns_the_colliders_below_it_and_balances_on_their_combined_centre()
    {
        Floor();
        // The only collider sits two units off the body's own origin: the centre of mass is there, so it lands flat.
        var holder = new SceneObject(World, "Holder");
        holder.Transform.Position = new Vector3(0f, 3f, 0f);
        var part = new SceneObject(World, "Part", holder.Transform);
        part.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var partBox = part.Attach<BoxCollider>();
        // A child with a body of its own is not part of the holder.
        var rider = new SceneObject(World, "Rider", holder.Transform);
        rider.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var riderBox = rider.Attach<BoxCollider>();
        RigidBody riderBody = rider.Attach<RigidBody>();
        // Attached after both colliders exist, so the body has to take up a collider already below
        // it and leave out the one that belongs to the rider.
        RigidBody body = holder.Attach<RigidBody>();

        PhysicsSteps(120);

        Assert.Same(body, partBox.Body);
        Assert.Same(riderBody, riderBox.Body);
        Assert.True(Quaternion.Dot(Quaternion.Identity, holder.Transform.Rotation) > 0.9999f, $"tipped to {holder.Transform.EulerAngles}");
        // The part starts at (2, 3, 0) and must fall straight down until its unit box rests half
        // its height above the floor.
        Near(new Vector3(2f, 0.5f, 0f), part.Transform.Position, 0.02f);
    }

    [Fact]
    public void A_clone_of_a_live_body_joins_the_world_as_a_body_of_its_own()
    {
        Floor();
        RigidBody original = BoxBody(new Vector3(0f, 0.5f, 0f));
        PhysicsSteps(5);

        // Cloned after the first body has already been simulated, so the copy must get a body of
        // its own and not share the running one.
        SceneObject copy = original.Owner.Clone(new Vector3(3f, 2f, 0f));
        RigidBody twin = copy.Get<RigidBody>()!;
        PhysicsSteps(100);

        // The copied collider must answer to the copied body. The twin then falls from 2 to rest
        // at 0.5, while the first body stays where it was.
        Assert.Same(twin, copy.Get<BoxCollider>()!.Body);
        Assert.InRange(twin.Position.Y, 0.49f, 0.51f);
        Assert.Equal(3f, twin.Position.X, 1e-3f);
        Near(new Vector3(0f, 0.5f, 0f), original.Position, 0.01f);
    }

    [Fact]
    public void Angular_speed_is_capped_at_fifty_radians_a_second()
    {
        RigidBody body = BoxBody(Vector3.Zero);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0f, 400f, 0f);

        PhysicsSteps(1);

        // With gravity and angular drag off, the cap is what brings 400 down to 50 within one
        // step.
        Assert.Equal(50f, body.AngularVelocity.Length(), 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_ignores_velocity_writes_and_pushes_a_dynamic_one_as_its_transform_moves()
    {
        Floor();
        RigidBody loose = BoxBody(new Vector3(2f, 0.5f, 0f), name: "Loose");
        RigidBody pusher = BoxBody(new Vector3(0f, 0.5f, 0f), name: "Pusher");
        pusher.IsKinematic = true;
        pusher.Velocity = new Vector3(100f, 0f, 0f);
        // The write is dropped, so a kinematic body reports zero and does not move by the velocity
        // it was given.
        Assert.Equal(Vector3.Zero, pusher.Velocity);

        // Moves the pusher 0.05 each physics step, 3 units in 60 steps. The faces start 1 unit
        // apart, so it meets the loose box after about 20 steps.
        var driver = pusher.Owner.Attach<FrameProbe>(p => p.WhenPhysicsStep = self => self.Transform.Position += new Vector3(0.05f, 0f, 0f));
        PhysicsSteps(60);

        Assert.InRange(pusher.Position.X, 2.9f, 3.1f);
        // Two unit boxes side by side have centres 1 apart; 0.9 leaves room for a slight overlap
        // at the contact.
        Assert.True(loose.Position.X > pusher.Position.X + 0.9f, $"loose box at {loose.Position}, pusher at {pusher.Position.X} {loose.Transform.EulerAngles}");
        Assert.NotNull(driver);
    }

    [Fact]
    public void A_body_switched_from_kinematic_to_dynamic_starts_at_rest_and_falls_from_where_it_is()
    {
        Floor();
        RigidBody bag = BoxBody(new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Bag");
        bag.IsKinematic = true;
        PhysicsSteps(10);
        // Moved by one unit in x and one in y while kinematic. That jump must not turn into
        // velocity once the body becomes dynamic.
        bag.Transform.Position = new Vector3(1f, 4f, 0f);
        PhysicsSteps(1);

        bag.IsKinematic = false;
        Assert.Equal(Vector3.Zero, bag.Velocity);
        PhysicsSteps(1);
        // Exactly one step of gravity, 9.81 · 0.02 or about 0.196 downwards, shows that the fall
        // began from rest.
        Assert.Equal(-9.81f * Step, bag.Velocity.Y, 1e-4f);
        Assert.Equal(1f, bag.Position.X, 1e-4f);

        PhysicsSteps(150);
        // A box with sides of 0.5 rests with its centre at 0.25.
        Assert.InRange(bag.Position.Y, 0.24f, 0.26f);
    }

    /// <summary>
    /// A box holds while the friction is above the tangent of the slope, about 0.364 for 20
    /// degrees. So 0.6 stays, and 0 slides at 9.81 · sin 20°, about 3.36 units per second squared.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0f, true)]
    public void A_box_on_a_twenty_degree_slope_stays_with_friction_and_slides_without(float friction, bool slides)
    {
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        BoxCollider slope = Floor(20f, Vector3.Zero, tilt, "Slope");
        var surface = new PhysicsMaterial("Surface") { Friction = friction };
        slope.Material = surface;
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        // The box is placed along the slope's normal and turned with it, so that it starts flat
        // against the surface and the small limit below measures creeping, not a fall.
        RigidBody box = BoxBody(up * 1.0f);
        box.Owner.Get<BoxCollider>()!.Material = surface;
        box.Transform.Rotation = tilt;

        PhysicsSteps(100);

        float moved = Vector3.Distance(up * 1.0f, box.Position);
        if (slides)
        {
            Assert.True(moved > 1f, $"moved only {moved}");
        }
        else
        {
            Assert.True(moved < 0.05f, $"crept {moved}");
        }
    }

    /// <summary>
    /// The ball leaves the floor at bounce times its landing speed, and height grows with the
    /// square of speed. A bounce of 0.5 after a drop of 2 thus reaches 0.25 · 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 0.83f)]
    [InlineData(1f, 0.83f)]
    public void A_dropped_ball_turns_back_at_the_floor_and_rises_to_the_bounce_squared_times_its_drop(float bounce, float drop)
    {
        const float radius = 0.5f;
        BoxCollider floor = Floor();
        var material = new PhysicsMaterial("Rubber") { Bounce = bounce };
        floor.Material = material;
        RigidBody ball = SphereBody(new Vector3(0f, drop + radius, 0f), radius);
        ball.AngularDrag = 0f;
        ball.Owner.Get<SphereCollider>()!.Material = material;

        // The gap under the ball where the step that turns its fall began, then the highest it gets before it falls again.
        float? turnedAt = null;
        float peak = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Taken before the step, because one step can both end the fall and send the ball back
            // up.
            float speedBefore = ball.Velocity.Y, gapBefore = ball.Position.Y - radius;
            PhysicsSteps(1);
            float gap = ball.Position.Y - radius;
            // Recorded once, at the first change from falling to not falling. A bounce of 0 counts
            // too, as the velocity then becomes zero.
            if (turnedAt is null && speedBefore < 0f && ball.Velocity.Y >= 0f)
            {
                turnedAt = gapBefore;
            }
            else if (turnedAt is not null && ball.Velocity.Y < 0f && gap > 0.1f)
            {
                // Falling again well above the floor means the top has been passed. The 0.1 keeps
                // small movements at rest from ending the loop, so a ball that does not bounce
                // uses all 200 steps.
                break;
            }

            if (turnedAt is not null)
            {
                // Measured only after the turn, or the height of the drop itself would count as
                // the peak.
                peak = MathF.Max(peak, gap);
            }
        }

        Assert.NotNull(turnedAt);
        // The turn must begin within 0.01 of the floor, neither early in the air nor after sinking
        // in.
        Assert.InRange(turnedAt.Value, -0.01f, 0.01f);
        float expected = bounce * bounce * drop;
        // A stepped flight's highest step can sit up to g·dt²/8 (0.5 mm) over the height its speed gives.
        Assert.InRange(peak, expected * 0.95f, MathF.Min(expected * 1.05f, drop) + 0.001f);
    }

    /// <summary>
    /// At 50 units a second the ball covers a whole unit per step. Ball and wall together are 0.7
    /// thick, so a check made only where each step ends could miss the wall altogether.
    /// </summary>
    [Fact]
    public void A_ball_at_fifty_units_a_second_does_not_pass_through_a_thin_wall()
    {
        Wall(new Vector3(0f, 0f, 0f), new Vector3(0.2f, 4f, 4f));
        RigidBody ball = SphereBody(new Vector3(-3f, 0f, 0f), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(50f, 0f, 0f);

        PhysicsSteps(30);

        // The near face is at -0.1 and the radius is 0.25, so the ball touches with its centre at
        // -0.35; the limit allows 0.05 of overlap. With no wall in the way, 30 steps would take it
        // to 27.
        Assert.True(ball.Position.X < -0.3f, $"ball at {ball.Position.X}");
    }
}
