using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// Draws the world's frame plan and nothing else: the window cleared to black, each camera's clear and pass, a base
/// camera's post-render effects (its pass then goes to an off-screen image first), its overlays on a fresh depth
/// buffer, then the screen canvases. Still, plainly lit meshes are merged per layer. Owns the uploaded meshes, the
/// static batches, the lit and outline shaders, the effect drawing, the camera image and the shadow blobs; samples
/// textures from the window's one cache and has it free the copies of gone ones once a second.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _shader = new();
    private readonly OutlineDrawer _outlines = new();
    private readonly EffectDrawer _effects = new();
    private readonly ImageEffectRunner _imageEffects = new();
    private readonly CameraImage _cameraImage = new();
    private readonly ShadowBlobs _blobs = new();
    private readonly StaticBatches _batches = new();
    private readonly List<MeshDrawer> _drawn = new();
    private readonly HashSet<MeshDrawer> _shortOfMaterials = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Mesh, Raylib_cs.Mesh[]> _upload;
    private readonly Action<MeshDrawer> _redraw;
    private bool _in3D;
    private World? _world;
    private Camera? _camera;
    private bool _offScreen;
    private long _frame;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _upload = mesh => _meshes.Get(mesh, _frame);
        _redraw = DrawRenderer;
    }

    internal int MergedRendererCount => _batches.MergedCount;

    /// <summary>Set while a benchmark records a frame: the shadow blobs are kept as drawn.</summary>
    internal FrameRecording? Recording
    {
        get => _blobs.Recording;
        set => _blobs.Recording = value;
    }

    /// <summary>Vertices of the meshes, merged meshes and shadow blobs the last frame drew.</summary>
    internal int VerticesDrawn { get; private set; }

    /// <summary>Draws into the canvas code's items; none leaves canvases undrawn.</summary>
    public ICanvasDrawer? Canvases { get; set; }

    /// <summary>Runs at the end of each camera's 3D pass, depth still bound (the world-space UI draws there).</summary>
    public Action<World, Camera>? AfterOpaque { get; set; }

    public void Draw(World world)
    {
        _frame++;
        VerticesDrawn = 0;
        _world = world;
        FramePlan plan = world.Planner.Build();
        _textures.PrepareTargets();
        _batches.BeginFrame();
        for (int i = 0; i < plan.Count; i++)
        {
            PlannedPass pass = plan[i];
            switch (pass.Kind)
            {
                case PassKind.ClearWindow:
                    ClearBackground(Color.Black);
                    break;
                case PassKind.Camera:
                    BeginCamera(world, plan, i, pass);
                    break;
                case PassKind.OpaqueMeshes:
                    DrawOpaque(world, pass);
                    break;
                case PassKind.Outlines:
                    _outlines.Draw(pass.Items, pass.Camera!, _upload, _redraw);
                    break;
                case PassKind.Transparent:
                    DrawTransparent(pass);
                    break;
                case PassKind.CameraCanvases:
                    DrawCanvases(pass.Items, pass.Camera);
                    break;
                case PassKind.Particles:
                    _effects.DrawParticles(pass.Items, pass.Camera!, _textures);
                    break;
                case PassKind.Trails:
                    _effects.DrawTrails(pass.Items, pass.Camera!);
                    break;
                case PassKind.DebugLines or PassKind.Gizmos:
                    LineDrawer.DrawLines(pass.Lines);
                    break;
                case PassKind.Immediate:
                    LineDrawer.DrawImmediate(pass.Batches, plan.ImmediateVertices);
                    break;
                case PassKind.Submissions:
                    DrawSubmissions(pass);
                    break;
                case PassKind.ImageEffect:
                    EndCamera();
                    _imageEffects.Run(world, pass.Camera!, pass.Items, _cameraImage, _textures);
                    break;
                case PassKind.ScreenCanvases:
                    EndCamera();
                    DrawCanvases(pass.Items, null);
                    break;
            }
        }

        EndCamera();
        _world = null;
        _meshes.Sweep(_frame);
        if (_frame % 60 == 0)
        {
            _textures.Sweep();
        }
    }

    private void BeginCamera(World world, FramePlan plan, int index, PlannedPass pass)
    {
        EndCamera();
        Camera camera = pass.Camera!;
        bool isBase = pass.Camera == pass.BaseCamera;
        // Only effects read the camera's image and its depth, so without one the camera draws straight to the screen.
        if (isBase && HasImageEffect(plan, index, camera) && _cameraImage.Ensure(GetScreenWidth(), GetScreenHeight()))
        {
            BeginTextureMode(_cameraImage.Target);
            _offScreen = true;
        }

        switch (pass.Clear)
        {
            case CameraClear.ColorAndDepth:
                ClearBackground(RaylibColor.From(camera.Background));
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
        }

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(WorldMirror.Camera(camera));
        _in3D = true;
        _camera = camera;
        _shader.SetLighting(world.Rendering.Sun, world.Rendering.Ambient, camera.Transform.Position);
    }

    private static bool HasImageEffect(FramePlan plan, int from, Camera camera)
    {
        for (int i = from + 1; i < plan.Count; i++)
        {
            PlannedPass later = plan[i];
            if (later.Kind == PassKind.ImageEffect && later.Camera == camera)
            {
                return true;
            }

            if (later.Kind == PassKind.Camera)
            {
                return false;
            }
        }

        return false;
    }

    private void EndCamera()
    {
        if (_in3D)
        {
            if (_world is { } world && _camera is { } camera)
            {
                AfterOpaque?.Invoke(world, camera);
            }

            EndMode3D();
            _in3D = false;
            _camera = null;
        }

        if (_offScreen)
        {
            EndTextureMode();
            _offScreen = false;
        }
    }

    private void DrawOpaque(World world, PlannedPass pass)
    {
        _drawn.Clear();
        foreach (object item in pass.Items)
        {
            var renderer = (MeshDrawer)item;
            if (!_batches.Covers(renderer))
            {
                DrawRenderer(renderer);
            }

            _drawn.Add(renderer);
        }

        // Out of view: drawn alone they would not be, but a still one keeps its place in the merged mesh.
        foreach (MeshDrawer renderer in pass.Culled)
        {
            _batches.Covers(renderer);
        }

        VerticesDrawn += _batches.Draw(pass.Camera!, _shader, _redraw);

        if (world.Quality.Shadows)
        {
            VerticesDrawn += _blobs.Draw(_drawn, world.Physics);
        }
    }

    private void DrawTransparent(PlannedPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Alpha);
        foreach (object item in pass.Items)
        {
            if (item is MeshDrawer renderer)
            {
                DrawRenderer(renderer);
            }
            else
            {
                Canvases?.Draw(item, pass.Camera);
            }
        }

        EndBlendMode();
    }

    private void DrawCanvases(List<object> items, Camera? camera)
    {
        if (Canvases is not { } canvases)
        {
            return;
        }

        foreach (object item in items)
        {
            canvases.Draw(item, camera);
        }
    }

    private void DrawRenderer(MeshDrawer renderer)
    {
        if (renderer.Mesh is not { IsAlive: true } mesh)
        {
            return;
        }

        Material[] materials = renderer.Materials;
        if (materials.Length > 0 && materials.Length < mesh.SubMeshCount && _shortOfMaterials.Add(renderer))
        {
            Diagnostics.Log.Warning($"[Render] {renderer.Owner.Name} has {materials.Length} material(s) for {mesh.SubMeshCount} sub-meshes; the rest use its last material.", renderer);
        }

        DrawMesh(mesh, renderer.Transform.LocalToWorld, materials, null, -1);
    }

    private void DrawSubmissions(PlannedPass pass)
    {
        foreach (MeshSubmission submission in pass.Submissions)
        {
            if (submission.Mesh.IsAlive)
            {
                DrawMesh(submission.Mesh, submission.Matrix, Array.Empty<Material>(), submission.Material, submission.SubMesh);
            }
        }
    }

    /// <summary>
    /// Draws every sub-mesh, or only <paramref name="onlySubMesh"/>, with <paramref name="single"/> when given, else
    /// each with its material; a sub-mesh past the last material takes the last one.
    /// </summary>
    private void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material[] materials, Material? single, int onlySubMesh)
    {
        Raylib_cs.Mesh[] parts = _meshes.Get(mesh, _frame);
        Matrix4x4 model = WorldMirror.Model(localToWorld);
        for (int subMesh = 0; subMesh < parts.Length; subMesh++)
        {
            if (parts[subMesh].VertexCount == 0 || (onlySubMesh >= 0 && subMesh != onlySubMesh))
            {
                continue;
            }

            Material? material = single ?? (materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)]);
            _shader.Draw(parts[subMesh], material, _textures, model);
            VerticesDrawn += parts[subMesh].VertexCount;
        }
    }

    /// <summary>Clears depth only: a colour mask keeps the picture drawn so far.</summary>
    internal static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Dispose()
    {
        _blobs.Dispose();
        _batches.Dispose();
        _cameraImage.Dispose();
        _imageEffects.Dispose();
        _effects.Dispose();
        _outlines.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
