/*
 * Checks how build settings are parsed from KEY=VALUE text, which defaults fill the gaps, and how
 * long values are kept. A test registers text under "BuildInfo" in the current world's resources
 * and then reads a static property, and that first read loads the text. Registration therefore has
 * to come before any property is read. The application version is checked through the same text,
 * by way of AppVersionFacade.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.BuildInfo;

/// <summary>Reading the build's KEY=VALUE text through the resource registry, with a default for every gap.</summary>
public sealed class TessikBuildInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each has its own world, and
    /// Dispose ends it. The 1024 × 600 window supplies the width and height expected when the text
    /// gives none.
    /// </summary>
    private readonly FrameworkWorld _framework = new(new WorldOptions { ScreenWidth = 1024, ScreenHeight = 600 });

    private World Current => _framework.World;

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// Values are read through delegates because the table is built before the text is registered;
    /// a plain property value here would be read too early. In the prefix case "XLEVEL_1" holds
    /// "LEVEL_" but does not start with it, so the next define matches and leaves "3".
    /// </summary>
    public static TheoryData<string, string, Func<object>, object> Texts => new()
    {
        { "an empty VERSION value", "VERSION=", () => TessikBuildInfo._pVersion, "0" },
        { "a TITLE line without '='", "TITLE", () => TessikBuildInfo._pTitle, "Project Title" },
        { "a value cut at the second '='", "DEFINES=A=1", () => TessikBuildInfo._pDefines, "A" },
        { "the first of two lines wins", "APP_NAME=First\nAPP_NAME=Second", () => TessikBuildInfo._pAppName, "First" },
        { "an empty first line still wins", "APP_NAME=\r\nAPP_NAME=Second", () => TessikBuildInfo._pAppName, "VORNAK" },
        { "keys match exactly", "app_name=lower\nAPP_NAME =blank", () => TessikBuildInfo._pAppName, "VORNAK" },
        { "CR LF endings", "TITLE=Quelm Clean\r\nVERSION=0.1.0\r\n", () => TessikBuildInfo._pTitle, "Quelm Clean" },
        { "SPLIT_APK upper case", "SPLIT_APK=TRUE", () => TessikBuildInfo._pSplitApk, true },
        { "SPLIT_APK with blanks", "SPLIT_APK= true ", () => TessikBuildInfo._pSplitApk, true },
        { "SPLIT_APK yes", "SPLIT_APK=yes", () => TessikBuildInfo._pSplitApk, false },
        { "EXPORT_FORMAT AAB", "EXPORT_FORMAT=AAB", () => TessikBuildInfo._pWantAab, true },
        { "EXPORT_FORMAT Bitcode", "EXPORT_FORMAT=Bitcode", () => TessikBuildInfo._pWantBitcode, true },
        { "WIDTH a word", "WIDTH=wide", () => TessikBuildInfo._pWidth, 1024 },
        { "WIDTH a number", "WIDTH=720", () => TessikBuildInfo._pWidth, 720 },
        { "WIDTH with sign and blanks", "WIDTH= +720 ", () => TessikBuildInfo._pWidth, 720 },
        { "HEIGHT missing", "WIDTH=720", () => TessikBuildInfo._pHeight, 600 },
        { "LANGS two entries", "LANGS=EN|FR", () => string.Join(",", TessikBuildInfo._pLanguages), "EN,FR" },
        { "LANGS two bars", "LANGS=EN||FR", () => string.Join(",", TessikBuildInfo._pLanguages), "EN,,FR" },
        { "GetDefine by prefix", "DEFINES=XLEVEL_1 LEVEL_3", () => TessikBuildInfo.GetDefine("LEVEL_", "none"), "3" },
        { "GetDefine without a match", "DEFINES=DEBUG", () => TessikBuildInfo.GetDefine("LEVEL_", "none"), "none" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_gives_its_values(string what, string text, Func<object> read, object expected)
    {
        Current.Resources.RegisterText("BuildInfo", text);

        // Equals on boxed values compares type as well as value, so a width must be the integer
        // 720, not the text "720".
        Assert.True(expected.Equals(read()), what);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not text")]
    public void Without_a_text_resource_every_property_gives_its_default(string shape)
    {
        // The "missing" case registers nothing, while this one registers an object of the wrong
        // kind; both must lead to the same defaults.
        if (shape == "not text")
        {
            Current.Resources.Register("BuildInfo", new object());
        }

        Assert.Equal("VORNAK", TessikBuildInfo._pAppName);
        Assert.Equal("VORNAK", TessikBuildInfo._pProjectCode);
        Assert.Equal("0", TessikBuildInfo._pVersion);
        Assert.Equal("Project Title", TessikBuildInfo._pTitle);
        Assert.Equal("Web", TessikBuildInfo._pPlatform);
        Assert.Equal("1985-08-26 01:20:00", TessikBuildInfo._pBuildDate);
        Assert.False(TessikBuildInfo._pSplitApk);
        Assert.Empty(TessikBuildInfo._pLanguages);
        // The list itself is empty, and the caller's fallback is used only through GetLanguages.
        Assert.Equal(new[] { "EN" }, TessikBuildInfo.GetLanguages("EN"));
        Assert.Equal(1024, TessikBuildInfo._pWidth);
        Assert.Equal(600, TessikBuildInfo._pHeight);
        // Falling back to defaults is silent, even for a resource that is not text.
        Assert.Empty(_framework.Log.Entries);
    }

    [Fact]
    public void The_resource_is_read_once_and_a_size_once_read_stays_for_the_run()
    {
        Current.Resources.RegisterText("BuildInfo", "WIDTH=720\nTITLE=Before");
        // GetData does not load the resource itself, so it gives null until a property has been
        // read.
        Assert.Null(TessikBuildInfo.GetData());
        Assert.Equal(720, TessikBuildInfo._pWidth);

        // The second text is never picked up, because the read of the width has already loaded the
        // first.
        Current.Resources.RegisterText("BuildInfo", "TITLE=After");
        Current.Screen.SetSize(1920, 1080);
        Assert.Equal("Before", TessikBuildInfo._pTitle);

        // Initialize replaces the parsed text at once, so the title changes. The width was already
        // read as 720 and ignores the new 100.
        TessikBuildInfo.Initialize("WIDTH=100\nTITLE=Parsed");
        Assert.Equal("Parsed", TessikBuildInfo._pTitle);
        Assert.Equal(720, TessikBuildInfo._pWidth);
        Assert.Equal("WIDTH=100\nTITLE=Parsed", TessikBuildInfo.GetData());
    }

    [Theory]
    [InlineData("0", null)]
    [InlineData("1", null)]
    [InlineData("1.2.3.4.5", null)]
    [InlineData("1.-2", null)]
    [InlineData("1. 2", null)]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("2.10", "2.10")]
    [InlineData("1.2.3.4", "1.2.3.4")]
    public void The_app_version_parses_two_to_four_integers_and_warns_otherwise(string bundleVersion, string? expected)
    {
        Current.Resources.RegisterText("BuildInfo", "BUNDLE_VERSION=" + bundleVersion);

        // The text needs two to four parts, each a plain number: "1" has too few, "1.2.3.4.5" too
        // many, and a sign or a blank inside a part is refused too.
        Version? version = AppVersionFacade._pAppVersion;

        Assert.Equal(expected, version?.ToString());
        // A refused text is quoted in a warning, and an accepted one must leave no such warning.
        Assert.Equal(expected is null, _framework.Log.Contains(LogLevel.Warning, "[AppVersionFacade] Not a version: " + bundleVersion));
    }
}
