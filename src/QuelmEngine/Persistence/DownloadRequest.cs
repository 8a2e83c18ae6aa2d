using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Net;

namespace QuelmEngine;

/// <summary>
/// Fetches one resource and ends with exactly one of its two callbacks. Sources are tried in the order persistent
/// copy, packaged copy, remote URL, as the flags allow; a failing attempt is retried, an attempt whose bytes stop
/// moving for longer than the time-out fails, and a remote download may be cached beside its response headers, whose
/// freshness decides later whether a local copy is used. The status reads SUCCEEDED only once the success callback is
/// raised, and FAILED (or ERROR, for a failed cache write) once the fail callback is; every failed attempt's engine
/// request is released at once, so nothing downloads on after it. Driven each frame by an update object of its own.
/// </summary>
public partial class DownloadRequest : IWebRequest
{
    public const string LOG_TAG = "[DownloadRequest] ";
    public const char RETURN = '\r';
    public const char NEW_L = '\n';
    public const char TAB = '\t';
    public const char QUOTE = '"';
    public const string DATE_KEY = "DATE";
    public const string CACHE_CONTROL_KEY = "CACHE-CONTROL";
    public const string MAX_AGE_KEY = "max-age";
    public const string ASSET_BUNDLE_DEFAULT_FILETYPE = ".kelvra3d";
    public const string ASSET_BUNDLE_MOBILE_FILETYPE = ".assetbundle";
    public const int MAX_RETRYS = 3;
    public const float DEFAULT_TIMEOUT = 2.5f;
    public const string URL_FILENAME_REPLACEMENT = "_";

    public static readonly string NEW_LINE = "\r\n";

    /// <summary>Given the parsed URL, which it may rewrite.</summary>
    public delegate void DOnParseUrl(ref string url);

    public string fileName = "";

    /// <summary>The resource's name in log texts.</summary>
    public string? requestName;

    public string localFilePath = "";
    public string streamingFilePath = "";
    public List<FormDataEntry> formData = new();

    /// <summary>A JSON text posted when there are no form entries.</summary>
    public string? _postData;

    /// <summary>Request headers of remote requests, sent in the table's order.</summary>
    public Dictionary<string, string> formHeaders = new();

    public bool doDebug;

    /// <summary>Also logs a progress text every frame.</summary>
    public bool doVerboseDebug;

    /// <summary>Seconds of unscaled time without progress before an attempt fails; negative: never.</summary>
    public float _requestTimeout = DEFAULT_TIMEOUT;

    public bool doRemoteDownload = true;
    public bool doLocalDownload = true;
    public bool doLocalHeaderInfo = true;
    public bool doCacheDownload = true;
    public bool doCacheHeaderInfo = true;
    public bool doUseCacheTimeout = true;
    public bool doFail8x8Textures;

    /// <summary>Not used.</summary>
    public int downloadSize;

    /// <summary>Retries made from the current source.</summary>
    public int numAttempts;

    /// <summary>Retries allowed after the first attempt.</summary>
    public int maxAttempts = MAX_RETRYS;

    /// <summary>The packaged copy has been tried, or judged out of date.</summary>
    public bool hasTriedStreamingAssets;

    public EDownloadLibrary _downloadLibrary = EDownloadLibrary.KELVRA_WEBREQUEST;

    protected internal HttpRequest? _kelvraWebRequest;
    protected internal HttpRequest? _localHeaderInfoDownload_KelvraWebRequest;
    protected internal DownloadLocation _downloadLocation = DownloadLocation.REMOTE;
    protected internal SceneObject? _updateObject;
    protected internal string _dataPath;
    protected internal string _streamingPath;
    protected internal string? _rawURL;
    protected internal string? _requestURL;
    protected internal string _persistantHeaderInfoFilePath = "";
    protected internal string _streamingHeaderInfoFilePath = "";

    /// <summary>Progress at the last step, in units of 1/100000.</summary>
    protected internal int _lastBytes;

    /// <summary>Bytes received and sent at the last step.</summary>
    protected internal long _lastBytesMoved;

    protected internal float _timeoutTimer;
    protected internal bool _hasBeenDownloaded;
    protected internal bool _hasEncounteredFatalError;
    protected internal bool _hasPreprocessed;
    protected internal DownloadStatus _currentStatus = DownloadStatus.NOT_DOWNLOADING;
    protected internal EDownloadLibrary _downloadLibraryUsed = EDownloadLibrary.KELVRA;
    protected internal EDownloadAssetType _assetTypeExpected = EDownloadAssetType.NONE;

    // The completed attempt has passed the request's own checks and is being judged (post-processing, header-info
    // read, freshness); the status stays DOWNLOADING meanwhile, so a poller never sees a success that is taken back.
    protected internal bool _attemptAccepted;

