using System.Globalization;
using Platform;
using Platform.Lifecycle;
using Platform.Resources;

namespace QuelmEngine;

/// <summary>
/// Typed answers about the "BuildInfo" text the build writes: KEY=VALUE lines, read once per run. Every property has a
/// default for a missing or empty value, so a build without the text still answers.
/// </summary>
public static class TessikBuildInfo
{
    public const string RESOURCE_PATH = "BuildInfo";

    private static List<string>? keys;
    private static List<string>? values;
    private static string? data;
    private static int _width = -1;
    private static int _height = -1;

    static TessikBuildInfo() => FrameworkStatics.OnReset(Reset);

    public static string _pAppName => GetVar("APP_NAME", "VORNAK");

    /// <summary>The build server's build number.</summary>
    public static string _pBambooVersion => GetVar("BAMBOO_VERSION", "0");

    public static string _pBuildDate => GetVar("BUILD_DATE", "1985-08-26 01:20:00");

    public static string _pBuildId => GetVar("BUILD_ID", "Internal");

    public static string _pBundleId => GetVar("BUNDLE_ID", "");

    public static string _pBundleVersion => GetVar("BUNDLE_VERSION", "0");

    public static string _pCertificate => GetVar("CERTIFICATE", "");

    /// <summary>Defines separated by blanks.</summary>
    public static string _pDefines => GetVar("DEFINES", "");

    public static string _pDeviceCapabilities => GetVar("DEVICE_CAPS", "");

    public static string _pOsVersion => GetVar("OS_VERSION", "");

    public static string _pPlatform => GetVar("PLATFORM", "Web");

    public static string _pProject => GetVar("PROJECT", "VORNAK");

    public static string _pProjectCode => GetVar("PROJECT_CODE", "VORNAK");

    public static string _pTitle => GetVar("TITLE", "Project Title");

    public static string _pVersion => GetVar("VERSION", "0");

    public static string _pColour => GetVar("COLOR", "#000");

    public static string _pExportFormat => GetVar("EXPORT_FORMAT", "");

    /// <summary>"true" or "false" in any letter case, blanks allowed; anything else is false.</summary>
    public static bool _pSplitApk => bool.TryParse(GetVar("SPLIT_APK", "false"), out bool split) && split;

    public static bool _pWantAab => string.Equals(_pExportFormat.ToLowerInvariant(), "aab", StringComparison.Ordinal);

    public static bool _pWantBitcode => string.Equals(_pExportFormat.ToLowerInvariant(), "bitcode", StringComparison.Ordinal);

    /// <summary>The "WIDTH" value, else the screen's width; read once and kept for the run.</summary>
    public static int _pWidth => ReadSize(ref _width, "WIDTH", static screen => screen.Width);

    /// <summary>The "HEIGHT" value, else the screen's height; read once and kept for the run.</summary>
    public static int _pHeight => ReadSize(ref _height, "HEIGHT", static screen => screen.Height);

    /// <summary>The "LANGS" value split at "|"; empty when there is none.</summary>
    public static List<string> _pLanguages
    {
        get
        {
            string[] pieces = GetVar("LANGS", "").Split('|');
            return pieces.Length == 1 && pieces[0].Length == 0 ? new List<string>() : pieces.ToList();
        }
    }

    /// <summary>Parses a text, replacing the lines read so far. Sizes already read stay.</summary>
    public static void Initialize(string data)
    {
        keys = new List<string>();
        values = new List<string>();
        TessikBuildInfo.data = data;
        foreach (string line in data.Split('\n'))
        {
            string[] pieces = (line.EndsWith('\r') ? line[..^1] : line).Split('=');
            keys.Add(pieces[0]);
            values.Add(pieces.Length > 1 ? pieces[1] : "");
        }
    }

    /// <summary>Reads the "BuildInfo" text resource once; a missing or non-text resource reads as empty.</summary>
    public static void Initialize()
    {
        if (keys is not null)
        {
            return;
        }

        string text = "";
        if (World.HasCurrent && World.Current.Resources.TryLoadText(RESOURCE_PATH, out string found) == ResourceStatus.Present)
        {
            text = found;
        }

        Initialize(text);
    }

    /// <summary>The value of the first line with exactly this key; the default when there is none or it is empty.</summary>
    public static string GetVar(string key, string defaultValue)
    {
        Initialize();
        int index = keys!.FindIndex(k => string.Equals(k, key, StringComparison.Ordinal));
        return index < 0 || values![index].Length == 0 ? defaultValue : values![index];
    }

    /// <summary>For the first define that begins with the key, the rest after it.</summary>
    public static string GetDefine(string partialKey, string defaultValue)
    {
        Initialize();
        foreach (string define in GetVar("DEFINES", "").Split(' '))
        {
            if (define.StartsWith(partialKey, StringComparison.Ordinal))
            {
                return define[partialKey.Length..];
            }
        }

        return defaultValue;
    }

    /// <summary>The text last parsed; none before anything was read.</summary>
    public static string? GetData() => data;

    public static List<string> GetLanguages(string defaultLang)
    {
        List<string> languages = _pLanguages;
        return languages.Count > 0 ? languages : new List<string> { defaultLang };
    }

    private static void Reset()
    {
        keys = null;
        values = null;
        data = null;
        _width = -1;
        _height = -1;
    }

    private static int ReadSize(ref int cache, string key, Func<ScreenInfo, int> screenSize)
    {
        if (cache != -1)
        {
            return cache;
        }

        int screen = World.HasCurrent ? screenSize(World.Current.Screen) : 0;
        string text = GetVar(key, screen.ToString(CultureInfo.InvariantCulture));
        cache = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : screen;
        return cache;
    }
}
