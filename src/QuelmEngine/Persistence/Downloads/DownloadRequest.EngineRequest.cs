using System.Globalization;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Net;
using Platform.Rendering;

namespace QuelmEngine;

// The per-frame step, the engine requests it drives and what callers read from them.
public partial class DownloadRequest
{
    /// <summary>The largest body an attempt takes from any source; past it the attempt fails. Default 256 MiB.</summary>
    public long maxDownloadBytes = HttpRequest.DefaultMaxBodyBytes;

    // A cached remote body streams to this temporary file in the data folder and is renamed into the cache once accepted.
    private string? _streamedBodyPath;

    // Where the accepted streamed body now lies: the cached copy.
    private string? _streamedBodyCachedAt;
    /// <summary>True when the engine's web request is used and the attempt has a request.</summary>
    public bool _pHasResponse => _downloadLibraryUsed == EDownloadLibrary.KELVRA_WEBREQUEST && _kelvraWebRequest is not null;

    /// <summary>The attempt's download progress, 0 to 1; 0 without a request.</summary>
    public float _pDecimalProgress => _kelvraWebRequest?.Progress ?? 0f;

    /// <summary>The response text of a done attempt without error; empty before; null without a request.</summary>
    public string? _pResponseString
    {
        get
        {
            if (!_pHasResponse)
            {
                return null;
            }

            HttpRequest request = _kelvraWebRequest!;
            if (!request.IsDone || request.Error is not null)
            {
                return "";
            }

            return _streamedBodyCachedAt is { } cached ? ReadCachedText(cached) : request.Text;
        }
    }

    /// <summary>The texture of a done texture attempt; still the engine request's, released with it.</summary>
    public Texture? _pResponseTexture =>
        _pHasResponse && _kelvraWebRequest!.IsDone && _kelvraWebRequest.Handling == ResponseHandling.Texture ? _kelvraWebRequest.Texture : null;

    public string? _pErrorString
    {
        get
        {
            if (_requestTimeout >= 0f && _timeoutTimer > _requestTimeout)
            {
                return "Download request timed out";
            }

            return _downloadLibraryUsed == EDownloadLibrary.KELVRA_WEBREQUEST ? _kelvraWebRequest?.Error ?? _assetBundleError : null;
        }
    }

    /// <summary>The request made by <see cref="CreateKelvraWebRequest"/>, given its headers and handler and sent.</summary>
    public static HttpRequest CreateAndSendKelvraWebRequest(
        string url,
        EDownloadAssetType assetTypeExpected,
        bool cacheDownload,
        IReadOnlyList<KeyValuePair<string, string>>? form,
        string? postData,
        string? postDataContentType,
        IReadOnlyDictionary<string, string>? requestHeaders)
    {
        HttpRequest request = CreateKelvraWebRequest(url, form, postData, postDataContentType);
        SendKelvraWebRequest(request, assetTypeExpected, cacheDownload, requestHeaders);
        return request;
    }

    /// <summary>A form post with a form, else a GET without a post text, else a raw post of the text's UTF-8 bytes.</summary>
    public static HttpRequest CreateKelvraWebRequest(string url, IReadOnlyList<KeyValuePair<string, string>>? form, string? postData, string? postDataContentType)
    {
        HttpService http = World.Current.Http;
        if (form is not null)
        {
            return http.PostForm(url, form);
        }

        if (string.IsNullOrEmpty(postData))
        {
            return http.Get(url);
        }

        return http.PostRaw(url, Encoding.UTF8.GetBytes(postData), postDataContentType);
    }

    public static void SendKelvraWebRequest(HttpRequest request, EDownloadAssetType assetTypeExpected, bool cacheDownload, IReadOnlyDictionary<string, string>? requestHeaders)
    {
        if (requestHeaders is not null)
        {
            foreach (KeyValuePair<string, string> header in requestHeaders)
            {
                request.SetRequestHeader(header.Key, header.Value);
            }
        }

        CreateDownloadHandler(request, assetTypeExpected, cacheDownload);
        request.Send();
    }

