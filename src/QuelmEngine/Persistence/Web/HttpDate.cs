using System.Globalization;

namespace QuelmEngine;

/// <summary>The date form of HTTP headers, read exactly and as UTC; any other form is refused.</summary>
internal static class HttpDate
{
    private const string FORMAT = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    public static string Format(DateTime utc) => utc.ToString(FORMAT, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
}
