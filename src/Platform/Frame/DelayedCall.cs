namespace Platform;

/// <summary>One pending call: a method of a component by name, or an engine action such as a timed destroy.</summary>
internal sealed class DelayedCall
{
    public required Action Invoke { get; init; }

    /// <summary>The component whose method is called; none for engine actions.</summary>
    public Component? Owner { get; init; }

    /// <summary>
    /// The object an engine action is about, held weakly: one destroyed sooner, by its scene's unload for one, is not
    /// kept reachable until the call is due. The call is dropped once it is gone.
    /// </summary>
    public WeakReference<EngineObject>? Target { get; init; }

    public string? MethodName { get; init; }

    public double Due { get; set; }

    public float Repeat { get; init; } = -1f;

    public bool Cancelled { get; set; }
}
