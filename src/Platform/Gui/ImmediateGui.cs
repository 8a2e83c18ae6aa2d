using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;
using Platform.UI;

namespace Platform.Gui;

/// <summary>The kind of GUI pass a user is called in: one combined pass per frame, which repaints and carries input.</summary>
public enum GuiPassKind
{
    Repaint,
}

/// <summary>A 2-D scale and offset applied to GUI rectangles and the pointer alike.</summary>
public record struct GuiScaling(Vector2 Scale, Vector2 Offset)
{
    public static GuiScaling Identity => new(Vector2.One, Vector2.Zero);
}

/// <summary>
/// The immediate-mode GUI. Once per frame, after rendering, it calls its users (components with a GUI hook) in
/// ascending GUI order, then activation order, and records what they draw; the backend draws that list. Input is
/// judged by the previous frame's widget rectangles: a press goes to the topmost interactive widget under the
/// pointer, and a press on a widget or on a rectangle a user marks as blocking never reaches the retained UI.
/// Rectangles are pixels from the window's top-left, y down. A begin left open by a user is closed with one error.
/// </summary>
public sealed partial class ImmediateGui
{
    private static readonly ConditionalWeakTable<World, ImmediateGui> _guis = new();

    private readonly World _world;
    private readonly List<GuiDrawCommand> _commands = new();
    private readonly List<Component> _ordered = new();
    private List<Widget> _widgets = new();
    private List<Widget> _previousWidgets = new();
    private List<RectF> _blocking = new();
    private List<RectF> _previousBlocking = new();
    private List<Widget> _scrollViews = new();
    private List<Widget> _previousScrollViews = new();
    private readonly Stack<Open> _open = new();
    private readonly TextLayout _measure = new();
    private readonly List<TextItem> _measureItems = new();
    private readonly List<string> _measureLinks = new();
    private GuiTheme? _theme;
    private Component? _user;
    private int _callIndex;
    private bool _pointerWasHeld;
    private Vector2 _pointer;
    private Vector2 _lastPointer;
    private bool _pressedNow;
    private bool _releasedNow;
    private bool _held;
    private WidgetId? _pressed;
    private WidgetId? _wheelTarget;
    private float _wheel;

    private readonly record struct WidgetId(int User, int Index);

    private readonly record struct Widget(WidgetId Id, RectF Rect, bool IsTextField);

    private enum OpenKind
    {
        Area,
        ScrollView,
        Vertical,
        Horizontal,
        LayoutScrollView,
    }

    private readonly record struct Open(OpenKind Kind, Vector2 Offset, bool Clipped, RectF Clip);

    private ImmediateGui(World world)
    {
        _world = world;
        UserInterface.Of(world).Pointer.PressClaimed = Claims;
    }

    public static ImmediateGui Of(World world) => _guis.GetValue(world, static w => new ImmediateGui(w));

    /// <summary>The theme a world's GUI has made or been given, without making either; for the unused-asset sweep.</summary>
    internal static GuiTheme? ThemeOf(World world) => _guis.TryGetValue(world, out ImmediateGui? gui) ? gui._theme : null;

    /// <summary>What this frame recorded, in draw order.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => _commands;

    public GuiPassKind Pass => GuiPassKind.Repaint;

    /// <summary>Multiplies everything drawn.</summary>
    public ColorF Tint { get; set; } = ColorF.White;

    /// <summary>Multiplies box and button backgrounds.</summary>
    public ColorF BackdropTint { get; set; } = ColorF.White;

    /// <summary>Off: widgets still draw but ignore input.</summary>
    public bool AcceptsInput { get; set; } = true;

    public GuiScaling Scaling { get; set; } = GuiScaling.Identity;

    public GuiTheme Theme
    {
        get => _theme ??= GuiTheme.CreateDefault();
        set => _theme = value ?? GuiTheme.CreateDefault();
    }

    /// <summary>A text field or text area has the keyboard.</summary>
    public bool IsEditingText => _focus is not null;

    /// <summary>A text's natural size in a style, padding included.</summary>
    public Vector2 Measure(GuiLook style, string? text)
    {
        Vector2 size = _measure.Measure(Parse(style, text), Face(style), style.PixelSize);
        return size + new Vector2(style.Inset.Left + style.Inset.Right, style.Inset.Top + style.Inset.Bottom);
    }

    /// <summary>The height a text takes in a style wrapped at a width, padding included.</summary>
    public float HeightAt(GuiLook style, string? text, float width)
    {
        float inner = MathF.Max(0f, width - style.Inset.Left - style.Inset.Right);
        return _measure.HeightAt(Parse(style, text), Face(style), style.PixelSize, inner) + style.Inset.Top + style.Inset.Bottom;
    }

    private List<TextItem> Parse(GuiLook style, string? text)
    {
        RichText.Parse(text, style.ReadsTags, _measureItems, _measureLinks);
        return _measureItems;
    }

    private FontFace Face(GuiLook style) => UserInterface.Of(_world).Fonts.Face(style.Family, style.PixelSize);

    /// <summary>Marks a rectangle (in this frame's GUI coordinates) whose presses the retained UI must not hear.</summary>
    public void BlockPresses(RectF rect) => _blocking.Add(ToScreen(rect));

    /// <summary>Called by the frame: one pass over every GUI user.</summary>
    internal void RunPass(List<Component> users)
    {
        BeginPass();
        OrderUsers(users);
        foreach (Component user in _ordered)
        {
            if (!user.Is(ComponentState.Live) || user.DestroyRequested)
            {
                continue;
            }

            _user = user;
            _callIndex = 0;
            _offset = Vector2.Zero;
            _clipped = false;
            _layouts.Clear();
            try
            {
                user.OnGui();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, user);
            }

            CloseLeftOpen(user);
        }

