using Platform.Routines;

namespace Platform.Scenes;

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene; objects kept across loads stay.</summary>
    Single,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>A scene load in flight: blocking loads apply at the end of the frame, background loads over several frames.</summary>
public sealed class SceneLoadOperation : IEngineOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(SceneDefinition scene, SceneLoadMode mode, bool background)
    {
        Scene = scene;
        Mode = mode;
        IsBackground = background;
    }

    public SceneDefinition Scene { get; }

    public SceneLoadMode Mode { get; }

    public bool IsBackground { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 to 1, reaching 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene once applied.</summary>
    public SceneInstance? Loaded { get; private set; }

    /// <summary>
    /// Raised once, in the end-of-frame step that applied the load; a handler added afterwards runs at once, under the
    /// same guard.
    /// </summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Diagnostics.HandlerGuard.Invoke(value, this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal int FramesInFlight { get; set; }

    internal void Finish(SceneInstance loaded)
    {
        Loaded = loaded;
        Progress = 1f;
        IsDone = true;
        Action<SceneLoadOperation>? handlers = _completed;
        _completed = null;
        Diagnostics.HandlerGuard.Invoke(handlers, this);
    }
}