    private readonly World _world;
    private readonly Action _update;

    public DownloadRequest()
    {
        _world = World.Current;
        _update = Update;
        _dataPath = WithSlash(_world.Paths.PersistentData);
        _streamingPath = _world.Paths.PackagedAssets;
    }

    public event Action<DownloadRequest>? onSuccessCallBack;

    public event Action<DownloadRequest>? onFailCallback;

    public event DOnParseUrl? _pOnParseUrl;

    /// <summary>Raised after each per-frame step of a running download.</summary>
    public event Action? _pOnUpdateDownload;

    /// <summary>Runs the action once when the request ends, whichever way; it cannot be removed.</summary>
    public virtual event Action _pOnResult
    {
        add
        {
            onSuccessCallBack += _ => value();
            onFailCallback += _ => value();
        }

        remove => throw new NotImplementedException("A download's result callback cannot be removed.");
    }

    public DownloadStatus _pCurrentStatus => _currentStatus;

    public DownloadLocation _pDownloadLocation => _downloadLocation;

    public bool _pHasBeenDownloaded => _hasBeenDownloaded;

    public bool _pHasEncounteredFatalError => _hasEncounteredFatalError;

    public bool hasLocalFile => File.Exists(localFilePath);

    public bool hasLocalHeaderFile => File.Exists(_persistantHeaderInfoFilePath);

    public bool hasLocalStreamingFile => File.Exists(streamingFilePath);

    public bool hasLocalStreamingHeaderFile => File.Exists(_streamingHeaderInfoFilePath);

    public virtual void Send() => download();

    public void SetAssetType(EDownloadAssetType assetType)
    {
        Platform.Diagnostics.Log.Info(LOG_TAG + "Asset type expected: " + assetType);
        _assetTypeExpected = assetType;
    }

    /// <summary>Forgets what the last run learned, so a new send starts over; the status and the attempt count stay.</summary>
    public void ClearDownload()
    {
        destroyUpdateObject();
        hasTriedStreamingAssets = false;
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
    }

    /// <summary>Prepares the request; an override calls <see cref="onPreProcessComplete"/> when it is done.</summary>
    protected virtual void preProcessRequest() => onPreProcessComplete();

    protected void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    /// <summary>Judges a completed attempt; an override ends with <see cref="onPostProcessComplete"/> or <see cref="FailedExternalVarification"/>.</summary>
    protected virtual void postProcessResponse() => success();

    protected void onPostProcessComplete() => success();

    public void FailedExternalVarification()
    {
        Log("Download has failed external verification.");
        if (numAttempts < maxAttempts)
        {
            retry();
        }
        else
        {
            _currentStatus = DownloadStatus.FAILED;
            fail();
        }
    }

