/*
 * Converts the platform's float colours to raylib's byte colours; ToBytes does the arithmetic,
 * From only repacks.
 */
using Platform.Maths;
using Raylib_cs;

namespace Platform.Raylib;

internal static class RaylibColor
{
    /// <summary>
    /// As a raylib tint, it leaves texture colours unchanged.
    /// </summary>
    public static readonly Color White = new((byte)255, (byte)255, (byte)255, (byte)255);

    /// <summary>Clamped to 0..1 per channel, as bytes.</summary>
    public static Color From(ColorF color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        return new Color(r, g, b, a);
    }
}
