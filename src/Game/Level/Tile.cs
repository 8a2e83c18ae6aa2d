using Platform;

namespace Game;

/// <summary>A group of paintable surfaces; it only holds them.</summary>
public sealed class Tile : Component
{
    public const string DEBUG_LOG_PREFIX = "[Tile] ";

    public Paintable?[] _paintables = [];
}
