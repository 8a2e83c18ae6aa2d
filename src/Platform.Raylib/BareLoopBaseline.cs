/*
 * Replays one recorded engine frame from plain lists, so that its drawing can be timed without the
 * engine's objects. Capture gathers from two sources: the recording that the host fills while the
 * frame runs (blobs and screen quads), and the world's pass plan read afterwards (cameras, meshes,
 * particles). DrawFrame only reads those lists, so it can run many times after one Capture. The
 * next Capture replaces the lists and unloads the meshes uploaded for the previous one. Dispose
 * ends the object's use, since the shader and textures are made only at construction.
 */
using System.Numerics;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;

namespace Platform.Raylib;

/// <summary>
/// The benchmark's yardstick: one frame of the engine copied into plain arrays, then drawn straight through raylib
/// with the same lit shader and textures, with no engine objects in the loop. <see cref="Capture"/> runs an engine
/// frame while the window records it and copies what that frame drew: its clears, each camera's meshes (after the
/// engine's culling, one draw per mesh), particle quads, shadow blobs and the screen-space canvas and GUI quads, so
/// the loop draws the same picture as the engine. Call it before each measured block. Owns its uploaded meshes, its
/// shader and its textures.
/// </summary>
public sealed class BareLoopBaseline : IDisposable
{
    private readonly RaylibHost _host;
    private readonly World _world;
    private readonly LitShader _shader = new();
    /// <summary>
    /// One instance serves every capture. It is emptied at the start of Capture and must stay
    /// untouched while frames are replayed, because DrawBlobs and DrawScreenQuads read it directly.
    /// </summary>
    private readonly FrameRecording _recording = new();
    /// <summary>
    /// Holds each uploaded mesh once, although many draws may carry the same handle, so that each
    /// is unloaded exactly once.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _uploaded = new();
    /// <summary>
    /// Kept in plan order, which is also the drawing order: a later camera paints over an earlier
    /// one.
    /// </summary>
    private readonly List<CameraStep> _cameras = new();
    /// <summary>
    /// Made in a field initialiser, so raylib's window must be open before construction. Not
    /// readonly, because Dispose resets both textures to default and a second Dispose then skips
    /// them.
    /// </summary>
    private Texture2D _dot = SoftDisc.Make(64, 1.2f);
    private Texture2D _blob = SoftDisc.Make(64, 1.6f);
    private bool _clearsWindow;

    public BareLoopBaseline(RaylibHost host, World world)
    {
        _host = host;
        _world = world;
    }

