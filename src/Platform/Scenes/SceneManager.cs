using Platform.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// The loaded scenes, the objects kept across loads, and scene loading. Blocking loads take effect at the end of the
/// frame (at once when no frame is running); background loads advance cooperatively over frames.
/// </summary>
public sealed class SceneManager
{
    /// <summary>End-of-frame steps a background load spends in flight before it applies.</summary>
    private const int BackgroundFrames = 2;

    private readonly World _world;
    private readonly List<SceneInstance> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<ScenePackage> _openPackages = new();
    private bool _applying;

    internal SceneManager(World world)
    {
        _world = world;
        KeptAcrossLoads = new SceneInstance("KeptAcrossLoads", "", -1, SceneKind.KeptAcrossLoads);
        Templates = new SceneInstance("Templates", "", -1, SceneKind.Templates);
    }

    public SceneCatalog Catalog { get; } = new();

    /// <summary>Objects marked to survive scene loads; they count as a loaded scene for searches.</summary>
    public SceneInstance KeptAcrossLoads { get; }

    internal SceneInstance Templates { get; }

    /// <summary>Loaded scenes in load order, without the kept-across-loads set.</summary>
    public IReadOnlyList<SceneInstance> Loaded => _loaded;

    /// <summary>The scene new objects go into; none before the first load.</summary>
    public SceneInstance? ActiveScene { get; private set; }

    /// <summary>Raised with (previous, new) when the active scene changes.</summary>
    public event Action<SceneInstance?, SceneInstance>? ActiveSceneChanged;

    internal SceneInstance SceneForNewObjects => ActiveScene ?? KeptAcrossLoads;

    /// <summary>Every searchable scene in search order: the kept set first, then the scenes in load order.</summary>
    internal IEnumerable<SceneInstance> SearchOrder()
    {
        yield return KeptAcrossLoads;
        foreach (SceneInstance scene in _loaded)
        {
            yield return scene;
        }
    }

    public bool IsLoaded(string name) => _loaded.Exists(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>Loads a scene, replacing (or beside) the loaded ones, at the end of this frame. Unknown names give none and an error.</summary>
    public SceneLoadOperation? Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Request(name, mode, background: false);

    public SceneLoadOperation? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        SceneDefinition? scene = Catalog.At(buildIndex);
        if (scene is null)
        {
            Log.Error($"[Scenes] No scene at build index {buildIndex}.");
            return null;
        }

        return Load(scene.Name, mode);
    }

    /// <summary>Loads a scene over the coming frames; poll the operation or wait on it in a routine.</summary>
    public SceneLoadOperation? LoadInBackground(string name, SceneLoadMode mode = SceneLoadMode.Single) => Request(name, mode, background: true);

    /// <summary>Unloads one scene at once: its objects get their disable and destroy hooks.</summary>
    public void Unload(SceneInstance scene)
    {
        if (!_loaded.Remove(scene))
        {
            return;
        }

        DestroyAll(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            SceneInstance? previous = ActiveScene;
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : null;
            if (ActiveScene is not null)
            {
                RaiseActiveChanged(previous, ActiveScene);
            }
        }
    }

    /// <summary>
    /// Opens a scene package read from bytes, checked whole against the component types the catalog allows in
    /// packages. Throws <see cref="ScenePackageException"/> listing every problem; nothing is kept then.
    /// </summary>
    public ScenePackage OpenPackage(ReadOnlySpan<byte> bytes)
    {
        var package = new ScenePackage(this, ScenePackageReader.Read(bytes, Catalog.PackageTypes));
        _openPackages.Add(package);
        return package;
    }

    internal void Forget(ScenePackage package) => _openPackages.Remove(package);

    /// <summary>Marks an object's whole root hierarchy to survive scene loads.</summary>
    internal void KeepAcrossLoads(SceneObject sceneObject)
    {
        SceneObject root = sceneObject.Transform.Root.Owner;
        if (root.IsTemplate || root.Scene == KeptAcrossLoads)
        {
            return;
        }

        MoveHierarchy(root, KeptAcrossLoads);
    }

