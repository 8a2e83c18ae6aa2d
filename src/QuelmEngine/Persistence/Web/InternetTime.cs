using System.Collections;
using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Net;
using Platform.Routines;

namespace QuelmEngine;

/// <summary>
/// A trusted current time: a web server's "date" header, carried forward on the device clock, and the device clock
/// alone while no answer came, with no address set, or when told to use it. The cached pair is kept in UTC and turned
/// into local time only when given out, so a zone change during a request cannot skew it. Requests repeat at a period
/// and after resumes; every failure is a warning and counts as a completed request, so start-up never waits on it.
/// </summary>
public sealed class InternetTime : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[InternetTime] ";

    private const string INFO_TEXT_FORMAT = "Cached:\n\tDevice: {0}\n\tInternet: {1}\nNow:\n\tDevice: {2}\n\tInternet: {3}";
    private const string NONE_TEXT = "<none>";

    private static InternetTime? _instance;

    public EInitializeType _initType = EInitializeType.AWAKE;

    /// <summary>Every time given out is the device clock's.</summary>
    public bool _useDeviceTime;

    /// <summary>Seconds of unscaled real time from one completed request to the next; 0 or less: none.</summary>
    public float _serverTimeSyncPeriodSecs;

    /// <summary>Real seconds the start-up job waits for the first answer; 0 or less: no limit.</summary>
    public float _initWaitTimeout;

    /// <summary>An absolute https address whose answers carry a "date" header; plain http only to this machine. Empty: device time.</summary>
    public string _serverUrl = "";

    internal bool _isInitialised;
    internal float _serverTimeSyncTimer;
    internal bool _wantServerTimeSync;
    internal bool _hasValidCachedTimeData;
    internal DateTime _cachedDeviceTimeUtc = DateTime.MinValue;
    internal DateTime _cachedServerTimeUtc = DateTime.MinValue;
    internal bool _wasPaused;
    internal QuelmDebugMenu? _debugMenu;

    private readonly List<HttpRequest> _requests = new();
    private InitialisationState _initState;
    private float _initStartTime;

    static InternetTime() => FrameworkStatics.OnReset(static () => _instance = null);

    /// <summary>A live service exists and it has a server time or is set to use the device's.</summary>
    public static bool _pHasInternetTime => Live() is { } service && (service._hasValidCachedTimeData || service._useDeviceTime);

    /// <summary>The service's time without fallback; the smallest date-time, with an error, when there is none.</summary>
    public static DateTime _pInternetNow
    {
        get
        {
            if (Live() is { } service)
            {
                return service.GetNow(false);
            }

            WarnNoInstance();
            return DateTime.MinValue;
        }
    }

    public static DateTime _pInternetToday => _pInternetNow.Date;

    public static DateTime _pDeviceNow => World.Current.WallClock.LocalNow;

    public static DateTime _pDeviceToday => _pDeviceNow.Date;

    /// <summary>The service's time, or the device's while no server time is known.</summary>
    public static DateTime _pFallbackNow
    {
        get
        {
            if (Live() is { } service)
            {
                return service.GetNow(true);
            }

            WarnNoInstance();
            return _pDeviceNow;
        }
    }

    /// <summary>The instant of <see cref="_pFallbackNow"/> in UTC, for spans that must not jump at a zone change.</summary>
    public static DateTime _pFallbackUtcNow
    {
        get
        {
            if (Live() is { } service)
            {
                return service.TryGetUtcNow(true, out DateTime utc) ? utc : DateTime.MinValue;
            }

            WarnNoInstance();
            return World.Current.WallClock.UtcNow;
        }
    }

    public static DateTime _pFallbackToday => _pFallbackNow.Date;

    /// <summary>The device time, in local time, at which the cached server time was valid; the smallest date-time before any answer.</summary>
    public DateTime _cachedDeviceTime => ToLocal(_cachedDeviceTimeUtc);

    /// <summary>The server's time of the last good answer, in local time.</summary>
    public DateTime _cachedServerTime => ToLocal(_cachedServerTimeUtc);

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    public DateTime GetNow(bool fallback) => TryGetUtcNow(fallback, out DateTime utc) ? ToLocal(utc) : DateTime.MinValue;

    /// <summary>Starts a request; its completion, good or not, sets <see cref="_isInitialised"/> and then calls back.</summary>
    public void Init(Action? onComplete) => StartRequest(() =>
    {
        _isInitialised = true;
        onComplete?.Invoke();
    });

    /// <summary>Starts a request that leaves the periodic requests as they are.</summary>
    public void GetInternetTime(Action? onComplete) => StartRequest(onComplete);

    public void RequestServerTimeSync() => _wantServerTimeSync = true;

    public void ScheduleServerTimeSync() => _serverTimeSyncTimer = _serverTimeSyncPeriodSecs;

    public void OnServerTimeSyncComplete() => _serverTimeSyncTimer = _serverTimeSyncPeriodSecs;

    public void UpdateServerTimeSync(float dt)
    {
        if (_serverTimeSyncTimer > 0f)
        {
            _serverTimeSyncTimer -= dt;
            if (_serverTimeSyncTimer <= 0f)
            {
                _serverTimeSyncTimer = 0f;
                _wantServerTimeSync = true;
            }
        }

        if (_wantServerTimeSync)
        {
            _wantServerTimeSync = false;
            StartRequest(null);
        }
    }

    public void AddDebugMenu()
    {
        QuelmDebugMenu page = new("TIME", false);
        page.AddInfoTextFunction(DebugInfoText, true);
        page.AddButton(new QuelmDebugMenuButton(page, () => _useDeviceTime ? "Use Internet [  ]" : "Use Internet [X]", () => _useDeviceTime = !_useDeviceTime));
        page.AddButton(new QuelmDebugMenuButton(page, "Force Sync", RequestServerTimeSync));
        QuelmDebugMenuManager.RegisterRootDebugMenu(page);
        _debugMenu = page;
    }

    public void OnStartInitialising()
    {
        _initStartTime = World.Time.RealTime;
        _initState = InitialisationState.INITIALISING;
        if (_initType == EInitializeType.INIT_FACADE)
        {
            Init(() => _initState = InitialisationState.FINISHED);
        }
        else
        {
            _initState = InitialisationState.FINISHED;
        }
    }

    public InitialisationState OnUpdateInitialising()
    {
        if (_initState != InitialisationState.FINISHED && _initWaitTimeout > 0f && World.Time.RealTime - _initStartTime > _initWaitTimeout)
        {
            Log.Warning(LOG_TAG + "Initialization timed out after " + _initWaitTimeout.ToString(CultureInfo.InvariantCulture) + " seconds", this);
            _initState = InitialisationState.FINISHED;
        }

        return _initState;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance = this;
        Owner.KeepAcrossLoads();
        if (_initType == EInitializeType.AWAKE)
        {
            Init(null);
        }

        AddDebugMenu();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_initType == EInitializeType.START)
        {
            Init(null);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_isInitialised)
        {
            UpdateServerTimeSync(World.Time.UnscaledDelta);
        }
    }

    protected override void OnAppPause(bool paused)
    {
        base.OnAppPause(paused);
        if (paused)
        {
            _wasPaused = true;
        }
        else if (_wasPaused && _isInitialised)
        {
            _wantServerTimeSync = true;
        }
    }

    // Routines stop with the component without running their cleanup, so the requests in flight are released here.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (HttpRequest request in _requests.ToArray())
        {
            request.Dispose();
        }

        _requests.Clear();
    }

    private static InternetTime? Live() => _instance.IsAlive() ? _instance : null;

    private static void WarnNoInstance() => Log.Warning(LOG_TAG + "No InternetTime instance");

    private static bool IsAcceptedAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        return uri.Scheme == Uri.UriSchemeHttp &&
            (uri.Host == "127.0.0.1" || uri.Host == "[::1]" || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase));
    }

    private bool TryGetUtcNow(bool fallback, out DateTime utc)
    {
        DateTime deviceUtc = World.WallClock.UtcNow;
        if (_useDeviceTime || (!_hasValidCachedTimeData && fallback))
        {
            utc = deviceUtc;
            return true;
        }

        if (_hasValidCachedTimeData)
        {
            utc = _cachedServerTimeUtc + (deviceUtc - _cachedDeviceTimeUtc);
            return true;
        }

        Log.Error(LOG_TAG + "GetNow: No valid time data", this);
        utc = DateTime.MinValue;
        return false;
    }

    private DateTime ToLocal(DateTime utc) => utc == DateTime.MinValue ? DateTime.MinValue : World.WallClock.ToLocal(utc);

    private void StartRequest(Action? onComplete) => StartRoutine(_GetInternetTime(onComplete));

    private IEnumerator _GetInternetTime(Action? onComplete)
    {
        string address = _serverUrl ?? "";
        if (address.Length == 0)
        {
            Log.Info(LOG_TAG + "GetInternetTime: No server address, using device time", this);
        }
        else
        {
            Log.Info(LOG_TAG + "GetInternetTime: " + address, this);
            if (!IsAcceptedAddress(address))
            {
                Log.Warning(LOG_TAG + "GetInternetTime: Refused server address: " + address, this);
            }
            else
            {
                DateTime requestUtc = World.WallClock.UtcNow;
                HttpRequest request = World.Http.Get(address);
                _requests.Add(request);
                try
                {
                    request.Send();
                    yield return Wait.For(request);
                    TakeAnswer(request, requestUtc);
                }
                finally
                {
                    _requests.Remove(request);
                    request.Dispose();
                }
            }
        }

        OnServerTimeSyncComplete();
        onComplete?.Invoke();
    }

    private void TakeAnswer(HttpRequest request, DateTime requestUtc)
    {
        if (request.Error is not null)
        {
            Log.Warning(LOG_TAG + "GetInternetTime: Error: " + request.Error, this);
            return;
        }

        string? header = request.GetResponseHeader("date");
        if (header is not null)
        {
            Log.Info(LOG_TAG + "GetInternetTime: Date from header: " + header, this);
        }

        if (!HttpDate.TryParse(header, out DateTime serverUtc))
        {
            Log.Warning(LOG_TAG + "GetInternetTime: Invalid date header: " + (header ?? NONE_TEXT), this);
            return;
        }

        DateTime responseUtc = World.WallClock.UtcNow;
        // Half the span on ticks, rounded down also when the clock went backwards.
        _cachedDeviceTimeUtc = requestUtc.AddTicks((responseUtc.Ticks - requestUtc.Ticks) >> 1);
        _cachedServerTimeUtc = DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc);
        _hasValidCachedTimeData = true;
    }

    private string DebugInfoText()
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        return string.Format(
            invariant,
            INFO_TEXT_FORMAT,
            _cachedDeviceTime.ToString("G", invariant),
            _hasValidCachedTimeData ? _cachedServerTime.ToString("G", invariant) : NONE_TEXT,
            _pDeviceNow.ToString("G", invariant),
            _hasValidCachedTimeData ? _pInternetNow.ToString("G", invariant) : NONE_TEXT);
    }
}
