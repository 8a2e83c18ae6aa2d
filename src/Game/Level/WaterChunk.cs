using Platform;

namespace Game;

/// <summary>Marks the level's water; it has no behaviour.</summary>
public sealed class WaterChunk : Component
{
}
