namespace Platform.Maths;

/// <summary>Scalar rounding and wrapping with the rounding mode always spelt out.</summary>
public static class Numbers
{
    public static float RoundHalfEven(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public static double RoundHalfEven(double v) => Math.Round(v, MidpointRounding.ToEven);

    public static float RoundAwayFromZero(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    public static double RoundAwayFromZero(double v) => Math.Round(v, MidpointRounding.AwayFromZero);

    public static bool IsNaN(float v) => float.IsNaN(v);

    public static bool IsFinite(float v) => float.IsFinite(v);

    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>Rounds half to even, like every other rounding in the engine.</summary>
    public static int RoundToInt(float v) => (int)RoundHalfEven(v);

    /// <summary>Wraps t into [0, length); 0 for a length that is not positive.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        float wrapped = t - MathF.Floor(t / length) * length;
        // A tiny negative t wraps to exactly length in float; that is the same point as 0.
        return wrapped >= length || wrapped < 0f ? 0f : wrapped;
    }

    /// <summary>Runs t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        float wrapped = Repeat(t, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f < 0f ? -1f : 1f;
}
