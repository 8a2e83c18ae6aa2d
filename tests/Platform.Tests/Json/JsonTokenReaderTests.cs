/*
 * Drives JsonTokenReader over short literals and checks its tokens, number kinds, end of text and
 * errors. Many cases go through Journal, which drains a reader into strings so that one list
 * comparison covers order, kind and value. The others step a reader by hand, one Read per token,
 * because Kind and the getters describe the token last read. Text that stops between tokens simply
 * ends, while malformed text is expected to raise JsonException during reading.
 */
using System.Text.Json;
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonTokenReaderTests
{
    private static List<string> Journal(string json)
    {
        var reader = new JsonTokenReader(json);
        var tokens = new List<string>();
        while (reader.Read())
        {
            // Tokens with no text are listed by kind alone, so "ObjectStart" has no trailing space
            // while a number becomes "Int 1".
            string value = reader.ValueText();
            tokens.Add(value.Length == 0 ? reader.Kind.ToString() : reader.Kind + " " + value);
        }

        return tokens;
    }

    [Fact]
    public void Every_token_is_reported_in_order_with_its_value_and_the_end_stays_the_end()
    {
        Assert.Equal(
            new[]
            {
                "ObjectStart", "PropertyName a", "ArrayStart", "Int 1", "Long 3000000000", "Double 1.5", "String x",
                "Boolean True", "Null", "ArrayEnd", "PropertyName b", "ObjectStart", "ObjectEnd", "ObjectEnd",
            },
            Journal("{\"a\":[1,3000000000,1.5,\"x\",true,null],\"b\":{}}"));

        var reader = new JsonTokenReader(" [] ");
        Assert.True(reader.Read());
        Assert.True(reader.Read());
        // The first two reads took the brackets; the trailing space gives no token. Reading again
        // after the end must return false once more, not throw.
        Assert.False(reader.Read());
        Assert.False(reader.Read());
        Assert.Equal((JsonTokenKind.None, true), (reader.Kind, reader.EndOfText));
    }

    /// <summary>
    /// The rows sit on the range edges: 2147483648 is one above int.MaxValue, and
    /// 9223372036854775808 is one above long.MaxValue. A fraction or exponent makes a Double even
    /// when the value is whole.
    /// </summary>
    [Theory]
    [InlineData("1", JsonTokenKind.Int)]
    [InlineData("-2147483648", JsonTokenKind.Int)]
    [InlineData("2147483648", JsonTokenKind.Long)]
    [InlineData("-9223372036854775808", JsonTokenKind.Long)]
    [InlineData("9223372036854775808", JsonTokenKind.Double)]
    [InlineData("1.0", JsonTokenKind.Double)]
    [InlineData("1e2", JsonTokenKind.Double)]
    public void Numbers_are_int_when_they_fit_32_bits_long_when_they_fit_64_else_double(string literal, JsonTokenKind expected)
    {
        var reader = new JsonTokenReader("[" + literal + "]");
        // The number is wrapped in an array, so the first Read lands on the bracket and the second
        // on the number.
        reader.Read();
        reader.Read();

        Assert.Equal(expected, reader.Kind);
        Assert.Equal(expected, reader.ValueNode()!.Kind switch
        {
            JsonDocKind.Int => JsonTokenKind.Int,
            JsonDocKind.Long => JsonTokenKind.Long,
            _ => JsonTokenKind.Double,
        });
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("  \n", new string[0])]
    [InlineData("{\"a\":[1", new[] { "ObjectStart", "PropertyName a", "ArrayStart", "Int 1" })]
    public void A_text_that_stops_early_ends_after_its_last_whole_token(string json, string[] expected)
    {
        Assert.Equal(expected, Journal(json));
    }

    [Theory]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1] [2]")]
    [InlineData("{\"a\":\"open")]
    [InlineData("[1}")]
    public void Malformed_text_raises_the_standard_readers_error(string json)
    {
        Assert.ThrowsAny<JsonException>(() => Journal(json));
    }

    [Fact]
    public void Nesting_64_deep_reads_and_65_deep_raises_the_readers_error()
    {
        // 64 opening and 64 closing brackets give 128 tokens; one more level passes the depth
        // limit.
        Assert.Equal(128, Journal(new string('[', 64) + new string(']', 64)).Count);
        Assert.ThrowsAny<JsonException>(() => Journal(new string('[', 65) + new string(']', 65)));
    }

    [Fact]
    public void Values_are_read_only_through_a_getter_of_their_own_kind()
    {
        var reader = new JsonTokenReader("{\"n\":\"text\"}");
        reader.Read();
        reader.Read();
        // GetString serves property names as well as string values.
        Assert.Equal("n", reader.GetString());
        reader.Read();
        Assert.Equal("text", reader.GetString());
        Assert.Throws<InvalidOperationException>(() => reader.GetInt());
        // No Read has happened yet, so there is no current value to build a node from.
        Assert.Null(new JsonTokenReader("[").ValueNode());
    }
}
