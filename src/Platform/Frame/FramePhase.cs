namespace Platform;

/// <summary>
/// Points of the frame where engine modules (physics, tweens, animation, camera, audio) plug their step in, declared in
/// the order a frame comes to them.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after the host poll: results of background transfers become visible.</summary>
    NetworkResults,

    /// <summary>Inside each physics step, after the physics-step hooks: simulation and contact callbacks.</summary>
    PhysicsSimulation,

    /// <summary>At the start of the per-frame updates, before any component's update: the UI pointer events.</summary>
    PointerEvents,

    /// <summary>Right after the per-frame updates: navigation agents walk their routes.</summary>
    NavigationAgents,
    Tweens,
    Animators,
    /// <summary>After the late updates: camera blends and virtual-camera placement.</summary>
    CameraDirector,
    /// <summary>After the camera director: particle and trail simulation, so effects see this frame's camera.</summary>
    Effects,
    Audio,
    /// <summary>After the destroy sweep and before a pending scene load applies: clearing one-frame queues.</summary>
    EndOfFrameCleanup,
}
