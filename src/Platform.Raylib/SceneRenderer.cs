using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Platform.Rendering.Material;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib;

/// <summary>
/// The 3D part of a frame: each base camera clears to its background and draws the scene, then its overlays draw
/// over it on a fresh depth buffer. Owns the uploaded meshes, the lit shader and the shadow blobs.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color _noCameraBackground = new((byte)48, (byte)48, (byte)52, (byte)255);

    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly ShadowBlobs _blobs = new();
    private readonly List<MeshRenderer> _drawn = new();
    private long _frame;

    /// <summary>Runs inside each camera's 3D pass after the opaque meshes (the world-space UI draws there).</summary>
    public Action<World, Camera>? AfterOpaque { get; set; }

    public void Draw(World world)
    {
        _frame++;
        bool cleared = false;
        IReadOnlyList<Camera> cameras = world.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.Kind != CameraKind.Base)
            {
                continue;
            }

            ClearBackground(RaylibColor.From(camera.Background));
            cleared = true;
            DrawThrough(world, camera);
            foreach (Camera? overlay in camera.Overlays)
            {
                if (overlay is { IsActiveAndEnabled: true })
                {
                    ClearDepth();
                    DrawThrough(world, overlay);
                }
            }
        }

        if (!cleared)
        {
            ClearBackground(_noCameraBackground);
        }

        _meshes.Sweep(_frame);
    }

    private void DrawThrough(World world, Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(WorldMirror.Camera(camera));
        try
        {
            _shader.SetLighting(world.Rendering.Sun, world.Rendering.Ambient, camera.Transform.Position);
            _drawn.Clear();
            IReadOnlyList<MeshRenderer> renderers = world.Rendering.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer renderer = renderers[i];
                if (renderer.IsActiveAndEnabled && renderer.Mesh is { IsAlive: true } mesh && camera.Draws(renderer.Owner.Layer))
                {
                    DrawRenderer(renderer, mesh);
                    _drawn.Add(renderer);
                }
            }

            _blobs.Draw(_drawn);
            DrawSkinned(world.Rendering.SkinnedDrawers, camera);
            DrawSubmissions(world.Rendering.Submissions.Pending, camera);
            AfterOpaque?.Invoke(world, camera);
        }
        finally
        {
            EndMode3D();
        }
    }

    private void DrawSkinned(IReadOnlyList<SkinnedMeshDrawer> drawers, Camera camera)
    {
        for (int i = 0; i < drawers.Count; i++)
        {
            SkinnedMeshDrawer drawer = drawers[i];
            if (drawer.IsActiveAndEnabled && drawer.SharedMesh is { IsAlive: true } mesh && camera.Draws(drawer.Owner.Layer))
            {
                DrawParts(mesh, drawer.Materials, WorldMirror.Model(drawer.Transform.LocalToWorld));
            }
        }
    }

    /// <summary>This frame's one-off meshes that this camera sees: its layers, and its own or every camera's.</summary>
    private void DrawSubmissions(IReadOnlyList<MeshSubmission> submissions, Camera camera)
    {
        for (int i = 0; i < submissions.Count; i++)
        {
            MeshSubmission s = submissions[i];
            bool forThisCamera = s.Camera is null || ReferenceEquals(s.Camera, camera);
            if (!forThisCamera || s.Layer is < 0 or > 31 || !camera.Draws(s.Layer) || !s.Mesh.IsAlive)
            {
                continue;
            }

            Raylib_cs.Mesh[] parts = _meshes.Get(s.Mesh, _frame);
            if (s.SubMesh < parts.Length && parts[s.SubMesh].VertexCount > 0)
            {
                _shader.Draw(parts[s.SubMesh], s.Material.Color, WorldMirror.Model(s.Matrix));
            }
        }
    }

    private void DrawRenderer(MeshRenderer renderer, Mesh mesh) => DrawParts(mesh, renderer.Materials, WorldMirror.Model(renderer.Transform.LocalToWorld));

    private void DrawParts(Mesh mesh, Material[] materials, Matrix4x4 model)
    {
        Raylib_cs.Mesh[] parts = _meshes.Get(mesh, _frame);
        for (int subMesh = 0; subMesh < parts.Length; subMesh++)
        {
            if (parts[subMesh].VertexCount == 0)
            {
                continue;
            }

            // A sub-mesh past the last material takes the last one; no material at all draws white.
            ColorF color = materials.Length == 0 ? ColorF.White : materials[Math.Min(subMesh, materials.Length - 1)]?.Color ?? ColorF.White;
            _shader.Draw(parts[subMesh], color, model);
        }
    }

    /// <summary>Clears depth only: a colour mask keeps the base camera's picture.</summary>
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Dispose()
    {
        _blobs.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
