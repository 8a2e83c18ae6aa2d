/*
 * Prepares a world in which a test can arrange screens under a screen service before that service
 * runs. The constructor attaches the facade to an inactive object, Place adds recording screens
 * beneath it, and Start activates the object and steps one frame. Screens that should be
 * registered by that first frame must therefore be placed before Start.
 */
using Platform;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>A headless world holding a screen service, with helpers to place screens under it and make templates.</summary>
internal sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(int flowCount = 4)
    {
        Framework = new FrameworkWorld();
        ServiceObject = new SceneObject(World, "ScreenFacade") { Active = false };
        Facade = ServiceObject.Attach<ScreenFacade>(f => f._screenFlowCountMax = flowCount);
    }

    public FrameworkWorld Framework { get; }

    public World World => Framework.World;

    public Journal Journal { get; } = new();

    public SceneObject ServiceObject { get; }

    public ScreenFacade Facade { get; }

    public T Place<T>(string name, Transform? parent = null, int depth = 0, bool isLayer = false) where T : RecordingScreen<T>, new()
    {
        T screen = ScreenMaker.Make<T>(World, Journal, name, parent ?? ServiceObject.Transform);
        // Set after the screen is made but before Start, so the service sees the final depth and
        // layer flag when it registers the screen.
        screen._kguiScreenDepth = depth;
        screen._isLayer = isLayer;
        return screen;
    }

    /// <summary>Creates the service and runs its first frame, which registers the placed screens.</summary>
    public void Start()
    {
        ServiceObject.Active = true;
        Framework.Step();
    }

    public T Template<T>(string name, int depth = 0) where T : ScreenBase, new()
    {
        // The depth is set inside the template's builder, so it belongs to the template itself.
        // Loading right after registering is why the result is taken as not null.
        World.Resources.RegisterTemplate("Screens/" + name, root => root.Attach<T>(s => s._kguiScreenDepth = depth));
        return World.Resources.TryLoadTemplate<T>("Screens/" + name)!;
    }

    public void Step(int frames = 1) => Framework.Step(frames);

    public void Dispose() => Framework.Dispose();
}
