/*
 * Runs the App's real start-up headless and checks what its diagnostic tools leave behind: the
 * bytes of the log file, the objects kept across scene loads, the debug menu, the cheat payment
 * and the frame-rate display. Most tests go through RunToTheLevel, which boots a world and steps
 * it until the game level is loaded, and then act on that world with held keys or shut it down to
 * read the file. The log capture is opened before the start-up where the start-up's own messages
 * matter, and after it where just the later actions do.
 */
using System.Text;
using App.Demo;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Lifecycle;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The App's log file and developer tools from a real start-up: the writer is the first object of "Main", the console
/// and the frame rate come only with developer tools, and an unwritable data folder costs one warning. The debug menu
/// and the cheat keys come in every build, but only developer tools make F12 open the menu and F5 pay.
/// </summary>
public sealed class DebugToolsStartupTests : IDisposable
{
    private const int MAX_FRAMES = 120;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the cases never share a data folder or a
    /// log file.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelm-debug-tools-" + Guid.NewGuid().ToString("N"));

    public DebugToolsStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_writes_its_whole_log_file_from_the_writers_creation_to_the_quit_record_and_a_second_run_replaces_it(bool developer)
    {
        string dataFolder = Path.Combine(_root, "data");
        string logFile = Path.Combine(dataFolder, DebugLogSerializer.LOG_FILE_NAME);
        Directory.CreateDirectory(dataFolder);
        // The old file is over 100,000 characters long, so overwriting it in place without
        // truncating would leave its dots at the end, and appending would leave its opening words;
        // the checks on the ending and on "earlier run" catch one each.
        File.WriteAllText(logFile, "an earlier run's file, much longer than the start-up lines of this one" + new string('.', 100_000));
        using CaptureLog log = Log.Capture();

        World world = RunToTheLevel(dataFolder, developer);

        SceneObject writer = world.FindObject("DebugLogSerializer")!;
        Assert.True(writer.Scene!.IsKeptAcrossLoads);
        // The pattern fails on null, so without developer tools the expression is false and equals
        // the flag. With them, the console must exist, start hidden and live in the scene kept
        // across loads.
        Assert.Equal(developer, world.FindFirst<ConsoleToGUI>() is { doShow: false } console && console.Owner.Scene!.IsKeptAcrossLoads);
        Assert.Equal(developer, world.FindFirst<DebugFPSDisplay>() is { } display && display.Owner.Scene!.IsKeptAcrossLoads);
        // The quit record that must end the file is logged on shutdown, so the file is read after
        // it.
        world.Shutdown();

        byte[] bytes = File.ReadAllBytes(logFile);
        string text = Encoding.UTF8.GetString(bytes);
        // 0xEF is the first byte of a UTF-8 byte order mark; the file must begin with log text
        // straight away.
        Assert.NotEqual(0xEF, bytes[0]);
        List<string> logged = log.Texts.ToList();
        // The writer's message about its own path is not expected at the top of the file, which
        // must open with the entry captured right after it.
        string firstAfterWriter = logged[logged.IndexOf("[DebugLogSerializer] Log file path: " + DebugLogSerializer._pLogFilePath) + 1];
        // Each record checked here ends in two CRLF pairs whatever the platform's newline, and
        // ordinal comparison keeps culture rules out of the match.
        Assert.StartsWith(firstAfterWriter + "\r\n\r\n", text, StringComparison.Ordinal);
        Assert.Contains("[AppOpenCloseEvents] OnAppOpened\r\n\r\n", text, StringComparison.Ordinal);
        Assert.EndsWith("\r\n\r\nExternal Message Handler destroyed [application quit]\r\n\r\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("earlier run", text, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_log_writer_is_the_first_object_of_the_start_up_scene_so_its_creation_hook_runs_first()
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(Path.Combine(_root, "data"))).MakeCurrent();
        string[] built = [];
        world.Scenes.Catalog.Register("Main as built", scene =>
        {
            App.Startup.MainScene.Build(scene, GameScene.Name);
            // The names are taken inside the builder, while the roots are still as built. After
            // the load the writer may sit in the scene kept across loads, and this scene's root
            // list would no longer show it first.
            built = scene.Scene.RootObjects.Select(o => o.Name).ToArray();
        });

        world.Scenes.Load("Main as built");

        Assert.Equal("DebugLogSerializer", built[0]);
        Assert.NotNull(world.FindObject("DebugLogSerializer")!.Get<DebugLogSerializer>());
        world.Shutdown();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_costs_exactly_one_log_file_warning_and_the_start_up_goes_on()
    {
        string dataFolder = Path.Combine(_root, "taken");
        Directory.CreateDirectory(_root);
        // A plain file occupying the folder's path makes creating the directory fail, with no need
        // for special permissions.
        File.WriteAllText(dataFolder, "a file where the data folder should be");
        using CaptureLog log = Log.Capture();

        World world = RunToTheLevel(dataFolder, developer: true);
        world.Shutdown();

        // Single with a predicate fails on no match and on a second one, so a warning repeated for
        // each log record would be caught.
        Assert.Single(log.Texts, t => t.StartsWith("[DebugLogSerializer] Log file disabled: " + DebugLogSerializer._pLogFilePath + ": ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Exception);
    }

    [Fact]
    public void With_developer_tools_f12_opens_the_apps_pages_in_order_and_a_scene_loads_under_the_open_menu()
    {
        World world = RunToTheLevel(Path.Combine(_root, "data"), developer: true);
        using CaptureLog log = Log.Capture();
        Hold(world, Key.F12, 100);
        QuelmDebugMenuManager menu = QuelmDebugMenuManager._pInstance!;

        Assert.True(menu._pIsShowing);
        Assert.Equal(
            ["...", "PROFILER [ ]", "SAVE DATA FACADE", "TIME", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT"],
            menu._navigationStack[^1]._pButtons.Select(b => b._pButtonText));
        // Single throws if the page is missing or registered twice, so the navigation below cannot
        // land on the wrong one.
        QuelmDebugMenu loader = QuelmDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == "SCENE LOADER");
        QuelmDebugMenuManager.NavigateTo(loader);
        loader._pButtons.Single(b => b._pButtonText == DayStartScene.Name).Press();
        // The load asked for by the button must be complete after this one frame.
        world.Step(1f / 60f);

        Assert.True(world.Scenes.IsLoaded(DayStartScene.Name));
        Assert.Same(loader, menu._navigationStack[^1]);
        Assert.Same(menu, QuelmDebugMenuManager._pInstance);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F5_pays_a_thousand_and_f12_opens_the_menu_only_with_developer_tools(bool developer)
    {
        World world = RunToTheLevel(Path.Combine(_root, "data"), developer);
        // The payment is measured against the balance after start-up, so the test does not depend
        // on the money a new game begins with.
        double before = CurrencyController._pMoney;

        Hold(world, Key.F5, 2);
        Hold(world, Key.F12, 100);

        Assert.Equal(developer ? before + 1000 : before, CurrencyController._pMoney);
        Assert.Equal(developer, QuelmDebugMenuManager._pInstance!._pIsShowing);
        Assert.Equal(7, QuelmDebugMenuManager._pRootMenus.Count);
        world.Shutdown();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_shows_exactly_one_frame_rate_its_own_or_the_developer_tools_one(bool developer)
    {
        // The demo is named as the scene to start, so this test has its own loop instead of
        // RunToTheLevel, which waits for the game level.
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, Developer = developer, SceneName = DemoScene.Name }, null, new AppPaths(Path.Combine(_root, "data"))).MakeCurrent();
        world.Boot();
        for (int frame = 0; frame < MAX_FRAMES && !world.Scenes.IsLoaded(DemoScene.Name); frame++)
        {
            world.Step(1f / 60f);
        }

        Assert.True(world.Scenes.IsLoaded(DemoScene.Name), "the demo did not load");
        // The pair counts the demo's own label first and the developer display second: (0, 1) with
        // developer tools, (1, 0) without. Two displays at once, or none, would match neither.
        Assert.Equal(developer ? (0, 1) : (1, 0), (world.FindAll<FrameRateLabel>().Count, world.FindAll<DebugFPSDisplay>().Count));
        world.Shutdown();
    }

    /// <summary>
    /// Steps the given number of frames with the key down and one more with it up, so Hold with 2
    /// advances the world by three frames.
    /// </summary>
    private static void Hold(World world, Key key, int frames)
    {
        world.Input.SetKey(key, true);
        for (int i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }

        world.Input.SetKey(key, false);
        world.Step(1f / 60f);
    }

    private static World RunToTheLevel(string dataFolder, bool developer)
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true, Developer = developer }, null, new AppPaths(dataFolder)).MakeCurrent();
        Assert.Equal(developer, world.Lifecycle.DeveloperMode);
        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        // Waits for two things, the facade's finished flag and the loaded level, for at most 120
        // frames; the assertion after the loop then insists on the level.
        for (int frame = 0; frame < MAX_FRAMES && !(facade._pHasFinished && world.Scenes.IsLoaded(GameScene.Name)); frame++)
        {
            world.Step(1f / 60f);
        }

        Assert.True(world.Scenes.IsLoaded(GameScene.Name), "the level did not load");
        return world;
    }
}
