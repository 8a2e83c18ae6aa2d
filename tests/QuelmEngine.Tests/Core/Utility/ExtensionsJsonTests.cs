/*
 * Tests the JSON extension methods together with JsonDocNode and JsonDocWriter: loading text into
 * a node tree, reading values with conversion, changing and merging trees, and writing them back.
 * Failures are expected as null, false or empty text plus a log entry or a reported message, not
 * as exceptions. Many tests load a literal, act on it and compare the text from SafeToJson, which
 * makes member order part of the check. BeginJson, EndJson and SafeToJson share one writer, so a
 * test that begins a span must end it.
 */
using Platform.Diagnostics;
using Platform.Json;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtensionsJsonTests
{
    /// <summary>
    /// A whole number takes the smallest kind that holds it: 2147483648 is one past int and becomes
    /// Long, and 9223372036854775808 is one past long and becomes Double. A decimal point or an
    /// exponent makes a Double even when the value is whole, as in 5.0.
    /// </summary>
    [Theory]
    [InlineData("5", JsonDocKind.Int)]
    [InlineData("-2147483648", JsonDocKind.Int)]
    [InlineData("2147483648", JsonDocKind.Long)]
    [InlineData("9223372036854775808", JsonDocKind.Double)]
    [InlineData("5.0", JsonDocKind.Double)]
    [InlineData("1e2", JsonDocKind.Double)]
    [InlineData("true", JsonDocKind.Boolean)]
    [InlineData("\"x\"", JsonDocKind.String)]
    [InlineData("{}", JsonDocKind.Object)]
    [InlineData("[]", JsonDocKind.Array)]
    public void Each_literal_loads_as_its_kind(string json, JsonDocKind kind) => Assert.Equal(kind, json.LoadJson()!.Kind);

    [Fact]
    public void Only_the_five_value_types_make_a_node()
    {
        // Float, decimal, char and ulong are refused instead of being widened to a supported kind,
        // and so is null.
        var kinds = new object?[] { 1, 1L, 1.0, true, "t", 1.5f, 1m, 'c', 1UL, null }
            .Select(v => JsonDocNode.TryFromValue(v, out JsonDocNode? node) ? node!.Kind.ToString() : "refused");

        Assert.Equal(new[] { "Int", "Long", "Double", "Boolean", "String", "refused", "refused", "refused", "refused", "refused" }, kinds);
    }

    /// <summary>
    /// A JSON null gives the same result as missing text, so a caller cannot tell the two apart
    /// from the return value.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public void No_text_and_a_JSON_null_load_as_none_without_an_error(string? json)
    {
        using CaptureLog log = Log.Capture();
        Assert.Null(json.LoadJson());
        Assert.Empty(log.Texts);
    }

    [Fact]
    public void Malformed_and_too_deep_text_load_as_none_with_the_readers_message()
    {
        using CaptureLog log = Log.Capture();
        // The nesting limit is 64: that depth loads and one level more is refused.
        string deep64 = new string('[', 64) + new string(']', 64);
        string deep65 = new string('[', 65) + new string(']', 65);

        Assert.Null("{\"a\": }".LoadJson());
        Assert.Null(deep65.LoadJson());
        Assert.Null("[1] 2".LoadJson());
        Assert.NotNull(deep64.LoadJson());

        // The three errors come from the missing value, the text that is too deep and the content
        // after the closing bracket. The length test makes sure the reader's own message follows
        // the prefix.
        Assert.Equal(3, log.TextsAt(LogLevel.Error).Count(t => t.StartsWith("LoadJson: ", StringComparison.Ordinal) && t.Length > "LoadJson: ".Length));
    }

    [Fact]
    public void A_repeated_member_keeps_the_later_value_in_the_earlier_place()
    {
        JsonDocNode doc = "{\"a\": 1, \"b\": 2, \"a\": 3}".LoadJson()!;
        Assert.Equal("{\"a\":3,\"b\":2}", doc.SafeToJson());
    }

    private delegate bool Read(JsonDocNode node, out object result);

    /// <summary>
    /// Doubles are cut toward zero, so -5.7 reads as -5. The double 9223372036854775808.0 is one
    /// above long.MaxValue, which a double cannot hold exactly; it is accepted and becomes the
    /// maximum, while 1e19 is refused. The ulong limit behaves alike. The three negative ulong rows
    /// cover the Int, Double and Long kinds. Results are given as text so that one table can serve
    /// all the types.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> Reads => new()
    {
        // document, read, flags, success, result
        { "5.7", "int", "", true, "5" },
        { "-5.7", "int", "", true, "-5" },
        { "2147483648.0", "int", "", false, "0" },
        { "2147483648", "int", "", false, "0" },
        { "5.7", "int", "noDouble", false, "0" },
        { "\"12\"", "int", "", false, "0" },
        { "\"12\"", "int", "string", true, "12" },
        { "true", "int", "bool", true, "1" },
        { "9223372036854775808.0", "long", "", true, "9223372036854775807" },
        { "-9223372036854775808.0", "long", "", true, "-9223372036854775808" },
        { "1e19", "long", "", false, "0" },
        { "-1", "ulong", "", false, "0" },
        { "-1.0", "ulong", "", false, "0" },
        { "-5000000000", "ulong", "", false, "0" },
        { "18446744073709551616.0", "ulong", "", true, "18446744073709551615" },
        { "\"TRUE\"", "bool", "string", true, "True" },
        { " \" false \" ", "bool", "string", true, "False" },
        { "\"2\"", "bool", "string int", true, "True" },
        { "\"0\"", "bool", "string int", true, "False" },
        { "\"9999999999\"", "bool", "string int", true, "True" },
        { "\"yes\"", "bool", "string int", false, "False" },
        { "2", "bool", "", false, "False" },
        { "2", "bool", "int", true, "True" },
        { "1e39", "float", "", false, "0" },
        { "1e39", "double", "", true, "1E+39" },
        { "true", "double", "", false, "0" },
        { "7", "float", "", true, "7" },
        { "\"x\"", "string", "", true, "x" },
        { "1.50", "string", "", false, "" },
        { "1.50", "string", "nonString", true, "1.5" },
        { "{\"a\":[1,true]}", "string", "nonString", true, "{\"a\":[1,true]}" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Value_reads_follow_the_conversion_table(string json, string read, string flags, bool success, string expected)
    {
        JsonDocNode node = json.LoadJson()!;
        // Split compares whole words, so "string" does not match inside "nonString". An empty
        // flags text yields one empty word, which matches no flag.
        bool f(string flag) => flags.Split(' ').Contains(flag);
        (bool ok, object? value) = read switch
        {
            "int" => (node.TryGetIntValue(out int i, !f("noDouble"), f("string"), f("bool")), (object?)i),
            "long" => (node.TryGetLongValue(out long l, true, f("string"), f("bool")), (object?)l),
            "ulong" => (node.TryGetULongValue(out ulong u, true, f("string"), f("bool")), (object?)u),
            "bool" => (node.TryGetBoolValue(out bool b, f("string"), f("int")), (object?)b),
            "float" => (node.TryGetFloatValue(out float x, f("string")), (object?)x),
            "double" => (node.TryGetDoubleValue(out double d, f("string")), (object?)d),
            _ => (node.TryGetStringValue(out string? s, f("nonString")), (object?)(s ?? string.Empty)),
        };

        // The invariant culture keeps the expected texts, such as 1E+39, the same on machines with
        // other settings.
        Assert.Equal((success, expected), (ok, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Number_texts_read_the_same_under_a_decimal_comma_culture()
    {
        // With German settings the comma and the point swap roles, so both parsing "1,234.5" and
        // writing 1.5 as text would change if the current culture were used.
        using var german = new GermanCulture();
        JsonDocNode doc = "{\"d\": \"1,234.5\", \"f\": \"0.25\", \"n\": 1.5}".LoadJson()!;

        Assert.True(doc.TryGetDoubleChildValue("d", out double d, allowString: true));
        Assert.True(doc.TryGetFloatChildValue("f", out float f, allowString: true));
        Assert.True(doc.TryGetStringChildValue("n", out string? n, allowNonString: true));
        Assert.Equal((1234.5, 0.25f, "1.5"), (d, f, n));
        Assert.False(doc.TryGetIntChildValue("missing", out _));
        // Asking an array for a named member gives false, just like a missing name.
        Assert.False(JsonDocNode.NewArray().TryGetIntChildValue("d", out _));
    }

    [Fact]
    public void Member_reads_need_an_object_and_the_exact_kind()
    {
        JsonDocNode doc = "{\"i\": 5, \"d\": 5.0, \"s\": \"t\", \"b\": true, \"o\": {\"\": {\"c\": 9}}}".LoadJson()!;
        var empty = new JsonDocNode();

        // These reads do not convert: "d" holds 5.0, a Double, so TryGetInt returns the fallback
        // 7, although TryGetIntValue would accept such a value. Likewise "i" is not turned into
        // text.
        Assert.Equal((5, 7, 5.0, "t", "x", true), (doc.TryGetInt("i"), doc.TryGetInt("d", 7), doc.TryGetDouble("d"), doc.TryGetString("s"), doc.TryGetString("i", "x"), doc.TryGetBool("b")));
        // Two separators in a row enclose an empty name, which is a valid member here. Both the
        // dot and the slash separate, as the next line shows.
        Assert.Equal(9, doc.JsonAtPath("o..c")!.GetInt());
        Assert.Equal(9, doc.JsonAtPath("o/.c")!.GetInt());
        // The second argument is the position to start from. Starting past the last name leaves
        // nothing to follow, so the node itself is returned.
        Assert.Same(doc, doc.JsonAtPath(new[] { "o" }, 1));
        Assert.Null(doc.JsonAtPath("i.x"));
        Assert.Null(empty.TryGet("a"));
        Assert.Equal(JsonDocKind.Empty, empty.Kind);
    }

    [Fact]
    public void SafeToJson_of_an_absent_element_reports_it_then_the_failure()
    {
        var heard = new List<string>();
        JsonDocNode array = JsonDocNode.NewArray();
        array.Add(new JsonDocNode(1));
        array.Add(null);

        // One absent element spoils the whole text: the specific problem is reported first, then
        // the overall failure, and no partial JSON is returned.
        Assert.Equal(string.Empty, array.SafeToJson(heard.Add));
        Assert.Equal(new[] { "Null array element", "Failed to write json" }, heard);
        Assert.Equal(string.Empty, ((JsonDocNode?)null).SafeToJson(heard.Add));
        // The count is unchanged, so a null node gives empty text without any report.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_handler_answering_true_leaves_bad_entries_out_and_the_text_reads_back()
    {
        JsonDocNode doc = "{\"keep\": 1, \"gone\": 2, \"list\": [1, 2], \"inner\": {\"x\": 1}}".LoadJson()!;
        // Plants four bad entries: two absent members, an empty node and a NaN, which JSON cannot
        // express.
        doc.Set("gone", null);
        doc.JsonAtPath("list")!.Add(new JsonDocNode());
        doc.JsonAtPath("list")!.Add(new JsonDocNode(double.NaN));
        doc.JsonAtPath("inner")!.Set("y", null);
        var reports = new List<string>();
        var writer = new JsonDocWriter();

        // Answering true means leave this entry out and go on.
        bool ok = writer.WriteJsonData(doc, (node, message) =>
        {
            reports.Add(message);
            return true;
        });

        Assert.True(ok);
        // Reports come in document order, not in the order the entries were planted above.
        Assert.Equal(new[] { "Null or invalid object value", "Invalid JsonData", "Invalid JsonData", "Null or invalid object value" }, reports);
        // Loading the text again proves that the omitted entries left no stray names or commas
        // behind.
        Assert.Equal("{\"keep\":1,\"list\":[1,2],\"inner\":{\"x\":1}}", writer.GetText().LoadJson().SafeToJson());
        // A bad root has nothing around it to be left out of, so the write fails even though the
        // handler answers true.
        Assert.False(new JsonDocWriter().WriteJsonData(new JsonDocNode(), (_, _) => true));
    }

    [Fact]
    public void The_shared_writer_serves_one_span_at_a_time()
    {
        using CaptureLog log = Log.Capture();
        // The writer stays taken from here until EndJson.
        JsonDocWriter first = Extensions.BeginJson()!;
        first.WriteValue("a", 1);

        Assert.Null(Extensions.BeginJson());
        var heard = new List<string>();
        Assert.Equal(string.Empty, new JsonDocNode(1).SafeToJson(heard.Add));
        // The two refused requests in between have not disturbed the open span. This call also
        // frees the writer, so the next EndJson has nothing to end.
        Assert.Equal("{\"a\":1}", Extensions.EndJson());
        Assert.Null(Extensions.EndJson());

        Assert.Equal(new[] { "Cannot write json" }, heard);
        // The safe writer asked for the busy writer too, and was told so.
        Assert.Equal(new[] { "BeginJson: need to EndJson() first!", "BeginJson: need to EndJson() first!", "EndJson: need to BeginJson() first!" }, log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void WriteValue_writes_other_types_as_text_and_refuses_what_JSON_cannot_hold()
    {
        using CaptureLog log = Log.Capture();
        using var german = new GermanCulture();
        JsonDocWriter writer = Extensions.BeginJson()!;
        // The casts select the overload that takes an object. There a float is written as quoted
        // text, with a point despite the German culture, whereas a double and a ulong are written
        // as numbers.
        writer.WriteValue("f", (object)1.5f);
        writer.WriteValue("d", (object)2.5);
        writer.WriteValue("u", (object)ulong.MaxValue);
        writer.WriteValue("nan", double.NaN);
        writer.WriteValue("none", (string?)null);
        writer.WriteValue(null, 3);
        writer.WriteArray("ints", new[] { 1, 2 });
        writer.WriteList("flags", new List<bool> { true });
        writer.WriteArray("texts", new[] { "é", null });

        Assert.Equal("{\"f\":\"1.5\",\"d\":2.5,\"u\":18446744073709551615,\"none\":null,\"ints\":[1,2],\"flags\":[true],\"texts\":[\"\\u00E9\",null]}", Extensions.EndJson());
        // The two errors belong to the NaN and the null name. Neither leaves anything in the
        // output, while a null string is written as a JSON null.
        Assert.Equal(2, log.TextsAt(LogLevel.Error).Count(t => t.StartsWith("WriteValue: ", StringComparison.Ordinal)));
        Assert.Equal("é", "\"\\u00E9\"".LoadJson()!.GetString());
    }

    [Fact]
    public void MergeJsonObjects_merges_objects_deeply_and_changes_neither_input()
    {
        JsonDocNode a = "{\"a\": {\"x\": 1, \"y\": 2}, \"b\": 1}".LoadJson()!;
        JsonDocNode b = "{\"a\": {\"y\": 3}, \"b\": {\"z\": 1}}".LoadJson()!;

        JsonDocNode merged = a.MergeJsonObjects(b);

        // Where both sides hold an object the members are merged, so x survives and y takes the
        // value from b. Where either side is something else, b's value replaces the old one, as
        // with the number at "b".
        Assert.Equal("{\"a\":{\"x\":1,\"y\":3},\"b\":{\"z\":1}}", merged.SafeToJson());
        Assert.Equal("{\"a\":{\"x\":1,\"y\":2},\"b\":1}", a.SafeToJson());
        Assert.Equal("{\"a\":{\"y\":3},\"b\":{\"z\":1}}", b.SafeToJson());
        // Nodes taken over from b are copies, so later changes to the merged tree do not reach the
        // input.
        Assert.NotSame(b.JsonAtPath("b"), merged.JsonAtPath("b"));
        // A left side that is not an object counts as an empty one, and so does a null right side
        // below.
        Assert.Equal("{\"z\":1}", new JsonDocNode(1).MergeJsonObjects(b.JsonAtPath("b")).SafeToJson());
        Assert.Equal("{}", new JsonDocNode(1).MergeJsonObjects(null).SafeToJson());
        // Merging a node into itself is allowed and reports success.
        Assert.True(a.MergeJsonObjectChildren(a));
        Assert.False(a.MergeJsonObjectChildren(JsonDocNode.NewArray()));
    }

    [Fact]
    public void AddChildren_shares_roots_member_nodes()
    {
        JsonDocNode root = "{\"inner\": {\"x\": 1}, \"n\": 2}".LoadJson()!;
        JsonDocNode data = "{\"n\": 0, \"own\": true}".LoadJson()!;

        data.AddChildren(root);
        // The added member is the same node in both trees, so this change shows in root as well.
        // That differs from MergeJsonObjects, which copies.
        data.JsonAtPath("inner")!.Set("x", new JsonDocNode(5));

        // "n" takes root's value but keeps its place in data, and the new member goes to the end.
        Assert.Equal("{\"n\":2,\"own\":true,\"inner\":{\"x\":5}}", data.SafeToJson());
        Assert.Equal(5, root.JsonAtPath("inner.x")!.GetInt());
        var seen = new List<string>();
        // Removing members during the walk is allowed: all three names are still visited.
        data.Enumerate((name, _) =>
        {
            seen.Add(name);
            data.TryRemove(name);
        });
        Assert.Equal(new[] { "n", "own", "inner" }, seen);
        Assert.Equal(0, data.Count);
    }

    [Fact]
    public void TryRemove_by_node_goes_by_identity()
    {
        JsonDocNode array = "[1, 1]".LoadJson()!;
        JsonDocNode second = array[1]!;
        // The same node now stands in the array twice, beside another node of equal value.
        array.Add(second);

        // A new node with an equal value matches nothing, so the count stays at 3.
        array.TryRemove(new JsonDocNode(1));
        Assert.Equal(3, array.Count);
        array.TryRemove(second);
        // One call removes a single occurrence, and the shared node is still there at position 1.
        Assert.Equal("[1,1]", array.SafeToJson());
        Assert.Same(second, array[1]);

        JsonDocNode obj = "{\"a\": 1, \"b\": 2}".LoadJson()!;
        obj.TryRemove(obj.JsonAtPath("b"));
        // An unknown name is ignored without an exception.
        obj.TryRemove("missing");
        Assert.Equal("{\"a\":1}", obj.SafeToJson());
    }

    [Fact]
    public void DeepCopyJson_shares_no_node_and_keeps_empty_and_absent_members()
    {
        JsonDocNode src = "{\"a\": [1, 2.5, \"s\", false, 3000000000], \"n\": null}".LoadJson()!;
        // An empty node cannot be written as JSON, so the trees are compared below through ToDebug
        // instead of SafeToJson.
        src.Set("e", new JsonDocNode());

        JsonDocNode copy = src.DeepCopyJson()!;

        Assert.Equal(src.ToDebug(), copy.ToDebug());
        Assert.NotSame(src.JsonAtPath("a"), copy.JsonAtPath("a"));
        Assert.NotSame(src.JsonAtPath("e"), copy.JsonAtPath("e"));
        // A member holding null must survive as present, which a lookup of its value could not
        // show.
        Assert.True(copy.Has("n"));
    }

    [Fact]
    public void ToDebug_writes_one_right_aligned_kind_per_node()
    {
        JsonDocNode doc = "{\"a\": 1, \"b\": 2}".LoadJson()!;
        string nl = Environment.NewLine;

        // Kinds are right-aligned to 14 characters at every depth, so neither names nor nesting
        // appear, just the visiting order.
        Assert.Equal("        Object" + nl + "           Int" + nl + "           Int" + nl, doc.ToDebug());
        // Passing a label, even an empty one, adds a heading line that ends in a colon. A null
        // node is shown as None.
        Assert.Equal(":" + nl + "          None" + nl, ((JsonDocNode?)null).ToDebug(string.Empty));
        Assert.Equal("{" + nl + "  \"a\": 1," + nl + "  \"b\": 2" + nl + "}", doc.PrettyPrint());
        // Unlike ToDebug, PrettyPrint has no text for an empty node and returns an empty string.
        Assert.Equal(string.Empty, new JsonDocNode().PrettyPrint());
    }
}
