/*
 * Exercises the immediate-mode GUI by running drawing callbacks inside real frames and reading
 * back the draw commands, the widgets' return values and the input state. User attaches a
 * component whose callback runs in each GUI pass, and Frame feeds the pointer and steps the world
 * once, with Click built from three such frames. Widget values such as scroll offsets and text
 * live in the test's own variables and are passed back in on the next pass. Tests usually run one
 * frame without a press first, so the widgets have been drawn once before the pointer goes down.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Input;
using Platform.Maths;
using Platform.Tests.Support;
using Platform.Tests.UI;
using Quelm.TestSupport;
using Platform.UI;

namespace Platform.Tests.Gui;

/// <summary>Runs whatever a test hands it in each GUI pass.</summary>
public sealed class GuiUser : Component
{
    /// <summary>
    /// Null draws nothing. The callback may run more than once over a test, so it has to tolerate
    /// being repeated.
    /// </summary>
    public Action<ImmediateGui>? Draw;

    protected internal override void OnGui() => Draw?.Invoke(ImmediateGui.Of(World));
}

public sealed class ImmediateGuiTests : WorldTest
{
    /// <summary>
    /// A fixed screen size keeps the expected rectangles exact; the height must match the 600 used
    /// in Frame to turn the pointer over.
    /// </summary>
    public ImmediateGuiTests() : base(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 })
    {
    }

    private ImmediateGui Gui => ImmediateGui.Of(World);

    /// <summary>
    /// A higher order draws later and so on top; users with equal order draw in the order they were
    /// made.
    /// </summary>
    private GuiUser User(string name, Action<ImmediateGui> draw, int order = 0)
    {
        GuiUser user = Make<GuiUser>(name);
        user.Draw = draw;
        user.GuiOrder = order;
        return user;
    }

    /// <summary>One frame with the pointer at a GUI point (top-left origin).</summary>
    private void Frame(float x, float y, bool held)
    {
        // Input counts pixels from the bottom left, the GUI from the top left, so y is mirrored:
        // GUI y 20 becomes 580.
        World.Input.SetPointer(new Vector2(x, 600f - y), held);
        World.Step(Frame60);
    }

    /// <summary>
    /// Press, hold and release at one point. The extra held frame gives a widget the chance to
    /// report the same press twice, which the button test would catch.
    /// </summary>
    private void Click(float x, float y)
    {
        Frame(x, y, held: true);
        Frame(x, y, held: true);
        Frame(x, y, held: false);
    }

    [Fact]
    public void A_button_reports_one_press_per_click_and_only_for_press_and_release_inside()
    {
        var presses = new List<int>();
        User("Menu", gui =>
        {
            if (gui.PushButton(new RectF(10f, 10f, 100f, 30f), "Go"))
            {
                // One entry is added for each pass that reports a press, so the length of the list
                // is the number of reports.
                presses.Add(World.Time.FrameCount);
            }
        });
        Frame(50f, 20f, held: false);
        Click(50f, 20f);
        Frame(50f, 20f, held: false);
        Assert.Single(presses);

        // First a press inside released outside, then a press outside released inside. Neither may
        // add to the one press already counted.
        Frame(50f, 20f, held: true);
        Frame(300f, 20f, held: false);
        Frame(300f, 20f, held: true);
        Frame(50f, 20f, held: false);
        Assert.Single(presses);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_press_and_a_disabled_gui_ignores_it()
    {
        var heard = new List<string>();
        User("Low", gui =>
        {
            if (gui.PushButton(new RectF(0f, 0f, 200f, 200f), "Under"))
            {
                heard.Add("under");
            }
        });
        User("High", gui =>
        {
            if (gui.PushButton(new RectF(50f, 50f, 50f, 50f), "Over"))
            {
                heard.Add("over");
            }
        }, order: 1);
        Frame(60f, 60f, held: false);
        // The point (60, 60) lies in both buttons and only the upper one may hear it; (10, 10)
        // lies in the lower one alone.
        Click(60f, 60f);
        Click(10f, 10f);
        // The same click was heard a moment ago, so its absence from the list is due to this
        // switch. Drawing goes on regardless, as the last assert checks.
        Gui.AcceptsInput = false;
        Click(10f, 10f);
        Assert.Equal(new[] { "over", "under" }, heard);
        Assert.NotEmpty(Gui.Commands);
    }

    [Fact]
    public void Gui_order_decides_who_draws_on_top()
    {
        // Made first but given the highest order, so it has to come out last; the two with order 0
        // keep their creation order.
        User("Menu", gui => gui.Panel(new RectF(0f, 0f, 10f, 10f), "menu"), order: 10);
        User("Console", gui => gui.Panel(new RectF(0f, 0f, 10f, 10f), "console"), order: 0);
        User("Rate", gui => gui.Panel(new RectF(0f, 0f, 10f, 10f), "rate"), order: 0);
        Frame(0f, 0f, held: false);
        // A panel also issues a command for its backdrop, so only the text commands are compared.
        string[] texts = Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text).ToArray();
        Assert.Equal(new[] { "console", "rate", "menu" }, texts);
    }

    [Fact]
    public void A_press_on_a_widget_or_a_blocking_rectangle_does_not_reach_the_retained_ui()
    {
        var canvasObject = new SceneObject(World, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        var target = new SceneObject(World, "Target", canvasObject.Transform);
        UiRect rect = target.Attach<UiRect>();
        // Anchors from zero to one with no extra size stretch the target over the whole canvas, so
        // a press at any of the points below would reach it unless the GUI takes it.
        rect.AnchorLow = Vector2.Zero;
        rect.AnchorHigh = Vector2.One;
        rect.SizeBeyondAnchors = Vector2.Zero;
        target.Attach<UiImage>();
        PointerJournal journal = target.Attach<PointerJournal>();
        User("Veil", gui =>
        {
            // The result is ignored on purpose: drawing the button is enough to claim presses over
            // it.
            gui.PushButton(new RectF(0f, 0f, 100f, 100f), "widget");
            // Covers the right half of the screen without drawing a widget. The click at (500,
            // 300) falls in it, while (200, 300) is clear of both rectangles and must get through.
            gui.BlockPresses(new RectF(400f, 0f, 400f, 600f));
        });
        Frame(50f, 50f, held: false);
        Click(50f, 50f);
        Click(500f, 300f);
        Assert.DoesNotContain("Target.Down", journal.Journal);
        Click(200f, 300f);
        Assert.Contains("Target.Click", journal.Journal);
    }

    [Fact]
    public void A_scroll_view_clamps_clips_and_scrolls_by_the_wheel()
    {
        Vector2 scroll = new(0f, 500f);
        User("List", gui =>
        {
            // The clamped offset is returned and stored for the next pass. Content 400 high in a
            // view 100 high can scroll by 300 at most, so the starting 500 becomes 300.
            scroll = gui.OpenScroll(new RectF(100f, 100f, 200f, 100f), scroll, new RectF(0f, 0f, 150f, 400f));
            gui.Panel(new RectF(0f, 0f, 150f, 20f), "first row");
            gui.CloseScroll();
        });
        Frame(0f, 0f, held: false);
        Assert.Equal(new Vector2(0f, 300f), scroll);
        GuiDrawCommand row = Gui.Commands.First(c => c.Kind == GuiDrawKind.Text);
        Assert.True(row.Clipped);
        // The clip is 184 wide in a view of 200: the remaining 16 on the right are kept free of
        // content, and that strip is where the drag test grabs the bar.
        Assert.Equal(new RectF(100f, 100f, 184f, 100f), row.Clip);

        scroll = Vector2.Zero;
        Frame(150f, 150f, held: false);
        GuiDrawCommand box = Gui.Commands.First(c => c.Texture == Gui.Theme.Panel.Backdrop);
        // With no offset, the row at content (0, 0) lands on the view's corner at (100, 100).
        Assert.Equal(new Vector2(100f, 100f), box.Rect.Position);
        // Two notches down move the offset by 60, so 30 each. The five notches up that follow
        // would give 60 - 150 = -90, which clamps to zero.
        World.Input.AddWheel(-2f);
        Frame(150f, 150f, held: false);
        Assert.Equal(new Vector2(0f, 60f), scroll);
        World.Input.AddWheel(5f);
        Frame(150f, 150f, held: false);
        Assert.Equal(Vector2.Zero, scroll);
    }

    [Fact]
    public void Dragging_the_bar_scrolls_by_the_content_to_track_ratio()
    {
        Vector2 scroll = Vector2.Zero;
        User("List", gui =>
        {
            scroll = gui.OpenScroll(new RectF(100f, 100f, 200f, 100f), scroll, new RectF(0f, 0f, 150f, 400f));
            gui.CloseScroll();
        });
        // x 290 lies in the strip to the right of the clipped content, between 284 and 300.
        Frame(290f, 110f, held: false);
        Frame(290f, 110f, held: true);
        // Content of 400 over a track of 100 gives a ratio of 4, so dragging 30 down scrolls by
        // 120.
        Frame(290f, 140f, held: true);
        Assert.Equal(new Vector2(0f, 120f), scroll);
        // The pointer is now below the view, yet the drag goes on and the offset stops at its
        // limit of 300.
        Frame(290f, 400f, held: true);
        Assert.Equal(new Vector2(0f, 300f), scroll);
        Frame(290f, 400f, held: false);
        // After the release, moving the pointer back must leave the offset alone.
        Frame(290f, 110f, held: false);
        Assert.Equal(new Vector2(0f, 300f), scroll);
    }

    [Fact]
    public void A_zero_size_label_is_anchored_at_its_point_and_not_clipped()
    {
        User("Tags", gui =>
        {
            gui.OpenScroll(new RectF(0f, 0f, 50f, 50f), Vector2.Zero, new RectF(0f, 0f, 50f, 50f));
            // The point lies far outside the open 50 by 50 view, so ordinary clipping would hide
            // the label. A rectangle of no size marks a point to place the text around, and it
            // comes through unchanged.
            gui.Caption(new RectF(400f, 300f, 0f, 0f), "far away", new GuiLook { Placement = Platform.Text.TextAlign.Center });
            gui.CloseScroll();
        });
        Frame(0f, 0f, held: false);
        GuiDrawCommand label = Gui.Commands.Single(c => c.Kind == GuiDrawKind.Text);
        Assert.Equal(new RectF(400f, 300f, 0f, 0f), label.Rect);
        Assert.False(label.Clipped);
    }

    [Fact]
    public void The_gui_matrix_scales_rectangles_and_the_pointer_alike()
    {
        int presses = 0;
        User("Console", gui =>
        {
            // Doubles x and halves y, so the button at (100, 400) sized 50 by 100 is drawn at
            // (200, 200) sized 100 by 50.
            gui.Scaling = new GuiScaling(new Vector2(2f, 0.5f), Vector2.Zero);
            if (gui.PushButton(new RectF(100f, 400f, 50f, 100f), "scaled"))
            {
                presses++;
            }
        });
        Frame(0f, 0f, held: false);
        Assert.Equal(new RectF(200f, 200f, 100f, 50f), Gui.Commands[0].Rect);
        // Inside the button's unscaled rectangle but outside the drawn one, so it must miss. The
        // later click at (250, 225) maps back to (125, 450), which is inside.
        Click(120f, 420f);
        Assert.Equal(0, presses);
        Click(250f, 225f);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_text_field_edits_with_its_keys_and_takes_the_keyboard_while_focused()
    {
        string text = "ac";
        User("Keys", gui => text = gui.EditLine(new RectF(0f, 0f, 200f, 20f), text));
        Frame(10f, 10f, held: false);
        Click(10f, 10f);
        Assert.True(Gui.IsEditingText);

        // Input has to be fed before the frame that reads it; the pointer stays over the field and
        // is not held, so focus is unaffected.
        void Type(Action feed)
        {
            feed();
            Frame(10f, 10f, held: false);
        }

        // Each tap releases the last key for a frame, then presses this one; the asserts read the press frame.
        Key last = Key.None;
        void Tap(Key key)
        {
            World.Input.SetKey(last, false);
            Frame(10f, 10f, held: false);
            Type(() => World.Input.SetKey(key, true));
            last = key;
        }

        // The caret sits after the c, so one step left puts the typed b between the two letters.
        Tap(Key.Left);
        Type(() => World.Input.AddTypedCharacter('b'));
        Assert.Equal("abc", text);
        // The field uses up the typed characters, so game code reading them in the same frame
        // finds none.
        Assert.Empty(World.Input.TypedCharacters);
        // From "abc", Home and Delete leave "bc", then End and Backspace leave "b".
        Tap(Key.Home);
        Tap(Key.Delete);
        Tap(Key.End);
        Tap(Key.Backspace);
        Assert.Equal("b", text);

        Tap(Key.Space);
        // While the field has focus, a key press is hidden from the rest of the game.
        Assert.False(World.Input.WentDown(Key.Space));
        // The first Escape only ends editing and is not reported as Back. The second finds no
        // focused field and is. Tap releases the key in between, which is what lets it go down
        // again.
        Tap(Key.Escape);
        Assert.False(Gui.IsEditingText);
        Assert.False(World.Input.BackWentDown);
        Tap(Key.Escape);
        Assert.True(World.Input.BackWentDown);
    }

    [Fact]
    public void A_focused_field_that_is_no_longer_drawn_gives_the_keyboard_back()
    {
        bool shown = true;
        User("Keys", gui =>
        {
            if (shown)
            {
                gui.EditLine(new RectF(0f, 0f, 200f, 20f), "value");
            }
        });
        Frame(10f, 10f, held: false);
        Click(10f, 10f);
        Assert.True(World.Input.KeyboardTaken);
        // The field vanishes without being clicked away from, so the GUI itself has to notice that
        // the focused widget is no longer drawn. Two frames are allowed for that.
        shown = false;
        Frame(10f, 10f, held: false);
        Frame(10f, 10f, held: false);
        Assert.False(Gui.IsEditingText);
        Assert.False(World.Input.KeyboardTaken);
    }

    [Fact]
    public void Layout_groups_stack_fixed_size_labels()
    {
        User("Info", gui =>
        {
            gui.OpenRegion(new RectF(10f, 20f, 300f, 300f));
            gui.FlowText("a", 100f, 20f);
            gui.OpenRow();
            gui.FlowText("b", 50f, 30f);
            gui.FlowText("c", 60f, 30f);
            gui.CloseRow();
            gui.FlowText("d", 100f, 20f);
            gui.CloseRegion();
        });
        Frame(0f, 0f, held: false);
        RectF[] rects = Gui.Commands.Select(c => c.Rect).ToArray();
        // Labels start 2 in from the region's corner. The first is 20 high, so the row begins at
        // 22 + 20 = 42; c follows b's width of 50 at x 62; the row is 30 high, so d lands at 72.
        Assert.Equal(new Vector2(12f, 22f), rects[0].Position);
        Assert.Equal(new Vector2(12f, 42f), rects[1].Position);
        Assert.Equal(new Vector2(62f, 42f), rects[2].Position);
        Assert.Equal(new Vector2(12f, 72f), rects[3].Position);
    }

    [Fact]
    public void A_layout_scroll_view_sizes_its_content_by_what_it_held_and_clamps_to_it()
    {
        // The first frame knows no content yet, so it clamps to the view itself.
        Vector2 scroll = new(0f, 1000f);
        User("Report", gui =>
        {
            gui.OpenRegion(new RectF(0f, 0f, 300f, 300f));
            scroll = gui.OpenFlowScroll(scroll, 300f, 100f);
            for (int i = 0; i < 10; i++)
            {
                gui.FlowText("row", 0f, 30f);
            }

            gui.CloseFlowScroll();
            gui.CloseRegion();
        });
        Frame(0f, 0f, held: false);
        Assert.Equal(Vector2.Zero, scroll);
        // The first frame pulled the offset back to zero, so it is set too far again. Ten rows of
        // 30 are now known to make 300, and a view of 100 allows 200.
        scroll = new Vector2(0f, 1000f);
        Frame(0f, 0f, held: false);
        Assert.Equal(new Vector2(0f, 200f), scroll);
        Assert.Empty(Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_begin_left_open_is_closed_with_one_error()
    {
        User("Careless", gui =>
        {
            // Two groups are left open, yet a single error is expected. Both users have order 0,
            // so the careless one draws first and could shift the next.
            gui.OpenRegion(new RectF(100f, 100f, 50f, 50f));
            gui.OpenColumn();
        });
        User("Next", gui => gui.Caption(new RectF(0f, 0f, 10f, 10f), "unshifted"));
        Frame(0f, 0f, held: false);
        Assert.Single(Logged.TextsAt(LogLevel.Error));
        // Only the label's own inset of 2 shows; an offset of 100 would mean the open region had
        // leaked into the next user.
        Assert.Equal(new Vector2(2f, 2f), Gui.Commands.Single().Rect.Position);
    }
}