    protected void download()
    {
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }

        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE && !IsLocalFileUrl(_requestURL))
        {
            // Downloaded content never drives what gets constructed: packages come from this machine's files only.
            Platform.Diagnostics.Log.Error(LOG_TAG + "Scene packages are only loaded from local files: " + _requestURL);
            endFailed();
            return;
        }

        numAttempts = 0;
        Log("Starting download...");
        if (doLocalDownload && hasLocalFile)
        {
            Log("Downloading local file.");
            startLocalDownload();
        }
        else if (hasTriedStreamingAssets || !doLocalDownload)
        {
            if (!doRemoteDownload)
            {
                if (_downloadLocation == DownloadLocation.REMOTE)
                {
                    _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                }

                Log("Unable to download local file.");
                fail();
                return;
            }

            if (doLocalDownload)
            {
                Log("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                Log("No local copy of asset [" + requestName + "] exists. Starting download from [" + _requestURL + "]");
            }
            else
            {
                Log("Forcing new download from [" + _requestURL + "]");
            }

            startRemoteDownload();
        }
        else
        {
            Log("Downloading local file from streaming assets");
            startLocalDownload();
        }
    }

    protected void startLocalDownload()
    {
        beginAttempt();
        _downloadLocation = hasLocalFile ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.LOCAL_STREAMING;
        ensureUpdateObject();
        string url = _downloadLocation == DownloadLocation.LOCAL_PERSISTANT ? FileHelper.AddLocalFileUrlScheme(localFilePath) : PackagedFileUrl(streamingFilePath);
        Log("Downloading from Local file path [" + url + "]");
        _downloadLibraryUsed = _downloadLibrary;
        if (!refuseLibrary(rawPost: false))
        {
            _kelvraWebRequest = CreateAndSendKelvraWebRequest(url, _assetTypeExpected, doCacheDownload, null, null, null, null);
        }
    }

    protected void startRemoteDownload()
    {
        beginAttempt();
        _downloadLocation = DownloadLocation.REMOTE;
        ensureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
        string url = _requestURL ?? "";
        if (formData is { Count: > 0 })
        {
            if (refuseLibrary(rawPost: false))
            {
                return;
            }

            _kelvraWebRequest = CreateAndSendKelvraWebRequest(url, _assetTypeExpected, doCacheDownload, FormFields(), null, null, formHeaders);
        }
        else if (!string.IsNullOrEmpty(_postData))
        {
            if (refuseLibrary(rawPost: true))
            {
                return;
            }

            _kelvraWebRequest = CreateAndSendKelvraWebRequest(url, _assetTypeExpected, doCacheDownload, null, _postData, "application/json", formHeaders);
        }
        else
        {
            if (refuseLibrary(rawPost: false))
            {
                return;
            }

            _kelvraWebRequest = CreateAndSendKelvraWebRequest(url, _assetTypeExpected, doCacheDownload, null, null, null, formHeaders);
        }

        Log("Request sent [" + url + "]");
    }

    protected void retry()
    {
        Log("Retrying download...");
        numAttempts++;
        if (_downloadLocation == DownloadLocation.REMOTE)
        {
            startRemoteDownload();
        }
        else
        {
            startLocalDownload();
        }
    }

    protected void fail()
    {
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
            // The packaged copy was the last local chance; the remote URL comes next when allowed.
            hasTriedStreamingAssets = true;
            restartFromTop();
            return;
        }

        endFailed();
    }

    protected void ensureUpdateObject()
    {
        string name = "Download [" + fileName + "]";
        if (_updateObject.IsAlive())
        {
            _updateObject!.Name = name;
            return;
        }

        _updateObject = new SceneObject(_world, name);
        _updateObject.Attach<UpdateForwarder>().OnUpdateFunction = _update;
    }

    protected void destroyUpdateObject()
    {
        if (_updateObject is null)
        {
            return;
        }

        if (_updateObject.IsAlive())
        {
            _updateObject.Destroy();
        }

        _updateObject = null;
    }

    protected void Log(string message, object? context = null)
    {
        if (doDebug || doVerboseDebug)
        {
            Platform.Diagnostics.Log.Info("DownloadRequest: " + message, context);
        }
    }

    /// <summary>The code of a status line such as "HTTP/1.1 200 OK"; 0, logged, when there is none.</summary>
    public int parseResponseCode(string statusLine)
    {
        string[] pieces = statusLine.Split(' ');
        if (pieces.Length < 3)
        {
            Log("invalid response status: " + statusLine);
            return 0;
        }

        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
        {
            Log("invalid response code: " + pieces[1]);
            return 0;
        }

        return code;
    }

    private void beginAttempt()
    {
        releaseAttemptRequest();
        _currentStatus = DownloadStatus.DOWNLOADING;
        _lastBytes = 0;
        _lastBytesMoved = 0;
        _timeoutTimer = 0f;
        _attemptAccepted = false;
        _recordedSourceDiffers = false;
    }

    private void restartFromTop()
    {
        destroyUpdateObject();
        _attemptAccepted = false;
        download();
    }

    // The end of a failed request: never the status of an attempt still being judged, never a success.
    private void endFailed()
    {
        _attemptAccepted = false;
        Log("Request failed [" + _pErrorString + "]");
        destroyUpdateObject();
        if (_currentStatus != DownloadStatus.ERROR)
        {
            _currentStatus = DownloadStatus.FAILED;
        }

        HandlerGuard.Invoke(onFailCallback, this);
    }

    private void endSucceeded()
    {
        destroyUpdateObject();
        _currentStatus = DownloadStatus.SUCCEEDED;
        HandlerGuard.Invoke(onSuccessCallBack, this);
    }

    // Only the engine's web request is built: the other libraries end the request at once, so none can block a queue.
    private bool refuseLibrary(bool rawPost)
    {
        if (_downloadLibraryUsed == EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            return false;
        }

        Platform.Diagnostics.Log.Error(rawPost && _downloadLibraryUsed == EDownloadLibrary.HTTP_PLUGIN
            ? LOG_TAG + "Download library 'HTTP_PLUGIN' does not support raw post data yet"
            : LOG_TAG + "Download library '" + _downloadLibraryUsed + "' is not supported");
        endFailed();
        return true;
    }

    private List<KeyValuePair<string, string>> FormFields()
    {
        List<KeyValuePair<string, string>> fields = new(formData.Count);
        foreach (FormDataEntry entry in formData)
        {
            if (entry is not null)
            {
                fields.Add(new(entry.key ?? "", entry.value ?? ""));
            }
        }

        return fields;
    }

    private static string WithSlash(string folder) => folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
}
