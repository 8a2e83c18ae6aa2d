using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform;

/// <summary>
/// A named node of a scene: a tag, a layer, an active flag, a transform in the hierarchy and components.
/// New objects are created in the world's current scene (or among the objects kept across loads before any scene exists).
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = DefaultTag;
    private int _layer;

    /// <summary>Creates an active object in the current world, at the origin or under a parent at local zero.</summary>
    public SceneObject(string name, Transform? parent = null) : this(World.Current, name, parent)
    {
    }

    public SceneObject(World world, string name, Transform? parent = null) : this(world, name, parent, null)
    {
    }

    internal SceneObject(World world, string name, Transform? parent, SceneInstance? scene) : base(name)
    {
        World = world;
        Transform = new Transform(this);
        CreationOrder = world.NextCreationOrder();
        if (parent is not null)
        {
            Scene = parent.Owner.Scene;
            IsTemplate = parent.Owner.IsTemplate;
            Scene?.Add(this);
            Transform.SetParent(parent, keepWorldPlacement: false);
        }
        else
        {
            Scene = scene ?? world.Scenes.SceneForNewObjects;
            IsTemplate = Scene.IsTemplateStore;
            Scene.Add(this);
        }

        world.Objects.ObjectCreated(this);
        RefreshActiveInHierarchy();
    }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene that holds this object: a loaded scene, the kept-across-loads set, or none for templates.</summary>
    public SceneInstance? Scene { get; internal set; }

    /// <summary>Templates live in the resource registry: they never activate and are only cloned.</summary>
    public bool IsTemplate { get; internal set; }

    public ObjectFlags Flags { get; set; }

    internal long CreationOrder { get; }

    /// <summary>Where its scene keeps it among all objects and among the roots; -1 when not there.</summary>
    internal int ObjectSlot { get; set; } = -1;

    internal int RootSlot { get; set; } = -1;

    public override bool IsAlive => !DestroyRequested && !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool HasTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    private const int LayerCount = 32;

    /// <summary>Layer 0-31, used by camera culling masks and ray queries. A value outside that keeps the old layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= LayerCount)
            {
                Log.Warning($"[Objects] Layer {value} of {Name} is outside 0..{LayerCount - 1}; it stays on layer {_layer}.");
                return;
            }

            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value)
            {
                return;
            }

            _activeSelf = value;
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>Active itself and every ancestor active. Inactive objects get no per-frame hooks or routine steps.</summary>
    public bool IsActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    // Components.

    /// <summary>Adds a component. On an active object its creation and enable hooks run inside this call.</summary>
    public T Attach<T>() where T : Component, new() => (T)Attach(typeof(T));

    public Component Attach(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
        {
            throw new ArgumentException($"{componentType.FullName} is not a concrete component type.", nameof(componentType));
        }

        var component = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        AttachInstance(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before any hook runs.</summary>
    public T Attach<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        component.AttachTo(this);
        configure(component);
        _components.Add(component);
        World.Objects.ComponentAttached(this, component);
        return component;
    }

    internal void AttachInstance(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
        World.Objects.ComponentAttached(this, component);
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>The first component that is a T (derived types match), skipping ones pending destruction.</summary>
    public T? Get<T>() where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component.DestroyRequested)
            {
                return match;
            }
        }

        return null;
    }

    public Component? Get(Type type)
    {
        foreach (Component component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.DestroyRequested)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public T GetOrAttach<T>() where T : Component, new() => Get<T>() ?? Attach<T>();

    /// <summary>Every component on this object that is a T (a type or an interface), in component order.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found;
    }

    /// <summary>Every T on this object and all its descendants, in hierarchy order.</summary>
    public List<T> GetAllInTree<T>(bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        CollectInTree(Transform, found, includeInactive);
        return found;
    }

    /// <summary>The first T on this object or, depth-first, its descendants.</summary>
    public T? GetInTree<T>(bool includeInactive = true) where T : class => FirstInTree<T>(Transform, includeInactive, includeSelf: true);

    /// <summary>The first T among the descendants only, depth-first.</summary>
    public T? GetInChildren<T>(bool includeInactive = true) where T : class => FirstInTree<T>(Transform, includeInactive, includeSelf: false);

    // Recursive rather than through the descendant walk, so that a lookup made every frame allocates nothing.
    private static T? FirstInTree<T>(Transform t, bool includeInactive, bool includeSelf) where T : class
    {
        if (includeSelf && (includeInactive || t.Owner.IsActiveInHierarchy) && t.Owner.Get<T>() is { } found)
        {
            return found;
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FirstInTree<T>(children[i], includeInactive, includeSelf: true) is { } inChild)
            {
                return inChild;
            }
        }

        return null;
    }

    // The same walk for the list form, which spawns use.
    private static void CollectInTree<T>(Transform t, List<T> found, bool includeInactive) where T : class
    {
        if (includeInactive || t.Owner.IsActiveInHierarchy)
        {
            t.Owner.CollectOwn(found);
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectInTree(children[i], found, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetInAncestors<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectOwn<T>(List<T> into) where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component.DestroyRequested)
            {
                into.Add(match);
            }
        }
    }

    // Destruction and loads.

    /// <summary>Destroys the object with its children and components at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys after a number of game seconds; a repeated request is harmless.</summary>
    public void Destroy(float afterSeconds) => World.DestroyAfter(this, afterSeconds);

    public void DestroyNow() => World.DestroyNow(this);

    /// <summary>Destroys after the given number of physics steps.</summary>
    public void DestroyAfterPhysicsSteps(int steps) => World.DestroyAfterPhysicsSteps(this, steps);

    /// <summary>Copies this object with its components and children; see <see cref="World.Clone(SceneObject, System.Numerics.Vector3?, System.Numerics.Quaternion?, Transform?)"/>.</summary>
    public SceneObject Clone(System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null) =>
        World.Clone(this, position, rotation, parent);

    /// <summary>Keeps this object's whole root hierarchy across scene loads.</summary>
    public void KeepAcrossLoads() => World.Scenes.KeepAcrossLoads(this);

    // Hierarchy bookkeeping.

    internal void ParentChanged(Transform? oldParent, Transform? newParent)
    {
        if (newParent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            if (oldParent is null)
            {
                Scene?.RemoveRoot(this);
            }

            SceneInstance? target = newParent.Owner.Scene;
            if (target != Scene)
            {
                World.Scenes.MoveHierarchy(this, target);
            }
        }
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.Owner.IsActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsTemplate;
        if (now == IsActiveInHierarchy)
        {
            return;
        }

        IsActiveInHierarchy = now;
        if (now)
        {
            World.Objects.ObjectActivated(this);
        }
        else
        {
            World.Objects.ObjectDeactivated(this);
        }

        if (Transform.ChildCount == 0)
        {
            return;
        }

        using SnapshotStack<Transform>.Snapshot children = World.Objects.ChildSnapshots.Take(Transform.Children);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Owner.RefreshActiveInHierarchy();
        }
    }

    internal void SetActiveFlagSilently(bool active) => _activeSelf = active;
}
