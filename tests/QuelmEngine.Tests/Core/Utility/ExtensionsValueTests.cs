/*
 * Checks the helpers that work on plain values: angles, colours, rectangles, vectors, byte counts,
 * field names, solid textures and form posts. Inputs go straight into the helper and the result is
 * compared with a figure worked out by hand. Tests that turn numbers into text run under
 * GermanCulture, where a culture-dependent format would write a decimal comma. Only the HTTP test
 * needs a World, because the request reaches its scripted transport through the current one.
 */
using System.Numerics;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Net;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtensionsValueTests
{
    [Fact]
    public void WrapAngles_folds_each_axis_into_the_half_open_turn()
    {
        // The range is -180 up to but not including 180. So 180 becomes -180, 540 loses two turns
        // and also becomes -180, and -190 gains one turn and becomes 170.
        Close.Equal(new Vector3(-180f, -180f, 170f), new Vector3(180f, 540f, -190f).WrapAngles());
        Close.Equal(new Vector3(179.5f, 0f, -180f), new Vector3(-180.5f, 360f, -180f).WrapAngles());
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "#FFFFFF")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "#7F7F7F")]
    [InlineData(1f, 0f, 0f, 0f, "#FF0000")]
    [InlineData(1.5f, 0f, 0f, 1f, "#17E0000")]
    [InlineData(-0.1f, 0f, 0f, 1f, "#FFFFFFE70000")]
    public void ToRGBHash_truncates_each_channel_and_drops_alpha(float r, float g, float b, float a, string expected)
    {
        using var german = new GermanCulture();
        // Channels are multiplied by 255 and cut towards zero, without clamping: 0.5 gives 127.5,
        // then 127, then 7F. Out-of-range channels make the text longer: 1.5 gives 382, or 17E,
        // and -0.1 gives -25, written as the eight digits FFFFFFE7.
        Assert.Equal(expected, new ColorF(r, g, b, a).ToRGBHash());
    }

    [Fact]
    public void Combine_and_Translate_work_on_the_minimum_corner()
    {
        var a = new RectF(0f, 0f, 2f, 2f);
        var b = new RectF(-1f, 1f, 2f, 5f);

        // On x the rectangles cover 0 to 2 and -1 to 1, on y 0 to 2 and 1 to 6. The union runs
        // from (-1,0) to (2,6), hence size 3 by 6, and the order of the operands makes no
        // difference.
        Assert.Equal(new RectF(-1f, 0f, 3f, 6f), a.Combine(b));
        Assert.Equal(new RectF(-1f, 0f, 3f, 6f), b.Combine(a));
        Assert.Equal(new RectF(3f, -2f, 2f, 2f), a.Translate(3f, -2f));
        Assert.Equal(new RectF(3f, -2f, 2f, 2f), a.Translate(new Vector2(3f, -2f)));
        Close.Equal(5f, new Vector3(3f, 9f, 4f).MagnitudeXZ());
        Close.Equal(25f, new Vector3(3f, 9f, 4f).SqrMagnitudeXZ());
        Close.Equal(new Vector2(2f, -3f), new Vector2(4f, 6f).Divide(new Vector2(2f, -2f)));
        Close.Equal(new Vector2(8f, -12f), new Vector2(4f, 6f).Multiply(new Vector2(2f, -2f)));
    }

    [Theory]
    [InlineData(0L, "0.0", 0, "0.0 B")]
    [InlineData(512L, "0.0", 0, "512.0 B")]
    [InlineData(1536L, "0.0", 0, "1.5 KB")]
    [InlineData(1048576L, "0.0", 0, "1.0 MB")]
    [InlineData(-512L, "0.0", 0, "-512.0 B")]
    [InlineData(5L, "0", 3, "5 B  ")]
    [InlineData(long.MinValue, "0", 0, "-8388608 TB")]
    [InlineData(long.MaxValue, "0", 2, "8388608 TB")]
    public void MemSizeToString_scales_by_1024_and_writes_invariant_figures(long bytes, string format, int minSuffix, string expected)
    {
        using var german = new GermanCulture();
        // The unit is chosen by magnitude, so -512 stays in bytes, and TB is the largest unit.
        // minSuffix pads the unit on the right: "B" with 3 gets two spaces. long.MinValue is a
        // case of its own because its positive counterpart does not fit in a long; -2^63 / 2^40 is
        // -8388608.
        Assert.Equal(expected, Utils.MemSizeToString(bytes, format, minSuffix));
    }

    [Theory]
    [InlineData("_maxHealth", "Max Health")]
    [InlineData("myURLValue", "My URL Value")]
    [InlineData("level2Count", "Level2 Count")]
    [InlineData("my_field", "My_field")]
    [InlineData("___", "")]
    [InlineData("", "")]
    [InlineData("HTTPServer", "HTTP Server")]
    public void FormatLikeInspectorVariable_cuts_words_at_case_changes(string field, string expected) =>
        Assert.Equal(expected, Utils.FormatLikeInspectorVariable(field));

    [Fact]
    public void GetSolidTexture_fills_every_pixel_and_applies_them()
    {
        var colour = new ColorF(0.2f, 0.4f, 0.6f, 0.8f);
        var texture = Utils.GetSolidTexture(colour, 3, 2);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Six pixels are filled but the version is 1, so it must not rise with each pixel written.
        Assert.Equal(1, texture.Version);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                Assert.Equal(colour, texture.Read(x, y));
            }
        }

        Assert.Equal((1, 1), (Utils.GetSolidTexture(colour).Width, Utils.GetSolidTexture(colour).Height));
    }

    [Fact]
    public void HttpPost_builds_an_unsent_form_post_with_the_fields_in_order()
    {
        var transport = new ScriptedHttpTransport();
        // The world must be current before the request is built and sent, so that the scripted
        // transport receives it and nothing goes out on the network.
        new World(new WorldOptions { HttpTransport = transport }).MakeCurrent();
        var fields = new Dictionary<string, string> { ["name"] = "Zo\u00eb & co", ["score"] = "12", ["empty"] = "" };

        using HttpRequest request = Extensions.HttpPost("https://example.test/submit", fields);
        Assert.Equal(("POST", "https://example.test/submit", false), (request.Method, request.Url, request.IsSent));
        // Building the request must not contact the transport; only Send does.
        Assert.Empty(transport.Requests);

        request.Send();
        HttpTransportRequest sent = transport.Last.Request;
        Assert.Equal("application/x-www-form-urlencoded", sent.ContentType);
        Assert.Equal("name=Zo%C3%AB%20%26%20co&score=12&empty=", Encoding.UTF8.GetString(sent.Body!));
    }
}
