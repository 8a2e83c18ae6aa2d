using System.Globalization;
using System.Numerics;

namespace Platform.Maths;

/// <summary>An axis-aligned rectangle from a corner (X, Y) and a size; the min edges are inside, the max edges are not.</summary>
public struct RectF
{
    public RectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public readonly float XMin => X;

    public readonly float YMin => Y;

    public readonly float XMax => X + Width;

    public readonly float YMax => Y + Height;

    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public readonly Vector2 Size => new(Width, Height);

    public readonly Vector2 Position => new(X, Y);

    public static RectF FromMinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>True when the rectangles share area; rectangles that only touch along an edge do not overlap.</summary>
    public readonly bool Overlaps(RectF other) =>
        XMin < other.XMax && other.XMin < XMax && YMin < other.YMax && other.YMin < YMax;

    public override readonly string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"RectF(x {X:F3}, y {Y:F3}, width {Width:F3}, height {Height:F3})");
}
