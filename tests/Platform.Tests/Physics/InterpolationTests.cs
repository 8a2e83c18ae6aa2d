/*
 * Checks that an interpolated body is drawn smoothly between physics steps while scripts, queries
 * and the simulation keep the exact stepped pose. Each test steps the world in frames that don't
 * line up with the 0.02 s physics step. A recording host, passed to the world as its window, notes
 * where each watched transform stands when the frame is drawn. The tests compare that record with
 * the poses read by script hooks or with a second body that is not interpolated. A body must be
 * watched before the first frame whose drawing is to be examined.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class InterpolationTests : PhysicsScene
{
    /// <summary>
    /// The same instance that the world draws through, kept so that the tests can read back what it
    /// noted.
    /// </summary>
    private readonly DrawnPlacements _drawn;

    public InterpolationTests() : this(new DrawnPlacements())
    {
    }

    /// <summary>
    /// The base constructor needs the host before this class's body runs, so the public constructor
    /// creates it and passes it through here, where one instance goes both to the world and to the
    /// field.
    /// </summary>
    private InterpolationTests(DrawnPlacements drawn) : base(new WorldOptions { Host = drawn }) => _drawn = drawn;

    /// <summary>A box floating free of everything, moving along X at 3 u/s, drawn by a mesh on its object.</summary>
    private RigidBody Floater(bool interpolated, string name = "Floater")
    {
        RigidBody body = BoxBody(new Vector3(0f, 5f, 0f), name: name);
        body.Owner.Attach<MeshDrawer>(r => r.Mesh = Primitives.Box);
        // With gravity and drag off nothing changes the velocity, so the expected position is
        // simply 3 × time.
        body.UseGravity = false;
        body.Drag = 0f;
        body.DrawInterpolated = interpolated;
        body.Velocity = new Vector3(3f, 0f, 0f);
        // Records are kept by object name, so two floaters in one test need different names.
        _drawn.Watch(body.Transform);
        return body;
    }

    private void Frames(int count, float delta)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(delta);
        }
    }

    [Theory]
    [InlineData(60, "its velocity")]
    [InlineData(144, "its velocity")]
    [InlineData(30, "its velocity")]
    [InlineData(60, "a physics-step hook")]
    public void A_body_at_constant_speed_is_drawn_at_evenly_spaced_positions_at_any_frame_rate(int fps, string movedBy)
    {
        RigidBody body = Floater(interpolated: true);
        if (movedBy == "a physics-step hook")
        {
            // As the hose's joints place their bodies: by code, once a step.
            body.Velocity = Vector3.Zero;
            // Moving 3 × Step per step gives the same speed as the velocity case, but through
            // position writes, which must be smoothed just as well.
            body.Owner.Attach<FrameProbe>(p => p.WhenPhysicsStep = _ => body.Position += new Vector3(3f * Step, 0f, 0f));
        }

        Frames(2 * fps, 1f / fps);

        // From the second step on, every frame is drawn 3 u/s × its delta further on.
        List<Vector3> drawn = _drawn.Of("Floater");
        // Pairs each drawn position with the next to get the motion per frame. The skip passes
        // over the start, before there are two steps to draw between: 8 frames at 60 fps, 16 at
        // 144 and 5 at 30.
        float[] steps = drawn.Skip(fps / 10 + 2).Zip(drawn.Skip(fps / 10 + 3), (a, b) => b.X - a.X).ToArray();
        Assert.All(steps, step => Assert.Equal(3f / fps, step, 1e-4f));
    }

    [Fact]
    public void Without_interpolation_the_body_is_drawn_where_its_last_step_left_it_unevenly_at_60_fps()
    {
        Floater(interpolated: false);

        Frames(60, 1f / 60f);

        float[] steps = _drawn.Of("Floater").Zip(_drawn.Of("Floater").Skip(1), (a, b) => b.X - a.X).ToArray();
        // A 1/60 s frame is shorter than a 0.02 s step, so some frames run no step and show no
        // motion, while the others show a whole step of 3 × 0.02 = 0.06.
        Assert.Contains(steps, step => step < 1e-4f);
        Assert.Contains(steps, step => step > 0.059f);
    }

    [Fact]
    public void Scripts_and_queries_read_the_simulated_pose_and_drawing_leaves_it_exactly_as_it_was()
    {
        RigidBody smooth = Floater(interpolated: true);
        RigidBody plain = Floater(interpolated: false, "Plain");
        // Three units aside in Z, the second body can't touch the first, yet shares its X motion
        // exactly.
        plain.Transform.Position = new Vector3(0f, 5f, 3f);
        var seen = new List<(float Script, float Drawn, bool RayHit)>();
        var inGui = new List<float>();
        smooth.Owner.Attach<FrameProbe>(p =>
        {
            p.WhenFrame = _ =>
            {
                float x = smooth.Transform.Position.X;
                // The ray passes 1 mm inside the box's trailing face. If the script read the
                // lagging drawn pose while the collider stood at the simulated one, the ray would
                // slip past behind it. The owner check rules out a hit on the plain box, which
                // also lies within the ray's 10 units.
                bool hit = Physics.Raycast(new Vector3(x - 0.5f + 1e-3f, 5f, -5f), Vector3.UnitZ, out RayHit ray, 10f) && ray.Collider.Owner == smooth.Owner;
                seen.Add((x, smooth.DrawnPosition.X, hit));
            };
            // The immediate GUI runs inside the frame's drawing, and its users are scripts too.
            p.WhenGui = _ => inGui.Add(smooth.Transform.Position.X);
        });

        Frames(60, 1f / 60f);

        // The same steps: the interpolated body's pose is bit for bit the plain one's, whatever drawing did to it.
        Assert.Equal(plain.Transform.Position.X, smooth.Transform.Position.X);
        Assert.Equal(smooth.Transform.Position.X, smooth.Velocity.X * Step * World.Time.PhysicsStepCount, 1e-4f);
        Assert.All(seen, s => Assert.True(s.RayHit));
        // Compared exactly, frame by frame: the drawn pose must not leak into GUI code although it
        // runs during drawing.
        Assert.Equal(seen.Select(s => s.Script), inGui);
        // Drawn behind the simulated pose by the part of the last step the frame has not reached, never ahead.
        Assert.All(seen.Skip(2), s => Assert.InRange(s.Script - s.Drawn, 0f, 0.06f + 1e-4f));
        // Without this, a body drawn at its simulated pose all the time would pass the range check
        // above.
        Assert.Contains(seen, s => s.Script - s.Drawn > 0.01f);
        Assert.Equal(seen.Select(s => s.Drawn).Skip(1), _drawn.Of("Floater").Skip(1).Select(p => p.X));
    }

    [Fact]
    public void Drawing_between_steps_changes_nothing_the_simulation_does_down_to_the_bit_and_a_dropped_box_still_sleeps()
    {
        // Runs one complete drop in the given world, 300 frames or 5 s, with drawing falling
        // between steps. The tilt and spin make the landing sensitive to the smallest difference
        // in pose.
        static RigidBody Dropped(World world, bool interpolated)
        {
            var floor = new SceneObject(world, "Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Attach<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
            var box = new SceneObject(world, "Box");
            box.Transform.Position = new Vector3(0f, 2f, 0f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
            box.Attach<MeshDrawer>(r => r.Mesh = Primitives.Box);
            box.Attach<BoxCollider>();
            RigidBody body = box.Attach<RigidBody>(b => b.DrawInterpolated = interpolated);
            body.AngularVelocity = new Vector3(1f, 2f, 0f);
            for (int i = 0; i < 300; i++)
            {
                world.Step(1f / 60f);
            }

            return body;
        }

        // The world is made current as the argument is evaluated, so each one is current
        // throughout its own drop, and the first drop ends before the second begins.
        RigidBody plain = Dropped(new World().MakeCurrent(), interpolated: false);
        RigidBody drawnBetween = Dropped(World.MakeCurrent(), interpolated: true);

        Assert.Equal(plain.Transform.Position, drawnBetween.Transform.Position);
        Assert.Equal(plain.Transform.Rotation, drawnBetween.Transform.Rotation);
        Assert.True(plain.IsSleeping && drawnBetween.IsSleeping);
    }

    /// <summary>Case, and how far from the simulated pose the body may be drawn.</summary>
    public static TheoryData<string, float> CodeMoves => new()
    {
        { "a kinematic body moved every frame", 1e-5f },
        { "a body carried by its moving parent", 1e-5f },
        { "a moving body teleported", OneStep },
        { "a moving body teleported in a frame without a step", OneStep },
        { "a moving body put under a far parent in a physics-step hook", OneStep },
    };

    /// <summary>A step's motion at 3 u/s, the most a moving body is drawn behind its simulated pose.</summary>
    private const float OneStep = 3f * Step + 1e-4f;

    [Theory]
    [MemberData(nameof(CodeMoves))]
    public void Moves_made_by_code_show_at_once_never_smeared_over_a_frame(string change, float allowed)
    {
        RigidBody body = Floater(interpolated: true);
        var carrier = new SceneObject(World, "Carrier");
        carrier.Transform.Position = new Vector3(10f, -3f, 4f);
        if (change is "a kinematic body moved every frame" or "a body carried by its moving parent")
        {
            // Kinematic, the body moves only when the code or its parent moves it, so no lag is
            // allowed and the limit is 1e-5 rather than a step's motion.
            body.IsKinematic = true;
        }

        if (change == "a body carried by its moving parent")
        {
            body.Transform.SetParent(carrier.Transform);
        }

        Vector3 simulated = Vector3.Zero;
        long stepsBefore = 0;
        bool teleported = false;
        carrier.Attach<FrameProbe>(p =>
        {
            p.WhenFrame = _ =>
            {
                int frame = World.Time.FrameCount;
                if (change == "a kinematic body moved every frame")
                {
                    body.Transform.Position = new Vector3(frame * 0.05f, 5f, 0f);
                }
                else if (change == "a body carried by its moving parent")
                {
                    carrier.Transform.Position = new Vector3(frame * 0.05f, 0f, 0f);
                }
                else if (change == "a moving body teleported" && frame == 30)
                {
                    // A jump of some 20 units: blending the old place with the new one would draw
                    // the body metres away from both.
                    body.Transform.Position = new Vector3(-20f, 5f, 0f);
                }
                else if (change == "a moving body teleported in a frame without a step" && frame > 20 && !teleported
                    && World.Time.PhysicsStepCount == stepsBefore)
                {
                    // Nothing has read the body's placement since the last frame's drawing.
                    body.Transform.Position = new Vector3(-20f, 5f, 0f);
                    // Makes the jump happen once, in the first frame after frame 20 that ran no
                    // step.
                    teleported = true;
                }

                // Stored after the comparison, so the next frame can tell whether any step has run
                // since this one.
                stepsBefore = World.Time.PhysicsStepCount;
            };
            p.WhenPhysicsStep = _ =>
            {
                // The carrier stands about 11 units from the origin, so mixing placements from
                // before and after the change of parent would miss by far more than one step's
                // motion.
                if (change == "a moving body put under a far parent in a physics-step hook" && World.Time.PhysicsStepCount == 25)
                {
                    body.Transform.SetParent(carrier.Transform);
                }
            };
            // Read in the late hook, after the frame hook has made its change and before drawing,
            // to give the pose the drawing is measured against.
            p.WhenLateFrame = _ => simulated = body.Transform.Position;
        });

        var gaps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            World.Step(1f / 60f);
            // Step has drawn the frame by the time it returns, so the last record belongs to the
            // pose just noted.
            gaps.Add(Vector3.Distance(simulated, _drawn.Of("Floater")[^1]));
        }

        Assert.All(gaps, gap => Assert.InRange(gap, 0f, allowed));
        if (change.StartsWith("a moving body teleported", StringComparison.Ordinal))
        {
            // The body flies on at 3 u/s after the jump. With at most about 39 frames left it
            // covers 1.95 units, so it ends between -20 and -18 unless drawing undid the jump.
            Assert.InRange(body.Transform.Position.X, -20f, -18f);
        }
    }

    /// <summary>Notes, at each frame's drawing, the placement the window would draw each watched transform at.</summary>
    private sealed class DrawnPlacements : IFrameHost
    {
        private readonly List<Transform> _watched = new();
        private readonly Dictionary<string, List<Vector3>> _drawn = new();

        public void Watch(Transform transform)
        {
            _watched.Add(transform);
            // Starts an empty record; watching another transform of the same name would replace
            // it.
            _drawn[transform.Name] = new List<Vector3>();
        }

        public List<Vector3> Of(string name) => _drawn[name];

        public void Poll(World world)
        {
        }

        public void Render(World world, Action guiPass)
        {
            foreach (Transform transform in _watched)
            {
                // Uses the world matrix, so a parent's motion is included in what is noted.
                _drawn[transform.Name].Add(transform.LocalToWorld.Translation);
            }

            // The host is responsible for running the GUI pass; without this call the GUI hooks
            // would not run and their record would stay empty.
            guiPass();
        }
    }
}
