using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

/// <summary>
/// A headless world for one test, with a capture log, and the framework statics reset before and after, so that no
/// singleton, service slot or name table leaks from one test into the next.
/// </summary>
internal sealed class FrameworkWorld : IDisposable
{
    public const float FRAME = 1f / 60f;

    public FrameworkWorld(WorldOptions? options = null)
    {
        FrameworkStatics.ResetAll();
        World = new World(options).MakeCurrent();
        Log = Platform.Diagnostics.Log.Capture();
    }

    public World World { get; }

    public CaptureLog Log { get; }

    public void Step(int frames = 1, float delta = FRAME)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(delta);
        }
    }

    /// <summary>Registers a scene and loads it at once (no frame is running).</summary>
    public void LoadScene(string name, Action<Platform.Scenes.SceneBuilder> build)
    {
        World.Scenes.Catalog.Register(name, build);
        World.Scenes.Load(name);
    }

    public void Dispose()
    {
        Log.Dispose();
        FrameworkStatics.ResetAll();
    }
}
