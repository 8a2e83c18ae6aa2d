/*
 * Pushes particle quads and trail ribbons as vertices into raylib's batch through Rlgl.
 * DrawParticles and DrawTrails each wrap their work in Begin and End, which switch depth writes
 * and culling off and on again for the whole list. Particles build their corners from camera axes
 * that have already been through WorldMirror, while trails work out their sides in unmirrored
 * space and mirror the finished points. The dot texture is shared by emitters without a sprite and
 * lives until Dispose.
 */
using System.Numerics;
using Platform.Effects;
using Platform.Maths;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Platform.Rendering.Camera;

namespace Platform.Raylib;

/// <summary>
/// Particles as camera-facing quads (a soft dot, or the emitter's sprite) and trails as camera-facing ribbons, all
/// through raylib's batch, depth-tested without writing depth. Owns the dot texture.
/// </summary>
internal sealed class EffectDrawer : IDisposable
{
    private Texture2D _dot = SoftDisc.Make(64, 1.2f);

    public void DrawParticles(List<object> emitters, Camera camera, TextureCache textures)
    {
        Vector3 right = WorldMirror.Direction(camera.Transform.Right);
        Vector3 up = WorldMirror.Direction(camera.Transform.Up);
        Begin();
        foreach (object item in emitters)
        {
            var emitter = (ParticleEffect)item;
            BeginBlendMode(emitter.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(emitter.Sprite is null ? _dot.Id : textures.Get(emitter.Sprite).Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly Particle particle in emitter.Particles)
            {
                Vector3 centre = WorldMirror.Point(emitter.WorldPosition(particle));
                float half = emitter.CurrentSize(particle) * 0.5f;
                (byte r, byte g, byte b, byte a) = emitter.CurrentColor(particle).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                // Corners run bottom left, bottom right, top right, top left, with v growing
                // downwards. A size of 2 gives a half of 1, so this corner lies one unit left and
                // one unit down from the centre.
                Corner(centre - (right + up) * half, 0f, 1f);
                Corner(centre + (right - up) * half, 1f, 1f);
                Corner(centre + (right + up) * half, 1f, 0f);
                Corner(centre - (right - up) * half, 0f, 0f);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            EndBlendMode();
        }

        End();
    }

    public void DrawTrails(List<object> trails, Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        // Kept as a double so that each point's age is subtracted at full precision before Edge
        // narrows it to float.
        double now = camera.World.Time.GameTimeExact;
        Begin();
        BeginBlendMode(BlendMode.Alpha);
        foreach (object item in trails)
        {
            var trail = (Trail)item;
            IReadOnlyList<TrailPoint> points = trail.Points;
            Rlgl.Begin(DrawMode.Triangles);
            // Each pair of neighbours makes one segment, so four points give three and fewer than
            // two give none.
            for (int i = 0; i + 1 < points.Count; i++)
            {
                (Vector3 a0, Vector3 a1, Color ca) = Edge(trail, points, i, eye, now);
                (Vector3 b0, Vector3 b1, Color cb) = Edge(trail, points, i + 1, eye, now);
                // The two triangles share the diagonal a0 to b1, and each end keeps its own
                // colour, so colour blends along the segment.
                Vertex(a0, ca);
                Vertex(b0, cb);
                Vertex(b1, cb);
                Vertex(a0, ca);
                Vertex(b1, cb);
                Vertex(a1, ca);
            }

            Rlgl.End();
        }

        EndBlendMode();
        End();
    }

    /// <summary>The two sides of the ribbon at a point: across the path, facing the eye.</summary>
    private static (Vector3 Left, Vector3 Right, Color Color) Edge(Trail trail, IReadOnlyList<TrailPoint> points, int i, Vector3 eye, double now)
    {
        Vector3 here = points[i].Position;
        // The direction spans both neighbours, clamped at the ends: of three points, the first
        // uses 0 to 1, the middle 0 to 2, the last 1 to 2. Adjoining segments get the same sides
        // at their common point, which leaves no gap.
        Vector3 along = points[Math.Min(i + 1, points.Count - 1)].Position - points[Math.Max(i - 1, 0)].Position;
        Vector3 side = VectorMath.SafeNormalize(Vector3.Cross(along, eye - here));
        (float width, ColorF color) = trail.At((float)(now - points[i].Time));
        Vector3 offset = side * (width * 0.5f);
        return (WorldMirror.Point(here - offset), WorldMirror.Point(here + offset), RaylibColor.From(color));
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Begin()
    {
        // State changes take effect at once but queued vertices do not, so earlier drawing is
        // flushed before the state moves.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End()
    {
        // Flushes while depth writes and culling are still off; restoring them first would apply
        // them to these vertices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // Clearing the texture afterwards makes a second call do nothing.
        if (_dot.Id != 0)
        {
            UnloadTexture(_dot);
            _dot = default;
        }
    }
}
