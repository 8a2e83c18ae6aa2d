using System.Text.Json;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Rendering;
using Platform.Routines;

namespace Platform.Resources;

/// <summary>
/// Everything loadable by path: templates (factories that build an object hierarchy once, which is then cloned),
/// data assets, text, meshes, materials, textures and sound clips. Paths are compared ordinally and use '/'.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly JsonSerializerOptions _sJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    private readonly World _world;
    private readonly Dictionary<string, Action<SceneObject>> _templateFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _unloaded = new(StringComparer.Ordinal);

    internal ResourceRegistry(World world)
    {
        _world = world;
    }

    // Templates.

    /// <summary>Registers a template; the factory fills the root object (named after the path's last segment) on first load.</summary>
    public void RegisterTemplate(string path, Action<SceneObject> build)
    {
        _templateFactories[path] = build;
        _templates.Remove(path);
    }

    public bool HasTemplate(string path) => _templateFactories.ContainsKey(path);

    /// <summary>The template at a path, or none with a warning.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        SceneObject? template = TryLoadTemplate(path);
        if (template is null)
        {
            Log.Warning($"[Resources] No template at \"{path}\".");
        }

        return template;
    }

    /// <summary>The template at a path, or none without a warning, for callers that probe.</summary>
    public SceneObject? TryLoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out SceneObject? built) && built.IsAlive)
        {
            return built;
        }

        if (!_templateFactories.TryGetValue(path, out Action<SceneObject>? factory))
        {
            return null;
        }

        var root = new SceneObject(_world, LastSegment(path), null, _world.Scenes.Templates);
        try
        {
            factory(root);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Log.Error($"[Resources] Template \"{path}\" failed to build.");
        }

        _templates[path] = root;
        return root;
    }

    /// <summary>The template's component of type T; a template without one counts as missing.</summary>
    public T? TryLoadTemplate<T>(string path) where T : class => TryLoadTemplate(path)?.Get<T>();

    // Assets.

    public void Register(string path, object asset)
    {
        if (asset is EngineObject engineObject && engineObject.Name.Length == 0)
        {
            engineObject.Name = LastSegment(path);
        }

        _assets[path] = asset;
    }

    /// <summary>Registers a data asset read from JSON text with the standard serialiser (fields included).</summary>
    public T? RegisterJson<T>(string path, string json) where T : DataAsset
    {
        try
        {
            T? asset = JsonSerializer.Deserialize<T>(json, _sJson);
            if (asset is not null)
            {
                Register(path, asset);
            }

            return asset;
        }
        catch (JsonException exception)
        {
            Log.Error($"[Resources] \"{path}\" is not valid {typeof(T).Name} data: {exception.Message}");
            return null;
        }
    }

    /// <summary>The asset at a path if it is a T; none (with a warning) otherwise.</summary>
    public T? Load<T>(string path) where T : class
    {
        ResourceStatus status = TryLoad(path, out T? asset);
        if (status != ResourceStatus.Present)
        {
            Log.Warning(status == ResourceStatus.Missing
                ? $"[Resources] Nothing at \"{path}\"."
                : $"[Resources] \"{path}\" is not a {typeof(T).Name}.");
        }

        return asset;
    }

    public ResourceStatus TryLoad<T>(string path, out T? asset) where T : class
    {
        asset = null;
        if (_unloaded.Remove(path, out EngineObject? dropped) && dropped.IsAlive && (dropped is not Texture texture || texture.RestorePixels()))
        {
            _assets[path] = dropped;
        }

        if (!_assets.TryGetValue(path, out object? found) || found is EngineObject { IsAlive: false })
        {
            return ResourceStatus.Missing;
        }

        asset = found as T;
        return asset is null ? ResourceStatus.WrongKind : ResourceStatus.Present;
    }

    /// <summary>Every asset of type T directly or deeper under a folder, in path order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        return _assets
            .Where(pair => pair.Key.StartsWith(prefix, StringComparison.Ordinal) && pair.Value is T && pair.Value is not EngineObject { IsAlive: false })
            .OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .Select(pair => (T)pair.Value)
            .ToList();
    }

    // Textures.

    /// <summary>
    /// The texture at a path: one registered there, else the PNG or JPEG file the path names (under the program's
    /// folder unless rooted), decoded on the first load and kept under the path so later loads share it. None with a
    /// warning when nothing is there, with an error when the file is no image.
    /// </summary>
    public Texture? LoadTexture(string path)
    {
        ResourceStatus status = TryLoad(path, out Texture? texture);
        if (status == ResourceStatus.Present)
        {
            return texture;
        }

        string file = Path.IsPathRooted(path) ? path : AppPaths.Join(_world.Paths.Data, path);
        if (status == ResourceStatus.WrongKind || !File.Exists(file))
        {
            Log.Warning(status == ResourceStatus.WrongKind ? $"[Resources] \"{path}\" is not a Texture." : $"[Resources] No texture at \"{path}\".");
            return null;
        }

        texture = Texture.Load(file);
        if (texture is not null)
        {
            Register(path, texture);
        }

        return texture;
    }

    // Text.

    public void RegisterText(string path, string text) => _assets[path] = new TextResource(text);

    /// <summary>Tells "missing", "not text" and "present" apart.</summary>
    public ResourceStatus TryLoadText(string path, out string text)
    {
        text = "";
        if (!_assets.TryGetValue(path, out object? found))
        {
            // A template is something at the path too, just not text.
            return _templateFactories.ContainsKey(path) ? ResourceStatus.WrongKind : ResourceStatus.Missing;
        }

        if (found is not TextResource resource)
        {
            return ResourceStatus.WrongKind;
        }

        text = resource.Text;
        return ResourceStatus.Present;
    }

    /// <summary>
    /// Releases, at once, the textures, render targets, meshes and materials nothing references. One loaded by path
    /// drops its data and leaves the loaded set until it is loaded by path again; one made at run time is destroyed.
    /// </summary>
    public IEngineOperation UnloadUnused()
    {
        HashSet<EngineObject> marked = UnusedAssetSweep.Mark(_world, _assets.Values);
        var loadedPaths = new Dictionary<EngineObject, string>(ReferenceEqualityComparer.Instance);
        foreach ((string path, object asset) in _assets)
        {
            if (asset is EngineObject engineObject)
            {
                loadedPaths[engineObject] = path;
            }
        }

        foreach (EngineObject asset in AssetTracker.Live<EngineObject>())
        {
            if (!UnusedAssetSweep.IsSwept(asset) || marked.Contains(asset))
            {
                continue;
            }

            if (loadedPaths.TryGetValue(asset, out string? path))
            {
                _assets.Remove(path);
                _unloaded[path] = asset;
                (asset as Texture)?.DropPixels();
            }
            else if (!IsUnloaded(asset))
            {
                asset.DestroyRequested = true;
            }
        }

        return CompletedOperation.Instance;
    }

    /// <summary>Whether an asset was unloaded as unused and waits to be loaded by path again.</summary>
    public bool IsUnloaded(EngineObject asset) => _unloaded.ContainsValue(asset);

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private sealed record TextResource(string Text);
}
