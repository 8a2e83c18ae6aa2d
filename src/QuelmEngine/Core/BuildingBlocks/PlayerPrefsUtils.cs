using System.Globalization;
using Platform;
using Platform.Storage;

namespace QuelmEngine;

/// <summary>
/// How bool, long, unsigned long, double and date-time values live in the preference store, which holds only integers,
/// floats and text. Text is written and read with the invariant culture, so a value written under one locale reads
/// back under any other. A value stored as an integer or a float reads as a long, unsigned long or double when it
/// converts exactly. A missing key or a text that does not parse gives the caller's default.
/// </summary>
public static class PlayerPrefsUtils
{
    public delegate bool TryParseValue<T>(string text, out T value);

    private const string DATE_FORMAT = "yyyy-MM-dd";

    private static IPreferenceStore Store => World.Current.Preferences;

    public static bool GetBool(string saveKey, bool defaultValue) => Store.GetInt(saveKey, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string saveKey, bool value) => Store.SetInt(saveKey, value ? 1 : 0);

    private const double TWO_TO_THE_63 = 9223372036854775808d;

    public static long GetLong(string saveKey, long defaultValue) =>
        TryGetStoredNumber(saveKey, out double number)
            ? IsWhole(number) && number >= -TWO_TO_THE_63 && number < TWO_TO_THE_63 ? (long)number : defaultValue
            : GetStringAsValue(saveKey, defaultValue, static (string text, out long value) =>
            long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value));

    public static void SetLong(string saveKey, long value) => SetValueAsString(saveKey, value);

    public static ulong GetULong(string saveKey, ulong defaultValue) =>
        TryGetStoredNumber(saveKey, out double number)
            ? IsWhole(number) && number >= 0d && number < 2d * TWO_TO_THE_63 ? (ulong)number : defaultValue
            : GetStringAsValue(saveKey, defaultValue, static (string text, out ulong value) =>
            ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value));

    public static void SetULong(string saveKey, ulong value) => SetValueAsString(saveKey, value);

    public static double GetDouble(string saveKey, double defaultValue) =>
        TryGetStoredNumber(saveKey, out double number)
            ? number
            : GetStringAsValue(saveKey, defaultValue, static (string text, out double value) =>
            double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value));

    /// <summary>The shortest text that reads back as the same double (fifteen digits would round some values).</summary>
    public static void SetDouble(string saveKey, double value) => Store.SetString(saveKey, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Reads both the round-trip form and a date alone (midnight of that day).</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        if (!Store.HasKey(key))
        {
            return defaultValue;
        }

        string text = Store.GetString(key);
        return text.Length > 0 && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime value)
            ? value
            : defaultValue;
    }

    /// <summary>The round-trip form, which keeps the value's kind (a UTC value ends in "Z").</summary>
    public static void SetDateTime(string key, DateTime value) => Store.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));

    public static void SetDate(string key, DateTime value) => Store.SetString(key, value.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));

    public static T GetStringAsValue<T>(string saveKey, T defaultValue, TryParseValue<T> tryParseFunc)
    {
        if (!Store.HasKey(saveKey))
        {
            return defaultValue;
        }

        return tryParseFunc(Store.GetString(saveKey), out T value) ? value : defaultValue;
    }

    /// <summary>An integer or float entry as the double it converts to exactly.</summary>
    private static bool TryGetStoredNumber(string saveKey, out double number)
    {
        PreferenceKind kind = Store.KindOf(saveKey);
        number = kind switch
        {
            PreferenceKind.Int => Store.GetInt(saveKey),
            PreferenceKind.Float => Store.GetFloat(saveKey),
            _ => double.NaN,
        };
        return kind is PreferenceKind.Int or PreferenceKind.Float;
    }

    private static bool IsWhole(double number) => double.IsFinite(number) && number == Math.Floor(number);

    public static void SetValueAsString<T>(string saveKey, T value)
    {
        string text = value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "";
        Store.SetString(saveKey, text);
    }
}
