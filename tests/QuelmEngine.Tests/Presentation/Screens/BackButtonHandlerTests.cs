/*
 * Simulates the Escape key and follows it through BackButtonHandler to its event and on to the
 * current screen. The constructor attaches the handler and a first listener; most tests then start
 * the services, press the key with PressEscape, and compare the recorded handled flags with the
 * journal of screen calls. Listeners share one flag by reference, so the order of subscription
 * decides what each one sees.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Input;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>Escape as the back key: blocking by source, delivery to the current screen, and a service that is gone.</summary>
public sealed class BackButtonHandlerTests : IDisposable
{
    private readonly ServiceWorld _world = new();
    private readonly List<bool> _raised = new();

    public BackButtonHandlerTests()
    {
        new SceneObject(_world.World, "BackButtonHandler").Attach<BackButtonHandler>();
        // Subscribed before the services start, so it runs ahead of the screen's handling and
        // records the flag as it was raised.
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => _raised.Add(handled);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The key is released and stepped again so that the next call begins with the key up.
    /// </summary>
    private void PressEscape()
    {
        _world.World.Input.SetKey(Key.Escape, true);
        _world.Step();
        _world.World.Input.SetKey(Key.Escape, false);
        _world.Step();
    }

    [Fact]
    public void A_blocked_key_raises_nothing_until_the_same_source_withdraws()
    {
        _world.Start();
        var source = new BooleanStateRequests.Context("tutorial");
        var other = new BooleanStateRequests.Context("other");

        BackButtonHandler.BlockBackButton(true, source);
        PressEscape();
        // This source never blocked, so its withdrawal must leave the other block standing.
        BackButtonHandler.BlockBackButton(false, other);
        PressEscape();
        Assert.Empty(_raised);

        BackButtonHandler.BlockBackButton(false, source);
        PressEscape();

        Assert.Single(_raised);
        Assert.True(_world.Framework.Log.Contains(LogLevel.Message, "[BackButtonHandler] BlockBackButton: True, tutorial"));
    }

    [Fact]
    public void The_key_goes_to_the_current_screen_which_may_handle_it()
    {
        ScreenA game = _world.Place<ScreenA>("Game");
        _world.Start();
        _world.Facade.ShowScreen(game);
        game.HandlesBack = true;
        var after = new List<bool>();
        // Added last, so it sees the flag after the current screen has had its turn: true here,
        // while the first listener saw false.
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => after.Add(handled);

        PressEscape();

        Assert.Equal(["Game:Back"], _world.Journal.Entries.Where(e => e.EndsWith(":Back", StringComparison.Ordinal)));
        Assert.Equal([false], _raised);
        Assert.Equal([true], after);
    }

    [Fact]
    public void With_no_current_screen_the_key_is_raised_and_handled_by_nobody()
    {
        _world.Start();
        var after = new List<bool>();
        BackButtonHandler._pOnDeviceBackButtonPressed += (ref bool handled) => after.Add(handled);

        PressEscape();

        Assert.Equal([false], after);
    }

    [Fact]
    public void A_destroyed_service_is_no_longer_called()
    {
        // Placed outside the service's object, so the screen outlives it. Otherwise a missing Back
        // entry would prove nothing about the service.
        ScreenA game = _world.Place<ScreenA>("Game", new SceneObject(_world.World, "Elsewhere").Transform);
        _world.Start();
        _world.Facade.ShowScreen(game);
        _world.ServiceObject.Destroy();

        PressEscape();

        Assert.Single(_raised);
        Assert.DoesNotContain("Game:Back", _world.Journal.Entries);
    }

    [Fact]
    public void A_second_handler_removes_itself_and_blocking_without_a_handler_warns()
    {
        // The duplicate is already dead when Attach returns, and the first handler stays in
        // charge.
        BackButtonHandler second = new SceneObject(_world.World, "Second").Attach<BackButtonHandler>();

        Assert.False(second.IsAlive);
        Assert.True(_world.Framework.Log.Contains(LogLevel.Error, "[BackButtonHandler] Instance already exists"));

        // Removes the surviving handler, so the block request below finds none.
        _world.World.FindFirst<BackButtonHandler>()!.Owner.Destroy();
        BackButtonHandler.BlockBackButton(true, this);
        Assert.True(_world.Framework.Log.Contains(LogLevel.Warning, "[BackButtonHandler] BlockBackButton: No handler"));
    }
}
