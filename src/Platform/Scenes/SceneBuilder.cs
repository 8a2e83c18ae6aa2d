using Platform.Resources;

namespace Platform.Scenes;

/// <summary>
/// Handed to a scene's build code. Objects made through it are created in the scene being loaded, with every hook held
/// back until the whole scene exists; the build then states the references it requires.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<string> _missing = new();

    internal SceneBuilder(World world, SceneInstance scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    public SceneInstance Scene { get; }

    public ResourceRegistry Resources => World.Resources;

    internal IReadOnlyList<string> Missing => _missing;

    /// <summary>Creates an object of this scene, optionally under a parent and at a local position.</summary>
    public SceneObject Object(string name, Transform? parent = null, System.Numerics.Vector3? localPosition = null)
    {
        var sceneObject = parent is null ? new SceneObject(World, name, null, Scene) : new SceneObject(World, name, parent);
        if (localPosition is { } position)
        {
            sceneObject.Transform.LocalPosition = position;
        }

        return sceneObject;
    }

    /// <summary>A root canvas owned by this scene: it goes when the scene unloads.</summary>
    public UI.UiCanvas Canvas(string name, int sortingOrder = 0, UI.CanvasMode mode = UI.CanvasMode.Overlay)
    {
        SceneObject sceneObject = Object(name);
        sceneObject.Attach<UI.UiRect>();
        return sceneObject.Attach<UI.UiCanvas>(canvas =>
        {
            canvas.Mode = mode;
            canvas.DrawOrder = sortingOrder;
        });
    }

    /// <summary>Clones a template into this scene; its hooks wait for the scene to be complete like the rest.</summary>
    public SceneObject? Place(string templatePath, Transform? parent = null)
    {
        SceneObject? template = Resources.LoadTemplate(templatePath);
        return template is null ? null : World.Clone(template, null, null, parent, Scene);
    }

    /// <summary>Records a missing reference or a broken precondition; all of them are reported together after the build.</summary>
    public void Require(bool satisfied, string what)
    {
        if (!satisfied)
        {
            _missing.Add(what);
        }
    }

    public T? RequireReference<T>(T? value, string what) where T : class
    {
        Require(value is EngineObject engineObject ? engineObject.IsAlive : value is not null, what);
        return value;
    }
}
