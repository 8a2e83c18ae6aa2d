using Platform;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// A texture given directly, or loaded from the app's resources by path. The path is asked of the resources on
/// every read; their cache keeps that from decoding anything twice.
/// </summary>
[Serializable]
public class ResourceLoadedTexture
{
    public string? _resourcePath;
    public Texture? _preLoadedTexture;

    public Texture? _pTexture
    {
        get
        {
            if (_preLoadedTexture is not null)
            {
                return _preLoadedTexture;
            }

            return string.IsNullOrEmpty(_resourcePath) ? null : World.Current.Resources.Load<Texture>(_resourcePath);
        }
    }

    public bool _pIsValid => _preLoadedTexture is not null || !string.IsNullOrEmpty(_resourcePath);

    public override string ToString() => _preLoadedTexture?.ToString() ?? _resourcePath ?? "";
}
