namespace Platform.Scenes;

/// <summary>The build's ordered scene list: names with pseudo-paths such as "Scenes/Game.scene", registered in code.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;

    /// <summary>The component types that scene packages may attach; content declares them beside its scenes.</summary>
    public ScenePackageTypes PackageTypes { get; } = new();

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Adds a scene to the end of the build list. The path defaults to "Scenes/" + name + ".scene".</summary>
    public SceneDefinition Register(string name, Action<SceneBuilder> build, string? path = null)
    {
        if (Find(name) is not null)
        {
            throw new InvalidOperationException($"Scene \"{name}\" is registered twice.");
        }

        var definition = new SceneDefinition(name, path ?? $"Scenes/{name}.scene", _scenes.Count, build);
        _scenes.Add(definition);
        return definition;
    }

    public string PathAt(int buildIndex) => _scenes[buildIndex].Path;

    public SceneDefinition? At(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex] : null;

    /// <summary>Whether a scene of exactly this name (ordinal) is in the build.</summary>
    public bool Contains(string name) => Find(name) is not null;

    public SceneDefinition? Find(string name)
    {
        foreach (SceneDefinition scene in _scenes)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
            {
                return scene;
            }
        }

        return null;
    }
}

/// <summary>A scene of the build: its name, pseudo-path, index and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, string Path, int BuildIndex, Action<SceneBuilder> Build)
{
    /// <summary>The path's file name without extension.</summary>
    public string FileName => System.IO.Path.GetFileNameWithoutExtension(Path);
}
