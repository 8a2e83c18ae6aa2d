using System.Net;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>The boot parameters of a web build. The desktop has none.</summary>
public static class BootParams
{
    public const string LOG_TAG = "[BootParams] ";
    public const string PREPEND_FILE_PATH = "file:///";

    // Enough for any honest text; escapes nested deeper than this are refused.
    private const int MAX_DECODE_ROUNDS = 4;

    /// <summary>The data folder as a file URL with exactly three slashes; more read as a network host to some parsers.</summary>
    public static readonly string FULL_DATA_PATH = ToFileUrl(DataFolder());

    /// <summary>Always none: no page hands this build parameters.</summary>
    public static string? GetBootParam(string name, bool doValidate) => null;

    /// <summary>
    /// An http(s) URL decoded, or a path relative to the data folder as a file URL. The text comes from outside, so a
    /// rooted path or one with a ".." segment is refused: it would reach files outside the data folder. A path is decoded
    /// until it stops changing before it is checked, so an escape of an escape cannot hide a "..".
    /// </summary>
    public static string? ValidateURL(string url)
    {
        string decoded = WebUtility.UrlDecode(url);
        if (decoded.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || decoded.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return decoded;
        }

        string path = decoded;
        for (int round = 1; round <= MAX_DECODE_ROUNDS; round++)
        {
            string again = WebUtility.UrlDecode(path);
            if (again == path)
            {
                break;
            }

            path = again;
            if (round == MAX_DECODE_ROUNDS)
            {
                Log.Warning(LOG_TAG + "ValidateURL: refused " + decoded + " (escapes nested too deep)");
                return null;
            }
        }

        if (IsRooted(path) || path.Split('/', '\\').Contains(".."))
        {
            Log.Warning(LOG_TAG + "ValidateURL: refused " + decoded);
            return null;
        }

        return FULL_DATA_PATH.Replace("%20", " ", StringComparison.Ordinal) + "/" + path;
    }

    internal static string ToFileUrl(string path)
    {
        string forward = path.Replace('\\', '/');
        return forward.StartsWith('/') ? "file://" + forward : PREPEND_FILE_PATH + forward;
    }

    // A drive ("C:") or a scheme ("file:") puts a colon before the first separator.
    private static bool IsRooted(string path)
    {
        if (path.StartsWith('/') || path.StartsWith('\\'))
        {
            return true;
        }

        int separator = path.IndexOfAny(new[] { '/', '\\' });
        int colon = path.IndexOf(':');
        return colon >= 0 && (separator < 0 || colon < separator);
    }

    private static string DataFolder()
    {
        string folder = World.HasCurrent ? World.Current.Paths.Data : AppContext.BaseDirectory;
        return folder.TrimEnd('/', '\\');
    }
}
