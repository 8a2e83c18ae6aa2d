namespace Game;

/// <summary>The chunk item of a mother node; it interacts as every chunk item does.</summary>
public sealed class ChunkItemMotherNode : ChunkItem
{
    public new const string DEBUG_LOG_PREFIX = "[ChunkItemMotherNode] ";

    public override void OnInteract() => base.OnInteract();
}
