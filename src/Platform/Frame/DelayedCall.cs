namespace Platform;

/// <summary>
/// One pending call: a method of a component by name, or an engine action such as a timed destroy. The queue keeps
/// the calls it has finished with and fills them in again for later requests.
/// </summary>
internal sealed class DelayedCall
{
    /// <summary>The component method to call; none for engine actions.</summary>
    public Action? Invoke { get; set; }

    /// <summary>The component whose method is called; none for engine actions.</summary>
    public Component? Owner { get; set; }

    /// <summary>The engine action, given the object it is about.</summary>
    public Action<EngineObject>? Action { get; set; }

    /// <summary>
    /// The object an engine action is about, held weakly: one destroyed sooner, by its scene's unload for one, is not
    /// kept reachable until the call is due. The call is dropped once it is gone.
    /// </summary>
    public WeakReference<EngineObject>? Target { get; set; }

    public string? MethodName { get; set; }

    public double Due { get; set; }

    public float Repeat { get; set; } = -1f;

    public bool Cancelled { get; set; }
}
