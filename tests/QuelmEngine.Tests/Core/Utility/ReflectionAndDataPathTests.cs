/*
 * These tests cover access to fields and properties by name, and DataPath, which chains such steps
 * and list indices into one path. The nested classes are targets chosen for awkward cases: a
 * private field declared twice, lists that cannot be refilled, an indexer, and structs held in
 * fields, lists and properties. Extension methods do the single reads and writes, and the path
 * tests then follow several steps from a root object. Failures generally show up as null, an
 * unchanged target or a log line, while bad subpath starts and bad string-set functions throw.
 */
using System.Collections.ObjectModel;
using Platform.Diagnostics;

// The fixtures' fields are written by name only.
#pragma warning disable CS0649

namespace QuelmEngine.Tests.Core.Utility;

public class ReflectionAndDataPathTests
{
    private class Base
    {
        /// <summary>
        /// This field and the one of the same name in Derived start at 1 and 2, so the value read
        /// tells which of them was found.
        /// </summary>
        private float speed = 1f;

        public float Speed => speed;
    }

    private class Derived : Base
    {
#pragma warning disable CS0414 // read and written by name only
        private float speed = 2f;
#pragma warning restore CS0414
        public string Title = "t";
        public int Count;
        public List<int> Numbers = new() { 9 };
        public int[] Slots = { 1 };
        /// <summary>
        /// It implements IList&lt;int&gt; but refuses changes, so it is recognized as a list and
        /// still cannot be refilled.
        /// </summary>
        public ReadOnlyCollection<int> Fixed = new(new List<int> { 1 });
        public List<int>? NoList;

        public int Level { get; set; }

        public int ReadOnlyLevel => 3;

        /// <summary>
        /// Reflection lists an indexer as a property named Item, which must not be offered as an
        /// ordinary member.
        /// </summary>
        public int this[int i] => i;
    }

    /// <summary>
    /// Being a struct, a Point read through reflection is a boxed copy. A change to that copy is
    /// lost unless it is written back to where it came from.
    /// </summary>
    private struct Point
    {
        public float X;
        public float Y;
    }

    private class Shape
    {
        public Point Origin;
        public List<Point> Corners = new() { default, default };
        public Holder? Child;

        public Point Centre { get; set; }
    }

    private class Holder
    {
        public Point Tip;
        public List<int> Items = new() { 0, 1, 2, 3, 4 };
    }

    [Fact]
    public void A_base_declared_member_hides_one_declared_again_below()
    {
        var target = new Derived();
        Assert.Equal(1f, target.GetFieldOrProperty("speed", false));
        // The write has to reach the same field as the read, and Speed, which returns the base
        // field, proves it.
        target.SetFieldOrProperty("speed", 5f, true);
        Assert.Equal(5f, target.Speed);
        Assert.Equal(typeof(float), typeof(Derived).GetFieldOrPropertyType("speed", false));
        Assert.Equal(3, target.GetFieldOrProperty("ReadOnlyLevel", false));
        Assert.False(typeof(Derived).HasFieldOrProperty("Item", (Type?)null));
        Assert.True(target.HasFieldOrProperty("Level", typeof(int)));
        // The type must fit as it stands: an int property does not count as long, although C#
        // would widen the value.
        Assert.False(target.HasFieldOrProperty("Level", typeof(long)));
    }

    [Fact]
    public void Array_and_list_values_fill_array_and_list_members_by_the_assignment_rule()
    {
        var target = new Derived();
        List<int> before = target.Numbers;

        // A list member keeps its identity and has its contents replaced, so other holders of the
        // list see the change. An array has a fixed length, so going from one slot to two takes a
        // new array, of the member's own type although the source is a list.
        target.SetFieldOrProperty("Numbers", new[] { 1, 2, 3 }, true);
        target.SetFieldOrProperty("Slots", new List<int> { 7, 8 }, true);

        Assert.Same(before, target.Numbers);
        Assert.Equal(new[] { 1, 2, 3 }, target.Numbers);
        Assert.Equal(new[] { 7, 8 }, target.Slots);
        Assert.IsType<int[]>(target.Slots);
        // Here source and destination are the same list. Clearing it before copying the source
        // would leave it empty.
        target.SetFieldOrProperty("Numbers", target.Numbers, true);
        Assert.Equal(new[] { 1, 2, 3 }, target.Numbers);
    }

