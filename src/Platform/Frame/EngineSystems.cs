namespace Platform;

/// <summary>
/// The engine's own frame systems in one table: each module registers its step under its entry here, so the order
/// within a phase is fixed in this one place.
/// </summary>
internal static class EngineSystems
{
    public static readonly FrameSystem HttpResults = new("Http.Results", FramePhase.NetworkResults, 0);

    public static readonly FrameSystem PhysicsSimulation = new("Physics.Simulation", FramePhase.PhysicsSimulation, 0);

    // Contacts are dispatched from the poses the simulation just wrote.
    public static readonly FrameSystem PhysicsContacts = new("Physics.Contacts", FramePhase.PhysicsSimulation, 1);

    public static readonly FrameSystem PointerEvents = new("UI.PointerEvents", FramePhase.PointerEvents, 0);

    public static readonly FrameSystem NavigationAgents = new("Navigation.Agents", FramePhase.NavigationAgents, 0);

    public static readonly FrameSystem Tweens = new("Tweens", FramePhase.Tweens, 0);

    public static readonly FrameSystem Animation = new("Animation", FramePhase.Animators, 0);

    public static readonly FrameSystem CameraDirector = new("Cameras.Director", FramePhase.CameraDirector, 0);

    public static readonly FrameSystem Effects = new("Effects", FramePhase.Effects, 0);

    public static readonly FrameSystem Audio = new("Audio", FramePhase.Audio, 0);

    public static readonly FrameSystem DrawQueue = new("Rendering.DrawQueue", FramePhase.EndOfFrameCleanup, 0);

    public static readonly FrameSystem DebugLines = new("Rendering.DebugLines", FramePhase.EndOfFrameCleanup, 1);

    public static readonly FrameSystem ImmediateDrawing = new("Rendering.ImmediateDrawing", FramePhase.EndOfFrameCleanup, 2);
}
