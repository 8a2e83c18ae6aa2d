namespace Platform;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components, transforms and assets.
/// Equality is never overloaded; liveness is asked with <see cref="IsAlive"/> (or the null-safe extension).
/// </summary>
public abstract class EngineObject
{
    private static int _sNextId;
    private string _name;

    protected EngineObject(string? name)
    {
        _name = name ?? "";
        Id = NewId();
        if (this is not SceneObject and not Component and not Transform)
        {
            AssetTracker.Track(this);
        }
    }

    /// <summary>A unique integer for the life of the process.</summary>
    public int Id { get; private set; }

    /// <summary>A shallow copy made by cloning needs an id of its own.</summary>
    internal void TakeNewId() => Id = NewId();

    private static int NewId() => Interlocked.Increment(ref _sNextId);

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once a destroy was requested, before the end-of-frame sweep removes it.</summary>
    public virtual bool IsAlive => !DestroyRequested;

    internal bool DestroyRequested { get; set; }

    /// <summary>Readable form for log lines: the name and the run-time type.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
