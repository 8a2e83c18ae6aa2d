/*
 * Checks the hose physics of FlexiTube: the bodies it makes for its bones, the joints between
 * them, and how bones and bodies move together. Build makes a small cleaner with a chain of bones
 * and attaches the hose, which creates its bodies at once, so some tests inspect them without
 * stepping the world. Others step for three seconds, or call DistanceJoint3D.Constrain directly to
 * check the arithmetic of one step. CopySource holds the bodies and CopyDestination the bones,
 * paired by index, and the drawing test relies on that pairing.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;

namespace Game.Tests.Motion;

public sealed class FlexiTubeTests
{
    private const float FRAME = 1f / 60f;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private sealed record Rig(World World, SceneObject Cleaner, FlexiTube Hose, Transform Root, SceneObject Canister);

    /// <summary>A cleaner whose hose root carries a chain of short bones, the last one a hub of three mounts when asked.</summary>
    private static Rig Build(Vector3 at, int links, bool hub, IFrameHost? host = null)
    {
        // The host has to be given when the world is made, so a host that needs the hose gets it
        // after Build returns.
        var world = new World(new WorldOptions { Host = host }).MakeCurrent();
        var cleaner = new SceneObject(world, "Cleaner");
        cleaner.Transform.Position = at;
        var root = new SceneObject(world, "HoseRoot", cleaner.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Transform bone = root.Transform;
        for (int i = 0; i < links; i++)
        {
            var next = new SceneObject(world, "Link" + i, bone);
            // Each link sits 0.25 behind its parent, so the chain runs straight back along
            // negative z from a root one unit above the cleaner.
            next.Transform.LocalPosition = new Vector3(0f, 0f, -0.25f);
            bone = next.Transform;
        }

        if (hub)
        {
            // The scale doubles the mounts' offsets in world units: 0.1 back becomes 0.2, which is
            // the first mount's joint distance.
            bone.LocalScale = new Vector3(2f, 2f, 2f);
            for (int m = 0; m < 3; m++)
            {
                var mount = new SceneObject(world, "Mount" + m, bone);
                mount.Transform.LocalPosition = new Vector3(m * 0.05f, 0f, -0.1f);
            }
        }

        var canister = new SceneObject(world, "Canister") { Active = false };
        canister.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        // The bones must all exist before this call, because the hose walks them while it is being
        // attached. The canister and the cleaner are set in the callback for the same reason.
        FlexiTube hose = root.Attach<FlexiTube>(h =>
        {
            h._vacuumCylinderObj = canister;
            h._parentPlayer = cleaner;
        });
        return new Rig(world, cleaner, hose, root.Transform, canister);
    }

    [Fact]
    public void Every_bone_gets_a_body_in_depth_first_order_hung_from_its_parent_bone_in_a_container_of_the_cleaners_name()
    {
        using var log = Log.Capture();
        Rig rig = Build(Vector3.Zero, 3, hub: true);
        FlexiTube hose = rig.Hose;

        SceneObject container = hose._bodyContainer!;
        Assert.Equal("Tube_bodyContainer_Cleaner", container.Name);
        Assert.Same(hose, container.Get<LinkFlexitube>()!._flexiTube);
        Assert.Null(container.Transform.Parent);
        Assert.Equal(
            new[] { "Link0", "Link1", "Link2", "Mount0", "Mount1", "Mount2" },
            hose.CopySource.Select(t => t.Name));
        // Bodies carry their bones' names, so equal name lists show that both lists are in the
        // same order.
        Assert.Equal(hose.CopySource.Select(t => t.Name), hose.CopyDestination.Select(t => t.Name));
        Assert.All(hose.CopySource, body =>
        {
            Assert.Equal(FlexiTube.HoseBodyLayer, body.Owner.Layer);
            Assert.Same(container.Transform, body.Parent);
            RigidBody rb = body.Owner.Get<RigidBody>()!;
            Assert.True(rb.FreezeRotation);
            Assert.Equal(0.82f, rb.Drag);
            Assert.Equal(0.1f, body.Owner.Get<SphereCollider>()!.Radius);
        });

        // Dividing by the full spring of 0.1 leaves each joint's share. Among n siblings, the one
        // at index m gets (n - m) / n, so the three mounts get 3/3, 2/3 and 1/3, while a single
        // child gets 1. The dampers follow the same shares of 5.
        float[] shares = hose.CopySource.Select(b => b.Owner.Get<DistanceJoint3D>()!.Spring / 0.1f).ToArray();
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 2f / 3f, 1f / 3f }, shares, new Close());
        float[] dampers = hose.CopySource.Select(b => b.Owner.Get<DistanceJoint3D>()!.Damper / 5f).ToArray();
        Assert.Equal(shares, dampers, new Close());
        DistanceJoint3D firstMount = hose.CopySource[3].Owner.Get<DistanceJoint3D>()!;
        Assert.Equal("Link2", firstMount.ConnectedRigidbody!.Name);
        Assert.Equal(0.2f, firstMount.Distance, 4);
        Assert.False(firstMount.DetermineDistanceOnStart);

        SceneObject vacuum = hose.VacuumBody!;
        Assert.Equal("Mount2", vacuum.Transform.Parent!.Name);
        Assert.Same(vacuum.Transform, hose.targetTransform);
        // The vacuum body is a copy, so the canister given to the hose stays a separate object.
        Assert.NotSame(rig.Canister, vacuum);
        // The canister's scale of (1, 3, 1) is divided by the hub's scale of 2, so it keeps its
        // world size below the hub.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f), vacuum.Transform.LocalScale);
        Assert.Equal(new[] { "3 parent.transform.localScale:(2.00, 2.00, 2.00)" }, log.Texts);
    }

    [Fact]
    public void A_chain_of_single_children_gives_full_springs_and_no_vacuum_body_and_says_so()
    {
        using var log = Log.Capture();
        Rig rig = Build(Vector3.Zero, 4, hub: false);

        Assert.Equal(4, rig.Hose.CopySource.Count);
        Assert.All(rig.Hose.CopySource, b =>
        {
            Assert.Equal(0.1f, b.Owner.Get<DistanceJoint3D>()!.Spring);
            Assert.Equal(5f, b.Owner.Get<DistanceJoint3D>()!.Damper);
        });
        Assert.Null(rig.Hose.VacuumBody);
        // Without a branching bone there is nowhere to hang a vacuum body. The hose reports that
        // as an error naming its root, and still builds the chain.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'HoseRoot'", StringComparison.Ordinal));
    }

    [Theory]
    // At its distance and moving across: not moved, the motion across kept and damped.
    [InlineData(0f, -1f, 0f, 1f, 0f, 0f, 0f, -1f, 0f, 0.909091f, 0f, 0f)]
    // Twice its distance below, at rest: put back on the sphere, and the pull along the joint dropped.
    [InlineData(0f, -2f, 0f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f)]
    // Level and too close: pushed out along the joint; gravity's pull is across it and kept.
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -0.8918182f, 0f)]
    public void One_joint_step_puts_the_body_at_its_distance_and_keeps_only_the_motion_across_the_joint(
        float px, float py, float pz, float vx, float vy, float vz,
        float ex, float ey, float ez, float evx, float evy, float evz)
    {
        (Vector3 placed, Vector3 velocity) = DistanceJoint3D.Constrain(
            new Vector3(px, py, pz), Vector3.Zero, new Vector3(vx, vy, vz), Gravity, 1f, 0.1f, 5f, 0.02f);

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), placed) < 1e-5f, $"placed at {placed}");
        // The damping is a division by 1 + 5 * 0.02 = 1.1, so a speed of 1 across the joint
        // becomes 0.909091. In the level case 0.981 / 1.1 gives the 0.8918182 downwards. In the
        // hanging cases gravity points along the joint, so it adds nothing.
        Assert.True(Vector3.Distance(new Vector3(evx, evy, evz), velocity) < 1e-5f, $"velocity {velocity}");
    }

    [Fact]
    public void A_hose_far_from_the_origin_stays_by_its_root_and_bodies_away_from_the_vacuum_lie_at_height_zero()
    {
        Rig rig = Build(new Vector3(40f, 0f, 40f), 10, hub: true);
        Vector3 rootAt = rig.Root.Position;
        // Ten links of 0.25 plus room for the hub: the farthest mount is at (0.2, 0, -0.2) in
        // world units, about 0.28 from the last link.
        const float chainLength = 10 * 0.25f + 0.3f;

        for (int frame = 0; frame < 180; frame++)
        {
            rig.World.Step(FRAME);
            Transform vacuum = rig.Hose.targetTransform!;
            foreach (Transform body in rig.Hose.CopySource)
            {
                Vector3 p = body.Position;
                Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
                // Bodies start at the origin and reach their bones within the first second.
                if (frame >= 60)
                {
                    // Distance is measured on the ground plane only, since the bodies drop to the
                    // floor while the root stays one unit up. The extra 0.5 allows for stretch.
                    Assert.True(Vector3.Distance(new Vector3(rootAt.X, 0f, rootAt.Z), p with { Y = 0f }) <= chainLength + 0.5f, $"{body.Name} at {p}");
                }

                // Within two units of the vacuum the hose may rise towards it, so no height is
                // asserted there.
                if (Vector3.Distance(p with { Y = 0f }, vacuum.Position with { Y = 0f }) >= 2f)
                {
                    Assert.Equal(0f, p.Y);
                }
            }
        }
    }

    [Fact]
    public void The_bones_are_drawn_where_their_bodies_are_drawn_between_steps()
    {
        // Drawn poses can only be seen from inside the frame, so a host records them while the
        // world is rendering.
        var drawing = new BoneDrawing();
        Rig rig = Build(Vector3.Zero, 6, hub: true, drawing);
        drawing.Hose = rig.Hose;
        float behind = 0f;

        for (int frame = 0; frame < 180; frame++)
        {
            // Dragged along at a steady walk, so the bodies move on every step.
            rig.Cleaner.Transform.Position = new Vector3(frame * 0.05f, 0f, 0f);
            rig.World.Step(FRAME);
            // Compares each body after the step with the pose it had when drawn. The two must
            // differ somewhere, or the gap check below would pass even for bones that ignore the
            // drawn poses.
            behind = MathF.Max(behind, rig.Hose.CopySource.Select((body, k) => Vector3.Distance(body.Position, drawing.Bodies[k])).Max());
        }

        // The first second is skipped, because the bodies are still travelling from the origin to
        // their bones.
        Assert.All(drawing.Gaps.Skip(60), gap => Assert.True(gap < 1e-5f, $"a bone drawn {gap} off its body's drawn pose"));
        Assert.True(behind > 0.01f, $"the bodies were drawn at most {behind} short of where they were");
    }

    /// <summary>At each frame's drawing: the bodies' drawn poses, and how far the farthest bone is from its body's.</summary>
    private sealed class BoneDrawing : IFrameHost
    {
        /// <summary>
        /// Must be set before the first step, since Render reads it without a check.
        /// </summary>
        public FlexiTube? Hose;
        /// <summary>
        /// Grows by one entry per drawn frame, while Bodies is refilled each frame and holds only
        /// the latest one.
        /// </summary>
        public readonly List<float> Gaps = new();
        public readonly List<Vector3> Bodies = new();

        public void Poll(World world)
        {
        }

        public void Render(World world, Action guiPass)
        {
            Bodies.Clear();
            float gap = 0f;
            // Zip pairs by index and stops at the shorter list, so both lists must keep the same
            // order and length.
            foreach ((Transform body, Transform bone) in Hose!.CopySource.Zip(Hose.CopyDestination))
            {
                Bodies.Add(body.Position);
                gap = MathF.Max(gap, Vector3.Distance(bone.Position, body.Position));
            }

            Gaps.Add(gap);
            guiPass();
        }
    }

    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance no finer hash
        /// could promise that. Sequence comparison only needs Equals.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
