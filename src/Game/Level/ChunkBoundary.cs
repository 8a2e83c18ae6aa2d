using Platform;
using Platform.Physics;

namespace Game;

/// <summary>The four wall colliders of a chunk: 0 north (+Z), 1 east (+X), 2 south (−Z), 3 west (−X).</summary>
public sealed class ChunkBoundary : Component
{
    public const int NORTH = 0;
    public const int EAST = 1;
    public const int SOUTH = 2;
    public const int WEST = 3;

    public BoxCollider?[] _boundingColliders = new BoxCollider?[4];
    public LevelChunk? _levelChunkParent;

    public LevelChunk? GetLevelChunk() => _levelChunkParent;
}
