/*
 * Presses through the component inspector of the debug menu and checks the title, text and buttons
 * of each page it opens. Inspecting builds a world with one Inspected component on an object named
 * Holder and walks to its page, where the tests begin. From there a press on a field or element
 * goes one level down and "<--" goes one level up. The small nested types each supply one kind of
 * value, such as a struct, an interface or an object whose ToString throws.
 */
using System.Collections;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>The COMPONENT inspector walking a component's fields, lists and values as the developer presses.</summary>
public sealed class InspectorTests
{
    /// <summary>
    /// Must match the fields of Inspected in name and order, so a field added there has to be added
    /// here as well.
    /// </summary>
    private static readonly string[] InspectedFields = ["_count", "_label", "_list", "_array", "_anything", "_plainList", "_spot", "_grumpy", "_thing"];

    [Fact]
    public void A_component_lists_its_instance_fields_in_declaration_order_after_back_and_refresh()
    {
        using MenuWorld menu = Inspecting(out _);

        Assert.Equal("/Holder/Inspected (Inspected)", menu.Top._debugMenuName);
        Assert.Equal(["...", "Refresh Info"], menu.ButtonTexts[..2]);
        // Labels outside the expected list are skipped, so the check covers just the fields
        // Inspected declares itself, private ones included.
        Assert.Equal(InspectedFields, menu.ButtonTexts.Where(InspectedFields.Contains));
        Assert.Equal(InspectedFields.Length, menu.ButtonTexts.Count(InspectedFields.Contains));
    }

