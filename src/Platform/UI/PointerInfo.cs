using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One pointer's state as its events see it. Positions and deltas are screen pixels from the bottom-left; the
/// delta is the movement since the pointer's previous event. Valid during the call: the router reuses it.
/// </summary>
public sealed class PointerInfo
{
    public int Finger { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressedAt { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer at this event (for an end of drag: where it was dropped).</summary>
    public SceneObject? ObjectUnder { get; internal set; }

    /// <summary>The object that heard the press.</summary>
    public SceneObject? PressTarget { get; internal set; }
}
