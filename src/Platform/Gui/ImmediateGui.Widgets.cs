using System.Numerics;
using Platform.Input;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Gui;

/// <summary>The GUI's drawing primitives and widgets.</summary>
public sealed partial class ImmediateGui
{
    private Vector2 _offset;
    private bool _clipped;
    private RectF _clip;
    private WidgetId? _focus;
    private int _caret = -1;
    private bool _focusDrawn;

    /// <summary>A texture stretched over the rectangle, tinted by the GUI colour.</summary>
    public void Picture(RectF rect, Texture? texture) => AddTexture(ToScreen(rect), texture, Tint);

    /// <summary>A box with the style's background and an optional text.</summary>
    public void Panel(RectF rect, string? text = null, GuiLook? style = null)
    {
        style ??= Theme.Panel;
        RectF screen = ToScreen(rect);
        DrawBackground(screen, style);
        AddText(screen, text, style);
    }

    /// <summary>A text in a rectangle; a zero-size rectangle anchors it at that point by the style's alignment.</summary>
    public void Caption(RectF rect, string? text, GuiLook? style = null) => AddText(ToScreen(rect), text, style ?? Theme.Caption);

    /// <summary>True in the pass where a press that began inside it is released inside it.</summary>
    public bool PushButton(RectF rect, string? text, GuiLook? style = null)
    {
        style ??= Theme.PushButton;
        WidgetId id = NextId();
        RectF screen = ToScreen(rect);
        DrawBackground(screen, style);
        AddText(screen, text, style);
        if (!AcceptsInput)
        {
            return false;
        }

        RectF hitArea = _clipped ? Intersect(screen, _clip) : screen;
        _widgets.Add(new Widget(id, hitArea, IsTextField: false));
        return _releasedNow && _pressed == id && hitArea.Contains(_pointer);
    }

    /// <summary>A one-line text field; a click focuses it, Enter or a click elsewhere ends editing. Returns the text.</summary>
    public string EditLine(RectF rect, string? text, GuiLook? style = null) => EditableText(rect, text ?? "", style ?? Theme.EditLine, multiLine: false);

    /// <summary>A multi-line text area; it returns the edited text, which callers may drop.</summary>
    public string EditBlock(RectF rect, string? text, GuiLook? style = null) => EditableText(rect, text ?? "", style ?? Theme.EditBlock, multiLine: true);

    private string EditableText(RectF rect, string text, GuiLook style, bool multiLine)
    {
        WidgetId id = NextId();
        RectF screen = ToScreen(rect);
        if (AcceptsInput)
        {
            _widgets.Add(new Widget(id, _clipped ? Intersect(screen, _clip) : screen, IsTextField: true));
        }

        if (_focus == id)
        {
            _focusDrawn = true;
            text = Edit(text, multiLine);
        }

        DrawBackground(screen, style);
        AddText(screen, _focus == id ? text.Insert(Math.Clamp(_caret, 0, text.Length), "|") : text, style);
        return text;
    }

    private string Edit(string text, bool multiLine)
    {
        InputState input = _world.Input;
        if (_caret < 0 || _caret > text.Length)
        {
            _caret = text.Length;
        }

        if (input.WentDownRaw(Key.Escape) || (!multiLine && input.WentDownRaw(Key.Enter)))
        {
            EndEditing();
            return text;
        }

        foreach (char typed in input.TypedCharactersRaw)
        {
            if (!char.IsControl(typed))
            {
                text = text.Insert(_caret++, typed.ToString());
            }
        }

        if (multiLine && input.WentDownRaw(Key.Enter))
        {
            text = text.Insert(_caret++, "\n");
        }

        if (input.WentDownRaw(Key.Backspace) && _caret > 0)
        {
            text = text.Remove(--_caret, 1);
        }

        if (input.WentDownRaw(Key.Delete) && _caret < text.Length)
        {
            text = text.Remove(_caret, 1);
        }

        if (input.WentDownRaw(Key.Left))
        {
            _caret = Math.Max(0, _caret - 1);
        }

        if (input.WentDownRaw(Key.Right))
        {
            _caret = Math.Min(text.Length, _caret + 1);
        }

        if (input.WentDownRaw(Key.Home))
        {
            _caret = 0;
        }

        if (input.WentDownRaw(Key.End))
        {
            _caret = text.Length;
        }

        return text;
    }

