/*
 * Writes values in a file-backed world under de-DE, closes the app, and reads them in a second
 * world under en-US. The file is the only link between the two worlds, so types, order and
 * precision must all survive in it. Dispose removes the temporary folder.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Persistence;

public sealed class SaveDataRestartTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds and the UTC kind would be lost in a format that stops at whole seconds
    /// or leaves out the zone.
    /// </summary>
    private static readonly DateTime Stamp = new(2024, 3, 31, 1, 30, 15, 123, DateTimeKind.Utc);

    /// <summary>
    /// The GUID gives each test instance its own folder, so parallel runs do not meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelm-save-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_saved_on_app_close_under_de_DE_read_back_with_their_types_in_a_fresh_world_under_en_US()
    {
        string file = Path.Combine(_folder, "prefs.json");
        using (new CultureScope("de-DE"))
        using (var fixture = new FrameworkWorld(new WorldOptions { Preferences = new FilePreferenceStore(file) }))
        {
            SaveDataFacade.InitOnLoad();
            SaveDataFacade.SetDouble("money", 1234.5);
            SaveDataFacade.SetDouble("fraction", 0.1 + 0.2);
            SaveDataFacade.SetLong("xp", -9_876_543_210L);
            SaveDataFacade.SetULong("big", ulong.MaxValue);
            SaveDataFacade.SetFloat("speed", 2.75f);
            SaveDataFacade.SetDateTime("stamp", Stamp);
            fixture.Step(2);

            // No explicit Save comes before this, so the file below exists only if closing the app
            // flushes the data.
            AppOpenCloseEvents.OnAppClosed(false);

            Assert.True(File.Exists(file));
        }

        using (new CultureScope("en-US"))
        using (var fixture = new FrameworkWorld(new WorldOptions { Preferences = new FilePreferenceStore(file) }))
        {
            IPreferenceStore prefs = fixture.World.Preferences;
            // Doubles and longs lie in the store as invariant strings; under de-DE the current
            // culture would have written 1234,5.
            Assert.Equal("1234.5", prefs.GetString("money"));
            Assert.Equal("-9876543210", prefs.GetString("xp"));
            Assert.Equal(1234.5, SaveDataFacade.GetDouble("money", 0));
            // The sum is 0.30000000000000004, so a text with fewer than 17 digits would read back
            // as another double.
            Assert.Equal(0.1 + 0.2, SaveDataFacade.GetDouble("fraction", 0));
            Assert.Equal(-9_876_543_210L, SaveDataFacade.GetLong("xp", 0));
            Assert.Equal(ulong.MaxValue, SaveDataFacade.GetULong("big", 0));
            Assert.Equal(2.75f, SaveDataFacade.GetFloat("speed", 0));
            Assert.Equal(Stamp, SaveDataFacade.GetDateTime("stamp", default));
            // DateTime equality compares ticks and ignores the kind, which therefore needs a check
            // of its own.
            Assert.Equal(DateTimeKind.Utc, SaveDataFacade.GetDateTime("stamp", default).Kind);
            Assert.Equal(
                "money:DOUBLE,SDGKLK:STRING,fraction:DOUBLE,xp:LONG,big:ULONG,speed:FLOAT,stamp:DATE_TIME",
                string.Join(",", SaveDataFacade._globalData._pKeyDataList.Select(k => k._key + ":" + k._valueType)));
            Assert.Equal(Stamp.ToString("o", CultureInfo.InvariantCulture), prefs.GetString("stamp"));
        }
    }
}
