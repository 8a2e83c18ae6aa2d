/*
 * Checks that UrlBuilder joins scheme, authority, path and query in that order and refuses a part
 * that cannot follow the current one. The builder remembers the last part written; appends advance
 * it, SetUrl and the constructor read it back from the text with GetLastPart, and Reset clears it.
 * The tables hold one case per row, built on a fresh builder each time. UrlEncode is tested
 * separately at the end.
 */
using static QuelmEngine.UrlBuilder;

namespace QuelmEngine.Tests.Persistence;

public class UrlBuilderTests
{
    [Fact]
    public void Parts_in_order_build_the_url_and_queries_chain_with_ampersands()
    {
        UrlBuilder builder = new UrlBuilder().AppendScheme("web").AppendAuthority("h", null, 8080).AppendPath("a").AppendQuery("q", "1", false);
        Assert.Equal("web://h:8080/a?q=1", builder.ToString());

        // The builder already ends in a query, so this pair is joined with "&" where the first one
        // took "?".
        builder.AppendQuery("r", "2", false);
        Assert.Equal("web://h:8080/a?q=1&r=2", builder.ToString());
    }

    /// <summary>
    /// An omitted port is left out while 0 is written, and an empty user adds no "@". The "//"
    /// comes with the authority, so a path straight after the scheme gives "file:/x/y". A path adds
    /// its slash only if the text does not start with one.
    /// </summary>
    public static TheoryData<string, Func<UrlBuilder, UrlBuilder>, string> Chains => new()
    {
        { "user and default port", b => b.AppendScheme("web").AppendAuthority("h", "me"), "web://me@h" },
        { "port 0 is written", b => b.AppendScheme("web").AppendAuthority("h", "", 0), "web://h:0" },
        { "a path straight after the scheme", b => b.AppendScheme("file").AppendPath("/x/y"), "file:/x/y" },
        { "paths repeat, a leading slash is not doubled", b => b.AppendScheme("web").AppendAuthority("h").AppendPath("a").AppendPath("/b"), "web://h/a/b" },
        { "an empty path adds the slash alone", b => b.AppendScheme("web").AppendAuthority("h").AppendPath("").AppendQuery("k", "v"), "web://h/?k=v" },
        { "escaped query", b => b.AppendScheme("web").AppendAuthority("h").AppendPath("a").AppendQuery("a b", "x&y=z#"), "web://h/a?a%20b=x%26y%3Dz%23" },
        { "a path after a query string set from text", b => { b.SetUrl("web://h/a"); return b.AppendPath("b").AppendQuery("q", "1"); }, "web://h/a/b?q=1" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Parts_build_the_url_they_describe(string behaviour, Func<UrlBuilder, UrlBuilder> build, string expected)
    {
        string built = build(new UrlBuilder()).ToString();
        Assert.True(expected == built, behaviour + "\nexpected: " + expected + "\nbuilt:    " + built);
    }

    public static TheoryData<string, Action<UrlBuilder>, string> Misuses => new()
    {
        { "", b => b.AppendPath("a"), "NULL" },
        { "", b => b.AppendAuthority("h"), "NULL" },
        { "", b => b.AppendQuery("q", "1"), "NULL" },
        { "web:", b => b.AppendScheme("web"), "SCHEME" },
        { "web:", b => b.AppendQuery("q", "1"), "SCHEME" },
        { "web://h", b => b.AppendQuery("q", "1", false), "AUTH" },
        { "web://h", b => b.AppendAuthority("g"), "AUTH" },
        { "web://h/a", b => b.AppendAuthority("g"), "PATH" },
        { "web://h/a?q=1", b => b.AppendPath("b"), "QUERY" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void An_append_out_of_order_throws_with_the_current_part_and_changes_nothing(string start, Action<UrlBuilder> append, string part)
    {
        var builder = new UrlBuilder();
        if (start.Length > 0)
        {
            builder.SetUrl(start);
        }

        var error = Assert.Throws<InvalidOperationException>(() => append(builder));

        Assert.Equal("Invalid call. _lastPart = " + part, error.Message);
        Assert.Equal(start, builder.ToString());
    }

    [Theory]
    [InlineData("web://h", EPart.AUTH)]
    [InlineData("web://h/a", EPart.PATH)]
    [InlineData("web://h/a?x", EPart.QUERY)]
    [InlineData("web:", EPart.SCHEME)]
    [InlineData("h", EPart.NULL)]
    [InlineData("web://", EPart.AUTH)]
    [InlineData("web://h/", EPart.PATH)]
    [InlineData("/a?x", EPart.QUERY)]
    public void The_last_part_of_a_url_is_read_from_its_query_mark_and_last_slash(string url, EPart expected)
    {
        Assert.Equal(expected, GetLastPart(url));
        var builder = new UrlBuilder(url);
        Assert.Equal(url, builder.ToString());
    }

    /// <summary>
    /// A last slash at index 0 or 1 leaves no room for a scheme before it. "//" throws as well,
    /// although a slash after a slash would otherwise read as AUTH.
    /// </summary>
    [Theory]
    [InlineData("/a", 0)]
    [InlineData("a/", 1)]
    [InlineData("//", 1)]
    public void A_last_slash_at_the_start_throws_with_its_position(string url, int position)
    {
        var error = Assert.Throws<ArgumentException>(() => new UrlBuilder().SetUrl(url));
        Assert.Equal("Invalid slash placement: " + position, error.Message);
    }

    [Fact]
    public void Reset_and_set_url_start_over()
    {
        var builder = new UrlBuilder("web://h/a?q=1");
        builder.Reset();
        Assert.Equal("", builder.ToString());
        // A scheme is accepted only when the part is NULL, so this call fails unless Reset clears
        // the part together with the text.
        builder.AppendScheme("web");

        builder.SetUrl("web:");
        builder.AppendAuthority("g");
        Assert.Equal("web://g", builder.ToString());
    }

    /// <summary>
    /// Characters outside the unreserved set become one escape per UTF-8 byte: "é" is the bytes C3
    /// A9, so "%C3%A9". A space becomes "%20", not "+". The emoji is a surrogate pair in the string
    /// and must be encoded as one character to give its four bytes. Null encodes to an empty
    /// string, and unescaping returns the input.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("azAZ09-._~", "azAZ09-._~")]
    [InlineData(" +&=#?/:@%", "%20%2B%26%3D%23%3F%2F%3A%40%25")]
    [InlineData("!*'()[]$,;", "%21%2A%27%28%29%5B%5D%24%2C%3B")]
    [InlineData("\t\n\"<>\\^`{|}", "%09%0A%22%3C%3E%5C%5E%60%7B%7C%7D")]
    [InlineData("é", "%C3%A9")]
    [InlineData("中", "%E4%B8%AD")]
    [InlineData("\U0001F600", "%F0%9F%98%80")]
    public void Url_encoding_keeps_only_unreserved_characters_and_escapes_utf8_bytes_in_upper_case_hex(string? text, string expected)
    {
        Assert.Equal(expected, UrlEncode(text));
        Assert.Equal(text ?? "", Uri.UnescapeDataString(UrlEncode(text)));
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form, so it becomes U+FFFD, the bytes EF BF BD. The
    /// original character is lost, so the round trip checked above cannot hold here.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_escaped_as_the_replacement_character()
    {
        // Kept out of the attribute table: attribute texts cannot hold a lone surrogate.
        Assert.Equal("a%EF%BF%BDb", UrlEncode("a\uD800b"));
    }
}
