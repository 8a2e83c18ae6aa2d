/*
 * Starts the App headless, with or without developer mode, and drives its debug menu and money
 * cheat through simulated key presses. Each test first runs to the game level, then holds keys
 * through the world's input and reads the results from the static menu manager or currency
 * controller. Those statics are why the fixture resets the framework before and after a test.
 */
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Lifecycle;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The debug menu and the cheat keys from a real start-up: both come in every build, and only developer tools make
/// F12 open the menu and F5 pay.
/// </summary>
public sealed class DebugMenuStartupTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelm-debug-menu-" + Guid.NewGuid().ToString("N"));

    public DebugMenuStartupTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void With_developer_tools_f12_opens_the_apps_pages_in_order_and_a_scene_loads_under_the_open_menu()
    {
        World world = RunToTheLevel(developer: true);
        using CaptureLog log = Log.Capture();
        // A hundred frames are about 1.67 game seconds of holding; the menu must still be showing
        // after the key is let go.
        Hold(world, Key.F12, 100);
        QuelmDebugMenuManager menu = QuelmDebugMenuManager._pInstance!;

        Assert.True(menu._pIsShowing);
        // The last entry of the navigation stack is the page on view, and comparing sequences
        // checks order as well as content.
        Assert.Equal(
            ["...", "PROFILER [ ]", "SAVE DATA FACADE", "TIME", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT"],
            menu._navigationStack[^1]._pButtons.Select(b => b._pButtonText));
        QuelmDebugMenu loader = QuelmDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == "SCENE LOADER");
        QuelmDebugMenuManager.NavigateTo(loader);
        loader._pButtons.Single(b => b._pButtonText == DayStartScene.Name).Press();
        world.Step(FRAME);

        Assert.True(world.Scenes.IsLoaded(DayStartScene.Name));
        // Loading a scene must neither leave the page nor replace the manager, hence the checks
        // for the same instances.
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
        World world = RunToTheLevel(developer);
        double before = CurrencyController._pMoney;

        // F5 stays down for two frames yet must pay 1000 once, not once per frame.
        Hold(world, Key.F5, 2);
        Hold(world, Key.F12, 100);

        Assert.Equal(developer ? before + 1000 : before, CurrencyController._pMoney);
        Assert.Equal(developer, QuelmDebugMenuManager._pInstance!._pIsShowing);
        // The count is the same in both cases: without developer tools the pages are registered,
        // but F12 leaves the menu closed.
        Assert.Equal(7, QuelmDebugMenuManager._pRootMenus.Count);
        world.Shutdown();
    }

    /// <summary>
    /// Gives the release a frame of its own, so that a following Hold starts from a key the world
    /// has seen go up.
    /// </summary>
    private static void Hold(World world, Key key, int frames)
    {
        world.Input.SetKey(key, true);
        for (int i = 0; i < frames; i++)
        {
            world.Step(FRAME);
        }

        world.Input.SetKey(key, false);
        world.Step(FRAME);
    }

    private World RunToTheLevel(bool developer)
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true, Developer = developer }, null, new AppPaths(Path.Combine(_root, "data"))).MakeCurrent();
        world.Boot();
        InitialisationFacade facade = world.FindFirst<InitialisationFacade>()!;
        // Stops after 120 frames, two game seconds, so a stuck start-up ends in the assertion
        // below rather than an endless loop.
        for (int frame = 0; frame < 120 && !(facade._pHasFinished && world.Scenes.IsLoaded(GameScene.Name)); frame++)
        {
            world.Step(FRAME);
        }

        Assert.True(world.Scenes.IsLoaded(GameScene.Name), "the level did not load");
        return world;
    }
}
