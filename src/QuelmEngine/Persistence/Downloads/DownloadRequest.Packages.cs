using Platform.Net;
using Platform.Scenes;

namespace QuelmEngine;

// The scene package of a completed attempt: handed out only with a success, closed by the request otherwise.
public partial class DownloadRequest
{
    /// <summary>The package taken from the last completed attempt; the caller's once the request has succeeded.</summary>
    protected internal ScenePackage? _assetBundleFromKelvraWebRequest;

    // Why the attempt's bytes did not open as a package; the attempt failed on it.
    private string? _assetBundleError;

    private bool _assetBundleHandedOut;

    /// <summary>The package of the attempt that succeeded, from then on the caller's to close; none after a failure.</summary>
    public ScenePackage? _pAssetBundle => _pHasResponse ? _assetBundleFromKelvraWebRequest : null;

    /// <summary>The package from the package handler, else opened from the downloaded bytes; null with the reason when they are none.</summary>
    protected ScenePackage? GetAssetBundleFromKelvraWebRequest(HttpRequest request)
    {
        if (request.Handling == ResponseHandling.ScenePackage)
        {
            return request.TakePackage();
        }

        try
        {
            return _world.Scenes.OpenPackage(request.Body);
        }
        catch (ScenePackageException exception)
        {
            _assetBundleError = exception.Message;
            return null;
        }
    }

    // A rejected or failed attempt's package must not stay open: while open it would shadow the build's scenes.
    private void dropAttemptBundle()
    {
        if (!_assetBundleHandedOut)
        {
            _assetBundleFromKelvraWebRequest?.Close();
        }

        _assetBundleFromKelvraWebRequest = null;
        _assetBundleHandedOut = false;
    }
}
