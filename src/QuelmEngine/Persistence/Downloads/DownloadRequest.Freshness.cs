using System.Globalization;

namespace QuelmEngine;

// When a copy is fresh, and the decision that ends a successful attempt.
public partial class DownloadRequest
{
    /// <summary>How far a remote response's "DATE" may stand from the local clock before the arrival time replaces it.</summary>
    public static readonly TimeSpan MAX_SERVER_CLOCK_DRIFT = TimeSpan.FromDays(1);
    /// <summary>When the copy was downloaded, in UTC, so that a change of the clock's zone cannot shift its expiry.</summary>
    protected internal DateTime _downloadTime;

    /// <summary>The copy's lifetime; zero or less: never fresh.</summary>
    protected internal TimeSpan _cacheTimeout;

    protected internal bool _hasDLDateBeenSet;
    protected internal bool _hasCacheTimeoutBeenSet;

    /// <summary>The download time in the wall clock's local time.</summary>
    public DateTime _pDownloadDate
    {
        get
        {
            if (!_hasDLDateBeenSet)
            {
                parseDownloadTime();
            }

            return _world.WallClock.ToLocal(_downloadTime);
        }
    }

    public TimeSpan _pCacheTimeout
    {
        get
        {
            if (!_hasCacheTimeoutBeenSet)
            {
                parseDownloadTime();
            }

            return _cacheTimeout;
        }
    }

    /// <summary>The copy's lifetime is above zero and has not run out by the wall clock.</summary>
    public bool _pIsCacheInDate
    {
        get
        {
            if (!_hasDLDateBeenSet || !_hasCacheTimeoutBeenSet)
            {
                parseDownloadTime();
            }

            return _cacheTimeout > TimeSpan.Zero && _world.WallClock.UtcNow < ExpiryOf(_downloadTime, _cacheTimeout);
        }
    }

    /// <summary>Reads the download time from "DATE" and the lifetime from "CACHE-CONTROL"; only for an accepted attempt.</summary>
    protected void parseDownloadTime()
    {
        if (!_attemptAccepted)
        {
            return;
        }

        _downloadTime = _responseHeaders is not null && _responseHeaders.TryGetValue(DATE_KEY, out string? date) && TryParseDate(date, out DateTime utc)
            ? utc
            : _world.WallClock.UtcNow;
        _hasDLDateBeenSet = true;

        if (_responseHeaders is null || !_responseHeaders.TryGetValue(CACHE_CONTROL_KEY, out string? cacheControl))
        {
            // Without the header the copy never expires, for the rest of this request's life.
            _cacheTimeout = TimeSpan.Zero;
            doUseCacheTimeout = false;
            _hasCacheTimeoutBeenSet = true;
            return;
        }

        TimeSpan lifetime = TimeSpan.FromSeconds(-1);
        foreach (string directive in cacheControl.Split(','))
        {
            if (directive.Contains(MAX_AGE_KEY, StringComparison.Ordinal))
            {
                string[] pieces = directive.Split('=');
                if (pieces.Length == 2)
                {
                    int seconds = int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
                    lifetime = TimeSpan.FromSeconds(seconds == 0 ? -1 : seconds);
                }
            }
            else if (directive.Contains("no-cache", StringComparison.Ordinal) || directive.Contains("no-store", StringComparison.Ordinal))
            {
                lifetime = TimeSpan.FromSeconds(-1);
            }
        }

        _cacheTimeout = lifetime;
        _hasCacheTimeoutBeenSet = true;
    }

    /// <summary>Accepts the attempt, or reads the local copy's header-info file first, or restarts when the copy is out of date.</summary>
    protected void success()
    {
        if (doLocalHeaderInfo && !_hasCheckedForLocalHeaderInfo && _downloadLocation != DownloadLocation.REMOTE)
        {
            fetchLocalHeaderInfo();
            return;
        }

        parseDownloadTime();
        bool outOfDate = _recordedSourceDiffers || (doUseCacheTimeout && !_pIsCacheInDate);
        if (_downloadLocation == DownloadLocation.LOCAL_STREAMING && outOfDate)
        {
            Log("Streaming assets copy was out of date. Checking persistant location");
            clearAttemptFlags();
            hasTriedStreamingAssets = true;
            restartFromTop();
            return;
        }

        if (_downloadLocation != DownloadLocation.REMOTE && outOfDate)
        {
            Log("Locally cached copy was out of date. Downloading remotely");
            clearAttemptFlags();
            hasTriedStreamingAssets = false;
            doLocalDownload = false;
            doLocalHeaderInfo = false;
            restartFromTop();
            return;
        }

        endSucceeded();
    }

    /// <summary>
    /// A remote response whose "DATE" stands more than <see cref="MAX_SERVER_CLOCK_DRIFT"/> from the local clock as it
    /// arrives would keep its copy fresh for years, or never: the arrival time replaces it before the headers are cached.
    /// </summary>
    private void replaceFarServerDate()
    {
        DateTime now = _world.WallClock.UtcNow;
        if (_responseHeaders is not null && _responseHeaders.TryGetValue(DATE_KEY, out string? date) && TryParseDate(date, out DateTime utc)
            && (utc - now).Duration() > MAX_SERVER_CLOCK_DRIFT)
        {
            Log("Server date [" + date + "] is more than a day from the local clock; using the arrival time");
            _responseHeaders[DATE_KEY] = HttpDate.Format(now);
        }
    }

    // A date near the end of the calendar plus a lifetime saturates instead of overflowing.
    private static DateTime ExpiryOf(DateTime downloaded, TimeSpan lifetime) =>
        downloaded > DateTime.MaxValue - lifetime ? DateTime.MaxValue : downloaded + lifetime;

    // The exact HTTP date first; a lenient invariant parse after that.
    private static bool TryParseDate(string text, out DateTime utc) =>
        HttpDate.TryParse(text, out utc)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    private void clearAttemptFlags()
    {
        _hasPreprocessed = false;
        _hasDLDateBeenSet = false;
        _hasCacheTimeoutBeenSet = false;
        _hasBeenDownloaded = false;
        _hasEncounteredFatalError = false;
    }
}
