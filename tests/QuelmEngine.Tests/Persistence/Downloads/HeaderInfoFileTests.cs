/*
 * Checks that header pairs written by HeaderInfoFile have a fixed text layout, survive a round
 * trip, and are refused as a whole when the text is anything else.
 */
namespace QuelmEngine.Tests.Persistence.Downloads;

public class HeaderInfoFileTests
{
    [Fact]
    public void A_plain_table_is_written_in_the_one_pair_per_line_layout()
    {
        Assert.Equal("{\r\n\t\"A\":\"1\",\r\n\t\"B\":\"2\"\r\n}", HeaderInfoFile.Write(new KeyValuePair<string, string>[] { new("A", "1"), new("B", "2") }));
        Assert.Equal("{\r\n}", HeaderInfoFile.Write(Array.Empty<KeyValuePair<string, string>>()));
    }

    [Fact]
    public void Quotes_backslashes_control_characters_and_braces_read_back_unchanged_in_order()
    {
        // ETAG appears twice on purpose: the pairs form an ordered list, so a dictionary in
        // between would lose one.
        KeyValuePair<string, string>[] headers =
        {
            new("ETAG", "\"abc\""),
            new("PATH", "C:\\x\\y"),
            new("ODD", "a\tb\r\nc\u0001{d}"),
            new("EMPTY", ""),
            new("TEXT", "é 中 \U0001F600"),
            new("ETAG", "second"),
        };
        string text = HeaderInfoFile.Write(headers);
        List<KeyValuePair<string, string>> read = new();

        Assert.True(HeaderInfoFile.TryRead(text, read, out string? problem), problem);
        Assert.Equal(headers, read);
        Assert.Contains("\"TEXT\":\"é 中 \U0001F600\"", text);
    }

    /// <summary>
    /// The last two texts hold a valid pair before they go wrong, by a missing brace or a second
    /// object. The list must still come back empty, so no partial result leaks out.
    /// </summary>
    [Theory]
    [InlineData("[\"a\"]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":{\"b\":\"c\"}}")]
    [InlineData("{\"a\":\"b\"")]
    [InlineData("{\"a\":\"b\"} {}")]
    public void Anything_but_an_object_of_texts_is_not_a_header_file(string text)
    {
        List<KeyValuePair<string, string>> read = new();

        Assert.False(HeaderInfoFile.TryRead(text, read, out string? problem));
        Assert.NotNull(problem);
        Assert.Empty(read);
    }
}
