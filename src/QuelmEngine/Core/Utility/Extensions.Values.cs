using System.Globalization;
using System.Numerics;
using Platform.Maths;
using QuelmEngine;

public static partial class Extensions
{
    public static Vector2 Divide(this Vector2 targ, Vector2 other) => targ / other;

    public static Vector2 Multiply(this Vector2 targ, Vector2 other) => targ * other;

    public static float SqrMagnitudeXZ(this Vector3 targ) => targ.X * targ.X + targ.Z * targ.Z;

    public static float MagnitudeXZ(this Vector3 targ) => MathF.Sqrt(targ.SqrMagnitudeXZ());

    /// <summary>Each angle in degrees into [-180, 180): 180 gives -180.</summary>
    public static Vector3 WrapAngles(this Vector3 v) => MathHelper.WrapAngles(v);

    /// <summary>
    /// "#RRGGBB" from each channel x 255 truncated toward zero; alpha is dropped. Out-of-range channels are written
    /// as they come (three digits above 1, two's complement below 0) so a bad colour is visible, not hidden.
    /// </summary>
    public static string ToRGBHash(this ColorF color) =>
        "#" + Hex(color.R) + Hex(color.G) + Hex(color.B);

    private static string Hex(float channel) => ((int)(channel * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    public static RectF Translate(this RectF target, float x, float y) => new(target.X + x, target.Y + y, target.Width, target.Height);

    public static RectF Translate(this RectF target, Vector2 offset) => target.Translate(offset.X, offset.Y);

    /// <summary>The smallest rectangle holding both.</summary>
    public static RectF Combine(this RectF thisRect, RectF otherRect) => RectF.FromMinMax(
        MathF.Min(thisRect.XMin, otherRect.XMin),
        MathF.Min(thisRect.YMin, otherRect.YMin),
        MathF.Max(thisRect.XMax, otherRect.XMax),
        MathF.Max(thisRect.YMax, otherRect.YMax));
}
