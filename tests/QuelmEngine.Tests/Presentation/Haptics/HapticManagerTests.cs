/*
 * Checks the vibration switch kept in the preferences and the calls HapticManager makes to its
 * platform bridge. HapticManager is static, so each test first creates a FrameworkWorld, which
 * supplies the preferences and the log, and then installs a RecordingVibratorBridge where calls
 * matter. After the action, the recorded texts are compared with the expected sequence, which also
 * reveals what is looked up once and what is tried again.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.Haptics;

public sealed class HapticManagerTests
{
    private const string ACTIVITY = "CurrentActivity()";
    private const string SERVICE = "GetSystemService(vibrator)";
    private const string OS_TEXT = "OperatingSystemDescription()";

    /// <summary>
    /// A null row stores nothing, so it covers the missing entry. The value is compared with 1 and
    /// not with "non-zero": 2 and -1 both read as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_or_no_entry_means_on(int? stored, bool expected)
    {
        using var fixture = new FrameworkWorld();
        if (stored is { } value)
        {
            fixture.World.Preferences.SetInt(HapticManager.PREF_KEY, value);
        }

        Assert.Equal(expected, HapticManager.IsActive);
    }

    /// <summary>
    /// "off" does not parse as a number, so it falls back to the default, which is on.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("off", true)]
    public void Text_that_reads_as_a_number_counts_as_that_number_and_other_text_as_the_default(string stored, bool expected)
    {
        using var fixture = new FrameworkWorld();
        fixture.World.Preferences.SetString(HapticManager.PREF_KEY, stored);

        Assert.Equal(expected, HapticManager.IsActive);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Toggling_twice_stores_what_the_switch_read_before(int? stored, int expected)
    {
        using var fixture = new FrameworkWorld();
        if (stored is { } value)
        {
            fixture.World.Preferences.SetInt(HapticManager.PREF_KEY, value);
        }

        HapticManager.ToggleVibrate();
        // One toggle must give the opposite of the starting state. With no entry the start is on,
        // so the switch now reads off and the second toggle stores 1.
        Assert.Equal(expected == 0, HapticManager.IsActive);
        HapticManager.ToggleVibrate();

        // The fallback of -5 would show up here if the toggles had stored nothing.
        Assert.Equal(expected, fixture.World.Preferences.GetInt(HapticManager.PREF_KEY, -5));
    }

    /// <summary>
    /// Level 26 is the boundary: from there an effect object is created and then played, while 25
    /// passes plain durations and loses the amplitudes. Timings and amplitudes pair up by position,
    /// so SUCCESS is 0 ms at 0, 20 ms at 40, 20 ms at 0 and 80 ms at 255, with -1 as the repeat
    /// argument. Values outside the enum play nothing.
    /// </summary>
    public static TheoryData<eHapticType, int, string[]> Plays => new()
    {
        { eHapticType.MEDIUM_IMPACT, 25, new[] { "Vibrate(40)" } },
        { eHapticType.MEDIUM_IMPACT, 26, new[] { "CreateOneShot(40, 120)", "Vibrate(effect 1)" } },
        { eHapticType.LIGHT_IMPACT, 26, new[] { "CreateOneShot(20, 40)", "Vibrate(effect 1)" } },
        { eHapticType.SELECTION, 26, new[] { "CreateOneShot(20, 40)", "Vibrate(effect 1)" } },
        { eHapticType.HEAVY_IMPACT, 26, new[] { "CreateOneShot(80, 255)", "Vibrate(effect 1)" } },
        { eHapticType.HEAVY_IMPACT, 25, new[] { "Vibrate(80)" } },
        { eHapticType.SUCCESS, 26, new[] { "CreateWaveform(0,20,20,80 | 0,40,0,255 | -1)", "Vibrate(effect 1)" } },
        { eHapticType.SUCCESS, 25, new[] { "Vibrate(0,20,20,80 | -1)" } },
        { eHapticType.WARNING, 26, new[] { "CreateWaveform(0,80,20,40 | 0,255,0,120 | -1)", "Vibrate(effect 1)" } },
        { eHapticType.WARNING, 25, new[] { "Vibrate(0,80,20,40 | -1)" } },
        { eHapticType.FAILURE, 26, new[] { "CreateWaveform(0,40,20,40,20,80,20,20 | 0,120,0,120,0,255,0,40 | -1)", "Vibrate(effect 1)" } },
        { eHapticType.FAILURE, 25, new[] { "Vibrate(0,40,20,40,20,80,20,20 | -1)" } },
        { (eHapticType)7, 26, Array.Empty<string>() },
        { (eHapticType)(-1), 26, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_kind_plays_its_vibration_for_the_api_level(eHapticType type, int apiLevel, string[] expected)
    {
        using var fixture = new FrameworkWorld();
        var bridge = new RecordingVibratorBridge { OperatingSystem = $"Device API-{apiLevel} (test)" };
        HapticManager.Bridge = bridge;

        HapticManager.DoHaptic(type);

        // The lookup calls are filtered out, leaving the calls that create or play a vibration.
        Assert.Equal(expected, bridge.Calls.Where(c => c is not (ACTIVITY or SERVICE or OS_TEXT)));
    }

    [Fact]
    public void Switched_off_nothing_plays_and_the_default_vibration_says_so()
    {
        using var fixture = new FrameworkWorld();
        var bridge = new RecordingVibratorBridge();
        HapticManager.Bridge = bridge;

        HapticManager.SetIsActive(false);
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        HapticManager.DoVibrate();
        Assert.Empty(bridge.Calls);
        // Two calls were refused but one line is logged: DoHaptic stays silent and DoVibrate
        // reports.
        Assert.Equal(new[] { "[HapticManager] Vibrate DISABLED" }, fixture.Log.Texts);

        HapticManager.SetIsActive(true);
        HapticManager.DoVibrate();
        Assert.Equal(new[] { "DefaultVibrate()" }, bridge.Calls);
        Assert.Equal("[HapticManager] Standard Vibrate", fixture.Log.Texts.Last());
    }

    /// <summary>
    /// Each row is the complete call list of two DoHaptic calls. One entry for a lookup means its
    /// outcome, even a failed one, is kept; the doubled OS_TEXT shows that a level that could not
    /// be read is read again. "X-26" fails for want of a character after the digits, whereas "X-26
    /// " is accepted in a later test. In the last row the level is already known, so the second
    /// attempt goes straight to the effect.
    /// </summary>
    public static TheoryData<string, Action<RecordingVibratorBridge>, string[]> Failures => new()
    {
        { "no activity", b => b.HasActivity = false, new[] { ACTIVITY } },
        { "no vibrator", b => b.HasVibrator = false, new[] { ACTIVITY, SERVICE } },
        { "first call throws", b => b.ThrowingCall = "CurrentActivity", new[] { ACTIVITY } },
        { "vibrator lookup throws", b => b.ThrowingCall = "GetSystemService", new[] { ACTIVITY, SERVICE } },
        { "level not a number", b => b.OperatingSystem = "X-2ab", new[] { ACTIVITY, SERVICE, OS_TEXT, OS_TEXT } },
        { "level too short", b => b.OperatingSystem = "X-26", new[] { ACTIVITY, SERVICE, OS_TEXT, OS_TEXT } },
        { "no dash", b => b.OperatingSystem = "Device 26 ", new[] { ACTIVITY, SERVICE, OS_TEXT, OS_TEXT } },
        { "no text", b => b.OperatingSystem = null, new[] { ACTIVITY, SERVICE, OS_TEXT, OS_TEXT } },
        { "the effect call throws", b => b.ThrowingCall = "CreateOneShot", new[] { ACTIVITY, SERVICE, OS_TEXT, "CreateOneShot(20, 40)", "CreateOneShot(20, 40)" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_on_the_way_to_the_vibrator_is_swallowed_and_the_switch_still_works(
        string what, Action<RecordingVibratorBridge> breakIt, string[] expected)
    {
        using var fixture = new FrameworkWorld();
        var bridge = new RecordingVibratorBridge();
        breakIt(bridge);
        HapticManager.Bridge = bridge;

        // Called twice on purpose, so that the recorded calls tell a remembered lookup from a
        // repeated one.
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);

        Assert.Equal(expected, bridge.Calls);
        Assert.Empty(fixture.Log.Entries);
        HapticManager.SetIsActive(false);
        Assert.False(HapticManager.IsActive, what);
        HapticManager.SetIsActive(true);
        Assert.True(HapticManager.IsActive, what);
    }

    /// <summary>
    /// DoHaptic swallows this failure, but these two methods let it through, so code calling them
    /// directly must be ready for the exception.
    /// </summary>
    [Fact]
    public void Outside_DoHaptic_a_missing_vibrator_is_an_error_for_the_caller()
    {
        using var fixture = new FrameworkWorld();
        HapticManager.Bridge = new RecordingVibratorBridge { HasVibrator = false };

        Assert.Throws<InvalidOperationException>(() => HapticManager.AndroidVibrate(40L));
        Assert.Throws<InvalidOperationException>(HapticManager.AndroidCancelVibrations);
    }

    [Fact]
    public void The_api_level_is_read_once_and_blanks_around_it_are_allowed()
    {
        using var fixture = new FrameworkWorld();
        var bridge = new RecordingVibratorBridge { OperatingSystem = "X-26 " };
        HapticManager.Bridge = bridge;

        for (int i = 0; i < 10; i++)
        {
            HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        }

        Assert.Equal(26, HapticManager.AndroidSDKVersion());
        Assert.Single(bridge.Calls, c => c == OS_TEXT);
        Assert.Single(bridge.Calls, c => c == ACTIVITY);
        Assert.Equal(10, bridge.Calls.Count(c => c == "CreateOneShot(40, 120)"));
        // Effects are numbered as they are created, so "effect 10" shows that each of the ten
        // calls made a new one.
        Assert.Equal("Vibrate(effect 10)", bridge.Calls.Last());
    }

    [Fact]
    public void The_desktop_bridge_is_installed_between_worlds_and_runs_the_effect_path_silently()
    {
        // The first world is disposed at the end of this block, before the next is made. Its level
        // of 24 has been read and kept by then, so reading 26 afterwards proves that the kept
        // level was dropped along with the bridge.
        using (var first = new FrameworkWorld())
        {
            HapticManager.Bridge = new RecordingVibratorBridge { OperatingSystem = "X-24 " };
            Assert.Equal(24, HapticManager.AndroidSDKVersion());
        }

        using var fixture = new FrameworkWorld();
        Assert.Same(NullVibratorBridge.Instance, HapticManager.Bridge);
        Assert.Equal(26, HapticManager.AndroidSDKVersion());
        foreach (eHapticType type in Enum.GetValues<eHapticType>())
        {
            HapticManager.DoHaptic(type);
        }

        HapticManager.AndroidVibrate(40L);
        HapticManager.AndroidCancelVibrations();
        Assert.Empty(fixture.Log.Entries);
    }
}
