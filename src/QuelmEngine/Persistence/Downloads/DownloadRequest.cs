using System.Globalization;
using Platform;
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

    private static string WithSlash(string folder) => folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
}
