/*
 * Turns the build information's bundle version text into a comparable Version by splitting it at
 * the dots and parsing each part strictly; nothing is cached, so each read of unparsable text logs
 * its warning again.
 */
using System.Globalization;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>The app's version, from the build information's bundle version.</summary>
public static class AppVersionFacade
{
    public const string LOG_TAG = "[AppVersionFacade] ";

    public static string _pAppVersionString => TessikBuildInfo._pBundleVersion;

    /// <summary>The bundle version as two to four dot-separated integers; none, with a warning, for any other text.</summary>
    public static Version? _pAppVersion
    {
        get
        {
            string text = _pAppVersionString;
            if (TryParseVersion(text, out Version? version))
            {
                return version;
            }

            Log.Warning(LOG_TAG + "Not a version: " + text);
            return null;
        }
    }

    private static bool TryParseVersion(string text, out Version? version)
    {
        version = null;
        string[] parts = text.Split('.');
        if (parts.Length is < 2 or > 4)
        {
            return false;
        }

        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // NumberStyles.None takes digits only, so a sign, a space, a suffix as in "1.2b", the
            // empty part in "1..2" or a number above int.MaxValue fails the whole text.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }

        // Parts left out stay -1 in Version, not 0, so "1.2" compares lower than "1.2.0".
        version = numbers.Length switch
        {
            2 => new Version(numbers[0], numbers[1]),
            3 => new Version(numbers[0], numbers[1], numbers[2]),
            _ => new Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
        return true;
    }
}
