using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

public static partial class DebugDraw
{
    private const string SECTOR_TAG = "[DebugDraw.DrawCircleSectorImmediate] ";

    private static Shader? _shader;

    // Held only here, so unloading unused assets destroys it; the next shape makes another.
    private static Material? _material;

    /// <summary>A triangle filled with <paramref name="faceColour"/> and edged with <paramref name="edgeColour"/>; an alpha of 0 leaves that part out.</summary>
    public static void DrawTriImmediate(Vector3 v0, Vector3 v1, Vector3 v2, ColorF faceColour, ColorF edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Span<Vector3> corners = stackalloc Vector3[] { v0, v1, v2 };
        DrawFacetImmediate(corners, ImmediateTopology.Triangles, faceColour, edgeColour, transformPointFn);
    }

    /// <summary>A quad filled with <paramref name="faceColour"/> and edged with <paramref name="edgeColour"/>; an alpha of 0 leaves that part out.</summary>
    public static void DrawQuadImmediate(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, ColorF faceColour, ColorF edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Span<Vector3> corners = stackalloc Vector3[] { v0, v1, v2, v3 };
        DrawFacetImmediate(corners, ImmediateTopology.Quads, faceColour, edgeColour, transformPointFn);
    }

    /// <summary>
    /// A ring sector (a pie slice at inner radius 0) in the local XY plane from <paramref name="startAngle"/> to
    /// <paramref name="endAngle"/> in radians, placed by rotation and position, its arcs cut into segments no longer
    /// than <paramref name="maxEdgeLength"/>. Its vertices are capped at the 64-point scratch buffer, keeping the
    /// inner-to-outer ratio.
    /// </summary>
    public static void DrawCircleSectorImmediate(
        Vector3 position, Quaternion rotation, float innerRadius, float outerRadius, float startAngle, float endAngle,
        float maxEdgeLength, ColorF fillColour, ColorF edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        _OnBegin();
        try
        {
            if (!CheckMaterial() || !IsSpacingUsable(nameof(DrawCircleSectorImmediate), maxEdgeLength, 0f))
            {
                return;
            }

            float arc = MathF.Abs(endAngle - startAngle);
            float innerCountF = ArcSegments(arc, innerRadius, maxEdgeLength) + 1f;
            float outerCountF = ArcSegments(arc, outerRadius, maxEdgeLength) + 1f;
            float ratio = innerCountF / outerCountF;
            (int innerCount, int outerCount) = FitToBuffer(innerCountF, outerCountF, ratio);

            float sweep = endAngle - startAngle;
            WriteArc(0, innerCount, innerRadius, startAngle, sweep, position, rotation, transformPointFn);
            WriteArc(innerCount, outerCount, outerRadius, startAngle, sweep, position, rotation, transformPointFn);

            ImmediateDrawing draw = World.Current.Immediate;
            draw.Push(Matrix4x4.Identity);
            if (fillColour.A > 0f)
            {
                BeginBatch(draw, ImmediateTopology.Triangles, fillColour);
                FillSector(draw, innerCount, outerCount, ratio);
                draw.End();
            }

            if (edgeColour.A > 0f)
            {
                BeginBatch(draw, ImmediateTopology.Lines, edgeColour);
                for (int i = 0; i < innerCount - 1; i++)
                {
                    Edge(draw, _vertexBuffer[i], _vertexBuffer[i + 1]);
                }

                for (int j = innerCount; j < innerCount + outerCount - 1; j++)
                {
                    Edge(draw, _vertexBuffer[j], _vertexBuffer[j + 1]);
                }

                Edge(draw, _vertexBuffer[0], _vertexBuffer[innerCount]);
                Edge(draw, _vertexBuffer[innerCount - 1], _vertexBuffer[innerCount + outerCount - 1]);
                draw.End();
            }

            draw.Pop();
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>One face batch of the corners and one line batch round them, each only when its colour has alpha.</summary>
    private static void DrawFacetImmediate(Span<Vector3> corners, ImmediateTopology face, ColorF faceColour, ColorF edgeColour, Func<Vector3, Vector3>? transformPointFn)
    {
        _OnBegin();
        try
        {
            if (!CheckMaterial())
            {
                return;
            }

            for (int i = 0; i < corners.Length; i++)
            {
                corners[i] = Apply(transformPointFn, corners[i]);
            }

            ImmediateDrawing draw = World.Current.Immediate;
            draw.Push(Matrix4x4.Identity);
            if (faceColour.A > 0f)
            {
                BeginBatch(draw, face, faceColour);
                foreach (Vector3 corner in corners)
                {
                    draw.Vertex(corner);
                }

                draw.End();
            }

            if (edgeColour.A > 0f)
            {
                BeginBatch(draw, ImmediateTopology.Lines, edgeColour);
                for (int i = 0; i < corners.Length; i++)
                {
                    Edge(draw, corners[i], corners[(i + 1) % corners.Length]);
                }

                draw.End();
            }

            draw.Pop();
        }
        finally
        {
            _OnEnd();
        }
    }

    /// <summary>Finds the flat shader and makes the material when either is missing; false leaves the immediate shapes undrawn.</summary>
    private static bool CheckMaterial()
    {
        if (!_shader.IsAlive())
        {
            _shader = World.Current.Shaders.Find(ShaderLibrary.DebugDraw);
        }

        if (!_material.IsAlive() && _shader is not null)
        {
            _material = new Material(_shader.Name, "DebugDraw");
        }

        return _shader is not null && _material.IsAlive();
    }

    /// <summary>Vertices go in white, so the batch shows the material colour set here.</summary>
    private static void BeginBatch(ImmediateDrawing draw, ImmediateTopology topology, ColorF colour)
    {
        _material!.Color = colour;
        _material.ActivatePass(0);
        draw.Color(ColorF.White);
        draw.Begin(topology);
    }

    private static void Edge(ImmediateDrawing draw, Vector3 from, Vector3 to)
    {
        draw.Vertex(from);
        draw.Vertex(to);
    }

    /// <summary>A negative or NaN count (from a negative or NaN radius or angle) counts as no segment.</summary>
    private static float ArcSegments(float arc, float radius, float maxEdgeLength)
    {
        float segments = MathF.Ceiling(arc * radius / maxEdgeLength);
        return segments >= 0f ? segments : 0f;
    }

    /// <summary>
    /// Counts that overflow the scratch buffer are cut keeping their ratio. When the cut still overflows (a tiny ratio
    /// whose inner count was raised to 1, or an endless radius), the outer arc gives way so no write leaves the buffer.
    /// </summary>
    private static (int Inner, int Outer) FitToBuffer(float innerCountF, float outerCountF, float ratio)
    {
        if (innerCountF + outerCountF <= _vertexBufferSize)
        {
            return ((int)innerCountF, (int)outerCountF);
        }

        int outer = Math.Max((int)MathF.Floor(_vertexBufferSize / (ratio + 1f)), 1);
        int inner = Math.Max((int)MathF.Floor(ratio * outer), 1);
        if ((long)inner + outer > _vertexBufferSize)
        {
            Log.Warning(SECTOR_TAG + "Vertex buffer still too small after attempted fix");
            inner = Math.Min(inner, _vertexBufferSize - 1);
            outer = _vertexBufferSize - inner;
        }

        return (inner, outer);
    }

    private static void WriteArc(int first, int count, float radius, float startAngle, float sweep, Vector3 position, Quaternion rotation, Func<Vector3, Vector3>? transformPointFn)
    {
        float step = count > 1 ? sweep / (count - 1) : 0f;
        float angle = startAngle;
        for (int i = 0; i < count; i++)
        {
            var local = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            _vertexBuffer[first + i] = Apply(transformPointFn, position + Rotations.Rotate(rotation, local));
            angle += step;
        }
    }

    /// <summary>
    /// Walks the outer arc, fanning each outer segment to the inner vertex the ratio gives; when rounding has run
    /// past the inner arc the rest of the fill is left out, with a warning.
    /// </summary>
    private static void FillSector(ImmediateDrawing draw, int innerCount, int outerCount, float ratio)
    {
        int p = 0;
        for (int j = 0; j < outerCount - 1; j++)
        {
            int t = (int)MathF.Ceiling(ratio * j);
            if (t >= innerCount)
            {
                t = (int)MathF.Floor(ratio * j);
                if (t >= innerCount)
                {
                    Log.Warning(SECTOR_TAG + "Inner vertex overflow for outer vertex " + j.ToString(CultureInfo.InvariantCulture));
                    return;
                }
            }

            Vector3 outer = _vertexBuffer[innerCount + j];
            if (t != p)
            {
                draw.Vertex(outer);
                draw.Vertex(_vertexBuffer[p]);
                draw.Vertex(_vertexBuffer[t]);
                p = t;
            }

            draw.Vertex(outer);
            draw.Vertex(_vertexBuffer[t]);
            draw.Vertex(_vertexBuffer[innerCount + j + 1]);
        }
    }
}
