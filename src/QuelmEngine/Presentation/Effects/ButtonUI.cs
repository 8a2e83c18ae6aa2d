using Platform;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Every pointer event on its object as an overridable method that does nothing here, so a widget overrides only
/// what it reacts to. Being a drag listener, it also keeps drags that start on it from reaching a scroll view above.
/// </summary>
public class ButtonUI : Component, IHoverListener, IClickListener, IDragListener, IPressListener, IReleaseListener
{
    public virtual void OnPointerEnter(PointerInfo eventData)
    {
    }

    public virtual void OnPointerClick(PointerInfo eventData)
    {
    }

    public virtual void OnPointerExit(PointerInfo eventData)
    {
    }

    public virtual void OnBeginDrag(PointerInfo eventData)
    {
    }

    public virtual void OnDrag(PointerInfo eventData)
    {
    }

    public virtual void OnEndDrag(PointerInfo eventData)
    {
    }

    public virtual void OnPointerDown(PointerInfo eventData)
    {
    }

    public virtual void OnPointerUp(PointerInfo eventData)
    {
    }

    void IHoverListener.OnHoverStarted(PointerInfo pointer) => OnPointerEnter(pointer);

    void IClickListener.OnClicked(PointerInfo pointer) => OnPointerClick(pointer);

    void IHoverListener.OnHoverEnded(PointerInfo pointer) => OnPointerExit(pointer);

    void IDragListener.OnDragStarted(PointerInfo pointer) => OnBeginDrag(pointer);

    void IDragListener.OnDragged(PointerInfo pointer) => OnDrag(pointer);

    void IDragListener.OnDragEnded(PointerInfo pointer) => OnEndDrag(pointer);

    void IPressListener.OnPressed(PointerInfo pointer) => OnPointerDown(pointer);

    void IReleaseListener.OnReleased(PointerInfo pointer) => OnPointerUp(pointer);
}
