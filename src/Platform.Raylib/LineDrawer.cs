/*
 * Sends line and immediate-mode vertices to raylib's batch, both paths going through Vertex, which
 * mirrors world positions into raylib's space. Each path flushes before returning, so its geometry
 * is drawn under the render state in force at the time.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Debug lines, gizmo lines and recorded immediate batches through raylib's batch, depth-tested, in world space.</summary>
internal static class LineDrawer
{
    public static void DrawLines(List<DebugLine> lines)
    {
        Rlgl.Begin(DrawMode.Lines);
        foreach (DebugLine line in lines)
        {
            Vertex(line.From, line.Color);
            Vertex(line.To, line.Color);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    public static void DrawImmediate(List<ImmediateBatch> batches, List<ImmediateVertex> vertices)
    {
        // Flushes what is already queued, since culling applies when a batch is drawn, not when
        // vertices are added.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (ImmediateBatch batch in batches)
        {
            Rlgl.Begin(batch.Topology switch
            {
                ImmediateTopology.Lines => DrawMode.Lines,
                ImmediateTopology.Triangles => DrawMode.Triangles,
                _ => DrawMode.Quads,
            });
            for (int i = batch.First; i < batch.First + batch.Count; i++)
            {
                Vertex(vertices[i].Position, vertices[i].Color * batch.Color);
            }

            Rlgl.End();
        }

        // The immediate shapes must be drawn before culling returns, or those facing away would
        // vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 position, ColorF color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        Vector3 p = WorldMirror.Point(position);
        // The colour is set first because raylib stamps the current colour onto each vertex as it
        // is added.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
