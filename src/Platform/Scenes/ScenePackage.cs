namespace Platform.Scenes;

/// <summary>
/// Scenes read from a package file, opened through <see cref="SceneManager.OpenPackage"/>. While it is open, a load by
/// name finds its scenes before the ones registered in code (the package opened last first). Closing it only stops
/// that: objects already loaded from it stay, and a load already asked for still builds.
/// </summary>
public sealed class ScenePackage
{
    private readonly SceneManager _owner;
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);

    internal ScenePackage(SceneManager owner, IReadOnlyList<PackedScene> scenes)
    {
        _owner = owner;
        var names = new string[scenes.Count];
        for (int i = 0; i < scenes.Count; i++)
        {
            PackedScene scene = scenes[i];
            names[i] = scene.Name;

            // Not in the build's list, so no build index; the path keeps the catalog's shape.
            _scenes.Add(scene.Name, new SceneDefinition(scene.Name, $"Packages/{scene.Name}.scene", -1, scene.Build));
        }

        SceneNames = names;
    }

    /// <summary>The package's scene names in package order.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>Whether the package holds a scene of exactly this name, open or not.</summary>
    public bool Contains(string sceneName) => _scenes.ContainsKey(sceneName);

    /// <summary>Stops loads by name from finding this package's scenes; closing twice does nothing.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            IsOpen = false;
            _owner.Forget(this);
        }
    }

    internal SceneDefinition? Find(string sceneName) => _scenes.GetValueOrDefault(sceneName);
}