    [Fact]
    public void A_list_gives_element_buttons_and_an_element_walks_one_level_down_and_back()
    {
        using MenuWorld menu = Inspecting(out _);
        menu.Click("_list");
        Assert.Equal("/Holder/Inspected._list (List`1)", menu.Top._debugMenuName);
        Assert.Equal(["...", "Refresh Info", "<--", "Element 0", "Element 1", "Element 2"], menu.ButtonTexts);

        menu.Click("Element 1");
        Assert.Equal("/Holder/Inspected._list[1] (Int32)", menu.Top._debugMenuName);
        Assert.Equal("20", menu.Top._debugText);
        Assert.Equal(["...", "Refresh Info", "<--"], menu.ButtonTexts);

        // The first press goes from the element back to the list, the second from the list back to
        // the component.
        menu.Click("<--");
        menu.Click("<--");
        Assert.Equal("/Holder/Inspected (Inspected)", menu.Top._debugMenuName);
        menu.Click("_array");
        Assert.Equal(["...", "Refresh Info", "<--", "Element 0", "Element 1"], menu.ButtonTexts);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_plain_value_is_still_shown_after_a_full_collection()
    {
        using MenuWorld menu = Inspecting(out _);
        menu.Click("_count");
        menu.Click("<--");
        menu.Click("_spot");
        // A struct value gets a button for each of its fields, so X can be opened like a field of
        // a class.
        Assert.Equal(["...", "Refresh Info", "<--", "X", "Y"], menu.ButtonTexts);
        menu.Click("X");
        Assert.Equal("1.5", menu.Top._debugText);

        // A boxed copy of a number or struct has no owner in the component, so a page that did not
        // keep it alive or read it again would lose it here. The second collection takes objects
        // whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        menu.Click("Refresh Info");

        Assert.Equal("1.5", menu.Top._debugText);
        menu.Click("<--");
        menu.Click("<--");
        menu.Click("_count");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        menu.Click("Refresh Info");
        Assert.Equal("7", menu.Top._debugText);
    }

    [Fact]
    public void Elements_are_read_when_pressed_so_a_shrunk_list_shows_null_with_no_buttons()
    {
        using MenuWorld menu = Inspecting(out Inspected inspected);
        menu.Click("_list");
        // The list shrinks to its first element, but the page was drawn with three and still
        // offers "Element 2". Index 2 is then out of range and reads as "null", while the title
        // keeps the list's element type, Int32.
        inspected._list.RemoveRange(1, 2);

        menu.Click("Element 2");

        Assert.Equal("/Holder/Inspected._list[2] (Int32)", menu.Top._debugMenuName);
        Assert.Equal("null", menu.Top._debugText);
        Assert.Equal(["...", "Refresh Info", "<--"], menu.ButtonTexts);
    }

    [Fact]
    public void A_throwing_text_form_is_shown_as_a_failure_instead_of_breaking_the_pass()
    {
        using MenuWorld menu = Inspecting(out _);

        menu.Click("_grumpy");

        Assert.Equal("ToString failed: InvalidOperationException: grumpy", menu.Top._debugText);
        Assert.Contains("ToString failed: InvalidOperationException: grumpy", menu.Texts);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Untyped_fields_and_elements_take_their_values_run_time_type_and_an_interface_field_lists_nothing()
    {
        using MenuWorld menu = Inspecting(out _);
        menu.Click("_anything");
        // The field is declared as object, so the name Pocket can come only from the value it
        // holds.
        Assert.Equal("/Holder/Inspected._anything (Pocket)", menu.Top._debugMenuName);
        Assert.Equal(["...", "Refresh Info", "<--", "_coins"], menu.ButtonTexts);
        menu.Click("_coins");
        Assert.Equal("5", menu.Top._debugText);

        menu.Click("<--");
        menu.Click("<--");
        menu.Click("_plainList");
        menu.Click("Element 0");
        // An ArrayList declares no element type, so String also comes from the value.
        Assert.Equal("/Holder/Inspected._plainList[0] (String)", menu.Top._debugMenuName);
        Assert.Equal("loose", menu.Top._debugText);

        menu.Click("<--");
        menu.Click("<--");
        menu.Click("_thing");
        Assert.Equal("/Holder/Inspected._thing (IThing)", menu.Top._debugMenuName);
        // The value is a Thing with a public _hidden field, yet no button appears for it: the
        // declared interface decides the fields, while the text still comes from the object's own
        // ToString.
        Assert.Equal(["...", "Refresh Info", "<--"], menu.ButtonTexts);
        Assert.Equal("the thing", menu.Top._debugText);
    }

    [Fact]
    public void A_destroyed_component_reads_null_and_offers_no_fields()
    {
        using MenuWorld menu = Inspecting(out Inspected inspected);
        inspected.Owner.DestroyNow();

        menu.Click("Refresh Info");
        Assert.Equal("null", menu.Top._debugText);
        // The button can still be pressed after the component is gone. The page it opens has its
        // title from the declared type, but there is no owner left to read a value from.
        menu.Click("_count");

        Assert.Equal("/Holder/Inspected._count (Int32)", menu.Top._debugMenuName);
        Assert.Equal("null", menu.Top._debugText);
    }

    private static MenuWorld Inspecting(out Inspected inspected)
    {
        Inspected? made = null;
        // The callback runs inside the MenuWorld constructor, so the component is set by the time
        // the constructor returns and the null-forgiving assignment below holds.
        var menu = new MenuWorld(beforeManager: w => made = new SceneObject(w, "Holder").Attach<Inspected>());
        inspected = made!;
        menu.Walk("SCENE HIERARCHY", "Holder", "# Inspected");
        return menu;
    }

    internal interface IThing
    {
    }

    private sealed class Thing : IThing
    {
        /// <summary>
        /// Public on purpose for the test: if the inspector went by the run-time type, this name
        /// would show up as a button.
        /// </summary>
        public int _hidden = 1;

        public override string ToString() => "the thing";
    }

    private sealed class Pocket
    {
        public int _coins = 5;
    }

    private sealed class Grumpy
    {
        public override string ToString() => throw new InvalidOperationException("grumpy");
    }

    private struct Spot(float x, float y)
    {
        public float X = x;
        public float Y = y;
    }

    /// <summary>
    /// The values here are the ones the tests expect, such as 7 for _count, 20 for the second list
    /// element and 1.5 for X. The order of declaration is checked too, so moving a field breaks a
    /// test.
    /// </summary>
    internal sealed class Inspected : Component
    {
        public int _count = 7;
        public string _label = "mop";
        public List<int> _list = [10, 20, 30];
        public int[] _array = [1, 2];
        public object _anything = new Pocket();
        public ArrayList _plainList = new() { "loose", 3 };
        private Spot _spot = new(1.5f, 2.5f);
        private Grumpy _grumpy = new();
        internal IThing _thing = new Thing();
    }
}
