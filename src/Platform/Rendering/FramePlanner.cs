using System.Numerics;
using Platform.Effects;

namespace Platform.Rendering;

/// <summary>
/// Builds the frame plan: the window cleared to black; each base camera in ascending depth (creation order on ties)
/// with its pass, its post-render effects and then each overlay of its stack; the screen-overlay canvases; the
/// immediate GUI; the end of the frame. A camera's pass, filtered by its culling mask, is opaque meshes, outlines,
/// transparent items back to front, its camera-space canvases, particles and trails, then (base cameras only) the
/// debug lines, gizmos and immediate drawing, and the one-frame submissions meant for it. Meshes whose world box lies
/// wholly outside the camera's view are left out of its pass. Empty steps are left out.
/// An overlay camera is drawn only from a base camera's stack, once per stack however often it is listed.
/// Headless worlds build a plan only when <see cref="BuildHeadless"/> asks, and then run post-render effects on empty images.
/// </summary>
public sealed class FramePlanner
{
    private readonly World _world;
    private readonly List<Camera> _bases = new();
    private readonly List<MeshDrawer> _transparent = new();
    private readonly List<object> _worldCanvases = new();
    private readonly List<(object Item, float Distance)> _backToFront = new();
    private readonly List<Camera> _drew = new();
    private HeadlessImageContext? _headlessContext;

    internal FramePlanner(World world)
    {
        _world = world;
    }

    /// <summary>Ask a headless world to build a plan every frame (a window builds one regardless).</summary>
    public bool BuildHeadless { get; set; }

    /// <summary>The canvas code's part of the plan; none draws no canvases.</summary>
    public ICanvasPasses? Canvases { get; set; }

    /// <summary>The context of the post-render effect running now, for the backend's guarded call.</summary>
    internal ImageEffectContext? CurrentImageContext { get; set; }

    /// <summary>The last plan built.</summary>
    public FramePlan Plan { get; } = new();

    public FramePlan Build()
    {
        FramePlan plan = Plan;
        plan.Clear();
        plan.Frame = _world.Time.FrameCount;
        plan.Add(PassKind.ClearWindow);
        _drew.Clear();
        CollectBases();
        foreach (Camera camera in _bases)
        {
            plan.Add(PassKind.Camera, camera, camera, camera.Clear);
            _drew.Add(camera);
            AddCameraPass(plan, camera, camera, isBase: true);
            AddImageEffects(plan, camera);
            for (int i = 0; i < camera.Overlays.Count; i++)
            {
                Camera? overlay = camera.Overlays[i];
                if (overlay is not { IsActiveAndEnabled: true, Kind: CameraKind.Overlay } || ListedBefore(camera.Overlays, i))
                {
                    continue;
                }

                plan.Add(PassKind.Camera, overlay, camera, CameraClear.DepthOnly);
                _drew.Add(overlay);
                AddCameraPass(plan, overlay, camera, isBase: false);
            }
        }

        if (Canvases is { } canvases)
        {
            PlannedPass screen = plan.Add(PassKind.ScreenCanvases);
            canvases.CollectScreenOverlay(screen.Items);
            DropIfEmpty(plan, screen);
        }

        plan.Add(PassKind.ImmediateGui);
        plan.Add(PassKind.EndOfFrame);
        return plan;
    }

