namespace Platform.Resources;

/// <summary>
/// A typed settings or data object stored in the resource registry (or made blank in memory). Subclasses hold plain
/// fields; they may name templates and sprites by path.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() : base(null)
    {
    }

    /// <summary>A blank in-memory asset of a type, with its defaults.</summary>
    public static T CreateBlank<T>() where T : DataAsset, new() => new();

    public void Destroy() => DestroyRequested = true;
}
