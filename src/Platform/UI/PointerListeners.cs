namespace Platform.UI;

/// <summary>Hears a press starting on its object or below it.</summary>
public interface IPressListener
{
    void OnPressed(PointerInfo pointer);
}

/// <summary>Hears the end of a press that started on its object or below it, wherever the release happens.</summary>
public interface IReleaseListener
{
    void OnReleased(PointerInfo pointer);
}

/// <summary>Hears a press and release both on its object or below it, with no drag in between on another object.</summary>
public interface IClickListener
{
    void OnClicked(PointerInfo pointer);
}

public interface IHoverListener
{
    void OnHoverStarted(PointerInfo pointer);

    void OnHoverEnded(PointerInfo pointer);
}

/// <summary>Hears a drag that began on its object or below it: the start, each move, and the release.</summary>
public interface IDragListener
{
    void OnDragStarted(PointerInfo pointer);

    void OnDragged(PointerInfo pointer);

    void OnDragEnded(PointerInfo pointer);
}

/// <summary>Hears the mouse wheel over its object or below it.</summary>
public interface IWheelListener
{
    void OnWheel(PointerInfo pointer, float notches);
}
