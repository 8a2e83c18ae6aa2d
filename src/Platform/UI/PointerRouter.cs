using System.Buffers;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// The world's event system. At the start of the per-frame updates it reads the touch source (the count once, each
/// touch once) and sends press, release, click, hover and drag events to the nearest listeners above the topmost
/// element under each pointer. At a press three targets are fixed: the press, click and drag targets. Every enabled
/// listener component on a target hears the event, in component order, each under its own guard. An object
/// destroyed or deactivated during a press hears nothing more. Switching the router off ends presses at once:
/// release and end of drag at the last position, no click, and hover exits. A pressed pointer missing from a
/// frame's touches ends as cancelled the same way, and comes back pressing nothing until it begins again.
/// </summary>
public sealed class PointerRouter
{
    private readonly UserInterface _ui;
    private readonly Dictionary<int, Track> _tracks = new();
    private readonly Action<IWheelListener, PointerInfo> _wheel;
    private bool _enabled = true;
    private float _wheelNotches;
    private int _dispatchStamp;

    internal PointerRouter(World world, UserInterface ui)
    {
        _ui = ui;
        Source = new InputTouchSource(world.Input);
        Switches = new PointerRouterSwitches(this);
        _wheel = (listener, pointer) => listener.OnWheel(pointer, _wheelNotches);
    }

    private sealed class Track
    {
        public readonly PointerInfo Info = new();
        public SceneObject? Press;
        public SceneObject? Click;
        public SceneObject? Drag;
        public SceneObject? Hover;
        public bool Pressed;
        public Vector2 Last;
        public int SeenAt;
    }

    /// <summary>Where touches come from; the world's input by default.</summary>
    public ITouchSource Source { get; set; }

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Pixels the wheel scrolls a scroll view per notch.</summary>
    public float WheelStep { get; set; } = 30f;

