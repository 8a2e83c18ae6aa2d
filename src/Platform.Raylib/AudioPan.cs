namespace Platform.Raylib;

/// <summary>The one mapping from our pan (-1 left, +1 right) to raylib's.</summary>
internal static class AudioPan
{
    /// <summary>
    /// raylib 5.5 documents its pan only as 0..1 with "0.5 is center". Its mixer gives the pan value to the left
    /// channel and the rest to the right, so 1 is full left and 0 full right (seen in its mixed device output: a tone at
    /// 1 filled only the left channel); later raylib versions change the range.
    /// </summary>
    public static float ToRaylib(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
}