    /// <summary>
    /// Whether a box lay in the view of a camera that drew the layer in the last planned frame; with no plan since the
    /// last frame (headless), of any enabled camera.
    /// </summary>
    public bool WasSeen(Maths.Bounds bounds, int layer)
    {
        bool planned = Plan.Count > 0 && Plan.Frame >= _world.Time.FrameCount - 1;
        IReadOnlyList<Camera> cameras = planned ? _drew : _world.Rendering.Cameras;
        // Indexed: a foreach over the interface boxes its enumerator, and this runs every physics step per character.
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.IsActiveAndEnabled && camera.Draws(layer) && !camera.Frustum.IsOutside(bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Headless: post-render effects still run, on empty images, so what they write can be tested.</summary>
    internal void RunHeadlessEffects()
    {
        FramePlan plan = Plan;
        for (int i = 0; i < plan.Count; i++)
        {
            PlannedPass pass = plan[i];
            if (pass.Kind != PassKind.ImageEffect)
            {
                continue;
            }

            foreach (object item in pass.Items)
            {
                var effect = (PostRenderEffect)item;
                _headlessContext ??= new HeadlessImageContext(_world);
                _headlessContext.Prepare(pass.Camera!, effect);
                effect.Guard(c => ((PostRenderEffect)c).ProcessImage(_headlessContext));
            }
        }
    }

    private void CollectBases()
    {
        _bases.Clear();
        IReadOnlyList<Camera> cameras = _world.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { Kind: CameraKind.Base, IsActiveAndEnabled: true } camera)
            {
                _bases.Add(camera);
            }
        }

        _bases.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Owner.CreationOrder.CompareTo(b.Owner.CreationOrder));
    }

    private void AddCameraPass(FramePlan plan, Camera camera, Camera baseCamera, bool isBase)
    {
        PlannedPass opaque = plan.Add(PassKind.OpaqueMeshes, camera, baseCamera);
        _transparent.Clear();
        FrustumPlanes view = camera.Frustum;
        IReadOnlyList<MeshDrawer> renderers = _world.Rendering.Drawers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshDrawer renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { IsAlive: true } || !camera.Draws(renderer.Owner.Layer))
            {
                continue;
            }

            bool seeThrough = renderer.Material is { } material && material.Color.A < 1f;
            if (view.IsOutside(renderer.WorldBounds))
            {
                if (!seeThrough)
                {
                    opaque.Culled.Add(renderer);
                }
            }
            else if (seeThrough)
            {
                _transparent.Add(renderer);
            }
            else
            {
                opaque.Items.Add(renderer);
            }
        }

        DropIfEmpty(plan, opaque);
        EffectsSystem? effects = _world.EffectsIfMade;
        if (effects is not null)
        {
            PlannedPass outlines = plan.Add(PassKind.Outlines, camera, baseCamera);
            IReadOnlyList<Outline> allOutlines = effects.Outlines;
            for (int i = 0; i < allOutlines.Count; i++)
            {
                Outline outline = allOutlines[i];
                if (outline.IsActiveAndEnabled && camera.Draws(outline.Owner.Layer))
                {
                    outlines.Items.Add(outline);
                }
            }

            DropIfEmpty(plan, outlines);
        }

        PlannedPass transparent = plan.Add(PassKind.Transparent, camera, baseCamera);
        AddBackToFront(transparent, camera);
        DropIfEmpty(plan, transparent);
        if (Canvases is { } canvases)
        {
            PlannedPass own = plan.Add(PassKind.CameraCanvases, camera, baseCamera);
            canvases.CollectCameraSpace(camera, own.Items);
            DropIfEmpty(plan, own);
        }

        if (effects is not null)
        {
            PlannedPass particles = plan.Add(PassKind.Particles, camera, baseCamera);
            IReadOnlyList<ParticleEffect> emitters = effects.Emitters;
            for (int i = 0; i < emitters.Count; i++)
            {
                ParticleEffect emitter = emitters[i];
                if (emitter.AliveCount > 0 && camera.Draws(emitter.Owner.Layer))
                {
                    particles.Items.Add(emitter);
                }
            }

            DropIfEmpty(plan, particles);
            PlannedPass trails = plan.Add(PassKind.Trails, camera, baseCamera);
            IReadOnlyList<Trail> allTrails = effects.Trails;
            for (int i = 0; i < allTrails.Count; i++)
            {
                Trail trail = allTrails[i];
                if (trail.Points.Count >= 2 && camera.Draws(trail.Owner.Layer))
                {
                    trails.Items.Add(trail);
                }
            }

            DropIfEmpty(plan, trails);
        }

        if (isBase)
        {
            AddOneFrameDrawing(plan, camera, baseCamera);
        }

        IReadOnlyList<MeshSubmission> submissions = _world.Rendering.Submissions.Pending;
        if (submissions.Count > 0)
        {
            PlannedPass queued = plan.Add(PassKind.Submissions, camera, baseCamera);
            for (int i = 0; i < submissions.Count; i++)
            {
                MeshSubmission submission = submissions[i];
                if (submission.Layer is >= 0 and <= 31 && camera.Draws(submission.Layer) && (submission.Camera is null || submission.Camera == camera))
                {
                    queued.Submissions.Add(submission);
                }
            }

            DropIfEmpty(plan, queued);
        }
    }

    /// <summary>See-through meshes and world-space canvases together, furthest first.</summary>
    private void AddBackToFront(PlannedPass pass, Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        _backToFront.Clear();
        foreach (MeshDrawer renderer in _transparent)
        {
            _backToFront.Add((renderer, Vector3.Distance(renderer.WorldBounds.Center, eye)));
        }

        if (Canvases is { } canvases)
        {
            _worldCanvases.Clear();
            canvases.CollectWorldSpace(camera, _worldCanvases);
            foreach (object canvas in _worldCanvases)
            {
                _backToFront.Add((canvas, canvases.DistanceFrom(canvas, eye)));
            }
        }

        // Stable for equal distances, so the order does not flicker between frames.
        for (int i = 1; i < _backToFront.Count; i++)
        {
            (object Item, float Distance) moving = _backToFront[i];
            int j = i - 1;
            while (j >= 0 && _backToFront[j].Distance < moving.Distance)
            {
                _backToFront[j + 1] = _backToFront[j];
                j--;
            }

            _backToFront[j + 1] = moving;
        }

        foreach ((object item, float _) in _backToFront)
        {
            pass.Items.Add(item);
        }
    }

    private void AddOneFrameDrawing(FramePlan plan, Camera camera, Camera baseCamera)
    {
        if (_world.DebugLinesIfMade is { } debug)
        {
            PlannedPass lines = plan.Add(PassKind.DebugLines, camera, baseCamera);
            lines.Lines.AddRange(debug.Lines);
            DropIfEmpty(plan, lines);
            PlannedPass gizmos = plan.Add(PassKind.Gizmos, camera, baseCamera);
            if (debug.GizmosShown)
            {
                gizmos.Lines.AddRange(debug.Gizmos);
            }

            DropIfEmpty(plan, gizmos);
        }

        if (_world.ImmediateIfMade is { } immediate)
        {
            immediate.End();
            if (plan.ImmediateVertices.Count == 0)
            {
                plan.ImmediateVertices.AddRange(immediate.Vertices);
            }

            PlannedPass batches = plan.Add(PassKind.Immediate, camera, baseCamera);
            batches.Batches.AddRange(immediate.Batches);
            DropIfEmpty(plan, batches);
        }
    }

    private void AddImageEffects(FramePlan plan, Camera camera)
    {
        if (!_world.Quality.ImageEffects)
        {
            return;
        }

        PlannedPass effects = plan.Add(PassKind.ImageEffect, camera, camera);
        IReadOnlyList<Component> components = camera.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PostRenderEffect { IsActiveAndEnabled: true } effect)
            {
                effects.Items.Add(effect);
            }
        }

        DropIfEmpty(plan, effects);
    }

    private static bool ListedBefore(List<Camera> overlays, int index)
    {
        for (int j = 0; j < index; j++)
        {
            if (ReferenceEquals(overlays[j], overlays[index]))
            {
                return true;
            }
        }

        return false;
    }

    private static void DropIfEmpty(FramePlan plan, PlannedPass pass)
    {
        if (pass.Items.Count == 0 && pass.Lines.Count == 0 && pass.Submissions.Count == 0 && pass.Batches.Count == 0 && pass.Culled.Count == 0)
        {
            plan.RemoveLast(pass);
        }
    }

    /// <summary>Empty images: effects run and write their materials, and nothing is drawn. One is reused.</summary>
    private sealed class HeadlessImageContext : ImageEffectContext
    {
        private readonly World _world;
        private object? _effect;
        private Camera? _camera;
        private RenderTarget _source = RenderTarget.Empty("Source");
        private RenderTarget _destination = RenderTarget.Empty("Destination");

        public HeadlessImageContext(World world)
        {
            _world = world;
        }

        public void Prepare(Camera camera, object effect)
        {
            (_camera, _effect) = (camera, effect);
            if (!_source.IsAlive || !_destination.IsAlive)
            {
                // Unloading unused assets frees them, since no component holds them.
                (_source, _destination) = (RenderTarget.Empty("Source"), RenderTarget.Empty("Destination"));
            }
        }

        public override Camera Camera => _camera!;

        public override RenderTarget Source => _source;

        public override RenderTarget Destination => _destination;

        public override RenderTarget? Depth => null;

        public override void Blit(Material? material) => _world.Shaders.ForImageEffect(material, _effect!);
    }
}
