using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Stands in for the internet-time service until it exists: both reads give the device's wall clock and say so.
/// </summary>
public static class InternetTime
{
    public const string LOG_TAG = "[InternetTime] ";

    /// <summary>The device's local now.</summary>
    public static DateTime _pFallbackNow
    {
        get
        {
            WarnNoInstance();
            return World.Current.WallClock.LocalNow;
        }
    }

    /// <summary>The same instant in UTC, for differences that must not jump at a daylight-saving change.</summary>
    public static DateTime _pFallbackUtcNow
    {
        get
        {
            WarnNoInstance();
            return World.Current.WallClock.UtcNow;
        }
    }

    private static void WarnNoInstance() => Log.Warning(LOG_TAG + "No InternetTime instance");
}
