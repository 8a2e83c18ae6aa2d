/*
 * Checks how a screen treats the layers attached to it: listing them, showing and exiting them,
 * visiting them, passing them the back key and searching them. Each test builds screens with Make
 * in one world, all writing to the same journal, acts on screen A and then compares journal
 * entries or layer state. xUnit creates a new class instance per test, so world, journal and flow
 * start fresh and Dispose tears the world down. Tests that care only about a later step clear the
 * journal first.
 */
using static QuelmEngine.Tests.Presentation.Screens.ScreenMaker;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>Layers shown and exited with their screen, iteration over a screen and its layers, and the back key.</summary>
public sealed class ScreenLayerTests : IDisposable
{
    private readonly FrameworkWorld _world = new();
    private readonly Journal _journal = new();
    private readonly ScreenFlow _flow = new();

    public void Dispose() => _world.Dispose();

    private LayerScreen Layer(string name) => Make<LayerScreen>(_world.World, _journal, name);

    [Fact]
    public void A_layer_added_twice_is_listed_once_and_shows_at_once_in_a_shown_screen_s_flow()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        LayerScreen badge = Layer("Badge");
        a.AddLayer(badge);
        a.AddLayer(badge);
        // The screen is not shown yet, so adding only lists the layer. Once the screen is shown,
        // as for the late layer below, adding also shows the layer and gives it the screen's flow.
        Assert.False(badge._pIsShowing);

        a.ShowScreen(_flow, false);
        LayerScreen late = Layer("Late");
        a.AddLayer(late);

        Assert.Equal(new ScreenBase[] { badge, late }, a._pLayers!);
        Assert.True(late._pIsShowing);
        Assert.Same(_flow, late._pScreenFlow);
    }

    [Fact]
    public void Removing_all_layers_exits_only_the_showing_ones()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        LayerScreen shown = Layer("Shown");
        LayerScreen hidden = Layer("Hidden");
        a.ShowScreen(_flow, false);
        a.AddLayer(shown);
        a.AddLayer(hidden);
        hidden.ExitScreen(false);
        // Drops the entries from setup and from the explicit exit, so what remains comes from
        // RemoveAllLayers alone.
        _journal.Clear();

        a.RemoveAllLayers();

        Assert.Equal(["Shown:OnExitScreen", "Shown:OnExitComplete"], _journal.Entries);
        Assert.Empty(a._pLayers!);
    }

    [Fact]
    public void Iterating_asynchronously_answers_none_once_every_action_is_done()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        a.AddLayer(Layer("L1"));
        a.AddLayer(Layer("L2"));
        var visited = new List<string>();

        // The filter rejects L1, and each action calls done before returning, so nothing is
        // pending when the call ends: the completion has already run and the result is null rather
        // than a counter.
        JobCounter? synchronous = a.ForEachLayerAsync(true, (screen, done) =>
        {
            visited.Add(screen.Name);
            done();
        }, _journal.Mark("complete"), layer => layer.Name != "L1");
        JobCounter? noAction = a.ForEachLayerAsync(true, null, _journal.Mark("no action"));

        Assert.Null(synchronous);
        Assert.Null(noAction);
        Assert.Equal(["A", "L2"], visited);
        Assert.Equal(["complete", "no action"], _journal.Entries);
    }

    [Fact]
    public void Iterating_asynchronously_completes_when_the_last_pending_action_is_done()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        a.AddLayer(Layer("L1"));
        var pending = new List<Action>();

        JobCounter? jobs = a.ForEachLayerAsync(true, (_, done) => pending.Add(done), _journal.Mark("complete"));
        Assert.NotNull(jobs);
        // The pending list holds A at index 0 and L1 at index 1. Finishing them in reverse shows
        // that completion depends on how many are still open, not on which finishes last.
        pending[1]();
        Assert.Empty(_journal.Entries);
        pending[0]();

        Assert.Equal(["complete"], _journal.Entries);
    }

    [Fact]
    public void The_back_key_goes_to_the_screen_then_its_showing_layers_until_one_handles_it()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        LayerScreen hidden = Layer("Hidden");
        LayerScreen first = Layer("First");
        LayerScreen handler = Layer("Handler");
        LayerScreen after = Layer("After");
        LayerScreen nested = Layer("Nested");
        // Added before the show, this layer stays hidden, so the back key must skip it.
        a.AddLayer(hidden);
        a.ShowScreen(_flow, false);
        a.AddLayer(first);
        a.AddLayer(handler);
        a.AddLayer(after);
        // Nested hangs under First, not under A, and the expected entries show that the key does
        // not reach it.
        first.AddLayer(nested);
        handler.HandlesBack = true;
        _journal.Clear();

        bool handled = false;
        a.NotifyDeviceBackButtonPressed(ref handled);

        Assert.True(handled);
        Assert.Equal(["A:Back", "First:Back", "Handler:Back"], _journal.Entries);

        _journal.Clear();
        // The flag is still true from the first press, so not even A's own hook runs.
        a.NotifyDeviceBackButtonPressed(ref handled);
        Assert.Empty(_journal.Entries);
    }

    [Fact]
    public void Finding_a_layer_tries_the_screen_then_the_layers_in_order()
    {
        ScreenA a = Make<ScreenA>(_world.World, _journal, "A");
        // With the screen itself left out and no layers yet, there is nothing to find.
        Assert.Null(a.FindLayer(false, null));
        LayerScreen l1 = Layer("L1");
        LayerScreen l2 = Layer("L2");
        a.AddLayer(l1);
        a.AddLayer(l2);

        Assert.Same(a, a.FindLayer(true, null));
        Assert.Same(l1, a.FindLayer(false, null));
        Assert.Same(l2, a.FindLayer(true, s => s.Name.EndsWith('2')));
        // The condition matches only A, which the first argument excludes, so a filter cannot
        // bring the screen back in.
        Assert.Null(a.FindLayer(false, s => s == a));
    }
}
