using System.Numerics;
using Platform.Maths;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Streams textured, coloured quads and triangles into raylib's batch. Consecutive quads of one texture stay in one
/// draw call; a scissor change flushes. Vertices are given already in the space of the current mode (2D screen
/// pixels from the top-left, or raylib's mirrored 3D world).
/// </summary>
internal sealed class QuadEmitter
{
    private const int Triangles = 0x0004;
    private const int Quads = 0x0007;

    private bool _scissor;
    private RectF _scissorRect;

    /// <summary>Vertices streamed since the count was last set back to 0.</summary>
    public int Vertices { get; set; }

    /// <summary>Set while a benchmark records a frame's screen-space quads.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Corners lower-left, upper-left, upper-right, lower-right with their uvs and colours.</summary>
    public void Quad(uint texture, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ColorF> colors)
    {
        Vertices += 4;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        // raylib's quad order: upper-left, lower-left, lower-right, upper-right.
        Vertex(corners[1], uvs[1], colors[1]);
        Vertex(corners[0], uvs[0], colors[0]);
        Vertex(corners[3], uvs[3], colors[3]);
        Vertex(corners[2], uvs[2], colors[2]);
        Rlgl.End();
        if (Recording is { } recording)
        {
            Record(recording, texture, corners[1], uvs[1], colors[1], corners[0], uvs[0], colors[0]);
            Record(recording, corners[3], uvs[3], colors[3], corners[2], uvs[2], colors[2]);
        }
    }

    public void Triangle(uint texture, Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, ColorF color)
    {
        Vertices += 3;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Triangles);
        Vertex(a, uvA, color);
        Vertex(b, uvB, color);
        Vertex(c, uvC, color);
        Rlgl.End();
        if (Recording is { } recording)
        {
            Record(recording, texture, a, uvA, color, b, uvB, color);
            Record(recording, c, uvC, color, c, uvC, color);
        }
    }

    private static void Record(FrameRecording recording, uint texture, Vector3 p, Vector2 uv, ColorF color, Vector3 q, Vector2 uvQ, ColorF colorQ)
    {
        recording.QuadTextures.Add(texture);
        Record(recording, p, uv, color, q, uvQ, colorQ);
    }

    private static void Record(FrameRecording recording, Vector3 p, Vector2 uv, ColorF color, Vector3 q, Vector2 uvQ, ColorF colorQ)
    {
        recording.QuadCorners.Add(p);
        recording.QuadUvs.Add(uv);
        recording.QuadColors.Add(RaylibColor.From(color));
        recording.QuadCorners.Add(q);
        recording.QuadUvs.Add(uvQ);
        recording.QuadColors.Add(RaylibColor.From(colorQ));
    }

    /// <summary>Clips to a rectangle in screen pixels from the top-left, or stops clipping.</summary>
    public void Clip(bool on, RectF screenTopDown)
    {
        if (on == _scissor && (!on || RectEquals(screenTopDown, _scissorRect)))
        {
            return;
        }

        _scissor = on;
        _scissorRect = screenTopDown;
        if (on)
        {
            BeginScissorMode((int)MathF.Floor(screenTopDown.X), (int)MathF.Floor(screenTopDown.Y),
                (int)MathF.Ceiling(screenTopDown.Width), (int)MathF.Ceiling(screenTopDown.Height));
        }
        else
        {
            EndScissorMode();
        }
    }

    public void EndClip() => Clip(false, default);

    private static bool RectEquals(RectF a, RectF b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static void Vertex(Vector3 position, Vector2 uv, ColorF color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
