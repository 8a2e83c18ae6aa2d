using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Storage;

namespace Game.Tests.Content;

/// <summary>The hoses, layers and small behaviours on the real cleaner templates, in the level with three hired cleaners.</summary>
public sealed class CleanerHoseTests : IDisposable
{
    // The chain's length from its root, and as much again for the lag of a running cleaner's hose, whose links follow
    // one frame apart: a body farther than this from its cleaner has come loose.
    private const float HoseReach = 6f;

    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    /// <summary>The level with three hired cleaners, stepped into the clean until every vacuum is out.</summary>
    private static DayWorld CleanWithThreeHired()
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, 3);
        var day = new DayWorld(preferences);
        day.Load(GameScene.Name);
        Assert.True(day.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        Assert.True(day.StepUntil(() => Cleaners(day).All(c => c._vacuumObj!.Active), 4f));
        return day;
    }

    private static List<Player> Cleaners(DayWorld day) =>
        day.World.FindAll<DayManager>()[0]._cleaners.Cast<Player>().Prepend(day.World.FindFirstWithTag(GlobalDefines.TAG_PLAYER)!.Get<Player>()!).ToList();

    private static FlexiTube HoseOf(Player cleaner) => cleaner._vacuumObj!.GetInChildren<FlexiTube>()!;

    [Fact]
    public void Every_cleaner_drags_its_own_hose_whose_canister_feeds_its_nozzle_and_the_humans_canister_hands_out_the_bags()
    {
        using DayWorld day = CleanWithThreeHired();
        List<Player> cleaners = Cleaners(day);

        foreach (Player cleaner in cleaners)
        {
            FlexiTube hose = HoseOf(cleaner);
            Sucker nozzle = cleaner._vacuumObj!.GetInChildren<Sucker>()!;
            Assert.Equal("Tube_bodyContainer_" + cleaner.Owner.Name, hose._bodyContainer!.Name);
            Assert.Same(hose, hose._bodyContainer.Get<LinkFlexitube>()!._flexiTube);
            Assert.Same(cleaner.Owner, hose._parentPlayer);
            Assert.InRange(hose.CopySource.Count, 9, 20);
            Assert.NotNull(hose.VacuumBody);
            Assert.Same(hose.VacuumBody!.Get<Vacuum>(), nozzle._vacuum);
            Assert.NotNull(nozzle._vacuum!.bag);
            // Each bone is drawn, so the chain reads as a hose; only the canister's mount carries the canister instead.
            Assert.Equal(hose.CopyDestination.Count - 1, hose.CopyDestination.Count(b => b.Owner.Get<Platform.Rendering.MeshDrawer>() is not null));
        }

        Assert.Equal(cleaners.Count, cleaners.Select(c => HoseOf(c).VacuumBody).Distinct().Count());
        Assert.Same(HoseOf(cleaners[0]).VacuumBody!.Get<Vacuum>(), Vacuum._instance);
        Assert.DoesNotContain(_log.TextsAt(LogLevel.Error), t => t.Contains("made no vacuum body", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_cleaner_stands_on_the_character_layer_with_a_tilting_nozzle_and_a_bobbing_marker_that_faces_the_camera()
    {
        using DayWorld day = CleanWithThreeHired();
        foreach (Player cleaner in Cleaners(day))
        {
            Assert.Equal(GameLayers.Characters, cleaner.Owner.Layer);
            Assert.Equal(GameLayers.Characters, cleaner._characterController!.Owner.Layer);
            Sucker nozzle = cleaner._vacuumObj!.GetInChildren<Sucker>()!;
            SceneObject? pivot = nozzle.Get<NozzleHeightManager>()?.parentBone;
            Assert.NotNull(pivot);
            Assert.Same(nozzle.Transform, pivot!.Transform.Parent);
            Assert.NotNull(cleaner._bagFullObj!.Get<BobUpAndDown>());
            Assert.NotNull(cleaner._bagFullObj.Get<FaceCamera>());
        }

        Assert.Single(day.World.FindAll<Rotator>(includeInactive: true));
    }

    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(DayStartScene.Name)]
    public void The_hose_bodies_meet_only_the_floor_walls_and_furniture_the_zones_only_the_characters_and_every_other_pair_still_meets(string scene)
    {
        using var day = new DayWorld();
        day.Load(scene);
        CollisionMatrix matrix = day.World.Physics.Settings.Matrix;
        var apart = new HashSet<(int, int)> { (8, 10), (8, 2), (8, 7), (8, 8) };

        for (int a = 0; a < CollisionMatrix.LayerCount; a++)
        {
            for (int b = 0; b < CollisionMatrix.LayerCount; b++)
            {
                bool expected = a == GameLayers.LevelZones || b == GameLayers.LevelZones
                    ? a + b == GameLayers.LevelZones + GameLayers.Characters
                    : !apart.Contains((a, b)) && !apart.Contains((b, a));
                Assert.True(expected == matrix.Meets(a, b), $"layers {a} and {b}");
            }
        }
    }

    [Fact]
    public void A_cleaner_walks_through_its_own_hose_that_rays_still_see_as_they_see_the_cleaners()
    {
        using DayWorld day = CleanWithThreeHired();
        Player human = Cleaners(day)[0];
        CharacterMover mover = human._characterController!;
        Vector3 start = human.Transform.Position;
        // Lay the hose across the way, at the body's height, right in front.
        List<Transform> bodies = HoseOf(human).CopySource;
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Owner.Get<RigidBody>()!.Position = start + new Vector3(-1f + 2f * i / bodies.Count, 1f, 0.8f);
        }

        Vector3 side = start + new Vector3(-3f, 1f, 0.8f);
        Assert.True(day.World.Physics.Raycast(side, Vector3.UnitX, out RayHit seen, 5f, PhysicsSettings.DefaultRayMask));
        Assert.Equal(GameLayers.HoseBodies, seen.Collider!.Owner.Layer);

        mover.Move(new Vector3(0f, 0f, 1.5f));
        Assert.True(human.Transform.Position.Z - start.Z > 1.45f, $"moved only to {human.Transform.Position}");

        Player hired = Cleaners(day)[1];
        Vector3 beside = hired.Transform.Position + new Vector3(-3f, 1f, 0f);
        Assert.True(day.World.Physics.Raycast(beside, Vector3.UnitX, out RayHit met, 5f, PhysicsSettings.DefaultRayMask));
        Assert.Equal(GameLayers.Characters, met.Collider!.Owner.Layer);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_bag_hung_low_over_its_cleaners_own_hose_leaves_the_hose_lying_quietly(int link)
    {
        using DayWorld day = CleanWithThreeHired();
        Player human = Cleaners(day)[0];
        day.Step(60);
        FlexiTube hose = HoseOf(human);
        SceneObject bag = human._bagsHolding.Single();
        // The carried bag hangs a few hundredths above the floor, lower than a lying hose body is thick: move it so
        // that its edge overhangs one of them, as it does whenever the cleaner stands with its hose beside its feet.
        Bounds box = bag.Get<BoxCollider>()!.WorldBounds;
        Vector3 lying = hose.CopySource[link].Position;
        bag.Transform.Position = new Vector3(lying.X, box.Center.Y, lying.Z - 0.05f + box.Extents.Z);

        float fastest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            day.Step();
            foreach (Transform body in hose.CopySource)
            {
                fastest = MathF.Max(fastest, body.Owner.Get<RigidBody>()!.Velocity.Length());
                Assert.True(Vector3.Distance(body.Position, human.Transform.Position) < HoseReach, $"{body.Name} flung to {body.Position}");
            }
        }

        // Hanging and lying, the joints keep a still cleaner's hose bodies to a slow sway.
        Assert.True(fastest < 5f, $"a hose body reached {fastest} units a second");
    }

    [Fact]
    public void While_the_links_trail_apart_a_drawn_tube_runs_from_each_bead_to_the_next()
    {
        using DayWorld day = CleanWithThreeHired();
        List<Player> cleaners = Cleaners(day);
        float widest = 0f;
        var gaps = new List<string>();
        // Judged in the frame's immediate-GUI pass, inside its drawing: the beads then stand where they are drawn.
        new SceneObject(day.World, "Tube Check").Attach<GuiProbe>().WhenGui = () =>
        {
            foreach (Player cleaner in cleaners)
            {
                HoseTube tube = cleaner._vacuumObj!.GetInChildren<HoseTube>()!;
                for (int i = 0; i < tube.Segments.Count; i++)
                {
                    Transform segment = tube.Segments[i];
                    Vector3 half = segment.Up * segment.LocalScale.Y;
                    Vector3 a = tube.Bones[i].Position;
                    Vector3 b = tube.Bones[i + 1].Position;
                    widest = MathF.Max(widest, Vector3.Distance(a, b));
                    if (!segment.Owner.IsActiveInHierarchy || segment.Owner.Get<Platform.Rendering.MeshDrawer>() is not { Enabled: true })
                    {
                        gaps.Add($"{segment.Name} is not drawn");
                    }

                    if (Vector3.Distance(segment.Position - half, a) >= 0.01f || Vector3.Distance(segment.Position + half, b) >= 0.01f)
                    {
                        gaps.Add($"{cleaner.Owner.Name}'s {segment.Name} leaves a gap between {a} and {b}");
                    }
                }
            }
        };

        for (int frame = 0; frame < 3 * 60; frame++)
        {
            day.Joystick._pointerVector = new Vector2(frame < 90 ? 300f : -300f, 0f);
            day.Step();
        }

        Assert.Empty(gaps);
        // The links did trail apart, farther than two beads reach across.
        Assert.True(widest > 0.3f, $"the links stayed {widest} apart at most");
    }

    [Fact]
    public void Through_a_clean_the_hoses_stay_by_their_cleaners_as_everyone_gets_about_the_room()
    {
        using DayWorld day = CleanWithThreeHired();
        List<Player> cleaners = Cleaners(day);
        Vector3[] starts = cleaners.Select(c => c.Transform.Position).ToArray();
        float[] farthest = new float[cleaners.Count];

        for (int frame = 0; frame < 20 * 60 && DayManager.CLEAN_STARTED; frame++)
        {
            // The human walks a square, so the hired ones follow it about the room.
            float angle = frame / 90 * MathF.PI / 2f;
            day.Joystick._pointerVector = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 300f;
            day.Step();
            for (int k = 0; k < cleaners.Count; k++)
            {
                Player cleaner = cleaners[k];
                farthest[k] = MathF.Max(farthest[k], Vector3.Distance(starts[k], cleaner.Transform.Position));
                foreach (Transform body in HoseOf(cleaner).CopySource)
                {
                    Vector3 p = body.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.Name} at {p}");
                    Assert.True(Vector3.Distance(p, cleaner.Transform.Position) < HoseReach, $"{cleaner.Owner.Name}'s {body.Name} at {p}, cleaner at {cleaner.Transform.Position}");
                }
            }
        }

        // Everyone gets about the room; the hose bodies ride along instead of pinning anyone in place.
        Assert.All(farthest, d => Assert.True(d > 3f, $"moved at most {d}"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_running_cleaners_hose_keeps_its_length_at_any_frame_rate(int framesPerSecond)
    {
        using DayWorld day = CleanWithThreeHired();
        Player human = Cleaners(day)[0];
        FlexiTube hose = HoseOf(human);
        Transform mount = hose.VacuumBody!.Transform.Parent!;
        float length = 0f;
        for (Transform bone = mount; bone != hose.Transform; bone = bone.Parent!)
        {
            length += hose.BodyOf(bone)!.Get<DistanceJoint3D>()!.Distance;
        }

        float farthest = 0f;
        float delta = 1f / framesPerSecond;
        for (float t = 0f; t < 6f; t += delta)
        {
            // Running back and forth, so the hose is dragged along and then turned round.
            day.Joystick._pointerVector = new Vector2(t % 3f < 1.5f ? 300f : -300f, 0f);
            Vector3 before = human.Transform.Position;
            day.World.Step(delta);
            // The cleaner moves in its frame, after the physics steps have hung the hose from where it stood.
            float stride = Vector3.Distance(before, human.Transform.Position);
            farthest = MathF.Max(farthest, Vector3.Distance(hose.Transform.Position, hose.BodyOf(mount)!.Position) - stride);
        }

        Assert.True(farthest < length + 0.2f, $"at {framesPerSecond} fps the canister trailed {farthest} from the grip along a hose of {length}");
    }

    /// <summary>Runs a check in the immediate-GUI pass of each frame.</summary>
    private sealed class GuiProbe : Component
    {
        public Action? WhenGui;

        protected override void OnGui()
        {
            base.OnGui();
            WhenGui?.Invoke();
        }
    }
}
