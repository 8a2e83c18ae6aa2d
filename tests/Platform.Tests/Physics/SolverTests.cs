/*
 * Runs contacts through the solver and checks the outcome: bodies land, stack, slide and lie on
 * each other without sinking, being thrown or tipping. Each test builds its scene, steps it for a
 * fixed time and compares the result with a value worked out from geometry or friction. Where a
 * brief fault could vanish before the end, the test steps one at a time and keeps the extremes.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class SolverTests : PhysicsScene
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_floor_within_the_slop_and_sleeps(string shape)
    {
        Floor();
        RigidBody body = shape switch
        {
            "box" => BoxBody(new Vector3(0f, 2f, 0f)),
            "sphere" => SphereBody(new Vector3(0f, 2f, 0f)),
            _ => CapsuleBody(new Vector3(0f, 2f, 0f)),
        };

        PhysicsSteps(250);

        // The lowest point of the world bounds serves all three shapes alike, whatever their
        // height or the pose they settle in.
        float bottom = body.Owner.Get<Collider>()!.WorldBounds.Min.Y;
        Assert.InRange(bottom, -0.01f, 0.01f);
        Assert.True(body.IsSleeping, $"{shape} still awake at speed {body.Speed}");
    }

    [Fact]
    public void A_stack_of_five_boxes_stands_still_for_ten_seconds()
    {
        Floor();
        var boxes = new RigidBody[5];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Each box starts 0.001 further above its resting place than the one below, so all
            // contacts close within the first steps.
            boxes[i] = BoxBody(new Vector3(0f, 0.5f + i * 1.001f, 0f), name: "Box" + i);
        }

        PhysicsSteps(500);

        for (int i = 0; i < boxes.Length; i++)
        {
            Near(new Vector3(0f, 0.5f + i, 0f), boxes[i].Position, 0.05f);
        }
    }

    [Fact]
    public void A_box_placed_sunk_into_the_floor_is_pushed_out_without_being_thrown_up()
    {
        Floor();
        // The underside starts at -0.1, a tenth of a unit inside the floor.
        RigidBody box = BoxBody(new Vector3(0f, 0.4f, 0f));
        Collider shape = box.Owner.Get<Collider>()!;

        float highest = float.MinValue, fastest = 0f;
        for (int i = 0; i < 100; i++)
        {
            PhysicsSteps(1);
            // Tracks the underside at its highest over the run, since a box that hopped and fell
            // back would look right at the end.
            highest = MathF.Max(highest, shape.WorldBounds.Min.Y);
            fastest = MathF.Max(fastest, box.Velocity.Y);
        }

        Assert.InRange(shape.WorldBounds.Min.Y, -0.006f, 0.001f);
        Assert.True(highest < 0.001f, $"it left the floor by {highest}");
        Assert.True(fastest < 0.05f, $"it was thrown up at {fastest}");
    }

    /// <summary>Pushed along either floor axis or between them, a box slides the distance friction allows: v²/(2·μ·g).</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.6f, 0.8f)]
    public void A_box_pushed_across_a_floor_stops_in_the_same_distance_whichever_way_it_goes(float x, float z)
    {
        Floor();
        RigidBody box = BoxBody(new Vector3(0f, 0.5f, 0f));
        // Lets the box settle first, so the measured slide starts from a resting contact.
        PhysicsSteps(10);
        Vector3 start = box.Position;
        // Each direction has length 1 (0.6² + 0.8² = 1), so the starting speed is 3 every time and
        // the dot product below gives the distance in world units.
        var push = new Vector3(x, 0f, z);

        box.Velocity = push * 3f;
        PhysicsSteps(100);

        float expected = 9f / (2f * PhysicsMaterial.DefaultFriction * 9.81f);
        Vector3 moved = box.Position - start;
        Assert.InRange(Vector3.Dot(moved, push), expected * 0.95f, expected * 1.05f);
        // The length of the cross product with a unit vector is the distance off the line of the
        // push, sideways or vertical.
        Assert.True(Vector3.Cross(moved, push).Length() < 0.01f, $"slid off line by {moved}");
        Assert.True(box.Speed < 0.01f, $"still moving at {box.Velocity}");
    }

    [Fact]
    public void A_capsule_dropped_lying_down_rests_on_the_floor_without_sinking_and_sleeps()
    {
        Floor();
        RigidBody capsule = CapsuleBody(new Vector3(0f, 0.5f, 0f), radius: 0.3f, height: 1.6f);
        // The capsule's long axis is its own Y; a quarter turn about Z lays it along X. Its lower
        // side then starts at 0.5 - 0.3 = 0.2 above the floor.
        capsule.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Collider shape = capsule.Owner.Get<Collider>()!;

        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            PhysicsSteps(1);
            // Sampled after every step, so sinking at the moment of landing counts even if the
            // capsule recovers later.
            lowest = MathF.Min(lowest, shape.WorldBounds.Min.Y);
        }

        Assert.True(capsule.IsSleeping, $"still awake at {capsule.Velocity}, {capsule.AngularVelocity}");
        Assert.InRange(lowest, -0.006f, 0.01f);
        Assert.InRange(shape.WorldBounds.Min.Y, -0.006f, 0.006f);
        // The Y part of the turned long axis is the sine of its tilt; 0.01 allows about 0.6
        // degrees.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, capsule.Transform.Rotation).Y) < 0.01f, "it tipped up");
    }

    [Fact]
    public void A_capsule_lying_along_two_others_rests_level_though_it_overhangs_one_end()
    {
        Floor();
        // Two logs side by side between walls that keep them from rolling apart, a third in the groove on top of
        // them and shifted along them: resting on one point of each it would tip off its overhanging end.
        Quaternion lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The inner faces lie at z = -0.6 and 0.6. Two logs of radius 0.3 at z = -0.3 and 0.3 just
        // fill the gap, touching the walls and each other.
        Wall(new Vector3(0f, 0.5f, -0.7f), new Vector3(4f, 1f, 0.2f), "Near");
        Wall(new Vector3(0f, 0.5f, 0.7f), new Vector3(4f, 1f, 0.2f), "Far");
        var logs = new RigidBody[3];
        // The top log touches both lower ones when its axis is 0.6 from each of theirs. They lie
        // 0.3 to either side, so it sits sqrt(0.36 - 0.09) = 0.5196 higher, at y = 0.8196. The
        // shift of 0.7 along X is its overhang.
        Vector3[] places = { new(0f, 0.3f, -0.3f), new(0f, 0.3f, 0.3f), new(0.7f, 0.3f + 0.6f * MathF.Sqrt(0.75f), 0f) };
        for (int i = 0; i < logs.Length; i++)
        {
            logs[i] = CapsuleBody(places[i], radius: 0.3f, height: 2f, name: "Log" + i);
            logs[i].Transform.Rotation = lying;
        }

        PhysicsSteps(200);

        RigidBody top = logs[2];
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, top.Transform.Rotation).Y) < 0.02f, $"the top log tipped to {top.Transform.EulerAngles}");
        // The height alone would not show a log that stayed level but slid along the groove, so
        // the whole position is compared.
        Near(places[2], top.Position, 0.05f);
        Assert.All(logs, log => Assert.True(log.IsSleeping, $"{log.Owner.Name} still awake"));
    }
}
