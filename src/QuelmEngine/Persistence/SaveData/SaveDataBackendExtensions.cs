using System.Globalization;

namespace QuelmEngine;

/// <summary>
/// Date-times on any back-end, as invariant text: the round-trip form, which keeps the value's kind, or a date alone.
/// Both read back under any locale; a missing, empty or unparsable text gives the default.
/// </summary>
public static class SaveDataBackendExtensions
{
    private const string DATE_FORMAT = "yyyy-MM-dd";

    public static DateTime GetDateTime(this ISaveDataBackend backend, string key, DateTime defaultValue)
    {
        string? text = backend.GetString(key, null);
        return !string.IsNullOrEmpty(text) && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime value)
            ? value
            : defaultValue;
    }

    public static void SetDateTime(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Reads back as that day at midnight.</summary>
    public static void SetDate(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, value.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));
}
