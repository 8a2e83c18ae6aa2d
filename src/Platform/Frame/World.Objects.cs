namespace Platform;

/// <summary>The object model's public side of the world; <see cref="ObjectLifecycle"/> does the work.</summary>
public sealed partial class World
{
    internal ObjectLifecycle Objects { get; }

    /// <summary>Every object ever made and not yet swept, in creation order (tag searches read it).</summary>
    internal IReadOnlyList<SceneObject> AllObjects => Objects.All;

    /// <summary>Destroys an object (with its children) or a component at the end of the frame; at once when no frame runs.</summary>
    public void Destroy(EngineObject? target) => Objects.Destroy(target);

    /// <summary>Destroys at once, hooks included, even in the middle of a frame.</summary>
    public void DestroyNow(EngineObject? target) => Objects.DestroyNow(target);

    /// <summary>Destroys after some game seconds, checked with the delayed calls; asking again is harmless.</summary>
    public void DestroyAfter(EngineObject target, float seconds) => Objects.DestroyAfter(target, seconds);

    public void DestroyAfterPhysicsSteps(SceneObject target, int steps) => Objects.DestroyAfterPhysicsSteps(target, steps);
}
