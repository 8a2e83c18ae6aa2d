/*
 * Covers two built-in pages through button clicks: one that loads a scene from the build list, and
 * one that reports on the assets alive in the process. Asset counts are shared by the whole
 * process, so the constructor clears garbage first and the tests avoid creating assets between two
 * counts they compare. Report opens the asset page with a hand-moved clock and a private data
 * folder, which makes time stamps and file paths predictable. Dispose then removes whatever a test
 * left at that path.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>SCENE LOADER over a small build list, and ASSET REPORT's show, save, unload and snapshot buttons.</summary>
public sealed class SceneLoaderAndAssetReportTests : IDisposable
{
    /// <summary>
    /// A custom zone without daylight rules keeps local stamps the same on any machine: 21:05:09
    /// UTC always reads 23:05:09.
    /// </summary>
    private static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Plus two", TimeSpan.FromHours(2), "Plus two", "Plus two");

    /// <summary>
    /// The name is unique per test instance and nothing is created here; saving a report makes the
    /// folder when it is needed.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "asset-report-" + Guid.NewGuid().ToString("N"));
    private readonly ManualWallClock _clock = new(new DateTime(2024, 3, 7, 21, 5, 9, DateTimeKind.Utc), PlusTwo);

    public SceneLoaderAndAssetReportTests()
    {
        // The report and the unload see every asset of the process: earlier tests' garbage must be gone before they
        // count, not collected halfway through a count.
        GC.Collect();
        // Finalizers may release further objects, so the second collection picks up what the first
        // could not.
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    public void Dispose()
    {
        // The path can be a folder from a saved report, a plain file from the failing save, or
        // nothing at all if the test never wrote.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
        else if (File.Exists(_data.TrimEnd('/')))
        {
            File.Delete(_data);
        }
    }

    [Fact]
    public void The_scene_loader_lists_the_build_in_order_and_a_load_lands_at_the_frames_end_under_the_open_page()
    {
        using var menu = new MenuWorld(beforeManager: w =>
        {
            w.Scenes.Catalog.Register("Boot", static s => s.Object("Boot object"));
            // With a path given, the button shows its file name without folder and extension,
            // "Level Two", while the scene is still asked for as "Level". Boot has no path and
            // shows its own name.
            w.Scenes.Catalog.Register("Level", static s => s.Object("Level object"), "Content/Rooms/Level Two.scene");
            w.Scenes.Load("Boot");
        });
        menu.Walk("SCENE LOADER");
        Assert.Equal(["...", "Boot", "Level Two"], menu.ButtonTexts);

        menu.Click("Level Two");

        Assert.True(menu.World.Scenes.IsLoaded("Level"));
        Assert.False(menu.World.Scenes.IsLoaded("Boot"));
        // Loading replaced Boot, but the menu's object is kept across loads, so the same page
        // stays open and is still drawn.
        Assert.Equal("SCENE LOADER", menu.Top._debugMenuName);
        Assert.Contains("SCENE LOADER", menu.Texts);
    }

    [Fact]
    public void An_empty_build_gives_a_scene_loader_with_back_alone()
    {
        using var menu = new MenuWorld();
        menu.Walk("SCENE LOADER");

        Assert.Equal(["..."], menu.ButtonTexts);
    }

    [Fact]
    public void Show_sets_the_report_text_and_save_writes_exactly_that_text_to_a_stamped_file_and_says_where()
    {
        using MenuWorld menu = Report();
        menu.Click("Show asset report");
        // Kept now, because saving replaces the page's text with the message about the file.
        string shown = menu.Top._debugText;
        // A fresh snapshot must give the same text, which holds only if no asset appears or goes
        // between the click and this line.
        Assert.Equal(AssetLogger.CreateSnapshot().ToString(false), shown);
        Assert.Contains(shown, menu.Texts);

        menu.Click("Save asset report to file");

        // The stamp is day-month-year and then the local time, with dots in place of colons: 7
        // March 2024, 23:05:09.
        string path = _data + "/asset_report_07-03-24_23.05.09.txt";
        Assert.Equal("File saved to \"" + path + "\"", menu.Top._debugText);
        Assert.Equal(shown, File.ReadAllText(path));
    }

    [Fact]
    public void A_save_that_cannot_write_says_it_failed_instead_of_saved()
    {
        // A file occupies the path where the folder should be, so the write fails and the page
        // must report that.
        File.WriteAllText(_data, "a file where the data folder should be");
        using MenuWorld menu = Report();

        menu.Click("Save asset report to file");

        Assert.Equal("Failed to save file to \"" + _data + "/asset_report_07-03-24_23.05.09.txt\"", menu.Top._debugText);
        Assert.Contains(menu.Framework.Log.TextsAt(LogLevel.Warning), t => t.StartsWith("[FileHelper] WriteTextFile: Failed to write file:", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_frees_unreferenced_run_time_assets_reports_how_many_and_the_menu_keeps_drawing()
    {
        using MenuWorld menu = Report();
        // A first unload clears what is already unused, so the count after the click covers only
        // the two materials made next.
        menu.World.Resources.UnloadUnused();
        var spare = new[] { new Material(ColorF.Red, "spare one"), new Material(ColorF.Blue, "spare two") };

        menu.Click("Unload unused assets");

        Assert.Equal("Assets unloaded: 2", menu.Top._debugText);
        // The array still refers to both materials, so a reference from a local variable does not
        // protect an asset from the unload.
        Assert.All(spare, m => Assert.False(m.IsAlive));
        // Each texture drawn after the unload must still be alive, or the menu would be drawing
        // with freed assets.
        Assert.All(menu.Gui.Commands.Where(c => c.Texture is not null), c => Assert.True(c.Texture!.IsAlive, c.Texture.Name));
        Assert.True(menu.Gui.Theme.Panel.Backdrop!.IsAlive, "the GUI's own skin, set aside while the menu draws, was freed");
        menu.Click("Show asset report");
        Assert.StartsWith("Texture:", menu.Top._debugText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_snapshot_button_shows_its_local_time_stamp_and_a_diff_marks_a_new_texture_in_red()
    {
        using MenuWorld menu = Report();
        string stamp = new DateTime(2024, 3, 7, 23, 5, 9).ToString("G", CultureInfo.InvariantCulture);
        Assert.Equal(["...", "Show asset report", "Save asset report to file", "Unload unused assets", "Save snapshot 1", "Diff with snapshot 1",
            "Save snapshot 2", "Diff with snapshot 2", "Save snapshot 3", "Diff with snapshot 3"], menu.ButtonTexts);

        // The label gains a second line with the local time, so the next click has to name the
        // button by its full new text.
        menu.Click("Save snapshot 2");
        Assert.Contains("Save snapshot 2\n" + stamp, menu.Texts);
        // A minute later the same slot is saved again, and its stamp must move on to 23:06:09
        // instead of keeping the first time.
        _clock.Advance(TimeSpan.FromMinutes(1));
        menu.Click("Save snapshot 2\n" + stamp);
        Assert.Contains("Save snapshot 2\n" + new DateTime(2024, 3, 7, 23, 6, 9).ToString("G", CultureInfo.InvariantCulture), menu.Texts);

        // Created after the snapshot in slot 2, so the difference is exactly one texture, shown as
        // a red +1.
        var texture = new Texture(4, 4, "new texture");
        menu.Click("Diff with snapshot 2");
        Assert.Matches(@"^Texture: +<color=#FF0000> *\+1</color>", menu.Top._debugText);
        // Keeps the texture from being collected before the comparison has counted it.
        GC.KeepAlive(texture);

        // Slot 3 was never saved, so its comparison gives an empty text and also clears the
        // earlier red one.
        menu.Click("Diff with snapshot 3");
        Assert.Equal("", menu.Top._debugText);
        Assert.DoesNotContain(menu.Texts, t => t.Contains("<color=", StringComparison.Ordinal));
    }

    private MenuWorld Report()
    {
        // The clock and paths go in through the options so that they apply from the world's start.
        // The caller disposes the returned world.
        var menu = new MenuWorld(options: new WorldOptions { WallClock = _clock, Paths = new AppPaths(_data) });
        menu.Walk("ASSET REPORT");
        return menu;
    }
}