    private void EndEditing()
    {
        _focus = null;
        _caret = -1;
    }

    /// <summary>
    /// Starts a scrolled region: content is drawn in the content rectangle's coordinates, and at scroll zero its
    /// top-left shows at the position's top-left. Bars of the theme's thickness appear only where the content is
    /// larger. Returns the scroll clamped to [0, content − view], moved by the wheel over it and by dragging a bar.
    /// </summary>
    public Vector2 OpenScroll(RectF position, Vector2 scroll, RectF content)
    {
        WidgetId id = NextId();
        GuiTheme theme = Theme;
        float barWidth = TallBarWidth;
        float barHeight = theme.WideBar.PinnedHeight > 0f ? theme.WideBar.PinnedHeight : 16f;
        bool vertical = content.Height > position.Height;
        bool horizontal = content.Width > position.Width - (vertical ? barWidth : 0f);
        vertical |= content.Height > position.Height - (horizontal ? barHeight : 0f);
        var view = new RectF(position.X, position.Y, position.Width - (vertical ? barWidth : 0f), position.Height - (horizontal ? barHeight : 0f));
        Vector2 max = new(MathF.Max(0f, content.Width - view.Width), MathF.Max(0f, content.Height - view.Height));

        RectF screenView = ToScreen(view);
        _scrollViews.Add(new Widget(id, screenView, IsTextField: false));
        if (AcceptsInput && _wheelTarget == id)
        {
            scroll.Y -= _wheel * 30f;
        }

        if (vertical)
        {
            var track = new RectF(view.XMax, view.Y, barWidth, view.Height);
            scroll.Y = Bar(track, scroll.Y, max.Y, content.Height, view.Height, isVertical: true);
        }

        if (horizontal)
        {
            var track = new RectF(view.X, view.YMax, view.Width, barHeight);
            scroll.X = Bar(track, scroll.X, max.X, content.Width, view.Width, isVertical: false);
        }

        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        Push(OpenKind.ScrollView);
        _clip = _clipped ? Intersect(_clip, screenView) : screenView;
        _clipped = true;
        _offset += new Vector2(position.X - content.X - scroll.X, position.Y - content.Y - scroll.Y);
        return scroll;
    }

    public void CloseScroll() => Pop(OpenKind.ScrollView, "CloseScroll");

    /// <summary>The vertical scroll bar's thickness: the theme's, or 16 when it pins none.</summary>
    private float TallBarWidth => Theme.TallBar.PinnedWidth > 0f ? Theme.TallBar.PinnedWidth : 16f;

    private float Bar(RectF track, float value, float max, float contentLength, float viewLength, bool isVertical)
    {
        WidgetId id = NextId();
        GuiTheme theme = Theme;
        RectF screenTrack = ToScreen(track);
        AddTexture(screenTrack, (isVertical ? theme.TallBar : theme.WideBar).Backdrop, Tint);
        if (AcceptsInput)
        {
            _widgets.Add(new Widget(id, screenTrack, IsTextField: false));
            if (_held && _pressed == id)
            {
                float moved = isVertical ? _pointer.Y - _lastPointer.Y : _pointer.X - _lastPointer.X;
                float trackLength = isVertical ? screenTrack.Height : screenTrack.Width;
                value += trackLength > 0f ? moved * contentLength / trackLength : 0f;
            }
        }

        value = Math.Clamp(value, 0f, max);
        float length = isVertical ? track.Height : track.Width;
        float thumbLength = MathF.Max(8f, length * viewLength / contentLength);
        float thumbAt = max > 0f ? (length - thumbLength) * value / max : 0f;
        RectF thumb = isVertical
            ? new RectF(track.X, track.Y + thumbAt, track.Width, thumbLength)
            : new RectF(track.X + thumbAt, track.Y, thumbLength, track.Height);
        AddTexture(ToScreen(thumb), (isVertical ? theme.TallBarThumb : theme.WideBarThumb).Backdrop, Tint);
        return value;
    }

    private void DrawBackground(RectF screen, GuiLook style)
    {
        if (style.Backdrop is { } background)
        {
            AddTexture(screen, background, Tint * BackdropTint);
        }
    }
}
