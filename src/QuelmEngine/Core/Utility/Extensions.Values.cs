using System.Globalization;
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.UI;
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

    /// <summary>
    /// The box around a UI rectangle's world corners, in screen points from the bottom left. Only a canvas drawn on a
    /// camera's plane goes through that camera; overlay corners are pixels already, and world-space corners are
    /// returned as they are. The flag is accepted for callers and changes nothing.
    /// </summary>
    public static RectF GetScreenSpaceRect(this UiRect rt, bool isZeroBottom = false)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.WorldCorners(corners);
        Vector3 min = corners[0];
        Vector3 max = corners[0];
        for (int i = 1; i < corners.Length; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }

        // A nested canvas lies wherever its outermost one does.
        UiCanvas? root = UiCanvas.Of(rt.Owner)?.Outermost;
        if (root is { EffectiveMode: CanvasMode.CameraPlane, Camera: { } camera })
        {
            min = camera.WorldToScreenPoint(min);
            max = camera.WorldToScreenPoint(max);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
