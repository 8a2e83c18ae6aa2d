using Platform;
using Platform.Diagnostics;
using Platform.Scenes;

namespace QuelmEngine.Tests.Core.SceneLoading;

/// <summary>A headless world whose build lists "Main", "Level", "Other" and "Empty", stepped frame by frame.</summary>
public sealed class SceneLoadingWorld : IDisposable
{
    private readonly FrameworkWorld _framework;

    public SceneLoadingWorld(WorldOptions? options = null)
    {
        _framework = new FrameworkWorld(options);
        SceneCatalog catalog = World.Scenes.Catalog;
        catalog.Register("Main", _ => { });
        catalog.Register("Level", b => b.Object("Level Root"), "Scenes/Levels/Level.scene");
        catalog.Register("Other", b => b.Object("Other Root"));
        catalog.Register("Empty", _ => { });
        World.Scenes.Load("Main");
        World.Scenes.ActiveSceneChanged += (_, scene) => Applied.Add(scene);
    }

    public World World => _framework.World;

    public CaptureLog Log => _framework.Log;

    /// <summary>Every scene the engine applied, in order.</summary>
    public List<SceneInstance> Applied { get; } = new();

    public string? ActiveName => World.Scenes.ActiveScene?.Name;

    public void Step(int frames = 1) => _framework.Step(frames);

    /// <summary>Steps until the condition holds; fails after a bounded number of frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 60)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            Step();
            if (condition())
            {
                return frame;
            }
        }

        throw new Xunit.Sdk.XunitException($"Not reached within {maxFrames} frames.");
    }

    public SceneLoader NewLoader(string levelName, Action<SceneLoader>? configure = null) =>
        new SceneObject("Loader").Attach<SceneLoader>(loader =>
        {
            loader.levelName = levelName;
            configure?.Invoke(loader);
        });

    public void Dispose() => _framework.Dispose();
}

/// <summary>Runs an action in its per-frame update, so that code under test runs inside a frame.</summary>
public sealed class FrameCaller : Component
{
    public Action? _onFrame;

    protected override void OnFrame()
    {
        Action? action = _onFrame;
        _onFrame = null;
        action?.Invoke();
    }
}