    public static TheoryData<string, object?, string> BadWrites => new()
    {
        { "Title", new[] { "a" }, "Member is not array/list!" },
        { "Count", "seven", "" },
        { "Fixed", new[] { 2 }, "Member list cannot be refilled!" },
        { "NoList", new[] { 2 }, "Member list cannot be refilled!" },
        { "ReadOnlyLevel", 4, "" },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void A_value_the_member_cannot_take_is_logged_only_when_asked_and_changes_nothing(string member, object? value, string error)
    {
        using CaptureLog log = Log.Capture();
        var target = new Derived();
        object? before = target.GetFieldOrProperty(member, false);

        // The same bad write is made twice, first silently and then with logging. It must not
        // throw either time, and the member is compared with its value from before both.
        target.SetFieldOrProperty(member, value, false);
        Assert.Empty(log.Texts);
        target.SetFieldOrProperty(member, value, true);

        string line = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.StartsWith(error, line, StringComparison.Ordinal);
        Assert.EndsWith(", Field=" + member + ", Target=" + target, line, StringComparison.Ordinal);
        Assert.Equal(before, target.GetFieldOrProperty(member, false));
    }

    [Fact]
    public void Missing_members_are_logged_only_when_asked()
    {
        using CaptureLog log = Log.Capture();
        var target = new Derived();

        Assert.Null(target.GetFieldOrProperty("nope", false));
        target.SetFieldOrProperty("nope", 1, false);
        Assert.Empty(log.Texts);
        Assert.Null(target.GetFieldOrProperty("nope", true));
        Assert.Null(typeof(Derived).GetFieldOrPropertyType("nope", true));

        // A lookup on an object names the object's text, while one on a type gives the short type
        // name without its outer class.
        Assert.Equal(new[] { "Property \"nope\" not found on " + target + "!", "Property \"nope\" not found on type Derived!" }, log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Arrays_and_lists_read_alike_and_never_throw_outside_their_range()
    {
        var list = new List<string> { "a", "b" };
        var array = new[] { 1.5 };

        // A string can be enumerated but does not count as a list here.
        Assert.Equal((true, true, false), (list.IsArrayOrList(), array.IsArrayOrList(), "text".IsArrayOrList()));
        Assert.Equal((2, 1, 0), (list.GetArrayOrListSize(), array.GetArrayOrListSize(), 5.GetArrayOrListSize()));
        Assert.Equal(("b", null, null), (list.GetArrayOrListElement(1), list.GetArrayOrListElement(2), list.GetArrayOrListElement(-1)));
        // Index 5 is outside the two elements, so the write is dropped without growing the list or
        // throwing.
        list.SetArrayOrListElement(5, "x");
        array.SetArrayOrListElement(0, 2.5);
        Assert.Equal(new[] { "a", "b" }, list);
        Assert.Equal(2.5, array[0]);
        // ArrayList is a list without a generic argument, so no element type can be given; the
        // string gives null as well.
        Assert.Equal(
            new[] { typeof(double), typeof(string), typeof(int), null, null },
            new[] { typeof(double[]), typeof(List<string>), typeof(ReadOnlyCollection<int>), typeof(System.Collections.ArrayList), typeof(string) }.Select(t => t.GetArrayOrListElementType()));
    }

    [Fact]
    public void Is_walks_strict_bases_and_none_ends_every_chain()
    {
        Assert.True(typeof(Derived).Is(typeof(Base)));
        Assert.True(typeof(Derived).Is(typeof(object)));
        // Null stands for the end of the base chain, which is reached from any type, so it gives
        // true. A type is not its own base, hence the false in the next line.
        Assert.True(typeof(Derived).Is(null));
        Assert.False(typeof(Derived).Is(typeof(Derived)));
        Assert.False(typeof(Base).Is(typeof(Derived)));
    }

    /// <summary>
    /// Spaces are dropped, and a step that is a number turns into an index, so a.2 reads a[2]. Each
    /// bracket is a step of its own: a.b[2].c counts a, b, [2] and c. A negative index still
    /// parses.
    /// </summary>
    [Theory]
    [InlineData("a . b [ 2 ]", "a.b[2]", 3)]
    [InlineData("a.b[2].c", "a.b[2].c", 4)]
    [InlineData("", "", 1)]
    [InlineData("a.2", "a[2]", 2)]
    [InlineData("a[-1][0]", "a[-1][0]", 3)]
    public void Paths_parse_to_their_canonical_text(string text, string canonical, int steps)
    {
        var path = new DataPath(text);
        Assert.Equal((canonical, steps, false), (path._pFullPath, path._pElements.Count, path._pIsEmpty));
    }

    [Fact]
    public void Path_operators_and_subpaths_leave_their_operands_alone()
    {
        var ab = new DataPath("a.b");
        DataPath ab3 = ab + 3;
        // Both names start from the same path. The decrement must give a new path to decremented
        // and not alter a shared one, or ab3 would lose its [3] in the assert below.
        DataPath decremented = ab3;
        decremented--;
        DataPath a = new DataPath("a");
        a--;
        var full = new DataPath("a.b[2].c");

        Assert.Equal(("a.b", "a.b[3]", "a.b", "a.b.x"), (ab._pFullPath, ab3._pFullPath, decremented._pFullPath, (ab + "x")._pFullPath));
        Assert.Equal((string.Empty, true), (a._pFullPath, a._pIsEmpty));
        // The arguments are a start and a count of steps, with -1 meaning up to the end. Of a, b,
        // [2], c, starting at 1 gives b[2].c, and a count of 2 gives b[2]. A start past the end
        // yields an empty path, but a negative one throws.
        Assert.Equal("b[2].c", full.Subpath(1, -1)._pFullPath);
        Assert.Equal("b[2]", full.Subpath(1, 2)._pFullPath);
        Assert.True(full.Subpath(5, 1)._pIsEmpty);
        Assert.Throws<ArgumentOutOfRangeException>(() => full.Subpath(-1, 1));
        // There is one entry per step, and steps that are names hold null.
        Assert.Equal(new int?[] { null, null, 2, null }, full._pIndices);
    }

    [Fact]
    public void Path_reads_and_types_stop_at_the_first_step_that_cannot_be_taken()
    {
        var shape = new Shape { Child = new Holder() };

        // Items holds 0 to 4, so index 4 reads the value 4. An index past the end or a missing
        // name ends the walk with null.
        Assert.Equal(4, new DataPath("Child.Items[4]").GetValue(shape));
        Assert.Null(new DataPath("Child.Items[7]").GetValue(shape));
        Assert.Null(new DataPath("Child.Missing.X").GetValue(shape));
        // Types are resolved from the declared members without an object, so the index need not
        // exist. Origin is a struct and not a list, so indexing it gives null.
        Assert.Equal(typeof(int), new DataPath("Child.Items[0]").GetType(typeof(Shape)));
        Assert.Equal(typeof(float), new DataPath("Corners[0].X").GetType(typeof(Shape)));
        Assert.Null(new DataPath("Origin[0]").GetType(typeof(Shape)));
    }

    [Fact]
    public void Path_writes_through_value_type_members_land_in_the_root()
    {
        var shape = new Shape { Child = new Holder() };

        // These four writes end in a struct held by a field, a list element, a property and a
        // field of a child object. In each the changed copy must be stored back into its holder;
        // otherwise the asserts below would still read 0.
        new DataPath("Origin.X").SetValue(shape, 3f);
        new DataPath("Corners[1].Y").SetValue(shape, 4f);
        new DataPath("Centre.X").SetValue(shape, 5f);
        new DataPath("Child.Tip.Y").SetValue(shape, 6f);
        new DataPath("Child.Items[2]").SetValue(shape, 20);
        // An index out of range and an unknown name are ignored without an exception, and the list
        // keeps its five elements.
        new DataPath("Child.Items[9]").SetValue(shape, 90);
        new DataPath("Nowhere.X").SetValue(shape, 1f);

        Assert.Equal((3f, 4f, 5f, 6f), (shape.Origin.X, shape.Corners[1].Y, shape.Centre.X, shape.Child.Tip.Y));
        Assert.Equal(new[] { 0, 1, 20, 3, 4 }, shape.Child.Items);
    }

    public static string[] Colours() => new[] { "red", "blue" };

    public static string[] WithArgument(int n) => Array.Empty<string>();

    public string[] NotStatic() => Array.Empty<string>();

    [Fact]
    public void A_string_set_needs_a_public_static_parameterless_text_array_function()
    {
        Assert.Equal(new[] { "red", "blue" }, new StringSetAttribute(typeof(ReflectionAndDataPathTests), nameof(Colours))._pStringSet);
        // One function takes an argument, one is an instance method and one does not exist. The
        // three fail with the same message.
        foreach (string name in new[] { nameof(WithArgument), nameof(NotStatic), "Missing" })
        {
            var error = Assert.Throws<ArgumentException>(() => new StringSetAttribute(typeof(ReflectionAndDataPathTests), name));
            Assert.Equal("[StringSetAttribute] Invalid getStringSetMethod '" + name + "' in type '" + typeof(ReflectionAndDataPathTests) + "'", error.Message);
        }
    }
}
