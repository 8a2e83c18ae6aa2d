/*
 * Checks the list of draw passes that the world's planner builds during World.Step: which cameras
 * appear, in what order, and which items each pass holds. The constructor asks for a plan without
 * a window, plugs in fake canvases and stacks a UI camera on a game camera. A test then adds
 * objects, steps the world and reads World.Planner.Plan, so whatever should show in the plan must
 * be set before the step. The two cameras have complementary culling masks, so an object's layer
 * decides which of them draws it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class FramePlanTests : WorldTest
{
    /// <summary>
    /// The game camera's mask is everything except bit 5 and the UI camera's mask is bit 5 alone,
    /// so an object on layer 0 reaches only the first and one on this layer only the second.
    /// </summary>
    private const int HudLayer = 5;

    private readonly Camera _game;
    private readonly Camera _ui;
    private readonly FakeCanvases _canvases = new();

    public FramePlanTests()
    {
        // Must be set before the first step: with it off, a step leaves the previous plan in
        // place, as the depth test below shows.
        World.Planner.BuildHeadless = true;
        World.Planner.Canvases = _canvases;
        _game = new SceneObject(World, "Game Camera").Attach<Camera>(c => c.CullingMask = ~(1u << HudLayer));
        _ui = new SceneObject(World, "UI Camera").Attach<Camera>(c =>
        {
            c.CullingMask = 1u << HudLayer;
            c.Kind = CameraKind.Overlay;
        });
        // An overlay camera is planned only through the stack of a base camera. Without this call
        // the UI camera would be missing from the plans, like the stray one in a later test.
        _game.AddOverlay(_ui);
    }

    /// <summary>
    /// Each call makes its own material, so a test can change one mesh's colour without touching
    /// another's. The default red is opaque, which puts the mesh in the OpaqueMeshes pass until a
    /// test lowers its alpha.
    /// </summary>
    private MeshDrawer Renderer(string name, int layer = 0)
    {
        var owner = new SceneObject(World, name) { Layer = layer };
        return owner.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Box;
            r.Material = new Material(ColorF.Red);
        });
    }

    /// <summary>
    /// The burst is added while attaching, before any step, because the tests step once and already
    /// expect a Particles pass.
    /// </summary>
    private ParticleEffect Particles(string name, int layer)
    {
        var owner = new SceneObject(World, name) { Layer = layer };
        return owner.Attach<ParticleEffect>(e => e.Bursts.Add(new ParticleBurst(0f, 4)));
    }

    /// <summary>
    /// Relies on PlannedPass.ToString giving the kind followed by the camera's name, or the kind
    /// alone for passes that belong to the whole frame.
    /// </summary>
    private List<string> Kinds() => World.Planner.Plan.Passes.Select(p => p.ToString()).ToList();

    [Fact]
    public void A_stacked_frame_lists_its_passes_in_drawing_order()
    {
        // The cube is on layer 0, which is why the UI camera has no OpaqueMeshes entry in the
        // expected list.
        Renderer("Cube");
        Particles("Sparks", 0);
        Particles("Confetti", HudLayer);
        _game.Owner.Attach<TintEffect>();
        // The fake hands its lists to whichever camera asks, so this one canvas gives both cameras
        // a Transparent pass and the next one gives both a CameraCanvases pass.
        _canvases.WorldSpace.Add("world canvas");
        _canvases.CameraSpace.Add("ui canvas");
        _canvases.Overlay.Add("overlay canvas");
        World.DebugLines.Line(Vector3.Zero, Vector3.UnitX, ColorF.Green);

        World.Step(Frame60);

        Assert.Equal(
            new[]
            {
                "ClearWindow",
                "Camera Game Camera", "OpaqueMeshes Game Camera", "Transparent Game Camera", "CameraCanvases Game Camera",
                "Particles Game Camera", "DebugLines Game Camera", "ImageEffect Game Camera",
                "Camera UI Camera", "Transparent UI Camera", "CameraCanvases UI Camera", "Particles UI Camera",
                "ScreenCanvases", "ImmediateGui", "EndOfFrame",
            },
            Kinds());
        // The overlay clears depth only, so the colours already drawn by its base camera stay
        // underneath, and it names that base camera as the one it is stacked on.
        PlannedPass overlay = World.Planner.Plan.Passes.Single(p => p.Kind == PassKind.Camera && p.Camera == _ui);
        Assert.Equal((CameraClear.DepthOnly, _game), (overlay.Clear, overlay.BaseCamera));
        // The effect really runs once in the step, even though there is no window to draw to.
        Assert.Equal(1, _game.Owner.Get<TintEffect>()!.Runs);
    }

    [Fact]
    public void See_through_meshes_and_world_space_canvases_are_sorted_together_back_to_front()
    {
        MeshDrawer near = Renderer("Near Glass");
        // An alpha of 0.5 moves the mesh from the OpaqueMeshes pass to the Transparent one, where
        // it is sorted against the canvases.
        near.Material!.Color = new ColorF(1f, 0f, 0f, 0.5f);
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        MeshDrawer far = Renderer("Far Glass");
        far.Material!.Color = new ColorF(0f, 0f, 1f, 0.5f);
        far.Transform.Position = new Vector3(0f, 0f, 20f);
        _canvases.WorldSpace.Add("middle sign");
        _canvases.Distances["middle sign"] = 10f;
        _canvases.WorldSpace.Add("distant board");
        _canvases.Distances["distant board"] = 30f;

        World.Step(Frame60);

        // The camera has to be part of the filter, since the UI camera gets a Transparent pass of
        // its own from the same two canvases and Single would fail on two matches.
        PlannedPass transparent = World.Planner.Plan.Passes.Single(p => p.Kind == PassKind.Transparent && p.Camera == _game);
        // By distance from the camera the order is 30, 20, 10, 2. The items were added in a
        // different order and by kind, so neither adding order nor grouping meshes apart from
        // canvases could give this result.
        Assert.Equal(new object[] { "distant board", far, "middle sign", near }, transparent.Items);
    }

    [Fact]
    public void A_mesh_outside_a_cameras_view_is_not_submitted_to_its_pass_and_one_half_inside_is()
    {
        // The game camera sits at the origin looking along +Z; at 10 ahead its view reaches tan 30° × 10 up and down.
        float edge = MathF.Tan(MathF.PI / 6f) * 10f;
        (string Name, Vector3 At, bool Drawn)[] cases =
        {
            ("Ahead", new Vector3(0f, 0f, 10f), true),
            ("Half over the top edge", new Vector3(0f, edge, 10f), true),
            ("Just above the top edge", new Vector3(0f, edge + 0.9f, 10f), false),
            ("Behind", new Vector3(0f, 0f, -10f), false),
            ("Far to the side", new Vector3(100f, 0f, 10f), false),
            ("Across the near plane", new Vector3(0f, 0f, 0.2f), true),
            ("Beyond the far plane", new Vector3(0f, 0f, 1001f), false),
        };
        // Creation order follows the table, and the expected lists below are read from the table
        // in the same order, so the test also pins that culling keeps the order of the opaque
        // meshes.
        foreach ((string name, Vector3 at, bool _) in cases)
        {
            Renderer(name).Transform.Position = at;
        }

        // A see-through mesh out of the first camera's view, to show that culling covers the
        // Transparent pass as well as the opaque one.
        MeshDrawer glassBehind = Renderer("Glass behind");
        (glassBehind.Transform.Position, glassBehind.Material!.Color) = (new Vector3(0f, 0f, -10f), new ColorF(1f, 1f, 1f, 0.5f));
        // A second base camera turned round sees what is behind the first.
        Camera back = new SceneObject(World, "Back Camera").Attach<Camera>(c => (c.Depth, c.CullingMask) = (1f, ~(1u << HudLayer)));
        // Both cameras stand at the origin, so the box at z = 0.2 reaches across it and is seen by
        // both, while the one at z = -10 is seen only by this camera.
        back.Transform.Forward = -Vector3.UnitZ;

        World.Step(Frame60);

        // The pattern "is A or B" is one operand of the &&, so the camera must match for both
        // kinds. The cast holds because this test adds no canvases, which would also be items of a
        // Transparent pass.
        List<string> Drawn(Camera camera) => World.Planner.Plan.Passes
            .Where(p => p.Camera == camera && p.Kind is PassKind.OpaqueMeshes or PassKind.Transparent)
            .SelectMany(p => p.Items).Select(i => ((MeshDrawer)i).Owner.Name).ToList();
        Assert.Equal(cases.Where(c => c.Drawn).Select(c => c.Name), Drawn(_game));
        // The glass comes last because a camera's Transparent pass follows its OpaqueMeshes pass,
        // not because it was created last.
        Assert.Equal(new[] { "Behind", "Across the near plane", "Glass behind" }, Drawn(back));
        // The opaque ones left out are listed, so that still ones keep their place in the window's merged meshes.
        PlannedPass opaque = World.Planner.Plan.Passes.Single(p => p.Kind == PassKind.OpaqueMeshes && p.Camera == _game);
        // The glass behind is out of view too but is not expected here, as the Culled list of this
        // pass holds opaque meshes only.
        Assert.Equal(cases.Where(c => !c.Drawn).Select(c => c.Name), opaque.Culled.Select(r => r.Owner.Name));
    }

    [Fact]
    public void An_overlay_outside_every_stack_is_absent_and_one_listed_twice_draws_once()
    {
        Renderer("Cube", HudLayer);
        // Enabled and of the overlay kind, but in no camera's list, so no pass may mention it.
        var stray = new SceneObject(World, "Stray").Attach<Camera>(c => c.Kind = CameraKind.Overlay);
        // The constructor has already stacked this camera, so the list now holds it twice.
        _game.Overlays.Add(_ui);
        // Not of the overlay kind although it is put in the overlay list: it must show up once,
        // not once for the list and again for itself. Its mask of 0 lets it see no layer, yet it
        // still gets its Camera pass.
        var listedBase = new SceneObject(World, "Listed Base").Attach<Camera>(c => c.CullingMask = 0);
        _game.Overlays.Add(listedBase);

        World.Step(Frame60);

        List<string> cameras = World.Planner.Plan.Passes.Where(p => p.Kind == PassKind.Camera).Select(p => p.Camera!.Name).ToList();
        Assert.Equal(new[] { "Game Camera", "UI Camera", "Listed Base" }, cameras);
        Assert.DoesNotContain(World.Planner.Plan.Passes, p => p.Camera == stray);
    }

    [Fact]
    public void Culling_masks_filter_meshes_particles_and_submissions()
    {
        MeshDrawer world = Renderer("World Cube");
        MeshDrawer hud = Renderer("HUD Cube", HudLayer);
        ParticleEffect sparks = Particles("Sparks", 0);
        MeshSubmissionQueue submissions = World.Rendering.Submissions;
        // Names no camera, so the mask decides: the HUD layer brings it to the UI camera.
        submissions.Submit(new MeshSubmission(Primitives.Sphere, Matrix4x4.Identity, null, HudLayer, null, 0));
        // Reaches no camera: it is meant for the UI camera alone, whose mask leaves out layer 0.
        // Being aimed at a camera does not override that camera's mask.
        submissions.Submit(new MeshSubmission(Primitives.Sphere, Matrix4x4.Identity, null, 0, _ui, 0));
        // Moved by 1 along X so that it can be told from the others by its matrix, where M41 holds
        // the X translation.
        submissions.Submit(new MeshSubmission(Primitives.Sphere, Matrix4x4.CreateTranslation(1, 0, 0), null, 0, null, 0));

        World.Step(Frame60);

        // A missing pass and a pass without items both give an empty list here, so the
        // Assert.Empty below accepts either.
        List<object> Items(PassKind kind, Camera camera) =>
            World.Planner.Plan.Passes.Where(p => p.Kind == kind && p.Camera == camera).SelectMany(p => p.Items).ToList();
        List<MeshSubmission> Queued(Camera camera) =>
            World.Planner.Plan.Passes.Where(p => p.Kind == PassKind.Submissions && p.Camera == camera).SelectMany(p => p.Submissions).ToList();
        Assert.Equal(new object[] { world }, Items(PassKind.OpaqueMeshes, _game));
        Assert.Equal(new object[] { hud }, Items(PassKind.OpaqueMeshes, _ui));
        Assert.Equal(new object[] { sparks }, Items(PassKind.Particles, _game));
        Assert.Empty(Items(PassKind.Particles, _ui));
        Assert.Equal(new[] { 1f }, Queued(_game).Select(s => s.Matrix.M41));
        Assert.Equal(new[] { HudLayer }, Queued(_ui).Select(s => s.Layer));
        // The step empties the queue. A submission lasts one frame, and the second step below
        // therefore plans no Submissions pass.
        Assert.Empty(World.Rendering.Submissions.Pending);

        World.Step(Frame60);
        Assert.DoesNotContain(World.Planner.Plan.Passes, p => p.Kind == PassKind.Submissions);
    }

    [Fact]
    public void Base_cameras_draw_by_depth_then_creation_and_a_plan_is_built_headless_only_when_asked()
    {
        var late = new SceneObject(World, "Late").Attach<Camera>(c => c.Depth = -1f);
        // Both cameras are switched off and on again, so that the order is checked after
        // re-enabling and not only as first created.
        late.Enabled = false;
        late.Enabled = true;
        _game.Enabled = false;
        _game.Enabled = true;

        World.Step(Frame60);
        // A base camera is its own BaseCamera. The filter drops the UI camera, whose base is the
        // game camera.
        Assert.Equal(new[] { "Late", "Game Camera" }, World.Planner.Plan.Passes.Where(p => p.Kind == PassKind.Camera && p.BaseCamera == p.Camera).Select(p => p.Camera!.Name));
        int built = World.Planner.Plan.Frame;

        World.Planner.BuildHeadless = false;
        World.Step(Frame60);
        // The frame number stays where it was, which shows that the second step built no new plan.
        Assert.Equal(built, World.Planner.Plan.Frame);
    }

    [Fact]
    public void The_low_quality_level_leaves_image_effects_out()
    {
        TintEffect effect = _game.Owner.Attach<TintEffect>();
        World.Quality.SetLevel(0);

        World.Step(Frame60);

        // Both halves matter: the pass is absent from the plan and ProcessImage was not called
        // either.
        Assert.DoesNotContain(World.Planner.Plan.Passes, p => p.Kind == PassKind.ImageEffect);
        Assert.Equal(0, effect.Runs);
    }

    [Fact]
    public void An_image_effect_through_a_missing_shader_is_logged_once_and_its_writes_are_testable()
    {
        TintEffect effect = _game.Owner.Attach<TintEffect>();
        // No shader is registered under this name, so each of the three steps meets the failure
        // again while only one error may be logged.
        effect.Material = new Material("Hidden/Nothing");

        Steps(3);

        Assert.Equal(3, effect.Runs);
        // The effect writes its run count to the material before it blits, so after three runs the
        // value is 3 whether or not the shader exists.
        Assert.Equal(3f, effect.Material.GetFloat("_Strength"));
        Assert.Single(Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_shorter_plan_keeps_nothing_of_the_longer_one_before_it_reachable()
    {
        List<WeakReference> drawn = DrawASecondCameraThenDestroyIt();

        // Builds the shorter plan over the longer one. Anything left behind in reused storage
        // would still hold the destroyed objects.
        World.Step(Frame60);
        GC.Collect();
        // Objects with finalizers survive the first collection. They are finalized here and the
        // second collection can then free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Collected targets are null and OfType drops them. The rest are turned into text so that
        // a failure names what was kept alive.
        Assert.Empty(drawn.Select(static w => w.Target).OfType<EngineObject>().Select(static o => o.ToString()));
    }

    // Its own frame, so that no local of the test keeps what it drew alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> DrawASecondCameraThenDestroyIt()
    {
        const int layer = 7;
        // Takes the layer from the game camera, so that only the second camera draws these objects
        // and its passes vanish with it.
        _game.CullingMask &= ~(1u << layer);
        Camera second = new SceneObject(World, "Second Camera").Attach<Camera>(c =>
        {
            c.Depth = 1f;
            c.CullingMask = 1u << layer;
        });
        MeshDrawer cube = Renderer("Cube", layer);
        ParticleEffect sparks = Particles("Sparks", layer);
        World.Step(Frame60);
        // Makes sure the long plan did hold these objects. Otherwise the caller's check could
        // succeed with nothing ever planned.
        Assert.Contains(World.Planner.Plan.Passes, p => p.Kind == PassKind.Particles && p.Camera == second);

        var drawn = new List<WeakReference>();
        foreach (SceneObject owner in new[] { second.Owner, cube.Owner, sparks.Owner })
        {
            drawn.Add(new WeakReference(owner));
            World.Destroy(owner);
        }

        // The material is an object of its own beside the three owners, and the plan could keep it
        // alive by itself.
        drawn.Add(new WeakReference(cube.Material));
        return drawn;
    }

    /// <summary>
    /// Counts its runs and leaves the count in the material, so tests can see that an effect ran
    /// without looking at any pixels.
    /// </summary>
    private sealed class TintEffect : PostRenderEffect
    {
        public Material? Material = new(ShaderLibrary.Unlit);
        public int Runs;

        protected internal override void ProcessImage(ImageEffectContext context)
        {
            // Counted before the write, so the first run stores 1. With no material the count
            // still goes up and the blit gets null.
            Runs++;
            Material?.SetFloat("_Strength", Runs);
            context.Blit(Material);
        }
    }

    /// <summary>
    /// Stands in for the canvas system with lists that a test fills. The canvases are plain
    /// strings, since the tests need only their identity, order and distance.
    /// </summary>
    private sealed class FakeCanvases : ICanvasPasses
    {
        public List<object> WorldSpace { get; } = new();

        public List<object> CameraSpace { get; } = new();

        public List<object> Overlay { get; } = new();

        /// <summary>
        /// Adds to the given list without clearing it, so items already collected there stay. The
        /// camera is ignored, so each one that asks gets the same canvases.
        /// </summary>
        public void CollectWorldSpace(Camera camera, List<object> into) => into.AddRange(WorldSpace);

        public void CollectCameraSpace(Camera camera, List<object> into) => into.AddRange(CameraSpace);

        public void CollectScreenOverlay(List<object> into) => into.AddRange(Overlay);

        public Dictionary<object, float> Distances { get; } = new();

        /// <summary>
        /// The eye position is ignored and the distance comes from the table. A canvas not listed
        /// there counts as 0 away, which sorts it as the nearest, drawn last.
        /// </summary>
        public float DistanceFrom(object canvas, Vector3 eye) => Distances.TryGetValue(canvas, out float d) ? d : 0f;
    }
}