        _user = null;
        EndPass();
    }

    private void OrderUsers(List<Component> users)
    {
        _ordered.Clear();
        foreach (Component user in users)
        {
            // Stable insertion: equal orders keep activation order.
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].GuiOrder > user.GuiOrder)
            {
                at--;
            }

            _ordered.Insert(at, user);
        }
    }

    private void BeginPass()
    {
        _commands.Clear();
        _focusDrawn = false;
        (_previousWidgets, _widgets) = (_widgets, _previousWidgets);
        (_previousBlocking, _blocking) = (_blocking, _previousBlocking);
        (_previousScrollViews, _scrollViews) = (_scrollViews, _previousScrollViews);
        _widgets.Clear();
        _blocking.Clear();
        _scrollViews.Clear();

        InputState input = _world.Input;
        _lastPointer = _pointer;
        _pointer = new Vector2(input.PointerPosition.X, _world.Screen.Height - input.PointerPosition.Y);
        _held = input.IsPointerHeld;
        _pressedNow = _held && !_pointerWasHeld;
        _releasedNow = !_held && _pointerWasHeld;
        _pointerWasHeld = _held;
        _wheel = input.WheelDelta;
        _wheelTarget = _wheel != 0f ? Topmost(_previousScrollViews)?.Id : null;

        if (_pressedNow)
        {
            Widget? hit = AcceptsInput ? Topmost(_previousWidgets) : null;
            _pressed = hit?.Id;
            if (_focus is { } focused && hit?.Id != focused)
            {
                EndEditing();
            }

            if (hit is { IsTextField: true } field && _focus != field.Id)
            {
                _focus = field.Id;
                _caret = -1;
            }
        }
    }

    private void EndPass()
    {
        if (_releasedNow)
        {
            _pressed = null;
        }

        // A field that stopped being drawn cannot keep the keyboard.
        if (!_focusDrawn)
        {
            EndEditing();
        }

        if (_focus is not null)
        {
            _world.Input.KeyboardTaken = true;
        }
        else if (_world.Input.KeyboardTaken)
        {
            _world.Input.ReleaseKeyboardAtNextPoll();
        }
    }

    private Widget? Topmost(List<Widget> widgets)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i].Rect.Contains(_pointer))
            {
                return widgets[i];
            }
        }

        return null;
    }

    /// <summary>Whether a press at a screen point (bottom-left origin) lands on last frame's widgets or blocking rectangles.</summary>
    private bool Claims(Vector2 screenPoint)
    {
        var point = new Vector2(screenPoint.X, _world.Screen.Height - screenPoint.Y);
        if (AcceptsInput)
        {
            foreach (Widget widget in _widgets)
            {
                if (widget.Rect.Contains(point))
                {
                    return true;
                }
            }
        }

        foreach (RectF rect in _blocking)
        {
            if (rect.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    private WidgetId NextId() => new(_user?.Id ?? 0, _callIndex++);

    private void Push(OpenKind kind) => _open.Push(new Open(kind, _offset, _clipped, _clip));

    private bool Pop(OpenKind kind, string what)
    {
        if (_open.Count == 0 || _open.Peek().Kind != kind)
        {
            Log.Error($"[Gui] {what} has no matching begin in {_user?.ToString() ?? "the GUI pass"}.");
            return false;
        }

        Open open = _open.Pop();
        _offset = open.Offset;
        _clipped = open.Clipped;
        _clip = open.Clip;
        return true;
    }

    private void CloseLeftOpen(Component user)
    {
        if (_open.Count == 0)
        {
            return;
        }

        Log.Error($"[Gui] {user} left {_open.Count} begin(s) open at the end of its GUI pass; they were closed.");
        _open.Clear();
        _layouts.Clear();
    }

    private RectF ToScreen(RectF rect)
    {
        Vector2 scale = Scaling.Scale;
        Vector2 offset = Scaling.Offset;
        return new RectF((rect.X + _offset.X) * scale.X + offset.X, (rect.Y + _offset.Y) * scale.Y + offset.Y, rect.Width * scale.X, rect.Height * scale.Y);
    }

    private void AddTexture(RectF screen, Texture? texture, ColorF color)
    {
        if (screen.Width <= 0f || screen.Height <= 0f || (_clipped && !screen.Overlaps(_clip)))
        {
            return;
        }

        _commands.Add(new GuiDrawCommand(GuiDrawKind.Texture, screen, texture, color, "", null, 1f, _clipped, _clip));
    }

    private void AddText(RectF screen, string? text, GuiLook style)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        bool point = screen.Width == 0f && screen.Height == 0f;
        RectF inner = point ? screen : Inset(screen, style.Inset, Scaling.Scale);
        _commands.Add(new GuiDrawCommand(GuiDrawKind.Text, inner, null, style.Ink * Tint, text, style, Scaling.Scale.Y, _clipped && !point, _clip));
    }

    private static RectF Inset(RectF rect, GuiInset padding, Vector2 scale) => new(
        rect.X + padding.Left * scale.X,
        rect.Y + padding.Top * scale.Y,
        MathF.Max(0f, rect.Width - (padding.Left + padding.Right) * scale.X),
        MathF.Max(0f, rect.Height - (padding.Top + padding.Bottom) * scale.Y));

    private static RectF Intersect(RectF a, RectF b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin);
        float yMin = MathF.Max(a.YMin, b.YMin);
        return RectF.FromMinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), MathF.Max(yMin, MathF.Min(a.YMax, b.YMax)));
    }
}