    /// <summary>A texture for textures, a scene package for a bundle kept out of the cache, the bytes otherwise.</summary>
    public static void CreateDownloadHandler(HttpRequest request, EDownloadAssetType assetTypeExpected, bool cacheDownload) =>
        request.Handling = assetTypeExpected switch
        {
            EDownloadAssetType.ASSET_BUNDLE when !cacheDownload => ResponseHandling.ScenePackage,
            EDownloadAssetType.TEXTURE => ResponseHandling.Texture,
            _ => ResponseHandling.Bytes,
        };

    /// <summary>Chooses the current attempt's handler from this request's asset type; a sent request keeps the one it was sent with.</summary>
    public void CreateDownloadHandler()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            Platform.Diagnostics.Log.Error(LOG_TAG + "Download library '" + _downloadLibraryUsed + "' does not use download handlers");
        }
        else if (_kelvraWebRequest is null)
        {
            Platform.Diagnostics.Log.Error(LOG_TAG + "_kelvraWebRequest is null");
        }
        else if (!_kelvraWebRequest.IsSent)
        {
            CreateDownloadHandler(_kelvraWebRequest, _assetTypeExpected, doCacheDownload);
        }
    }

    /// <summary>One frame of the request: the header-info read, then the running attempt.</summary>
    public void Update()
    {
        if (doVerboseDebug)
        {
            Log("Updating [" + _downloadLocation + "] download using [" + _downloadLibraryUsed + "]. Current status [" + _currentStatus + "]");
        }

        updateLocalHeaderDownload();

        // An accepted attempt is being judged: its request is done and must not be taken a second time.
        if (_currentStatus != DownloadStatus.DOWNLOADING || _attemptAccepted)
        {
            return;
        }

        if (_downloadLibraryUsed == EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            UpdateKelvraWebRequestDownload();
        }

        HandlerGuard.Invoke(_pOnUpdateDownload);
    }

    protected void UpdateKelvraWebRequestDownload()
    {
        HttpRequest? request = _kelvraWebRequest;
        if (request is null)
        {
            if (_currentStatus == DownloadStatus.DOWNLOADING)
            {
                _currentStatus = DownloadStatus.FAILED;
                Log("Download became null.");
                fail();
            }
            else
            {
                _currentStatus = DownloadStatus.NOT_DOWNLOADING;
            }

            return;
        }

        bool timedOut = updateTimeout(ProgressUnits(request), BytesMoved(request));
        string? error = request.Error;
        if (!timedOut && !request.IsDone && error is null)
        {
            return;
        }

        string message;
        if (timedOut)
        {
            message = "Timed out after [" + _requestTimeout.ToString(CultureInfo.InvariantCulture) + "] seconds.";
            request.Abort();
        }
        else if (error is not null)
        {
            message = "Error [" + error + "]";
        }
        else
        {
            int code = request.ResponseCode;
            _hasBeenDownloaded = true;
            Log("Download complete. Response code [" + code.ToString(CultureInfo.InvariantCulture) + "]");
            processResponseHeaders(request);
            if (_downloadLocation == DownloadLocation.REMOTE)
            {
                replaceFarServerDate();
            }
            if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE)
            {
                _assetBundleFromKelvraWebRequest = GetAssetBundleFromKelvraWebRequest(request);
            }

            string? rejection = _assetBundleError is null ? RejectionOf(request, code) : "Error [" + _assetBundleError + "]";
            if (rejection is null)
            {
                // Only an accepted response is cached: a partial body must never become the stored copy.
                bool cached = _streamedBodyPath is not null ? cacheStreamedDownload() : cacheDownload(request.Body);
                if (!cached || !cacheHeaderInfo())
                {
                    _hasEncounteredFatalError = true;
                    _currentStatus = DownloadStatus.ERROR;
                    fail();
                    return;
                }

                _attemptAccepted = true;
                postProcessResponse();
                return;
            }

            message = rejection;
        }

        Log(message);
        retryOrFail();
    }

    /// <summary>Steps the stall timer; true once progress and bytes have stood still longer than the time-out.</summary>
    protected bool updateTimeout(int currentProgress, long bytesMoved)
    {
        float delta = _world.Time.UnscaledDelta;
        if (currentProgress == _lastBytes && bytesMoved == _lastBytesMoved)
        {
            _timeoutTimer += delta;
            if (doVerboseDebug)
            {
                float shown = MathF.Floor(_timeoutTimer * 10f) * 0.1f;
                Log("Updating timeout [" + shown.ToString(CultureInfo.InvariantCulture) + "/" + _requestTimeout.ToString(CultureInfo.InvariantCulture) + "]");
            }
        }
        else
        {
            _timeoutTimer = 0f;
            if (doVerboseDebug)
            {
                Log("Updating progress [" + (currentProgress / 1000f).ToString(CultureInfo.InvariantCulture) + "%]");
            }
        }

        _lastBytes = currentProgress;
        _lastBytesMoved = bytesMoved;
        return _requestTimeout >= 0f && _timeoutTimer > _requestTimeout;
    }

    private string? RejectionOf(HttpRequest request, int code)
    {
        if (code == 206)
        {
            return "Download had response code 206 ( partial content )";
        }

        if (code == 304)
        {
            // Nothing here asks whether a copy is still current, so there is no copy for a 304 to stand for.
            return "Download had response code 304 ( not modified ) with no copy to serve";
        }

        if (IsCacheWritten(doCacheDownload) && StoredBodyLength(request) == 0 && !(code == 200 && request.GetResponseHeader("Content-Length") == "0"))
        {
            return "Download had an empty body that the response did not announce ( 200 with a length of 0 )";
        }

        if (request.Handling == ResponseHandling.Texture && doFail8x8Textures && request.Texture is { Width: 8, Height: 8 })
        {
            return "Download had 8x8 pixel texture. Assuming failed/corrupt download.";
        }

        return null;
    }

    private static int ProgressUnits(HttpRequest request) => (int)MathF.Floor(request.Progress * 100000f);

    private static long BytesMoved(HttpRequest request) => request.BytesReceived + request.BytesSent;

    // A failed attempt's request is aborted when it fails; the next attempt releases it, the last one is kept for reading.
    private void releaseAttemptRequest()
    {
        _kelvraWebRequest?.Dispose();
        _kelvraWebRequest = null;
        discardStreamedBody();
        _streamedBodyCachedAt = null;
    }

    /// <summary>Builds and sends an attempt's request within the body limit; a cached remote body goes straight to a file.</summary>
    private HttpRequest sendAttemptRequest(
        string url, IReadOnlyList<KeyValuePair<string, string>>? form, string? postData, string? postDataContentType, IReadOnlyDictionary<string, string>? requestHeaders)
    {
        HttpRequest request = CreateKelvraWebRequest(url, form, postData, postDataContentType);
        request.MaxBodyBytes = maxDownloadBytes;
        if (IsCacheWritten(doCacheDownload) && _assetTypeExpected is EDownloadAssetType.NONE or EDownloadAssetType.TEXT && Directory.Exists(_dataPath))
        {
            _streamedBodyPath = Path.Combine(_dataPath, ".download-" + Guid.NewGuid().ToString("N") + ".tmp");
            request.BodyFile = _streamedBodyPath;
        }

        SendKelvraWebRequest(request, _assetTypeExpected, doCacheDownload, requestHeaders);
        return request;
    }

    private long StoredBodyLength(HttpRequest request)
    {
        if (_streamedBodyPath is null)
        {
            return request.Body.Length;
        }

        FileInfo file = new(_streamedBodyPath);
        return file.Exists ? file.Length : 0;
    }

    private void discardStreamedBody()
    {
        if (_streamedBodyPath is not null)
        {
            FileHelper.SafeDeleteFile(_streamedBodyPath);
            _streamedBodyPath = null;
        }
    }

    private static string ReadCachedText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Platform.Diagnostics.Log.Error(LOG_TAG + "Could not read the cached copy [" + path + "]: " + exception.Message);
            return "";
        }
    }

    // On a phone "jar:" addresses a file inside the app package; the engine's hook turns it into this desktop's own URL.
    private static string PackagedFileUrl(string path) => PackagedUrls.Resolve("jar:" + FileHelper.AddLocalFileUrlScheme(path));
}
