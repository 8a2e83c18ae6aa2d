using System.Collections;
using Platform.Routines;

namespace Platform.Tests.Support;

/// <summary>
/// Records its lifecycle hooks as "Object.Hook" and runs whatever a test hands it at each one. Per-frame hooks are
/// not overridden here, so a probe is not on the frame lists; <see cref="FrameProbe"/> is.
/// </summary>
public class Probe : Component
{
    public Action<Probe>? WhenCreated;
    public Action<Probe>? WhenFirstFrame;

    public int Calls;

    protected void Note(string hook) => Journal.Add(Name + "." + hook);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Note("Create");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("Enable");

    protected internal override void OnDisabled() => Note("Disable");

    protected internal override void OnFirstFrame()
    {
        Note("FirstFrame");
        WhenFirstFrame?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Note("Destroyed");

    protected internal override void OnAppPause(bool paused) => Note(paused ? "Pause" : "Resume");

    protected internal override void OnAppFocus(bool focused) => Note(focused ? "Focus" : "Blur");

    protected internal override void OnAppQuit() => Note("Quit");

    // Targets for delayed calls by name.

    public void Ping()
    {
        Calls++;
        Note("Ping");
    }

    public void Pong() => Note("Pong");

    /// <summary>A routine that notes each step and the frame it ran in.</summary>
    public IEnumerator Steps(string label, params object?[] waits)
    {
        Note($"{label}@{World.Time.FrameCount}");
        foreach (object? wait in waits)
        {
            yield return wait;
            Note($"{label}@{World.Time.FrameCount}");
        }
    }
}

/// <summary>A probe that also records the per-frame hooks and can act in them.</summary>
public sealed class FrameProbe : Probe
{
    public Action<FrameProbe>? WhenFrame;
    public Action<FrameProbe>? WhenLateFrame;
    public Action<FrameProbe>? WhenPhysicsStep;
    public Action<FrameProbe>? WhenGui;

    protected internal override void OnPhysicsStep()
    {
        Note("Physics");
        WhenPhysicsStep?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Note("Frame");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnLateFrame()
    {
        Note("Late");
        WhenLateFrame?.Invoke(this);
    }

    protected internal override void OnGui()
    {
        Note("Gui");
        WhenGui?.Invoke(this);
    }
}

/// <summary>A component with no hooks, for searches.</summary>
public class Marker : Component
{
    public int Value;
}

public sealed class DerivedMarker : Marker
{
}
