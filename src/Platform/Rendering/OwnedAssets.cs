namespace Platform.Rendering;

/// <summary>
/// The run-time assets an object made for itself (material and mesh copies, render targets, textures); they are released when
/// the object is destroyed. A clone of the object owns nothing of its source's.
/// </summary>
public sealed class OwnedAssets : Component
{
    private List<EngineObject> _assets = new();
    private int _stateOwnerId;

    public IReadOnlyList<EngineObject> Assets => Own();

    public static OwnedAssets Of(SceneObject owner) => owner.GetOrAttach<OwnedAssets>();

    public T Adopt<T>(T asset) where T : EngineObject
    {
        if (!Own().Contains(asset))
        {
            _assets.Add(asset);
        }

        return asset;
    }

    public bool Owns(EngineObject asset) => Own().Contains(asset);

    protected internal override void OnDestroyed()
    {
        foreach (EngineObject asset in Own())
        {
            asset.DestroyRequested = true;
        }

        _assets.Clear();
    }

    private List<EngineObject> Own()
    {
        if (_stateOwnerId != Id)
        {
            _stateOwnerId = Id;
            _assets = new List<EngineObject>();
        }

        return _assets;
    }
}
