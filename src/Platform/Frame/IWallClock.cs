namespace Platform;

/// <summary>The calendar clock. Elapsed wall time is computed in UTC and turned into local time only to show it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo Zone { get; }

    DateTime LocalNow => ToLocal(UtcNow);

    DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);

    DateTime ToUtc(DateTime local) => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone);
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>A wall clock a test sets, in any time zone.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo Zone { get; set; }

    public void Advance(TimeSpan by) => UtcNow += by;
}