    /// <summary>Asked at each press: true keeps that press from the UI (the immediate GUI claims it).</summary>
    public Func<Vector2, bool>? PressClaimed { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                EndEverything();
            }
        }
    }

    /// <summary>The live, enabled switch enabled last, or none.</summary>
    public PointerRouterSwitch? CurrentSwitch => Switches.Current;

    internal PointerRouterSwitches Switches { get; }

    /// <summary>The object of the topmost element under a screen point, or null.</summary>
    public SceneObject? ObjectUnder(Vector2 screenPoint) => _ui.HitTest(screenPoint)?.Owner;

    internal void Dispatch()
    {
        if (!_enabled)
        {
            return;
        }

        _dispatchStamp++;
        int count = Source.TouchCount;
        Vector2 firstTouch = default;
        for (int i = 0; i < count; i++)
        {
            Touch touch = Source.GetTouch(i);
            if (i == 0)
            {
                firstTouch = touch.Position;
            }

            Handle(touch);
        }

        CancelMissing();

        Vector2 wheelAt = default;
        bool hovering = count == 0 && Source.TryGetHover(out wheelAt);
        if (hovering)
        {
            Track track = TrackOf(0);
            SceneObject? under = ObjectUnder(wheelAt);
            track.Info.Position = wheelAt;
            track.Info.ObjectUnder = under;
            UpdateHover(track, under);
        }

        float wheel = Source.Wheel;
        if (wheel != 0f && (hovering || count > 0))
        {
            Vector2 at = hovering ? wheelAt : firstTouch;
            Track track = TrackOf(0);
            SceneObject? target = Nearest<IWheelListener>(ObjectUnder(at));
            if (target is not null)
            {
                track.Info.Position = at;
                _wheelNotches = wheel;
                Send<IWheelListener>(target, track.Info, _wheel);
            }
        }
    }

    private void Handle(Touch touch)
    {
        Track track = TrackOf(touch.FingerId);
        track.SeenAt = _dispatchStamp;
        PointerInfo info = track.Info;
        Vector2 position = touch.Position;
        SceneObject? under = ObjectUnder(position);
        info.Finger = touch.FingerId;
        info.Position = position;
        info.ObjectUnder = under;
        UpdateHover(track, under);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Begin(track, position, under);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary when track.Pressed:
                Move(track, position);
                break;
            case TouchPhase.Ended or TouchPhase.Cancelled when track.Pressed:
                End(track, position, under, clicks: touch.Phase == TouchPhase.Ended);
                break;
        }
    }

    private void Begin(Track track, Vector2 position, SceneObject? under)
    {
        PointerInfo info = track.Info;
        info.PressedAt = position;
        info.Delta = Vector2.Zero;
        info.IsDragging = false;
        track.Last = position;
        if (PressClaimed is { } claimed && Guarded(claimed, position))
        {
            track.Pressed = false;
            return;
        }

        track.Pressed = true;
        track.Press = NearestPress(under);
        track.Click = Nearest<IClickListener>(under);
        track.Drag = Nearest<IDragListener>(under);
        info.PressTarget = track.Press;
        if (track.Press is { } press)
        {
            Send<IPressListener>(press, info, static (l, p) => l.OnPressed(p));
        }
    }

    private void Move(Track track, Vector2 position)
    {
        PointerInfo info = track.Info;
        if (!info.IsDragging)
        {
            if (Live(ref track.Drag) is { } drag && Vector2.Distance(position, info.PressedAt) > DragThreshold)
            {
                info.IsDragging = true;
                info.Delta = position - track.Last;
                track.Last = position;
                Send<IDragListener>(drag, info, static (l, p) => l.OnDragStarted(p));
            }

            return;
        }

        if (position != track.Last && Live(ref track.Drag) is { } target)
        {
            info.Delta = position - track.Last;
            track.Last = position;
            Send<IDragListener>(target, info, static (l, p) => l.OnDragged(p));
        }
    }

    private void End(Track track, Vector2 position, SceneObject? under, bool clicks)
    {
        PointerInfo info = track.Info;
        info.Delta = position - track.Last;
        track.Last = position;
        if (Live(ref track.Press) is { } press)
        {
            Send<IReleaseListener>(press, info, static (l, p) => l.OnReleased(p));
        }

        bool dragElsewhere = info.IsDragging && track.Drag != track.Click;
        if (clicks && !dragElsewhere && Live(ref track.Click) is { } click && under is not null && under.Transform.IsChildOf(click.Transform))
        {
            Send<IClickListener>(click, info, static (l, p) => l.OnClicked(p));
        }

        if (info.IsDragging && Live(ref track.Drag) is { } drag)
        {
            Send<IDragListener>(drag, info, static (l, p) => l.OnDragEnded(p));
        }

        Reset(track);
    }

    /// <summary>A press whose pointer the source no longer reports cannot end by itself: it is cancelled.</summary>
    private void CancelMissing()
    {
        // The value enumerator is a struct, and a track is only changed, never added or removed, here.
        foreach (Track track in _tracks.Values)
        {
            if (track.Pressed && track.SeenAt != _dispatchStamp)
            {
                track.Info.Position = track.Last;
                End(track, track.Last, null, clicks: false);
            }
        }
    }

    private void EndEverything()
    {
        foreach (Track track in _tracks.Values)
        {
            PointerInfo info = track.Info;
            info.Delta = Vector2.Zero;
            if (track.Pressed)
            {
                info.Position = track.Last;
                if (Live(ref track.Press) is { } press)
                {
                    Send<IReleaseListener>(press, info, static (l, p) => l.OnReleased(p));
                }

                if (info.IsDragging && Live(ref track.Drag) is { } drag)
                {
                    Send<IDragListener>(drag, info, static (l, p) => l.OnDragEnded(p));
                }
            }

            UpdateHover(track, null);
            Reset(track);
        }
    }

    private static void Reset(Track track)
    {
        track.Pressed = false;
        track.Press = null;
        track.Click = null;
        track.Drag = null;
        track.Info.IsDragging = false;
        track.Info.PressTarget = null;
    }

    private void UpdateHover(Track track, SceneObject? under)
    {
        SceneObject? target = Nearest<IHoverListener>(under);
        SceneObject? previous = Live(ref track.Hover);
        if (target == previous)
        {
            return;
        }

        track.Hover = target;
        if (previous is not null)
        {
            Send<IHoverListener>(previous, track.Info, static (l, p) => l.OnHoverEnded(p));
        }

        if (target is not null)
        {
            Send<IHoverListener>(target, track.Info, static (l, p) => l.OnHoverStarted(p));
        }
    }

    private Track TrackOf(int pointerId)
    {
        if (!_tracks.TryGetValue(pointerId, out Track? track))
        {
            _tracks[pointerId] = track = new Track();
            track.Info.Finger = pointerId;
        }

        return track;
    }

    /// <summary>A target that was destroyed or deactivated is dropped for the rest of the press.</summary>
    private static SceneObject? Live(ref SceneObject? target)
    {
        if (target is not null && (!target.IsAlive || !target.IsActiveInHierarchy))
        {
            target = null;
        }

        return target;
    }

    private static SceneObject? NearestPress(SceneObject? under)
    {
        for (Transform? t = under?.Transform; t is not null; t = t.Parent)
        {
            if (HasListener<IPressListener>(t.Owner) || HasListener<IReleaseListener>(t.Owner))
            {
                return t.Owner;
            }
        }

        return null;
    }

    private static SceneObject? Nearest<T>(SceneObject? under) where T : class
    {
        for (Transform? t = under?.Transform; t is not null; t = t.Parent)
        {
            if (HasListener<T>(t.Owner))
            {
                return t.Owner;
            }
        }

        return null;
    }

    private static bool HasListener<T>(SceneObject sceneObject) where T : class
    {
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static void Send<T>(SceneObject target, PointerInfo info, Action<T, PointerInfo> call) where T : class
    {
        // A snapshot: a listener may add or remove components, or cause events of its own.
        IReadOnlyList<Component> components = target.Components;
        int count = components.Count;
        Component[] snapshot = ArrayPool<Component>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
        {
            snapshot[i] = components[i];
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                Component component = snapshot[i];
                if (component is T listener && component.IsActiveAndEnabled)
                {
                    try
                    {
                        call(listener, info);
                    }
                    catch (Exception exception)
                    {
                        Log.Exception(exception, component);
                    }
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    private static bool Guarded(Func<Vector2, bool> claimed, Vector2 position)
    {
        try
        {
            return claimed(position);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return false;
        }
    }
}
