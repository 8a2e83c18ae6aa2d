/*
 * Checks ColorF's conversions to and from HSV, hex text and bytes, along with blending, operators,
 * named colours and its text form. Channels are floats that may lie outside 0 to 1: arithmetic and
 * unclamped blending keep such values, and writing hex clamps them. Several text tests run under a
 * German culture so that culture-dependent formatting or parsing would show up.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class ColorFTests
{
    /// <summary>
    /// Hue is a fraction of a full turn. For (0.2, 0.4, 0.6) the spread is 0.4, so saturation is
    /// 0.4 / 0.6 and hue is (4 + (0.2 - 0.4) / 0.4) / 6 = 0.5833. For (1, 0, 0.5) the raw hue is
    /// -0.5 / 6, which wraps to 0.9167. Greys have no hue, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0.5f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 0.9166667f, 1f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5833333f, 0.6666667f, 0.6f)]
    [InlineData(0.3f, 0.6f, 0.15f, 0.2777778f, 0.75f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    public void Hsv_conversion_round_trips(float r, float g, float b, float h, float s, float v)
    {
        var color = new ColorF(r, g, b, 0.25f);

        ColorF.RgbToHsv(color, out float hue, out float saturation, out float value);
        ColorF back = ColorF.HsvToRgb(hue, saturation, value);

        Assert.Equal(h, hue, 1e-5f);
        Assert.Equal(s, saturation, 1e-5f);
        Assert.Equal(v, value, 1e-5f);
        // HSV carries no alpha, so the 0.25 given above is lost and the colour comes back opaque.
        MathAssert.Close(new Vector4(r, g, b, 1f), back.ToVector4(), 1e-5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Hsv_hue_wraps_so_whole_turns_are_red(float hue)
    {
        // Hue 1, 2 and -1 must all wrap to 0; the comparison is exact, with no tolerance.
        Assert.Equal(ColorF.Red, ColorF.HsvToRgb(hue, 1f, 1f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, "80808080")]
    [InlineData(2f, -1f, 0.25f, 1f, "FF0040FF")]
    [InlineData(0.0705882f, 0.670588f, 0.2039216f, 0.8039216f, "12AB34CD")]
    public void Hex_text_is_eight_upper_case_digits_of_clamped_rounded_channels(float r, float g, float b, float a, string hex)
    {
        using var culture = new GermanCulture();

        // Channels are clamped, multiplied by 255 and rounded: 0.5 gives 127.5, then 128, written
        // 80; 0.25 gives 63.75, then 64, written 40; 2 becomes FF and -1 becomes 00.
        Assert.Equal(hex, new ColorF(r, g, b, a).ToHexRgba());
    }

    [Theory]
    [InlineData("12AB34CD", 0x12, 0xAB, 0x34, 0xCD)]
    [InlineData("#12ab34cd", 0x12, 0xAB, 0x34, 0xCD)]
    [InlineData("12AB34", 0x12, 0xAB, 0x34, 0xFF)]
    [InlineData("#000000", 0x00, 0x00, 0x00, 0xFF)]
    [InlineData("FFFFFF00", 0xFF, 0xFF, 0xFF, 0x00)]
    public void Hex_text_parses_with_or_without_hash_and_alpha(string text, int r, int g, int b, int a)
    {
        using var culture = new GermanCulture();

        Assert.True(ColorF.TryParseHexRgba(text, out ColorF color));
        // Six digits leave alpha at 0xFF, and lower-case digits are accepted, although writing
        // uses upper case.
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }

    [Theory]
    [InlineData("00000000")]
    [InlineData("FFFFFFFF")]
    [InlineData("12AB34CD")]
    [InlineData("80808080")]
    [InlineData("7F01FE02")]
    public void Hex_text_round_trips(string hex)
    {
        using var culture = new GermanCulture();

        Assert.True(ColorF.TryParseHexRgba(hex, out ColorF color));
        Assert.Equal(hex, color.ToHexRgba());
    }

    /// <summary>
    /// Accepted text is six or eight ASCII hex digits after at most one hash. The rows with spaces,
    /// signs, a 0x prefix or non-ASCII digits guard against the leniency of general number parsing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("12AB3")]
    [InlineData("12AB34C")]
    [InlineData("12AB34CD0")]
    [InlineData("GG0000")]
    [InlineData(" 12AB34")]
    [InlineData("12AB34 ")]
    [InlineData("##12AB34")]
    [InlineData("0x12AB34")]
    [InlineData("+12AB3")]
    [InlineData("12AB3-")]
    [InlineData("\u0661\u0662\u0663\u0664\u0665\u0666")]
    public void Hex_text_rejects_anything_else(string? text)
    {
        Assert.False(ColorF.TryParseHexRgba(text, out ColorF color));
        // A failed parse must also leave the out colour at its default, with no half-read
        // channels.
        Assert.Equal(default, color);
    }

    [Fact]
    public void Every_byte_survives_a_trip_through_floats()
    {
        for (int i = 0; i <= 255; i++)
        {
            // Two channels count up while the other two count down, so each channel sees all 256
            // values. Dividing by 255 and scaling back can land slightly below a whole number, so
            // the way back has to round, not cut off.
            var bytes = ((byte)i, (byte)(255 - i), (byte)i, (byte)(255 - i));

            Assert.Equal(bytes, ColorF.FromBytes(bytes.Item1, bytes.Item2, bytes.Item3, bytes.Item4).ToBytes());
        }
    }

    [Fact]
    public void From_bytes_defaults_to_opaque()
    {
        Assert.Equal(ColorF.Red, ColorF.FromBytes(255, 0, 0));
    }

    [Theory]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.25f, 0.25f, 0.25f)]
    [InlineData(2f, 1f, 2f)]
    public void Lerp_clamps_t_and_the_unclamped_form_extrapolates(float t, float clamped, float unclamped)
    {
        // Red and alpha run from 0 to 1 and therefore equal t itself, while green and blue are the
        // same at both ends and must not move. At t = 2 the clamped form gives 1 and the other
        // gives 2.
        var from = new ColorF(0f, 1f, 0f, 0f);
        var to = new ColorF(1f, 1f, 0f, 1f);

        MathAssert.Close(new Vector4(clamped, 1f, 0f, clamped), ColorF.Lerp(from, to, t).ToVector4());
        MathAssert.Close(new Vector4(unclamped, 1f, 0f, unclamped), ColorF.LerpUnclamped(from, to, t).ToVector4());
    }

    [Fact]
    public void Operators_work_on_every_channel_including_alpha()
    {
        // These fractions are exact in binary, which allows exact comparison. Results such as 2
        // and -0.75 show that operators do not clamp.
        var a = new ColorF(0.5f, 0.25f, 1f, 0.5f);
        var b = new ColorF(0.5f, 1f, 0f, 0.5f);

        Assert.Equal(new ColorF(1f, 0.5f, 2f, 1f), a * 2f);
        Assert.Equal(new ColorF(0.25f, 0.25f, 0f, 0.25f), a * b);
        Assert.Equal(new ColorF(1f, 1.25f, 1f, 1f), a + b);
        Assert.Equal(new ColorF(0f, -0.75f, 1f, 0f), a - b);
    }

    [Fact]
    public void Named_colours_are_opaque_except_clear()
    {
        Assert.Equal(new ColorF(1f, 1f, 0f, 1f), ColorF.Yellow);
        // Grey is compared with a colour built without an alpha, so this also relies on the
        // constructor's default being opaque.
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f), ColorF.Grey);
        Assert.Equal(0f, ColorF.Clear.A);
        Assert.All(
            new[] { ColorF.White, ColorF.Black, ColorF.Red, ColorF.Green, ColorF.Blue, ColorF.Cyan, ColorF.Magenta },
            c => Assert.Equal(1f, c.A));
    }

    [Fact]
    public void With_alpha_keeps_the_colour()
    {
        Assert.Equal(new ColorF(1f, 0f, 1f, 0.3f), ColorF.Magenta.WithAlpha(0.3f));
    }

    [Fact]
    public void Text_form_uses_the_invariant_culture()
    {
        using var culture = new GermanCulture();

        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", ColorF.Red.ToString());
        // Three decimals are written per channel, so 1/3 appears as 0.333, with a point even under
        // the German culture.
        Assert.Equal("RGBA(0.125, 0.500, 0.333, 0.000)", new ColorF(0.125f, 0.5f, 1f / 3f, 0f).ToString());
    }
}
