/*
 * Feeds scripted touches to code that reads an ITouchSource, and records the pointer events that
 * objects hear. Press, MoveTo, Release, Hover, Nothing and Set each replace the whole current
 * state, which then stays until the next call, so a test sets it before the frame that should see
 * it. PointerJournal is the listening side, and several can share one list to show the order
 * across objects.
 */
using System.Numerics;
using Platform;
using Platform.Input;
using Platform.UI;

namespace Quelm.TestSupport;

/// <summary>A touch source a test drives frame by frame; it counts every read so a test can pin "once per frame".</summary>
public sealed class ScriptedTouches : ITouchSource
{
    private readonly List<Touch> _touches = new();
    private Vector2? _hover;
    /// <summary>
    /// Survives Nothing and the several-finger Set, so the next single touch measures its movement
    /// from the last single touch or hover.
    /// </summary>
    private Vector2 _last;

    public int CountReads { get; private set; }

    public int TouchReads { get; private set; }

    public float Wheel { get; set; }

    public int TouchCount
    {
        get
        {
            // Reading the property changes the counter, so a test's own read counts too.
            CountReads++;
            return _touches.Count;
        }
    }

    public Touch GetTouch(int index)
    {
        TouchReads++;
        return _touches[index];
    }

    public bool TryGetHover(out Vector2 position)
    {
        position = _hover ?? default;
        return _hover.HasValue;
    }

    public void Press(float x, float y) => Set(new Vector2(x, y), TouchPhase.Began);

    public void MoveTo(float x, float y) => Set(new Vector2(x, y), TouchPhase.Moved);

    public void Release(float x, float y) => Set(new Vector2(x, y), TouchPhase.Ended);

    public void Hover(float x, float y)
    {
        _touches.Clear();
        _hover = new Vector2(x, y);
        // A Press at the hovered spot therefore has zero movement.
        _last = _hover.Value;
    }

    public void Nothing()
    {
        _touches.Clear();
        _hover = null;
    }

    /// <summary>Exactly these touches this frame, for several fingers at once.</summary>
    public void Set(params Touch[] touches)
    {
        _touches.Clear();
        _hover = null;
        _touches.AddRange(touches);
    }

    private void Set(Vector2 position, TouchPhase phase)
    {
        _touches.Clear();
        _hover = null;
        // Movement is taken before _last is updated: after Press(10, 10), MoveTo(15, 10) gives (5,
        // 0). A first Press(10, 10) gives (10, 10), since _last starts at zero.
        _touches.Add(new Touch(0, position, position - _last, 1f / 60f, phase, 1));
        _last = position;
    }
}

/// <summary>Writes every pointer event it hears into a shared journal as "Object.Event".</summary>
public class PointerJournal : Component, IPressListener, IReleaseListener, IClickListener, IHoverListener, IDragListener
{
    public List<string> Journal = new();

    public List<PointerInfo> Dragged = new();

    public Action<PointerJournal>? WhenPressed;

    private void Note(string what) => Journal.Add(Name + "." + what);

    public void OnPressed(PointerInfo pointer)
    {
        // Noted before the callback, so whatever WhenPressed adds comes after "Down".
        Note("Down");
        WhenPressed?.Invoke(this);
    }

    public void OnReleased(PointerInfo pointer) => Note("Up");

    public void OnClicked(PointerInfo pointer) => Note("Click");

    public void OnHoverStarted(PointerInfo pointer) => Note("Enter");

    public void OnHoverEnded(PointerInfo pointer) => Note("Exit");

    /// <summary>
    /// The format rounds to a whole number, so a horizontal movement of 12.4 reads "BeginDrag 12";
    /// vertical movement is not noted.
    /// </summary>
    public void OnDragStarted(PointerInfo pointer) => Note($"BeginDrag {pointer.Delta.X:0}");

    public void OnDragged(PointerInfo pointer) => Note($"Drag {pointer.Delta.X:0}");

    public void OnDragEnded(PointerInfo pointer) => Note("EndDrag on " + (pointer.ObjectUnder?.Name ?? "nothing"));
}
