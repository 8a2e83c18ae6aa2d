using Platform.Diagnostics;

namespace Platform.UI;

/// <summary>
/// Raises its click when a press and release both land on it (or below it) while it and every group above it are
/// interactable. The listener list is a standing one: a click fires a snapshot, so listeners added or removed
/// during a click count from the next one; each runs under its own guard.
/// </summary>
public sealed class UiButton : Component, IClickListener
{
    private Action? _listeners;

    public bool Interactable = true;

    /// <summary>Its own flag and every group above allow interaction.</summary>
    public bool IsInteractable => Interactable && UiGroup.AllowInteraction(Owner);

    /// <summary>Adding a listener twice calls it twice.</summary>
    public void AddClickHandler(Action listener) => _listeners += listener;

    /// <summary>Drops every registration of the listener.</summary>
    public void RemoveClickHandler(Action listener)
    {
        Action? before;
        do
        {
            before = _listeners;
            _listeners -= listener;
        }
        while (_listeners != before);
    }

    public void ClearClickHandlers() => _listeners = null;

    /// <summary>How many registrations the list holds; a listener added twice counts twice.</summary>
    public int ClickHandlerCount => _listeners?.GetInvocationList().Length ?? 0;

    /// <summary>Raises the click from code, whatever the interactable flag says.</summary>
    public void RaiseClick() => HandlerGuard.Invoke(_listeners);

    void IClickListener.OnClicked(PointerInfo pointer)
    {
        if (IsInteractable)
        {
            RaiseClick();
        }
    }
}
