using System.Globalization;
using System.Numerics;

namespace Platform.Maths;

/// <summary>Vector helpers that stay defined for zero and near-zero input.</summary>
public static class VectorMath
{
    /// <summary>Vectors shorter than this normalise to zero instead of blowing up.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length < NormalizeEpsilon ? Vector3.Zero : v / length;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length < NormalizeEpsilon ? Vector2.Zero : v / length;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is (near) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.Length() < NormalizeEpsilon || to.Length() < NormalizeEpsilon)
        {
            return 0f;
        }

        // atan2 of |cross| and dot stays exact near 0 and 180, where an arc cosine loses most of its digits.
        return ToDegrees(MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)));
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is (near) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        if (from.Length() < NormalizeEpsilon || to.Length() < NormalizeEpsilon)
        {
            return 0f;
        }

        float cross = from.X * to.Y - from.Y * to.X;
        return ToDegrees(MathF.Atan2(MathF.Abs(cross), Vector2.Dot(from, to)));
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, negative when
    /// axis . (from x to) is negative.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float sign = Numbers.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return Angle(from, to) * sign;
    }

    /// <summary>Removes the part of v along the normal; a (near) zero normal leaves v as it is.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float lengthSquared = normal.LengthSquared();
        if (lengthSquared < NormalizeEpsilon * NormalizeEpsilon)
        {
            return v;
        }

        return v - normal * (Vector3.Dot(v, normal) / lengthSquared);
    }

    /// <summary>Whether every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Absolute comparison: |a - b| within the tolerance.</summary>
    public static bool Approximately(float a, float b, float tolerance = 1e-5f) => MathF.Abs(a - b) <= tolerance;

    /// <summary>The vector as log text, "(x, y, z)" with two decimals, the same in every culture.</summary>
    public static string ToText(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    private static float ToDegrees(float radians) => radians * (180f / MathF.PI);
}