    internal void MoveHierarchy(SceneObject top, SceneInstance? target)
    {
        foreach (Transform t in top.Transform.SelfAndDescendants())
        {
            SceneObject moved = t.Owner;
            moved.Scene?.Remove(moved);
            moved.Scene = target;
            target?.Add(moved);
        }
    }

    private SceneLoadOperation? Request(string name, SceneLoadMode mode, bool background)
    {
        SceneDefinition? scene = FindByName(name);
        if (scene is null)
        {
            Log.Error($"[Scenes] Scene \"{name}\" is not in the build's scene list.");
            return null;
        }

        var operation = new SceneLoadOperation(scene, mode, background);

        // A hook run by a load in progress (creation, destroy) must not swap scenes under it: that load waits too.
        if (!background && !_world.IsInFrame && !_applying)
        {
            Apply(operation);
            return operation;
        }

        _pending.Add(operation);
        return operation;
    }

    /// <summary>An open package's scene (the package opened last first), else the build's.</summary>
    private SceneDefinition? FindByName(string name)
    {
        for (int i = _openPackages.Count - 1; i >= 0; i--)
        {
            if (_openPackages[i].Find(name) is { } packed)
            {
                return packed;
            }
        }

        return Catalog.Find(name);
    }

    /// <summary>The end-of-frame step: background loads advance, and due loads apply in request order.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        SceneLoadOperation[] snapshot = _pending.ToArray();
        foreach (SceneLoadOperation operation in snapshot)
        {
            if (operation.IsBackground && operation.FramesInFlight < BackgroundFrames)
            {
                operation.FramesInFlight++;
                operation.Progress = 0.9f * operation.FramesInFlight / BackgroundFrames;
                continue;
            }

            _pending.Remove(operation);
            Apply(operation);
        }
    }

    private void Apply(SceneLoadOperation operation)
    {
        _applying = true;
        try
        {
            ApplyNow(operation);
        }
        finally
        {
            _applying = false;
        }
    }

    private void ApplyNow(SceneLoadOperation operation)
    {
        SceneDefinition definition = operation.Scene;
        var instance = new SceneInstance(definition.Name, definition.Path, definition.BuildIndex, SceneKind.Loaded);
        SceneInstance[] replaced = operation.Mode == SceneLoadMode.Single ? _loaded.ToArray() : Array.Empty<SceneInstance>();
        _loaded.Add(instance);
        SceneInstance? previous = ActiveScene;
        if (operation.Mode == SceneLoadMode.Single || previous is null)
        {
            // Active before the old scenes go, so whatever their destroy hooks create lands in a loaded scene.
            ActiveScene = instance;
        }

        foreach (SceneInstance old in replaced)
        {
            DestroyAll(old);
            old.IsLoaded = false;
            _loaded.Remove(old);
        }

        var builder = new SceneBuilder(_world, instance);
        _world.Objects.SuspendActivation();
        try
        {
            definition.Build(builder);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Log.Error($"[Scenes] Building scene \"{definition.Name}\" failed; the scene is incomplete.");
        }
        finally
        {
            if (builder.Missing.Count > 0)
            {
                Log.Error($"[Scenes] Scene \"{definition.Name}\" is missing: {string.Join("; ", builder.Missing)}");
            }

            _world.Objects.ResumeActivation();
        }

        if (ActiveScene != previous)
        {
            RaiseActiveChanged(previous, instance);
        }

        operation.Finish(instance);
    }

    private void DestroyAll(SceneInstance scene)
    {
        foreach (SceneObject root in scene.RootObjects.ToArray())
        {
            _world.DestroyNow(root);
        }
    }

    private void RaiseActiveChanged(SceneInstance? previous, SceneInstance current) =>
        HandlerGuard.Invoke(ActiveSceneChanged, previous, current);
}
