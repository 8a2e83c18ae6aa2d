/*
 * Checks which elements a pooled scrolling list fills and clears as its content, viewport or
 * element count changes, and how it builds and places its parts. Most tests add a list through
 * ListWorld, drain the journal of the first fill, move the content or change an input, step a
 * frame and compare the new journal entries. "+i" means that index i was filled and "-i" that it
 * was cleared. The rest inspect the objects the list built, its warnings, or a real drag made with
 * scripted touches.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Presentation.Lists;

public sealed class ScrollingPooledListTests : IDisposable
{
    private readonly ListWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static UiRect Content(ScrollingPooledListBase list) => list._contentTrans!;

    private static string Shown(ScrollingPooledListBase list)
    {
        var shown = new List<int>();
        // Collected and then sorted, so the result does not depend on the order in which the list
        // visits its elements.
        list.ForEachActiveElement((_, index) => shown.Add(index));
        shown.Sort();
        return string.Join(" ", shown);
    }

    /// <summary>
    /// Ten rows of 100 with nine gaps of 10 make 1090, and the vertical padding of 20 + 30 brings
    /// the content to 1140. The width is that of the list, as the horizontal padding is zero.
    /// </summary>
    [Fact]
    public void A_window_of_seven_over_a_content_of_1140_fills_the_first_seven()
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(10, padding: new ListPadding(0, 0, 20, 30));

        Assert.Equal("+0 +1 +2 +3 +4 +5 +6", _world.Owner.TakeJournal());
        Assert.Equal(1140f, Content(list).Height, 1e-3f);
        Assert.Equal(300f, Content(list).Width, 1e-3f);
    }

    /// <summary>A list of 100 with a window of 7 (0 … 6 shown), then the content moved to a scroll position, one frame each.</summary>
    [Theory]
    [InlineData("one element", new[] { 110f, 220f }, ", -0 +7", "1 2 3 4 5 6 7")]
    [InlineData("overscroll before the start", new[] { -50f }, "", "0 1 2 3 4 5 6")]
    [InlineData("a jump far down", new[] { 5500f }, "-0 -1 -2 -3 -4 -5 -6 +49 +50 +51 +52 +53 +54 +55", "49 50 51 52 53 54 55")]
    [InlineData("the window past the end", new[] { 10450f }, "-0 -1 -2 -3 -4 -5 -6 +94 +95 +96 +97 +98 +99", "94 95 96 97 98 99")]
    [InlineData("far past the end", new[] { 99999f }, "-0 -1 -2 -3 -4 -5 -6 +99", "99")]
    public void Scrolling_returns_what_leaves_the_window_and_fills_only_what_enters(string why, float[] scrolls, string journal, string shown)
    {
        _ = why; // names the case in the runner's output
        // The results follow from the first index, floor(scroll / 110) - 1, held within the list,
        // and a window of 7. Scroll 110 gives 0 and changes nothing, 220 gives 1 and swaps 0 for
        // 7, and 5500 gives 49. At 10450 the window starts at 94 and is cut off at 99; far past
        // the end, just the last element remains.
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(100);
        // Drops the entries of the first fill, so the frames below hold changes alone.
        _world.Owner.TakeJournal();
        var frames = new List<string>();
        foreach (float scroll in scrolls)
        {
            Content(list).AnchoredAt = new Vector2(0f, scroll);
            _world.Step();
            frames.Add(_world.Owner.TakeJournal());
        }

        // A frame without changes adds an empty string, which is why the first case starts with a
        // comma.
        Assert.Equal(journal, string.Join(", ", frames));
        Assert.Equal(shown, Shown(list));
    }

    /// <summary>
    /// An empty list still has a content height: 0 × 110, less one gap of 10, plus 50 of padding,
    /// is 40. A negative count behaves like zero.
    /// </summary>
    [Fact]
    public void An_empty_list_fills_nothing_and_a_list_emptied_returns_everything()
    {
        VerticalScrollingPooledList empty = _world.AddList<VerticalScrollingPooledList>(0, padding: new ListPadding(0, 0, 20, 30));
        _world.Step(2);
        Assert.Equal("", _world.Owner.TakeJournal());
        Assert.Equal(40f, Content(empty).Height, 1e-3f);

        _world.Owner.Count = 5;
        empty.OnElementCountChanged();
        Assert.Equal("+0 +1 +2 +3 +4", _world.Owner.TakeJournal());
        _world.Owner.Count = 0;
        empty.OnElementCountChanged();
        _world.Owner.Count = -3;
        empty.OnElementCountChanged();
        _world.Step();

        // The journal covers both calls, so each element was cleared once although the count was
        // reported as empty twice.
        Assert.Equal("-0 -1 -2 -3 -4", _world.Owner.TakeJournal());
        Assert.Equal(40f, Content(empty).Height, 1e-3f);
        Assert.Equal("", Shown(empty));
        Assert.Empty(_world.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// Without spare rows the window is 5, but the pool has 3 objects, so indices 3 and 4 go
    /// unfilled. At scroll 110 the window is 1 to 5: element 0 comes back to the pool and is the
    /// one object free for index 3. Running short is normal here and logs no error.
    /// </summary>
    [Fact]
    public void A_pool_smaller_than_the_window_fills_the_first_indices_and_never_grows()
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(100, poolSize: 3, allocPadding: 0);
        string filled = _world.Owner.TakeJournal();
        Content(list).AnchoredAt = new Vector2(0f, 110f);
        _world.Step();

        Assert.Equal(("+0 +1 +2", "-0 +3"), (filled, _world.Owner.TakeJournal()));
        Assert.Equal(3, list._listElementUIPool!._pPoolSize);
        Assert.Empty(_world.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void A_viewport_change_resizes_the_window_without_touching_elements_still_in_range()
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(100);
        UiRect listRect = list.Owner.Get<UiRect>()!;
        _world.Owner.TakeJournal();

        // A height of 230 needs 3 rows, 5 with the spares, so 5 and 6 are cleared. Growing back to
        // 450 fills those two again, and 0 to 4 are not touched in either step.
        listRect.SizeBeyondAnchors = new Vector2(300f, 230f);
        _world.Step();
        string shrunk = _world.Owner.TakeJournal();
        listRect.SizeBeyondAnchors = new Vector2(300f, 450f);
        _world.Step();

        Assert.Equal("-5 -6", shrunk);
        Assert.Equal("+5 +6", _world.Owner.TakeJournal());
    }

    /// <summary>
    /// A spacing of -100 makes the row step 0, which cannot be turned into an index. The warning
    /// must come once, although creation, three frames and a manual refresh all meet the same
    /// state.
    /// </summary>
    [Fact]
    public void A_spacing_that_cancels_the_size_is_logged_once_and_nothing_is_allocated()
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(10, spacing: -ListWorld.ELEMENT);
        Content(list).AnchoredAt = new Vector2(0f, 300f);
        _world.Step(3);
        list.ManualRefresh();

        Assert.Equal("", _world.Owner.TakeJournal());
        Assert.Equal(new[] { "[ScrollingPooledListBase] Element size + spacing must be above 0" }, _world.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// Covers two ways of having no template rectangle, a template without one and no template at
    /// all; both give the same single warning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_without_a_rectangle_is_logged_once_and_the_list_stays_empty(bool missing)
    {
        // Destroys the rectangle found once the image is attached, leaving a template that exists
        // but cannot be measured.
        _world.World.Resources.RegisterTemplate("Bare", root => root.Attach<UiImage>().Owner.Get<UiRect>()!.Destroy());
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(10, template: "Bare", more: l =>
        {
            if (missing)
            {
                l._listElementUIPrefab = null;
            }
        });
        _world.Step(2);
        list.ManualRefresh();

        Assert.Equal("", _world.Owner.TakeJournal());
        Assert.Equal(new[] { "[ScrollingPooledListBase] No element template rectangle" }, _world.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// A width of 300 needs 3 elements, 5 with the spares. Moving the content to x = -220 counts as
    /// a scroll of 220, so the first index becomes 220 / 110 - 1 = 1 and the window 1 to 5.
    /// </summary>
    [Fact]
    public void A_horizontal_list_lays_out_from_the_left_and_scrolls_by_minus_x()
    {
        HorizontalScrollingPooledList list = _world.AddList<HorizontalScrollingPooledList>(10, padding: new ListPadding(20, 30, 0, 0));
        Assert.Equal("+0 +1 +2 +3 +4", _world.Owner.TakeJournal());
        Assert.Equal(1140f, Content(list).Width, 1e-3f);
        Assert.Equal(450f, Content(list).Height, 1e-3f);

        Content(list).AnchoredAt = new Vector2(-220f, 0f);
        _world.Step();

        Assert.Equal("-0 +5", _world.Owner.TakeJournal());
        Assert.False(list._pScrollRect!.UpDownAllowed);
        Assert.True(list._pScrollRect.SidewaysAllowed);
    }

    [Fact]
    public void The_list_builds_its_viewport_content_and_pool()
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(10, poolSize: 9);
        Transform viewport = list.Transform.FindChild("ScrollRect")!;
        Transform content = viewport.FindChild("Content")!;
        PrefabPool pool = list.Transform.FindChild("ElementPool")!.Owner.Get<PrefabPool>()!;
        UiRect contentRect = content.Owner.Get<UiRect>()!;
        UiImage contentImage = content.Owner.Get<UiImage>()!;

        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)), (viewport.Owner.Get<UiRect>()!.AnchorLow, viewport.Owner.Get<UiRect>()!.AnchorHigh, viewport.Owner.Get<UiRect>()!.Pivot));
        Assert.Equal((new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f)), (contentRect.AnchorLow, contentRect.AnchorHigh, contentRect.Pivot));
        // The content image is fully transparent but still receives pointer hits.
        Assert.Equal((0f, true), (contentImage.Color.A, contentImage.ReceivesHits));
        Assert.NotNull(viewport.Owner.Get<UiMask>());
        Assert.Same(list._pScrollRect, viewport.Owner.Get<UiScrollView>());
        Assert.Equal((viewport.Owner.Get<UiRect>(), contentRect, true, false), (list._pScrollRect!.Viewport, list._pScrollRect.Content, list._pScrollRect.UpDownAllowed, list._pScrollRect.SidewaysAllowed));
        Assert.Equal((EInitializeType.MANUAL, false, PrefabPool.EInstantiateFailedPolicy.FAIL, true, 9), (pool._initType, pool._isEnableDefaultInstanceStateSetting, pool._onInstantiateFailed, pool._pIsInitialised, pool._pPoolSize));
        // The whole pool of 9 exists under the content from the start, although a window of 7
        // leaves two unused.
        Assert.Equal(Enumerable.Repeat("Element", 9), content.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Viewport, content, scroll view and mask are made by hand and must be adopted: no second mask
    /// appears and no "ScrollRect" child is built.
    /// </summary>
    [Fact]
    public void Parts_the_designer_set_are_kept()
    {
        SceneObject listObject = _world.ListObject();
        UiRect viewport = new SceneObject(_world.World, "My Viewport", listObject.Transform).Attach<UiRect>();
        UiRect content = new SceneObject(_world.World, "My Content", viewport.Transform).Attach<UiRect>();
        UiScrollView scroll = viewport.Owner.Attach<UiScrollView>();
        UiMask mask = viewport.Owner.Attach<UiMask>();
        _world.Owner.Count = 3;
        VerticalScrollingPooledList list = listObject.Attach<VerticalScrollingPooledList>(l =>
        {
            // The owner may be given as its scene object too; the fills below show that the
            // component on it is found.
            l._owner = _world.Owner.Owner;
            l._listElementUIPrefab = _world.World.Resources.TryLoadTemplate("Row");
            l._listElementUIPoolSize = 3;
            l._listElementAllocPadding = 1;
            l._scrollRectTrans = viewport;
            l._contentTrans = content;
            l._scrollRect = scroll;
        });

        Assert.Equal((viewport, content, scroll), (list._scrollRectTrans, list._contentTrans, list._pScrollRect));
        Assert.Equal((viewport, content), (scroll.Viewport, scroll.Content));
        Assert.Same(mask, Assert.Single(viewport.Owner.GetAll<UiMask>()));
        Assert.Null(listObject.Transform.FindChild("ScrollRect"));
        Assert.Equal("+0 +1 +2", _world.Owner.TakeJournal());
    }

    /// <summary>
    /// Each index moves the inset by 110 after the leading padding. For index 2 in the vertical
    /// list that is 220 + 20 = 240, so the row spans -240 to -340 below the content's top edge;
    /// index 0 spans -20 to -120.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_placed_element_is_inset_along_the_axis_and_padded_across_it(bool horizontal, int index)
    {
        var padding = new ListPadding(5, 7, 20, 30);
        ScrollingPooledListBase list = horizontal
            ? _world.AddList<HorizontalScrollingPooledList>(10, padding: padding)
            : _world.AddList<VerticalScrollingPooledList>(10, padding: padding);
        SceneObject? element = null;
        // Keeps the earlier match when the index differs, so the variable ends up holding the
        // wanted element, or null if it is not active.
        list.ForEachActiveElement((e, i) => element = i == index ? e : element);
        UiRect rect = element!.Get<UiRect>()!;
        float inset = 110f * index + (horizontal ? 5f : 20f);

        if (horizontal)
        {
            Assert.Equal((Vector2.Zero, new Vector2(0f, 1f)), (rect.AnchorLow, rect.AnchorHigh));
            Assert.Equal((new Vector2(inset, 30f), new Vector2(inset + 100f, 20f)), (rect.LowCornerOffset, rect.HighCornerOffset));
            Assert.Equal(100f, rect.Width, 1e-3f);
        }
        else
        {
            Assert.Equal((new Vector2(0f, 1f), Vector2.One), (rect.AnchorLow, rect.AnchorHigh));
            Assert.Equal((new Vector2(5f, -inset - 100f), new Vector2(7f, -inset)), (rect.LowCornerOffset, rect.HighCornerOffset));
            Assert.Equal(100f, rect.Height, 1e-3f);
        }
    }

    /// <summary>
    /// A returned "Row" is hidden by deactivating its object. A returned "Card" keeps its object
    /// active and has its canvas disabled, so Active alone does not tell whether an element is
    /// showing.
    /// </summary>
    [Theory]
    [InlineData("Row")]
    [InlineData("Card")]
    public void Elements_show_when_handed_out_and_hide_when_returned_with_or_without_a_canvas(string template)
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(100, template: template);
        SceneObject first = list._contentTrans!.Transform.Children.Select(c => c.Owner).First(e => IsShown(e));
        // Scroll 2200 gives a window of 19 to 25, which has nothing in common with the first 0 to
        // 6, so all the first elements change hands.
        Content(list).AnchoredAt = new Vector2(0f, 2200f);
        _world.Step();
        int shown = list._contentTrans.Transform.Children.Count(c => IsShown(c.Owner));

        Assert.Equal(7, shown);
        Assert.False(IsShown(first));
        Assert.Equal(template == "Card", first.Active);
        Assert.True(first.Get<UiButton>()!.IsCreated);
    }

    /// <summary>
    /// An element without a canvas is judged by its active state alone; one with a canvas also
    /// needs that canvas enabled.
    /// </summary>
    private static bool IsShown(SceneObject element) =>
        element.IsActiveInHierarchy && (element.Get<UiCanvas>() is not { } canvas || canvas.Enabled);

    /// <summary>
    /// The two cases differ in how the list refers to its owner, as the component itself or as the
    /// object carrying it. The component is destroyed in both.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void An_owner_destroyed_after_creation_counts_as_none(string how)
    {
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(10, more: l => l._owner = how == "object" ? _world.Owner.Owner : _world.Owner);
        Assert.Equal("+0 +1 +2 +3 +4 +5 +6", _world.Owner.TakeJournal());

        _world.Owner.Destroy();
        // Scroll 500 would move the window to 3 to 9 and cause journal entries if the owner still
        // counted. Its journal is a plain list, so it can be read after the owner is destroyed.
        Content(list).AnchoredAt = new Vector2(0f, 500f);
        _world.Step();
        list.OnElementCountChanged();
        list.ManualRefresh();

        Assert.Equal("", _world.Owner.TakeJournal());
        Assert.Empty(_world.Log.TextsAt(LogLevel.Exception));
    }

    /// <summary>
    /// The press at y = 420 lands on row 0, which spans y 400 to 500. The content follows the
    /// finger by 10, 60 and 125; at 125 the first index becomes 1, and with no spare rows the
    /// window of 5 swaps 0 for 5.
    /// </summary>
    [Fact]
    public void A_drag_on_a_row_scrolls_the_content_the_window_follows_in_that_frame_and_the_row_does_not_click()
    {
        var touches = new ScriptedTouches();
        UserInterface.Of(_world.World).Pointer.Source = touches;
        VerticalScrollingPooledList list = _world.AddList<VerticalScrollingPooledList>(100, allocPadding: 0);
        int clicks = 0;
        // Handlers go on the rows filled so far, 0 to 4, which include the one being pressed.
        list.ForEachActiveElement((e, _) => e.Get<UiButton>()!.AddClickHandler(() => clicks++));
        _world.Owner.TakeJournal();
        var frames = new List<string>();
        foreach (float y in new[] { 420f, 430f, 480f, 545f, 545f })
        {
            if (y == 420f)
            {
                touches.Press(200f, y);
            }
            else if (frames.Count == 4)
            {
                touches.Release(200f, y);
            }
            else
            {
                touches.MoveTo(200f, y);
            }

            _world.Step();
            // Records position and journal after the same step, so "125 -0 +5" proves that the
            // window catches up within the frame of the move. Trim removes the blank left by an
            // empty journal.
            frames.Add($"{Content(list).AnchoredAt.Y:0} {_world.Owner.TakeJournal()}".Trim());
        }

        Assert.Equal(new[] { "0", "10", "60", "125 -0 +5", "125" }, frames);
        Assert.Equal(0, clicks);
    }
}
