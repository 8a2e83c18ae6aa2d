/*
 * Places widgets one after another so that callers need not compute rectangles. Each open region,
 * group or flow scroll adds a LayoutGroup to _layouts, and NextRect cuts the next rectangle from
 * the last one and moves its cursor. Opening also pushes the offset and clip onto _open, so closes
 * must come in reverse order of opens; a mismatched close logs an error and leaves the layout
 * alone. RunPass clears _layouts before each user, while _contentSizes lasts from frame to frame.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Gui;

/// <summary>Automatic layout: areas, vertical and horizontal groups, fixed-size labels and layout scroll views.</summary>
public sealed partial class ImmediateGui
{
    private readonly List<LayoutGroup> _layouts = new();
    /// <summary>
    /// Keyed by user id and call index, so a scroll view finds its size again only if the user
    /// makes the same number of id-taking calls before it.
    /// </summary>
    private readonly Dictionary<(int, int), Vector2> _contentSizes = new();

    private sealed class LayoutGroup
    {
        public RectF Area;
        public bool Horizontal;
        /// <summary>
        /// Cursor is the length used along the group's direction; Across is the largest extent at
        /// right angles to it.
        /// </summary>
        public float Cursor;
        public float Across;
        public WidgetId? ScrollId;
    }

    /// <summary>Starts a region whose layout runs top-down from its top-left.</summary>
    public void OpenRegion(RectF rect)
    {
        // Push must come before the offset moves, since closing restores the offset saved here.
        // The area then starts at 0,0 because the offset already carries the position.
        Push(OpenKind.Area);
        _offset += rect.Position;
        _layouts.Add(new LayoutGroup { Area = new RectF(0f, 0f, rect.Width, rect.Height) });
    }

    public void CloseRegion()
    {
        if (Pop(OpenKind.Area, "CloseRegion"))
        {
            PopLayout();
        }
    }

    public void OpenColumn() => BeginGroup(OpenKind.Vertical, horizontal: false);

    public void CloseColumn() => EndGroup(OpenKind.Vertical, "CloseColumn");

    public void OpenRow() => BeginGroup(OpenKind.Horizontal, horizontal: true);

    public void CloseRow() => EndGroup(OpenKind.Horizontal, "CloseRow");

    /// <summary>A label of a fixed size at the layout's next place.</summary>
    public void FlowText(string? text, float width, float height, GuiLook? style = null) => Caption(NextRect(width, height), text, style);

    /// <summary>A scroll view at the layout's next place; its content is laid out top-down and sized by what it held last frame.</summary>
    public Vector2 OpenFlowScroll(Vector2 scroll, float width, float height)
    {
        RectF position = NextRect(width, height);
        // Reads the call index without advancing it, so this equals the id OpenScroll takes next.
        // It must stay between NextRect and OpenScroll.
        var id = new WidgetId(_user?.Id ?? 0, _callIndex);
        // With no size known yet, the content counts as exactly the view's size, so no bars show
        // in the first frame.
        Vector2 content = _contentSizes.TryGetValue((id.User, id.Index), out Vector2 known) ? known : position.Size;
        scroll = OpenScroll(position, scroll, new RectF(0f, 0f, content.X, content.Y));
        Push(OpenKind.LayoutScrollView);
        // The bar's width is held back even when no bar shows. In a view 200 wide with a bar of
        // 16, full-width content is 184 and still fits once the vertical bar appears, so no
        // horizontal one follows.
        _layouts.Add(new LayoutGroup { Area = new RectF(0f, 0f, position.Width - TallBarWidth, float.MaxValue), ScrollId = id });
        return scroll;
    }

    public void CloseFlowScroll()
    {
        if (!Pop(OpenKind.LayoutScrollView, "CloseFlowScroll"))
        {
            return;
        }

        if (_layouts.Count > 0 && _layouts[^1].ScrollId is { } id)
        {
            LayoutGroup group = _layouts[^1];
            _contentSizes[(id.User, id.Index)] = new Vector2(MathF.Max(group.Across, 1f), group.Cursor);
            _layouts.RemoveAt(_layouts.Count - 1);
        }

        // OpenFlowScroll pushed two entries; this pops the outer one, restoring the offset and
        // clip from before the scroll view.
        CloseScroll();
    }

    /// <summary>The next rectangle of the current layout group; 0 takes the group's full extent across.</summary>
    private RectF NextRect(float width, float height)
    {
        if (_layouts.Count == 0)
        {
            // Without an open group, placement runs down the whole screen. This group has no entry
            // in _open, so no close call matches it.
            _layouts.Add(new LayoutGroup { Area = new RectF(0f, 0f, _world.Screen.Width, _world.Screen.Height) });
        }

        LayoutGroup group = _layouts[^1];
        RectF rect;
        if (group.Horizontal)
        {
            float h = height > 0f ? height : group.Area.Height;
            rect = new RectF(group.Area.X + group.Cursor, group.Area.Y, width, h);
            group.Cursor += width;
            group.Across = MathF.Max(group.Across, h);
        }
        else
        {
            float w = width > 0f ? width : group.Area.Width;
            rect = new RectF(group.Area.X, group.Area.Y + group.Cursor, w, height);
            group.Cursor += height;
            group.Across = MathF.Max(group.Across, w);
        }

        return rect;
    }

    private void BeginGroup(OpenKind kind, bool horizontal)
    {
        Push(kind);
        // The group gets what its parent has left; the parent's own cursor stays put until
        // EndGroup.
        RectF area = _layouts.Count == 0 ? new RectF(0f, 0f, _world.Screen.Width, _world.Screen.Height) : Remaining(_layouts[^1]);
        _layouts.Add(new LayoutGroup { Area = area, Horizontal = horizontal });
    }

    private void EndGroup(OpenKind kind, string what)
    {
        if (!Pop(kind, what) || _layouts.Count == 0)
        {
            return;
        }

        LayoutGroup done = _layouts[^1];
        _layouts.RemoveAt(_layouts.Count - 1);
        if (_layouts.Count > 0)
        {
            // The parent advances past what the group used.
            Vector2 used = done.Horizontal ? new Vector2(done.Cursor, done.Across) : new Vector2(done.Across, done.Cursor);
            // Called only to move the parent's cursor; the rectangle is dropped. A row holding 30
            // by 20 and 40 by 25 used 70 by 25, so a parent column moves down 25.
            NextRect(used.X, used.Y);
        }
    }

    private void PopLayout()
    {
        if (_layouts.Count > 0)
        {
            _layouts.RemoveAt(_layouts.Count - 1);
        }
    }

    /// <summary>
    /// Clamped at 0, so a parent already filled past its end yields an empty extent, not a negative
    /// one.
    /// </summary>
    private static RectF Remaining(LayoutGroup group) => group.Horizontal
        ? new RectF(group.Area.X + group.Cursor, group.Area.Y, MathF.Max(0f, group.Area.Width - group.Cursor), group.Area.Height)
        : new RectF(group.Area.X, group.Area.Y + group.Cursor, group.Area.Width, MathF.Max(0f, group.Area.Height - group.Cursor));
}
