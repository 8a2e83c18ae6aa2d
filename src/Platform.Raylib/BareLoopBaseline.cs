using System.Numerics;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;

namespace Platform.Raylib;

/// <summary>
/// The benchmark's yardstick: the meshes and particle quads of a world's current frame copied once into plain arrays,
/// then drawn straight through raylib with the same lit shader and dot texture, with no engine objects in the loop.
/// Owns its uploaded meshes, its shader and its texture.
/// </summary>
public sealed class BareLoopBaseline : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly List<Raylib_cs.Mesh> _uploaded = new();
    private readonly Raylib_cs.Mesh[] _meshes;
    private readonly Matrix4x4[] _models;
    private readonly ColorF[] _colors;
    private readonly Vector3[] _particles;
    private readonly float[] _sizes;
    private readonly Color[] _particleColors;
    private readonly Camera3D _view;
    private readonly float _near;
    private readonly float _far;
    private readonly Color _background;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly DirectionalLight? _sun;
    private readonly ColorF _ambient;
    private readonly Vector3 _eye;
    private Texture2D _dot = SoftDisc.Make(64, 1.2f);

    public BareLoopBaseline(World world, Camera camera)
    {
        var byMesh = new Dictionary<Rendering.Mesh, Raylib_cs.Mesh>();
        var meshes = new List<Raylib_cs.Mesh>();
        var models = new List<Matrix4x4>();
        var colors = new List<ColorF>();
        foreach (MeshDrawer renderer in world.Rendering.Drawers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || MeshStream.Build(mesh, 0) is not { VertexCount: > 0 } stream)
            {
                continue;
            }

            if (!byMesh.TryGetValue(mesh, out Raylib_cs.Mesh gpu))
            {
                gpu = GpuMeshCache.UploadStream(stream);
                byMesh[mesh] = gpu;
                _uploaded.Add(gpu);
            }

            meshes.Add(gpu);
            models.Add(WorldMirror.Model(renderer.Transform.LocalToWorld));
            colors.Add(renderer.Material?.Color ?? ColorF.White);
        }

        var particles = new List<Vector3>();
        var sizes = new List<float>();
        var particleColors = new List<Color>();
        foreach (ParticleEffect emitter in world.Effects.Emitters)
        {
            foreach (ref readonly Particle particle in emitter.Particles)
            {
                particles.Add(WorldMirror.Point(emitter.WorldPosition(particle)));
                sizes.Add(emitter.CurrentSize(particle) * 0.5f);
                particleColors.Add(RaylibColor.From(emitter.CurrentColor(particle)));
            }
        }

        (_meshes, _models, _colors) = (meshes.ToArray(), models.ToArray(), colors.ToArray());
        (_particles, _sizes, _particleColors) = (particles.ToArray(), sizes.ToArray(), particleColors.ToArray());
        _view = WorldMirror.Camera(camera);
        (_near, _far) = (camera.NearClip, camera.FarClip);
        _background = RaylibColor.From(camera.Background);
        _right = WorldMirror.Direction(camera.Transform.Right);
        _up = WorldMirror.Direction(camera.Transform.Up);
        (_sun, _ambient, _eye) = (world.Rendering.Sun, world.Rendering.Ambient, camera.Transform.Position);
    }

    public int MeshCount => _meshes.Length;

    public int ParticleCount => _particles.Length;

    /// <summary>The floor under every frame: a clear and a swap.</summary>
    public void DrawEmptyFrame()
    {
        BeginDrawing();
        ClearBackground(_background);
        EndDrawing();
    }

    /// <summary>One whole frame: clear, meshes, particles, swap.</summary>
    public void DrawFrame()
    {
        BeginDrawing();
        ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        BeginMode3D(_view);
        _shader.SetLighting(_sun, _ambient, _eye);
        for (int i = 0; i < _meshes.Length; i++)
        {
            _shader.Draw(_meshes[i], _colors[i], _models[i]);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _particles.Length; i++)
        {
            Vector3 c = _particles[i];
            float half = _sizes[i];
            Color color = _particleColors[i];
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(c - (_right + _up) * half, 0f, 1f);
            Corner(c + (_right - _up) * half, 1f, 1f);
            Corner(c + (_right + _up) * half, 1f, 0f);
            Corner(c - (_right - _up) * half, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        EndDrawing();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh mesh in _uploaded)
        {
            UnloadMesh(mesh);
        }

        _uploaded.Clear();
        _shader.Dispose();
        if (_dot.Id != 0)
        {
            UnloadTexture(_dot);
            _dot = default;
        }
    }
}
