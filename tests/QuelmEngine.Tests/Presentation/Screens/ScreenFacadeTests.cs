/*
 * Checks the screen service through its public calls, in a ServiceWorld that xUnit has built anew
 * for each test and disposes afterwards. Tests place screens, call Start so that the service takes
 * them in, then show screens or open popups and read back the current screen, the location string,
 * the active flows and the log. The main flow and the popup flows run side by side, so many of the
 * results depend on how several flows combine.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>The screen service: registration, loading, showing by name, popups, the current screen and location, order.</summary>
public sealed class ScreenFacadeTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CaptureLog Log => _world.Framework.Log;

    [Fact]
    public void Two_screens_of_one_type_keep_the_first_in_the_map_and_the_second_as_the_instance()
    {
        ScreenA first = _world.Place<ScreenA>("First");
        ScreenA second = _world.Place<ScreenA>("Second");

        _world.Start();

        // Lookup by type answers with the screen placed first, while the static instance holds the
        // later one. The clash is logged as one error.
        Assert.Same(first, _world.Facade.GetScreenInstance<ScreenA>());
        Assert.Same(second, ScreenA._pInstance);
        Assert.Equal(["[ScreenFacade] Different ScreenA singleton already registered!"], Log.TextsAt(LogLevel.Error));
        Assert.Same(_world.Facade, Facades<ScreenFacade>.Instance);
        Assert.True(_world.ServiceObject.Scene!.IsKeptAcrossLoads);
    }

    [Fact]
    public void The_loader_creates_one_screen_per_frame_in_one_batch_and_shows_the_first_marked_entry()
    {
        ScreenA own = _world.Place<ScreenA>("Own");
        _world.Start();
        var loader = new SceneObject(_world.World, "ScreenLoader").Attach<ScreenLoader>(l => l.screensToLoad =
        [
            new ScreenLoaderInfo(_world.Template<ScreenB>("First")),
            new ScreenLoaderInfo(_world.Template<ScreenC>("Second")) { immediatelyShowOnLoad = true },
            new ScreenLoaderInfo(_world.Template<ScreenD>("Third")) { immediatelyShowOnLoad = true },
        ]);
        var createdInFrame = new List<int>();
        int frame = 0;
        // Subscribed after Start, so Own is not in the list. The handler reads the counter when it
        // runs, which is why the loops below raise it before they step.
        ScreenFacade._pOnRegisterScreen += _ => createdInFrame.Add(frame);
        // The cap on frames makes a loader that gets stuck fail the test instead of hanging it.
        while (loader._pInitialisationState != InitialisationState.INITIALISING && frame < 5)
        {
            frame++;
            _world.Step();
        }

        int started = frame;
        while (loader._pInitialisationState != InitialisationState.FINISHED && frame < 12)
        {
            frame++;
            _world.Step();
        }

        // Registrations must fall in consecutive frames: if the first came in frame 2, the list
        // has to be 2, 3, 4 and the loader has to finish in frame 5.
        Assert.Equal(Enumerable.Range(createdInFrame[0], 3), createdInFrame);
        Assert.Equal(createdInFrame[^1] + 1, frame);
        Assert.True(frame - started <= 4, $"finished {frame - started} frames after starting");
        // Own is told twice, once for the screens of Start and once for the loaded ones. Three
        // loaded screens therefore make one notification, not three, and each of them is told once
        // as well.
        Assert.Equal(2, own.NewScreensRegistered);
        Assert.Equal(1, ScreenB._pInstance!.NewScreensRegistered);
        Assert.Equal(1, ScreenC._pInstance!.NewScreensRegistered);
        Assert.Equal(1, ScreenD._pInstance!.NewScreensRegistered);
        // Third is marked too, so this also shows that list order decides which marked entry wins.
        Assert.Same(ScreenC._pInstance, _world.Facade._pMainScreenFlow!._pCurrentScreen);
        Assert.Equal("Second", ScreenC._pInstance.Name);
        // Without a main canvas the service object itself is the parent. First was not marked, so
        // it has been created but its object must still be inactive.
        Assert.Same(_world.Facade._kguiMainCanvas?.Transform ?? _world.ServiceObject.Transform, ScreenB._pInstance.Transform.Parent);
        Assert.False(ScreenB._pInstance.Owner.Active);
        Assert.DoesNotContain(Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_loader_entry_without_a_template_is_skipped_while_loading_and_in_the_final_search()
    {
        _world.Start();
        // The first marked entry has no template, so the search for the screen to show must pass
        // over it and over the null entry to reach Only. Stopping at the first mark would leave no
        // current screen.
        var loader = new SceneObject(_world.World, "ScreenLoader").Attach<ScreenLoader>(l => l.screensToLoad =
        [
            new ScreenLoaderInfo(null) { immediatelyShowOnLoad = true },
            null,
            new ScreenLoaderInfo(_world.Template<ScreenB>("Only")) { immediatelyShowOnLoad = true },
        ]);

        _world.Step(10);

        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Same(ScreenB._pInstance, _world.Facade._pCurrentScreen);
        Assert.DoesNotContain(Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void A_screen_asking_for_the_secondary_canvas_without_one_goes_under_the_main_parent()
    {
        _world.Start();
        ScreenB template = _world.Template<ScreenB>("Above");
        template._isUseSecondaryRootCanvas = true;

        // The missing canvas costs an error line but not the screen, which is still created and
        // keeps the template's name.
        ScreenBase? created = _world.Facade.LoadScreenPrefab(template);

        Assert.Same(_world.ServiceObject.Transform, created!.Transform.Parent);
        Assert.Equal("Above", created.Name);
        Assert.True(Log.Contains(LogLevel.Error, "[ScreenFacade] No secondary canvas"));
    }

    [Fact]
    public void Showing_by_name_ignores_an_empty_name_silently_and_reports_an_unknown_one()
    {
        _world.Place<ScreenA>("Known");
        _world.Start();

        _world.Facade.ShowScreen("");
        // The cast selects the string overload; a bare null would also fit the overload that takes
        // a screen.
        _world.Facade.ShowScreen((string?)null);
        // Checked before the unknown name is tried, because that call does log an error.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Message);
        _world.Facade.ShowScreen("Nope");
        _world.Facade.ShowScreen("Known");

        Assert.Equal(["ScreenFacade: Failed to find screen: Nope"], Log.TextsAt(LogLevel.Error));
        Assert.Equal("Known", _world.Facade._pCurrentScreen!.Name);
    }

    [Fact]
    public void Three_popups_fit_in_the_default_pool_and_a_closed_one_frees_a_flow()
    {
        ScreenA game = _world.Place<ScreenA>("Game");
        // Five are placed: the loop requests four, one more than the pool can hold, and the fifth
        // waits until a flow has been freed.
        ScreenB[] popups = Enumerable.Range(1, 5).Select(i => _world.Place<ScreenB>("Popup" + i, depth: i)).ToArray();
        _world.Start();
        _world.Facade.ShowScreen(game);
        var calls = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Taken inside the loop because the end callbacks run later. Popup2 ends after the
            // loop, when i is already 4, so a callback reading popups[i] would give the wrong
            // name.
            string name = popups[i].Name;
            game.ShowPopupOverlay(popups[i], () => calls.Add(name + " shown"), () => calls.Add(name + " ended"));
        }

        // The main flow and three popups use all 4 flows. Popup4 gets an error, and neither of its
        // callbacks runs.
        Assert.Equal(["Popup1 shown", "Popup2 shown", "Popup3 shown"], calls);
        Assert.Single(Log.TextsAt(LogLevel.Error), t => t == "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow");
        Assert.Equal(4, _world.Facade._pActiveScreenFlows.Count);

        popups[1].EndFlow();
        game.ShowPopupOverlay(popups[4], () => calls.Add("Popup5 shown"));

        Assert.Equal(["Popup1 shown", "Popup2 shown", "Popup3 shown", "Popup2 ended", "Popup5 shown"], calls);
        // Popup2 has left the middle of the location, and Popup5, shown in the freed flow, stands
        // at its end.
        Assert.Equal("Game.Popup1.Popup3.Popup5", _world.Facade._pCurrentLocation);
        Assert.Same(popups[4], _world.Facade._pCurrentScreen);
    }

    [Fact]
    public void A_popup_s_end_runs_after_the_service_has_refreshed_without_it()
    {
        ScreenA game = _world.Place<ScreenA>("Game", depth: 0);
        ScreenB pause = _world.Place<ScreenB>("Pause", depth: 10);
        _world.Start();
        var locations = new List<string?>();
        // The event passes no value, so the handler reads the location from the service at that
        // moment.
        ScreenFacade._pOnCurrentLocationChanged += () => locations.Add(_world.Facade._pCurrentLocation);
        _world.Facade.ShowScreen("Game");
        game.ShowPopupOverlay(pause);
        Assert.Equal("Game.Pause", _world.Facade._pCurrentLocation);
        Assert.Same(pause, _world.Facade._pCurrentScreen);
        Assert.True(_world.Facade.IsScreenOnTop(pause));
        Assert.False(_world.Facade.IsScreenOnTop(game));
        string? seenAtEnd = null;
        ScreenBase? currentAtEnd = null;

        // This first end has no callback. The second round passes one, which records what the
        // service reports while the callback is running.
        pause.EndFlow();
        game.ShowPopupOverlay(pause, null, () =>
        {
            seenAtEnd = _world.Facade._pCurrentLocation;
            currentAtEnd = _world.Facade._pCurrentScreen;
        });
        pause.EndFlow();

        // If the service refreshed only after the callback, these two would still be "Game.Pause"
        // and the pause screen.
        Assert.Equal("Game", seenAtEnd);
        Assert.Same(game, currentAtEnd);
        Assert.Equal("Game.Pause", _world.Facade._pPreviousLocation);
        Assert.Equal(["Game", "Game.Pause", "Game", "Game.Pause", "Game"], locations);
    }

    [Fact]
    public void A_flow_whose_screen_is_a_layer_never_gives_the_current_screen()
    {
        ScreenA game = _world.Place<ScreenA>("Game", depth: 0);
        LayerScreen hud = _world.Place<LayerScreen>("Hud", depth: 50, isLayer: true);
        _world.Start();
        _world.Facade.ShowScreen(game);

        game.ShowPopupOverlay(hud);

        // Hud has depth 50 against 0 for Game, yet a layer is passed over when the current screen
        // is chosen. It does count in the location.
        Assert.Same(game, _world.Facade._pCurrentScreen);
        Assert.Equal("Game.Hud", _world.Facade._pCurrentLocation);
        Assert.False(_world.Facade.IsScreenOnTop(_world.Place<ScreenB>("Never shown")));
    }

    [Fact]
    public void Screens_under_two_parents_end_in_depth_order_within_each_parent()
    {
        var second = new SceneObject(_world.World, "Second canvas", _world.ServiceObject.Transform);
        ScreenA high = _world.Place<ScreenA>("High", depth: 30);
        ScreenB low = _world.Place<ScreenB>("Low", depth: 10);
        ScreenC otherHigh = _world.Place<ScreenC>("OtherHigh", second.Transform, depth: 40);
        ScreenD otherLow = _world.Place<ScreenD>("OtherLow", second.Transform, depth: 5);
        _world.Start();

        // High was placed before Low, so creation order alone would give the opposite result; the
        // sorting has to be done by the end of Start.
        Assert.True(low.Transform.SiblingIndex < high.Transform.SiblingIndex);
        Assert.True(otherLow.Transform.SiblingIndex < otherHigh.Transform.SiblingIndex);

        // Raising the depth from 5 to 50 takes this screen past its sibling at 40 within the
        // setter, without a step of the world.
        otherLow.Depth = 50;
        Assert.True(otherHigh.Transform.SiblingIndex < otherLow.Transform.SiblingIndex);
    }

    [Fact]
    public void Overlay_requests_show_the_popup_and_a_tie_at_the_top_turns_it_off()
    {
        ScreenA game = _world.Place<ScreenA>("Game");
        ScreenB overlay = _world.Place<ScreenB>("Overlay", depth: 5);
        _world.Start();
        _world.Facade.ShowScreen(game);
        var requests = new ScreenOverlayRequests(overlay, BooleanStateRequests.ERequestField.SOURCE);
        var a = new BooleanStateRequests.Context("a");
        var b = new BooleanStateRequests.Context("b");

        // The first argument makes or withdraws a request. With a alone at priority 1 asking for
        // on, the overlay shows. When b asks for off, also at 1, the tie hides it; withdrawing b
        // shows it again, and withdrawing a leaves nothing that asks for it.
        requests.RequestState(true, a, 1, true);
        Assert.True(overlay._pIsShowing);
        Assert.Equal("Game.Overlay", _world.Facade._pCurrentLocation);

        requests.RequestState(true, b, 1, false);
        Assert.False(overlay._pIsShowing);

        requests.RequestState(false, b, 1, false);
        Assert.True(overlay._pIsShowing);
        requests.RequestState(false, a, 1, true);
        Assert.False(overlay._pIsShowing);
        Assert.Equal("Game", _world.Facade._pCurrentLocation);
        // Hiding the overlay must also end its popup flow, which leaves just the main one.
        Assert.Single(_world.Facade._pActiveScreenFlows);
    }

    [Fact]
    public void Without_any_flow_in_the_pool_every_main_flow_request_is_logged()
    {
        // The shared world has the default pool, so this test builds its own with no flows. With
        // no main flow either, each request has to log and return rather than throw.
        using var world = new ServiceWorld(flowCount: 0);
        ScreenA screen = world.Place<ScreenA>("A");
        world.Start();

        world.Facade.ShowScreen(screen);
        world.Facade.ShowPreviousScreen();
        world.Facade.ShowNoScreen();

        Assert.Null(world.Facade._pMainScreenFlow);
        Assert.Empty(world.Facade._pActiveScreenFlows);
        Assert.Equal(
            ["ScreenFacade: ShowScreen: Null _mainScreenFlow", "ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow", "ScreenFacade: ShowNoScreen: Null _mainScreenFlow"],
            world.Framework.Log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Active_screens_are_found_and_visited_flow_by_flow_with_their_layers()
    {
        ScreenA game = _world.Place<ScreenA>("Game");
        LayerScreen hud = _world.Place<LayerScreen>("Hud", isLayer: true);
        ScreenB pause = _world.Place<ScreenB>("Pause", depth: 5);
        game.AddLayer(hud);
        _world.Start();
        _world.Facade.ShowScreen(game);
        game.ShowPopupOverlay(pause);
        var visited = new List<string>();

        _world.Facade.ForEachActiveScreen(s => visited.Add(s.Name));

        // Hud comes before Pause because a flow's layers are visited together with its screen,
        // before the next flow.
        Assert.Equal(["Game", "Hud", "Pause"], visited);
        Assert.Same(hud, _world.Facade.FindActiveScreenOfType<LayerScreen>());
        Assert.Same(pause, _world.Facade.FindActiveScreenOfType<ScreenB>());
        Assert.Null(_world.Facade.FindActiveScreen(null));
        Assert.True(_world.Facade._pMoreThanOneFlowActive);
        Assert.False(_world.Facade._pIsAnyScreenTweening);
    }
}
