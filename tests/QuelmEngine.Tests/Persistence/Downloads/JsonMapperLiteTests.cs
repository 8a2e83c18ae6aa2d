/*
 * Checks how JsonMapperLite turns a token stream into a JsonDocNode tree, what it logs, and which
 * input gives null or throws. Each test opens a FrameworkWorld, which captures the log and resets
 * the static debug flag, so tests do not affect each other. Trees are compared by writing them
 * back as JSON.
 */
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Json;

namespace QuelmEngine.Tests.Persistence;

public class JsonMapperLiteTests
{
    private static JsonDocNode? Map(string json) => JsonMapperLite.ToObject(new JsonTokenReader(json));

    /// <summary>
    /// A null member becomes the text "Null", while a null array element is dropped. Input that
    /// breaks off gives what was read so far. An array of plain values or of empty objects has no
    /// member, so it gives no tree.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("{\"a\":null}", "{\"a\":\"Null\"}")]
    [InlineData("{\"x\":[1,null,\"x\"]}", "{\"x\":[1,\"x\"]}")]
    [InlineData("{\"o\":{\"p\":[[true],{\"q\":\"r\"}]}}", "{\"o\":{\"p\":[[true],{\"q\":\"r\"}]}}")]
    [InlineData("[{\"a\":1}]", "[{\"a\":1}]")]
    [InlineData("{\"a\":1,\"b\":[2", "{\"a\":1,\"b\":[2]}")]
    [InlineData("{}", null)]
    [InlineData("[1,2]", null)]
    [InlineData("[{}]", null)]
    [InlineData("", null)]
    public void A_tree_is_given_only_when_an_object_member_was_read(string json, string? expected)
    {
        using var fixture = new FrameworkWorld();

        Assert.Equal(expected, Map(json)?.ToJson());
        Assert.Empty(fixture.Log.Entries);
    }

    /// <summary>
    /// 3000000000 is above the int maximum of 2147483647 and becomes a Long; 100000000000000000000
    /// is above the long range and becomes a Double.
    /// </summary>
    [Theory]
    [InlineData("1", JsonDocKind.Int)]
    [InlineData("3000000000", JsonDocKind.Long)]
    [InlineData("100000000000000000000", JsonDocKind.Double)]
    [InlineData("1.5", JsonDocKind.Double)]
    [InlineData("\"1\"", JsonDocKind.String)]
    [InlineData("false", JsonDocKind.Boolean)]
    public void Members_and_elements_keep_the_kind_the_token_reader_gives(string literal, JsonDocKind expected)
    {
        using var fixture = new FrameworkWorld();
        JsonDocNode tree = Map("{\"m\":" + literal + ",\"e\":[" + literal + "]}")!;

        Assert.Equal((expected, expected), (tree.Get("m")!.Kind, tree.Get("e")![0]!.Kind));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("\"a\"")]
    [InlineData("null")]
    public void A_text_starting_with_a_value_gives_none_with_an_error(string json)
    {
        using var fixture = new FrameworkWorld();

        Assert.Null(Map(json));
        Assert.Equal(new[] { "Unexpected Token when reading JSONData" }, fixture.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Input_nested_past_64_raises_the_token_readers_error_and_64_still_reads()
    {
        using var fixture = new FrameworkWorld();
        // Opens depth - 1 outer objects around an innermost one and closes them all, so Nested(2)
        // is {"a":{"a":1}}.
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth - 1)) + "{\"a\":1" + new string('}', depth);

        Assert.NotNull(Map(Nested(64)));
        Assert.ThrowsAny<JsonException>(() => Map(Nested(65)));
        Assert.ThrowsAny<JsonException>(() => Map("{\"a\":1,}"));
    }

    [Fact]
    public void With_debug_on_every_handled_token_is_logged_in_order()
    {
        using var fixture = new FrameworkWorld();
        JsonMapperLite.DO_DEBUG = true;

        // The null member is logged as a found string, and an object inside an array logs two
        // start lines but one end line.
        Map("{\"a\":1,\"n\":null,\"b\":[2,\"s\",{\"c\":true}]}");

        Assert.Equal(
            new[]
            {
                "Json checked and started with a Object.", "Object Started", "Property name found [a]", "Int found [1]",
                "Property name found [n]", "String found [Null]", "Property name found [b]", "Array Started", "Array int found [2]",
                "Array string found [s]", "Array Object Started", "Object Started", "Property name found [c]", "Boolean found [True]",
                "Object Ended", "Array Ended", "Object Ended",
            }.Select(text => "JsonMapperLite: " + text),
            fixture.Log.TextsAt(LogLevel.Message));
    }

    [Fact]
    public void A_reset_turns_debug_off_again()
    {
        // The flag is static and is left on here; the reset that comes with the worlds has to
        // clear it before the second mapping, which must log nothing.
        using (new FrameworkWorld())
        {
            JsonMapperLite.DO_DEBUG = true;
        }

        using var fixture = new FrameworkWorld();
        Map("{\"a\":1}");
        Assert.Empty(fixture.Log.Entries);
    }
}
