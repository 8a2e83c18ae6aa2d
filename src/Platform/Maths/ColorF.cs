/*
 * Carries colours between float arithmetic, HSV, bytes and hex text. Values are immutable, so the
 * operators, lerps and WithAlpha return new ones, and their channels may leave 0..1 along the way.
 * Hex text comes in through TryParseHexRgba, which relies on FromBytes to scale by 255, and goes
 * out through ToHexRgba and ToBytes, where clamping and rounding happen. Interp supplies the
 * blending and clamping, Numbers the hue wrap and the rounding.
 */
using System.Globalization;
using System.Numerics;

namespace Platform.Maths;

/// <summary>An RGBA colour in floats; channels are not clamped except where they become bytes or text.</summary>
public readonly record struct ColorF
{
    /// <summary>
    /// Lists both letter cases because the check in TryParseHexRgba compares characters exactly.
    /// </summary>
    private const string HexDigits = "0123456789ABCDEFabcdef";

    public ColorF(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static ColorF White => new(1f, 1f, 1f);

    public static ColorF Black => new(0f, 0f, 0f);

    public static ColorF Clear => new(0f, 0f, 0f, 0f);

    public static ColorF Red => new(1f, 0f, 0f);

    public static ColorF Green => new(0f, 1f, 0f);

    public static ColorF Blue => new(0f, 0f, 1f);

    public static ColorF Yellow => new(1f, 1f, 0f);

    public static ColorF Grey => new(0.5f, 0.5f, 0.5f);

    public static ColorF Cyan => new(0f, 1f, 1f);

    public static ColorF Magenta => new(1f, 0f, 1f);

    public static ColorF Lerp(ColorF a, ColorF b, float t) => LerpUnclamped(a, b, Interp.Clamp01(t));

    public static ColorF LerpUnclamped(ColorF a, ColorF b, float t) => new(
        Interp.LerpUnclamped(a.R, b.R, t),
        Interp.LerpUnclamped(a.G, b.G, t),
        Interp.LerpUnclamped(a.B, b.B, t),
        Interp.LerpUnclamped(a.A, b.A, t));

    /// <summary>Hue, saturation and value, each in 0..1 (hue in [0, 1)); alpha is ignored.</summary>
    public static void RgbToHsv(ColorF c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        // Black has max 0, so the guard avoids 0 / 0.
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue; leaving here also keeps delta from being a zero divisor below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sector;
        if (max == c.R)
        {
            sector = (c.G - c.B) / delta;
        }
        else if (max == c.G)
        {
            sector = 2f + (c.B - c.R) / delta;
        }
        else
        {
            sector = 4f + (c.R - c.G) / delta;
        }

        // The sector is negative when red leads and blue exceeds green, so it must wrap: magenta
        // gives -1, then -1/6, then about 0.833.
        h = Numbers.Repeat(sector / 6f, 1f);
    }

    /// <summary>The opaque colour of a hue (wrapping, so 1 is 0 again), saturation and value (both clamped to 0..1).</summary>
    public static ColorF HsvToRgb(float h, float s, float v)
    {
        s = Interp.Clamp01(s);
        v = Interp.Clamp01(v);
        float scaled = Numbers.Repeat(h, 1f) * 6f;
        // Were scaled to reach 6, the cap would give sector 5 with f = 1, which is the same colour
        // as hue 0.
        int sector = Math.Min((int)MathF.Floor(scaled), 5);
        float f = scaled - sector;
        // Within a sector p is the lowest channel, q falls and t rises as f grows. Hue 0.25 at
        // full s and v gives sector 1, f 0.5 and the colour (0.5, 1, 0).
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new ColorF(v, t, p),
            1 => new ColorF(q, v, p),
            2 => new ColorF(p, v, t),
            3 => new ColorF(p, q, v),
            4 => new ColorF(t, p, v),
            _ => new ColorF(v, p, q),
        };
    }

    /// <summary>Parses "RRGGBBAA" or "RRGGBB" (alpha 255), with or without a leading '#', in either letter case.</summary>
    public static bool TryParseHexRgba(string? text, out ColorF color)
    {
        // Failed parses leave transparent black in color.
        color = default;
        if (text is null)
        {
            return false;
        }

        ReadOnlySpan<char> digits = text.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }

        // Checking length and digits first means ParseHexByte cannot throw; a second '#' fails
        // here too.
        if ((digits.Length != 6 && digits.Length != 8) || digits.ContainsAnyExcept(HexDigits))
        {
            return false;
        }

        byte alpha = digits.Length == 8 ? ParseHexByte(digits[6..8]) : (byte)255;
        color = FromBytes(ParseHexByte(digits[..2]), ParseHexByte(digits[2..4]), ParseHexByte(digits[4..6]), alpha);
        return true;
    }

    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Alpha is scaled as well; follow with WithAlpha to keep the old one.
    /// </summary>
    public static ColorF operator *(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alphas add up too, so two opaque colours give alpha 2 until ToBytes clamps it.
    /// </summary>
    public static ColorF operator +(ColorF a, ColorF b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static ColorF operator -(ColorF a, ColorF b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Each channel clamped to 0..1 and rounded half to even to 0..255.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Eight upper-case hex digits "RRGGBBAA" of <see cref="ToBytes"/>.</summary>
    public string ToHexRgba()
    {
        (byte r, byte g, byte b, byte a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");

    private static byte ParseHexByte(ReadOnlySpan<char> pair) =>
        byte.Parse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping first keeps the product within a byte for the cast; 0.5 becomes 127.5 and rounds to
    /// the even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Numbers.RoundHalfEven(Interp.Clamp01(channel) * 255f);
}
