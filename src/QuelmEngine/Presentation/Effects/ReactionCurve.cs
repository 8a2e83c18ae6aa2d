namespace QuelmEngine;

/// <summary>The elastic punch the scale reactions share.</summary>
internal static class ReactionCurve
{
    private const float SQUASHED = 0.618f;
    private const float PERIOD = 0.3f;

    /// <summary>
    /// The scale factor at reaction time <paramref name="t"/> (1 at the start, 0 at the end): 0.618 on the first frame,
    /// a decaying wobble around 1, and 1 at the end.
    /// </summary>
    public static float Factor(float t)
    {
        float a;
        if (t >= 1f)
        {
            a = 0f;
        }
        else if (t <= 0f)
        {
            a = 1f;
        }
        else
        {
            a = 1f + MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * 2f * MathF.PI / PERIOD);
        }

        return MathF.Abs(SQUASHED + (1f - SQUASHED) * a);
    }
}
