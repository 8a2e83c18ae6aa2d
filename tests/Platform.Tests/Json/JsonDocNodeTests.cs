/*
 * Pins down the JSON node type: how a node gets its kind, how members keep their order through
 * changes, and how nodes turn into text. The tests build nodes by hand or parse them and need no
 * world or other fixture.
 */
using Platform.Json;

namespace Platform.Tests.Json;

public class JsonDocNodeTests
{
    [Fact]
    public void An_empty_node_takes_the_kind_of_its_first_member_or_element_and_keeps_it()
    {
        var obj = new JsonDocNode();
        obj.Set("a", new JsonDocNode(1));
        var array = new JsonDocNode();
        // A null element is enough to make the node an array; from then on Set throws on it, just
        // as Add does on the object.
        array.Add(null);

        Assert.Equal((JsonDocKind.Object, JsonDocKind.Array), (obj.Kind, array.Kind));
        Assert.Throws<InvalidOperationException>(() => obj.Add(null));
        Assert.Throws<InvalidOperationException>(() => array.Set("a", null));
        Assert.Throws<InvalidOperationException>(() => new JsonDocNode(1).Set("a", null));
        Assert.Throws<InvalidOperationException>(() => new JsonDocNode("1").GetInt());
    }

    [Fact]
    public void Members_keep_insertion_order_a_repeated_name_replaces_in_place_and_removal_reindexes()
    {
        JsonDocNode obj = JsonDocNode.NewObject();
        foreach (string name in new[] { "a", "b", "c" })
        {
            obj.Set(name, new JsonDocNode(name));
        }

        // Replacing keeps a in first place; removing index 1 then drops b, and d goes to the end,
        // giving a, c, d.
        obj.Set("a", new JsonDocNode("A"));
        obj.RemoveAt(1);
        obj.Set("d", null);

        Assert.Equal(new[] { "a", "c", "d" }, obj.Members.Select(m => m.Key));
        // Get returns null both for a missing name and for a member holding null, so Has is what
        // tells that d exists.
        Assert.Equal(("A", "c", null), (obj.Get("a")!.GetString(), obj.Get("c")!.GetString(), obj.Get("d")));
        Assert.True(obj.Has("d"));
        Assert.True(obj.Remove("a"));
        // With a removed, c must have moved down to index 0.
        Assert.Equal("c", obj[0]!.GetString());
        Assert.False(obj.Remove("a"));
    }

    [Fact]
    public void Lookups_on_other_kinds_find_nothing_and_change_nothing()
    {
        var empty = new JsonDocNode();
        JsonDocNode array = JsonDocNode.NewArray();

        Assert.False(empty.Has("a"));
        Assert.Null(empty.Get("a"));
        Assert.False(array.Remove("a"));
        Assert.Equal((JsonDocKind.Empty, JsonDocKind.Array, 0), (empty.Kind, array.Kind, empty.Count));
    }

    [Theory]
    [InlineData("{\"b\":[1,2.5,\"x\",true,null],\"e\":{}}", "{\"b\":[1,2.5,\"x\",true,null],\"e\":{}}")]
    [InlineData("1.50", "1.5")]
    [InlineData("\"t\\u00e9\"", "té")]
    [InlineData("-7", "-7")]
    [InlineData("false", "false")]
    public void The_default_text_form_is_invariant_and_compact(string json, string expected)
    {
        // German formatting writes a decimal comma, so 2.5 would come out as 2,5 if the text
        // followed the current culture. The old culture is restored even if the assert fails.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // A number is written from its value, so 1.50 loses its zero, and a string at the root
            // comes out without quotes.
            Assert.Equal(expected, JsonDocReader.Parse(json)!.ToDefaultText());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Whole_nodes_write_what_JSON_cannot_hold_as_null()
    {
        JsonDocNode array = JsonDocNode.NewArray();
        array.Add(new JsonDocNode());
        array.Add(new JsonDocNode(double.PositiveInfinity));
        // The largest long has 19 digits, more than a double can hold exactly, so it must not pass
        // through one on its way to text.
        array.Add(new JsonDocNode(long.MaxValue));

        Assert.Equal("[null,null,9223372036854775807]", array.ToJson());
    }
}