    /// <summary>
    /// Counts draws, not distinct meshes: a mesh with two filled submeshes seen by two cameras adds
    /// four.
    /// </summary>
    public int MeshCount { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>
    /// The recording has one alpha per corner and four corners per blob, so 64 alphas mean 16
    /// blobs.
    /// </summary>
    public int BlobCount => _recording.BlobAlphas.Count / 4;

    /// <summary>
    /// Textures are recorded once per quad, unlike corners, so no division is needed.
    /// </summary>
    public int QuadCount => _recording.QuadTextures.Count;

    /// <summary>Runs <paramref name="engineFrame"/> with the window recording, then copies what it drew.</summary>
    public void Capture(Action engineFrame)
    {
        _recording.Clear();
        _host.Recording = _recording;
        try
        {
            engineFrame();
        }
        finally
        {
            // Runs even when the frame throws, so that later frames are not added to the
            // recording.
            _host.Recording = null;
        }

        // The old camera steps hold handles to these meshes, so both go together. This comes after
        // the engine frame: if that throws, the earlier steps and their meshes stay a matching
        // pair.
        ReleaseMeshes();
        _cameras.Clear();
        _clearsWindow = false;
        // Read only after the engine frame has run, so that it holds the passes planned by that
        // frame.
        FramePlan plan = _world.Planner.Plan;
        // Shared by all passes of this capture, so a submesh seen by several cameras is uploaded
        // once.
        var byMesh = new Dictionary<(Rendering.Mesh, int), Raylib_cs.Mesh>();
        // The camera that following passes belong to. Mesh and particle passes met before the
        // first camera fail the guards below and are dropped.
        CameraStep? step = null;
        for (int i = 0; i < plan.Count; i++)
        {
            PlannedPass pass = plan[i];
            switch (pass.Kind)
            {
                case PassKind.ClearWindow:
                    _clearsWindow = true;
                    break;
                case PassKind.Camera:
                    // Camera, light and clear are copied as values here, so moving the camera
                    // later does not change the replay.
                    step = new CameraStep(pass.Camera!, pass.Clear, Lighting.Of(_world.Rendering.Sun, _world.Rendering.Ambient, pass.Camera!.Transform.Position));
                    _cameras.Add(step);
                    break;
                case PassKind.OpaqueMeshes or PassKind.Transparent when step is not null:
                    CaptureMeshes(pass, pass.Kind == PassKind.Transparent ? step.Transparent : step.Opaque, byMesh);
                    break;
                case PassKind.Particles when step is not null:
                    CaptureParticles(pass, step);
                    break;
            }
        }

        MeshCount = _cameras.Sum(c => c.Opaque.Count + c.Transparent.Count);
        ParticleCount = _cameras.Sum(c => c.Particles.Count);
    }

    private void CaptureMeshes(PlannedPass pass, List<MeshDraw> into, Dictionary<(Rendering.Mesh, int), Raylib_cs.Mesh> byMesh)
    {
        foreach (object item in pass.Items)
        {
            // Other kinds of item, and drawers whose mesh is missing or no longer alive, leave
            // nothing in the replay.
            if (item is not MeshDrawer { Mesh: { IsAlive: true } mesh } renderer)
            {
                continue;
            }

            Matrix4x4 model = WorldMirror.Model(renderer.Transform.LocalToWorld);
            Rendering.Material[] materials = renderer.Materials;
            for (int subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
            {
                if (!byMesh.TryGetValue((mesh, subMesh), out Raylib_cs.Mesh gpu))
                {
                    // An empty submesh is skipped without an entry in byMesh, so the next drawer
                    // that uses it tries the build again.
                    if (MeshStream.Build(mesh, subMesh) is not { VertexCount: > 0 } stream)
                    {
                        continue;
                    }

                    gpu = GpuMeshCache.UploadStream(stream);
                    byMesh[(mesh, subMesh)] = gpu;
                    _uploaded.Add(gpu);
                }

                // With fewer materials than submeshes the last one is reused: submesh 3 with two
                // materials takes index 1. With none the draw is white.
                ColorF color = materials.Length == 0 ? ColorF.White : materials[Math.Min(subMesh, materials.Length - 1)].Color;
                into.Add(new MeshDraw(gpu, color, model));
            }
        }
    }

    private static void CaptureParticles(PlannedPass pass, CameraStep step)
    {
        foreach (object item in pass.Items)
        {
            // A hard cast: an item of another type in a particle pass throws instead of being
            // skipped.
            var emitter = (ParticleEffect)item;
            foreach (ref readonly Particle particle in emitter.Particles)
            {
                // Position, size and colour are worked out now, so the replay does no particle
                // maths beyond the corners. Half the size is kept because corners are offset from
                // the centre: size 0.4 becomes 0.2.
                step.Particles.Add(new ParticleQuad(
                    WorldMirror.Point(emitter.WorldPosition(particle)), emitter.CurrentSize(particle) * 0.5f, RaylibColor.From(emitter.CurrentColor(particle))));
            }
        }
    }

    /// <summary>The floor under every frame: a clear and a swap.</summary>
    public void DrawEmptyFrame()
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
    }

    /// <summary>One whole frame as captured: clears, meshes, blobs, particles, then the screen quads, and the swap.</summary>
    public void DrawFrame()
    {
        BeginDrawing();
        if (_clearsWindow)
        {
            ClearBackground(Color.Black);
        }

        for (int c = 0; c < _cameras.Count; c++)
        {
            CameraStep step = _cameras[c];
            if (step.Clear == CameraClear.ColorAndDepth)
            {
                // Clears colour and depth together. A step with neither of these two clear modes
                // draws onto whatever the earlier cameras left.
                ClearBackground(step.Background);
            }
            else if (step.Clear == CameraClear.DepthOnly)
            {
                // Keeps the earlier cameras' picture but lets this camera's meshes draw over it
                // regardless of their depth.
                SceneRenderer.ClearDepth();
            }

            // Must come before BeginMode3D, which builds its projection from the clip planes set
            // at that moment.
            Rlgl.SetClipPlanes(step.Near, step.Far);
            BeginMode3D(step.View);
            _shader.SetLighting(step.Lighting);
            DrawMeshes(step.Opaque);
            // Blobs are replayed from one flat list, so they are drawn once, in the first camera's
            // pass and after its opaque meshes, whose depth can hide them.
            if (c == 0)
            {
                DrawBlobs();
            }

            if (step.Transparent.Count > 0)
            {
                // Sends out quads still waiting in the batch before the blend state changes, so
                // they keep their place before the transparent meshes.
                Rlgl.DrawRenderBatchActive();
                BeginBlendMode(BlendMode.Alpha);
                DrawMeshes(step.Transparent);
                EndBlendMode();
            }

            DrawParticles(step);
            EndMode3D();
        }

        // Outside the 3D mode, so the recorded corners are read as window pixels.
        DrawScreenQuads();
        EndDrawing();
    }

    private void DrawMeshes(List<MeshDraw> draws)
    {
        for (int i = 0; i < draws.Count; i++)
        {
            MeshDraw draw = draws[i];
            _shader.Draw(draw.Mesh, draw.Color, draw.Model);
        }
    }

    private void DrawBlobs()
    {
        Rlgl.DrawRenderBatchActive();
        // Blobs are still tested against depth but do not write it, so overlapping blobs do not
        // cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        List<Vector3> corners = _recording.BlobCorners;
        List<Vector2> uvs = _recording.BlobUvs;
        List<byte> alphas = _recording.BlobAlphas;
        for (int i = 0; i < corners.Count; i++)
        {
            Rlgl.Color4ub(0, 0, 0, alphas[i]);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // rlgl only queues vertices, so they must be flushed while the blob state is still set;
        // restoring it first would draw them with culling and depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(CameraStep step)
    {
        if (step.Particles.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ParticleQuad particle in step.Particles)
        {
            Vector3 c = particle.Centre;
            float half = particle.Half;
            Rlgl.Color4ub(particle.Color.R, particle.Color.G, particle.Color.B, particle.Color.A);
            // Corners run counter-clockwise as the camera sees them, so the quad passes back-face
            // culling, which stays on here. With a centre of zero and half 0.5 they are (-0.5,
            // -0.5), (0.5, -0.5), (0.5, 0.5) and (-0.5, 0.5) along Right and Up.
            Corner(c - (step.Right + step.Up) * half, 0f, 1f);
            Corner(c + (step.Right - step.Up) * half, 1f, 1f);
            Corner(c + (step.Right + step.Up) * half, 1f, 0f);
            Corner(c - (step.Right - step.Up) * half, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawScreenQuads()
    {
        Rlgl.DisableBackfaceCulling();
        List<Vector3> corners = _recording.QuadCorners;
        List<Vector2> uvs = _recording.QuadUvs;
        List<Color> colors = _recording.QuadColors;
        List<uint> textures = _recording.QuadTextures;
        for (int quad = 0; quad < textures.Count; quad++)
        {
            Rlgl.SetTexture(textures[quad]);
            Rlgl.Begin(DrawMode.Quads);
            // Quad n owns entries 4n to 4n + 3 of the corner, uv and colour lists: quad 2 reads 8
            // to 11. Quads go out in recorded order, so later ones cover earlier ones.
            for (int i = quad * 4; i < quad * 4 + 4; i++)
            {
                Rlgl.Color4ub(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void ReleaseMeshes()
    {
        foreach (Raylib_cs.Mesh mesh in _uploaded)
        {
            UnloadMesh(mesh);
        }

        _uploaded.Clear();
    }

    public void Dispose()
    {
        ReleaseMeshes();
        _shader.Dispose();
        foreach (Texture2D texture in new[] { _dot, _blob })
        {
            // An id of zero means there is nothing to unload, as after an earlier Dispose.
            if (texture.Id != 0)
            {
                UnloadTexture(texture);
            }
        }

        (_dot, _blob) = (default, default);
    }

    /// <summary>
    /// Carries a copy of the mesh handle without owning it; _uploaded decides when it is unloaded.
    /// </summary>
    private readonly record struct MeshDraw(Raylib_cs.Mesh Mesh, ColorF Color, Matrix4x4 Model);

    private readonly record struct ParticleQuad(Vector3 Centre, float Half, Color Color);

    /// <summary>A camera pass as plain values: its clear, view and light, and what it drew.</summary>
    private sealed class CameraStep
    {
        public CameraStep(Camera camera, CameraClear clear, Lighting lighting)
        {
            Clear = clear;
            Background = RaylibColor.From(camera.Background);
            View = WorldMirror.Camera(camera);
            (Near, Far) = (camera.NearClip, camera.FarClip);
            // Converted through WorldMirror like the particle centres, so that centre and offsets
            // add up in the same space.
            Right = WorldMirror.Direction(camera.Transform.Right);
            Up = WorldMirror.Direction(camera.Transform.Up);
            Lighting = lighting;
        }

        public CameraClear Clear { get; }

        public Color Background { get; }

        public Camera3D View { get; }

        public float Near { get; }

        public float Far { get; }

        public Vector3 Right { get; }

        public Vector3 Up { get; }

        public Lighting Lighting { get; }

        public List<MeshDraw> Opaque { get; } = new();

        public List<MeshDraw> Transparent { get; } = new();

        public List<ParticleQuad> Particles { get; } = new();
    }
}
