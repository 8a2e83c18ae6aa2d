using Platform.Diagnostics;

namespace Platform.Tests.Support;

/// <summary>
/// A fresh headless world, an empty journal and a capture of the log for each test; the capture is detached and the
/// journal emptied afterwards so no state leaks into the next test.
/// </summary>
public abstract class WorldTest : IDisposable
{
    /// <summary>One frame at 60 Hz.</summary>
    protected const float Frame60 = 1f / 60f;

    protected WorldTest(WorldOptions? options = null)
    {
        Journal.Clear();
        World = new World(options).MakeCurrent();
        Logged = Log.Capture();
    }

    protected World World { get; }

    protected CaptureLog Logged { get; }

    public void Dispose()
    {
        Logged.Dispose();
        Journal.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>An object with a probe on it, made in the world's current scene.</summary>
    protected Probe MakeProbe(string name, bool active = true, Transform? parent = null) => Make<Probe>(name, active, parent);

    protected T Make<T>(string name, bool active = true, Transform? parent = null) where T : Component, new()
    {
        var sceneObject = new SceneObject(World, name, parent) { Active = active };
        return sceneObject.Attach<T>();
    }

    protected void Steps(int frames, float delta = Frame60)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(delta);
        }
    }
}
