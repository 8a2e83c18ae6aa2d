namespace Platform.Rendering;

/// <summary>
/// The run-time assets an object made for itself (material and mesh copies, render targets, textures); they are
/// released when the object is destroyed. A clone of the object owns nothing of its source's.
/// </summary>
public sealed class OwnedAssets : Component
{
    private readonly List<EngineObject> _assets = new();

    public IReadOnlyList<EngineObject> Assets => _assets;

    public static OwnedAssets Of(SceneObject owner) => owner.GetOrAttach<OwnedAssets>();

    public T Adopt<T>(T asset) where T : EngineObject
    {
        if (!_assets.Contains(asset))
        {
            _assets.Add(asset);
        }

        return asset;
    }

    public bool Owns(EngineObject asset) => _assets.Contains(asset);

    protected internal override void OnDestroyed()
    {
        foreach (EngineObject asset in _assets)
        {
            asset.DestroyRequested = true;
        }

        _assets.Clear();
    }

    /// <summary>The cloner copies the list; the copy's assets are still its source's.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _assets.Clear();
    }
}
