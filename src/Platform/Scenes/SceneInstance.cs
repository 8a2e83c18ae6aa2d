namespace Platform.Scenes;

/// <summary>
/// A loaded scene: its objects in creation order and its root objects in sibling order. The set of objects kept across
/// loads is a scene of its own, searched first.
/// </summary>
public sealed class SceneInstance
{
    private readonly SlotList<SceneObject> _objects = new(static o => o.ObjectSlot, static (o, slot) => o.ObjectSlot = slot);
    private readonly SlotList<SceneObject> _roots = new(static o => o.RootSlot, static (o, slot) => o.RootSlot = slot);
    private long _newestCreationOrder = long.MinValue;

    internal SceneInstance(string name, string path, int buildIndex, SceneKind kind)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Kind = kind;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Position in the build's scene list; -1 for the kept-across-loads set, the template store and packaged scenes.</summary>
    public int BuildIndex { get; }

    internal SceneKind Kind { get; }

    public bool IsKeptAcrossLoads => Kind == SceneKind.KeptAcrossLoads;

    internal bool IsTemplateStore => Kind == SceneKind.Templates;

    /// <summary>True while the scene is loaded (the kept set always counts as loaded).</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots.Items;

    /// <summary>Every object of the scene in creation order, destroyed ones removed at the end of the frame.</summary>
    internal IReadOnlyList<SceneObject> Objects => _objects.Items;

    internal void Add(SceneObject sceneObject)
    {
        InsertByCreation(sceneObject);
        if (sceneObject.Transform.Parent is null)
        {
            _roots.Add(sceneObject);
        }
    }

    internal void Remove(SceneObject sceneObject)
    {
        _objects.Remove(sceneObject);
        _roots.Remove(sceneObject);
    }

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void SetRootIndex(SceneObject root, int index)
    {
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    private void InsertByCreation(SceneObject sceneObject)
    {
        // Objects are mostly made in order, so the newest one is usually last; only moved hierarchies search.
        if (sceneObject.CreationOrder > _newestCreationOrder)
        {
            _newestCreationOrder = sceneObject.CreationOrder;
            _objects.Add(sceneObject);
            return;
        }

        IReadOnlyList<SceneObject> objects = _objects.Items;
        int count = objects.Count;

        int lo = 0;
        int hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (objects[mid].CreationOrder < sceneObject.CreationOrder)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        _objects.Insert(lo, sceneObject);
    }

    public override string ToString() => $"{Name} (Scene)";
}

internal enum SceneKind
{
    Loaded,
    KeptAcrossLoads,
    Templates,
}
