using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the wheel (its step per notch). The content's
/// anchored position moves and stays clamped to the content's bounds: no elastic edge, no inertia. A content
/// smaller than the viewport rests at its top-left.
/// </summary>
public sealed class UiScrollView : Component, IDragListener, IWheelListener
{
    public UiRect? Viewport;

    public UiRect? Content;

    public bool SidewaysAllowed = true;

    public bool UpDownAllowed = true;

    void IDragListener.OnDragStarted(PointerInfo pointer) => ScrollBy(pointer.Delta);

    void IDragListener.OnDragged(PointerInfo pointer) => ScrollBy(pointer.Delta);

    void IDragListener.OnDragEnded(PointerInfo pointer)
    {
    }

    void IWheelListener.OnWheel(PointerInfo pointer, float notches) =>
        ScrollBy(new Vector2(0f, -notches * UserInterface.Of(World).Pointer.WheelStep));

    /// <summary>Moves the content by a screen-pixel delta, then clamps it.</summary>
    public void ScrollBy(Vector2 screenDelta)
    {
        if (Content is not { IsAlive: true } content || ViewportRect is not { } viewport)
        {
            return;
        }

        Vector2 delta = ToContentUnits(content, screenDelta);
        content.AnchoredAt += new Vector2(SidewaysAllowed ? delta.X : 0f, UpDownAllowed ? delta.Y : 0f);
        Clamp(content, viewport);
    }

    private Vector2 ToContentUnits(UiRect content, Vector2 screenDelta)
    {
        UiCanvas? canvas = UiCanvas.Of(Owner);
        if (canvas is null || canvas.Outermost.EffectiveMode != CanvasMode.Overlay || content.Transform.Parent is not { } parent)
        {
            // Off the overlay, world units are not pixels: the canvas's factor converts.
            return screenDelta / (canvas?.Factor ?? 1f);
        }

        Vector3 local = parent.WorldToLocalVector(new Vector3(screenDelta, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Puts the content back inside its bounds.</summary>
    public void Clamp()
    {
        if (Content is { IsAlive: true } content && ViewportRect is { } viewport)
        {
            Clamp(content, viewport);
        }
    }

    private UiRect? ViewportRect => Viewport is { IsAlive: true } own ? own : Owner.Get<UiRect>();

    private static void Clamp(UiRect content, UiRect viewport)
    {
        content.EnsureLayout();
        viewport.EnsureLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        content.WorldCorners(corners);
        Vector3 low = viewport.Transform.WorldToLocalPoint(corners[0]);
        Vector3 high = viewport.Transform.WorldToLocalPoint(corners[2]);
        Vector2 shift = new(
            AxisShift(low.X, high.X, viewport.LocalRect.XMin, viewport.LocalRect.XMax, keepLow: true),
            AxisShift(low.Y, high.Y, viewport.LocalRect.YMin, viewport.LocalRect.YMax, keepLow: false));
        if (shift != Vector2.Zero)
        {
            // The shift is in the viewport's space; the content's parent is the viewport or scales like it.
            Vector3 inParent = content.Transform.Parent is { } parent
                ? parent.WorldToLocalVector(viewport.Transform.LocalToWorldVector(new Vector3(shift, 0f)))
                : new Vector3(shift, 0f);
            content.AnchoredAt += new Vector2(inParent.X, inParent.Y);
        }
    }

    /// <summary>How far to move content [low, high] so it covers [viewLow, viewHigh], or rests at one edge when smaller.</summary>
    private static float AxisShift(float low, float high, float viewLow, float viewHigh, bool keepLow)
    {
        if (high - low <= viewHigh - viewLow)
        {
            return keepLow ? viewLow - low : viewHigh - high;
        }

        if (low > viewLow)
        {
            return viewLow - low;
        }

        return high < viewHigh ? viewHigh - high : 0f;
    }
}
