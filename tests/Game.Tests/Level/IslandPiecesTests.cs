/*
 * Checks the pieces that make up an island: paint surfaces and their render targets, landing
 * points taken from mesh bounds, the lookup of islands through the manager, and a raft that
 * carries other objects. All tests work in a world made anew for each test. Where a result appears
 * only once a component has started or been destroyed, the test steps a frame before reading it.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Game.Tests.Level;

public sealed class IslandPiecesTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();
    private readonly World _world = GameStatics.NewWorld();

    /// <summary>
    /// The log is released last, so lines written during the shutdown are still captured.
    /// </summary>
    public void Dispose()
    {
        _world.Shutdown();
        _log.Dispose();
    }

    private void Step(int frames = 1) => GameStatics.Step(_world, frames);

    /// <summary>
    /// The renderer is attached before the Paintable, which puts its texture on that renderer's
    /// material; the step lets the render targets be created.
    /// </summary>
    private Paintable Flagstone()
    {
        var stone = new SceneObject(_world, "Flagstone");
        stone.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Box;
            r.Material = new Material(ColorF());
        });
        Paintable paintable = stone.Attach<Paintable>();
        Step();
        return paintable;
    }

    /// <summary>
    /// This method hides the type of the same name inside the class, hence the full name in its
    /// return type.
    /// </summary>
    private static Platform.Maths.ColorF ColorF() => new(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// Lists the render targets registered with the world, so one left behind by a repeated
    /// Initialize would show up as a fifth.
    /// </summary>
    private List<RenderTarget> Targets() => _world.Registry.Assets<RenderTarget>();

    [Fact]
    public void A_paint_surface_holds_four_live_targets_however_often_it_is_initialised_and_none_once_destroyed()
    {
        Paintable paintable = Flagstone();
        Assert.Equal(4, Targets().Count);
        Assert.Equal(new RenderTarget?[] { paintable.getMask(), paintable.getExtend(), paintable.getUVIslands(), paintable.getSupport() }, Targets());
        Assert.All(Targets(), t => Assert.Equal((512, 512, false), (t.Width, t.Height, t.HasDepth)));
        // The material samples the extend target under the mask property, not the mask itself.
        Assert.Same(paintable.getExtend(), paintable.getRenderer()!.Material!.GetTexture(Paintable.MASK_TEXTURE_PROPERTY));

        paintable.Initialize(false);
        Assert.Equal(4, Targets().Count);
        paintable.Initialize(true);
        Assert.Equal(4, Targets().Count);
        // Checked again after the forced call: had the targets been replaced without updating the
        // material, it would still point to an old one.
        Assert.Same(paintable.getExtend(), paintable.getRenderer()!.Material!.GetTexture(Paintable.MASK_TEXTURE_PROPERTY));

        paintable.Owner.Destroy();
        Step();
        Assert.Empty(Targets());
    }

    [Fact]
    public void Resetting_clears_the_four_targets_and_does_nothing_before_they_exist()
    {
        var bare = new SceneObject(_world, "Bare");
        // Switched off before the component is attached, so the Paintable never starts and Reset
        // meets targets that do not exist.
        bare.Active = false;
        Paintable unstarted = bare.Attach<Paintable>();
        unstarted.Reset();
        Assert.Empty(Targets());

        Paintable paintable = Flagstone();
        paintable.Reset();
        Assert.All(Targets(), t => Assert.True(t.ClearRequested));
        paintable.maxPaintablePixelArea = 1001;
        // Half of the field in whole numbers: 1001 gives 500 and the remainder is dropped.
        Assert.Equal(500, paintable.GetMaxPaintablePixelArea());
    }

    /// <summary>
    /// Puts a box at the midpoint and scales it to the extent, so its bounds run from min to max.
    /// For (-9, 0, -9) to (9, 1, 3) the position is (0, 0.5, -3) and the scale (18, 1, 12).
    /// </summary>
    private Island IslandOver(Vector3 min, Vector3 max)
    {
        var slab = new SceneObject(_world, "Slab");
        slab.Transform.Position = (min + max) / 2f;
        slab.Transform.LocalScale = max - min;
        MeshDrawer renderer = slab.Attach<MeshDrawer>(r => r.Mesh = Primitives.Box);
        return slab.Attach<Island>(i => i.meshRenderer = renderer);
    }

    [Fact]
    public void An_islands_landing_points_come_from_its_mesh_bounds_or_its_position_without_a_mesh()
    {
        Island island = IslandOver(new Vector3(-9f, 0f, -9f), new Vector3(9f, 1f, 3f));
        // On x, 2.124 is -9 + 0.618 × 18, and the -5.76 below is -9 + 0.18 × 18. Both points lie
        // at half height, the landing on the lowest z edge and the other on the highest.
        AssertClose(new Vector3(2.124f, 0.5f, -9f), island.GetIslandTutorialLandingPos());
        AssertClose(new Vector3(-5.76f, 0.5f, 3f), island.GetIslandTutorialPos());
        AssertClose(new Vector3(18f, 1f, 12f), island.GetSize());

        var bare = new SceneObject(_world, "Bare Island");
        bare.Transform.Position = new Vector3(4f, 1f, 2f);
        // With no renderer, all three points fall back to the object's position and the size to
        // one.
        Island plain = bare.Attach<Island>();
        Assert.Equal(bare.Transform.Position, plain.GetIslandTutorialLandingPos());
        Assert.Equal(bare.Transform.Position, plain.GetIslandTutorialPos());
        Assert.Equal(bare.Transform.Position, plain.GetSafeLandingPoint(0.5f));
        Assert.Equal(Vector3.One, plain.GetSize());
    }

    [Fact]
    public void Islands_are_served_only_by_a_live_manager_and_only_inside_the_list()
    {
        Assert.Null(IslandManager.GetIsland(0));
        Island island = IslandOver(Vector3.Zero, Vector3.One);
        IslandManager empty = new SceneObject(_world, "Empty Manager").Attach<IslandManager>();
        Step();
        Assert.Same(empty, IslandManager._instance);
        Assert.Null(IslandManager.GetIsland(0));

        empty._islands.Add(island);
        Assert.Same(island, IslandManager.GetIsland(0));
        // The list has one entry, so -1 and 1 are just outside it and must give null, not an
        // exception.
        Assert.Null(IslandManager.GetIsland(-1));
        Assert.Null(IslandManager.GetIsland(1));

        empty.Owner.Destroy();
        // Once the destroyed manager is gone it must also clear the static instance, or the lookup
        // would go on serving its list.
        Step();
        Assert.Null(IslandManager._instance);
        Assert.Null(IslandManager.GetIsland(0));
    }

    [Fact]
    public void The_raft_and_its_riders_come_back_round_after_two_pi_seconds()
    {
        var raft = new SceneObject(_world, "Raft");
        raft.Transform.Position = new Vector3(0f, 0f, -50f);
        var crate = new SceneObject(_world, "Crate");
        crate.Transform.Position = new Vector3(1f, 0.5f, -50f);
        raft.Attach<ChunkWorldMoveable>(m => m._attachedTransforms = new List<Transform?> { crate.Transform });
        // The starting point is taken with the raft already under way; as the path is periodic,
        // any point on it should come round again.
        Step(30);
        Vector3 start = raft.Transform.Position;
        Vector3 crateStart = crate.Transform.Position;

        float farthest = 0f;
        // 2π seconds is seldom a whole number of frames, so the count is rounded and the return is
        // checked to within 0.5.
        int frames = (int)MathF.Round(MathF.Tau / GameStatics.Frame);
        for (int i = 0; i < frames; i++)
        {
            Step();
            farthest = MathF.Max(farthest, Vector3.Distance(start, raft.Transform.Position));
            // The crate keeps its starting offset from the raft, (1, 0.5, 0), on every frame and
            // not only at the end.
            Assert.Equal(raft.Transform.Position + new Vector3(1f, 0.5f, 0f), crate.Transform.Position, new Vector3Comparer(1e-3f));
        }

        // Shows that the raft really travelled; one that stood still would pass the two return
        // checks below.
        Assert.InRange(farthest, 25f, 30.5f);
        Assert.True(Vector3.Distance(start, raft.Transform.Position) < 0.5f, "ended " + raft.Transform.Position);
        Assert.True(Vector3.Distance(crateStart, crate.Transform.Position) < 0.5f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.Equal(expected, actual, new Vector3Comparer(1e-4f));

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant hash is needed because vectors that count as equal within the tolerance must
        /// also have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
