namespace Game;

/// <summary>A plain chunk item.</summary>
public sealed class ChuckItemBase : ChunkItem
{
    public new const string DEBUG_LOG_PREFIX = "[ChuckItemBase] ";
}
