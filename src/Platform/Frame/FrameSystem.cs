namespace Platform;

/// <summary>
/// A module's per-frame step as the frame loop knows it: a name that logs, the profiler and the debug tools show, the
/// phase it runs in, and its place in that phase (ascending order, then name), the same whichever module was made first.
/// </summary>
public sealed class FrameSystem
{
    public FrameSystem(string name, FramePhase phase, int order)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Phase = phase;
        Order = order;
    }

    public string Name { get; }

    public FramePhase Phase { get; }

    public int Order { get; }

    /// <summary>Read as the context of a logged exception.</summary>
    public override string ToString() => "frame system " + Name;

    /// <summary>Place within a phase: by order, then by name.</summary>
    internal static int Compare(FrameSystem a, FrameSystem b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : string.CompareOrdinal(a.Name, b.Name);
    }
}
