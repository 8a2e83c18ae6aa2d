/*
 * Drives a day manager's versus result and match reset in a world whose level holds nothing else,
 * and reads the outcome from panel texts, log lines, static flags and the wallet. Most tests start
 * with LoadDay, feed coloured meshes in through the static AddObjChangedColor, then show the
 * result or reset the match. Panels and buttons are found by name in groups that outlive a scene
 * load, so handlers bound to them must be removed by the day itself. Two tests skip LoadDay on
 * purpose, to look at the state without a day.
 */
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.UI;
using QuelmEngine;

namespace Game.Tests.Day;

/// <summary>The versus result on a level holding only a day, with the HUD's named groups kept across loads.</summary>
public sealed class DayVersusTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the capture is open before the world is built
    /// and also hears what its set-up logs.
    /// </summary>
    private readonly CaptureLog _log = Log.Capture();
    private readonly DayWorld _world = new(level: scene =>
    {
        RewardBurstTemplates.Register(scene.Resources);
        // The lookup only finds the template because it was registered just before; the result
        // then goes to the day as its burst prefab.
        SceneObject? burst = scene.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST);
        scene.Object("DayManager").Attach<DayManager>(d => d._coinExplosionPrefab = burst);
    });

    public void Dispose()
    {
        // The world goes first, so whatever it logs while closing still lands in the capture.
        _world.Dispose();
        _log.Dispose();
    }

    private DayManager LoadDay()
    {
        _world.Load(GameScene.Name);
        // The instance is read only after one step on the loaded scene; a day missing by then
        // shows up as a null in the calling test.
        _world.Step();
        return DayManager._instance!;
    }

    private ColorChangingMesh ColouredBy(int colorId)
    {
        var mesh = new SceneObject(_world.World, "Mesh " + colorId);
        // Switched off before the component is attached, so the mesh serves as a plain carrier of
        // the id given here.
        mesh.Active = false;
        return mesh.Attach<ColorChangingMesh>(m => m._colorID = colorId);
    }

    private string Text(UiGroup group, string name) => group.Transform.FindChildDeep(name)!.Owner.Get<UiLabel>()!.Text;

    private UiButton Button(string name) => _world.Groups.GetButton(name).button!;

    [Fact]
    public void A_won_match_pays_a_bonus_for_each_mesh_the_winner_coloured()
    {
        DayManager day = LoadDay();
        // Two of the three meshes carry id 0, the winner's. At ten a mesh that makes a count of 2
        // and a bonus of 20, which on top of the base of 100 gives 120.
        foreach (int id in new[] { 0, 0, 1 })
        {
            DayManager.AddObjChangedColor(ColouredBy(id));
        }

        day.ShowResult();

        UiGroup win = _world.Groups.GetElement(DayManager.PVP_WIN_GROUP).group!;
        Assert.Equal(("+2", "+20", "+120"), (Text(win, "bonusCountText"), Text(win, "bonusCashText"), Text(win, "cashText1")));
        Assert.True(win.Transform.FindChildDeep(DayManager.BONUS_AREA)!.Owner.Active);
        Assert.Contains("PVP WIN CoinExplode 120", _log.Texts);
        Assert.True(DayManager.PLAYERS_RETURN_TO_HUB);
        Assert.False(DayManager.CLEAN_STARTED);

        // Twelve coins of ten, the last landing 0.382 + 0.92 + 11 × 0.025 s after the burst.
        Assert.Equal(0d, CurrencyController._pMoney);
        // The last coin is due 1.577 s after the burst, so the limit of 1.7 s leaves about 0.12 s
        // to spare.
        Assert.True(_world.StepUntil(() => CurrencyController._pMoney >= 120d, 1.7f), "the burst paid " + CurrencyController._pMoney);
        // Sixty more frames show that nothing is paid beyond the 120.
        _world.Step(60);
        Assert.Equal(120d, CurrencyController._pMoney);
        Assert.DoesNotContain(_log.TextsAt(LogLevel.Error), t => t.Contains("burst", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_winners_mesh_the_bonus_area_stays_hidden()
    {
        DayManager day = LoadDay();
        // Id 1 is not the winner's, so the mesh counts for nothing and only the base of 100 is
        // logged.
        DayManager.AddObjChangedColor(ColouredBy(1));

        day.ShowResult();

        UiGroup win = _world.Groups.GetElement(DayManager.PVP_WIN_GROUP).group!;
        Assert.False(win.Transform.FindChildDeep(DayManager.BONUS_AREA)!.Owner.Active);
        Assert.Contains("PVP WIN CoinExplode 100", _log.Texts);
    }

    [Fact]
    public void Showing_the_result_twice_binds_each_continue_button_once_and_a_press_ends_the_result()
    {
        DayManager day = LoadDay();
        day.ShowResult();
        // The second call is the point of the test: binding again without checking would leave two
        // handlers on each button.
        day.ShowResult();
        string[] buttons = { DayManager.CONTINUE_WIN_BUTTON, DayManager.CONTINUE_DRAW_BUTTON, DayManager.CONTINUE_LOSE_BUTTON };
        Assert.All(buttons, b => Assert.Equal(1, Button(b).ClickHandlerCount));

        // Pressing one button must unbind all three, since the result is over whichever button
        // ended it.
        Button(DayManager.CONTINUE_WIN_BUTTON).RaiseClick();

        Assert.True(DayManager.WIN_SEQUENCE_FINISHED);
        Assert.All(buttons, b => Assert.Equal(0, Button(b).ClickHandlerCount));
    }

    [Fact]
    public void A_day_destroyed_before_a_press_leaves_no_handler_on_the_run_long_buttons()
    {
        DayManager day = LoadDay();
        day.ShowResult();

        // Loading another scene destroys the day but keeps the buttons, so a handler left behind
        // would call into a dead object.
        _world.Load(DayStartScene.Name);

        Assert.False(day.IsAlive);
        Assert.All(new[] { DayManager.CONTINUE_WIN_BUTTON, DayManager.CONTINUE_DRAW_BUTTON, DayManager.CONTINUE_LOSE_BUTTON },
            b => Assert.Equal(0, Button(b).ClickHandlerCount));
    }

    [Fact]
    public void The_match_reset_clears_every_registered_tint_and_runs_with_nothing_present()
    {
        DayManager day = LoadDay();
        ColorChangingMesh mesh = ColouredBy(0);
        mesh.Owner.Active = true;
        _world.Step();
        // Written again after the activating step, so the id to be cleared is 0 whatever starting
        // the mesh did to it.
        mesh._colorID = 0;
        DayManager.AddObjChangedColor(mesh);
        // The same mesh is added twice, yet the list must hold it once.
        DayManager.AddObjChangedColor(mesh);
        Assert.Single(day._objsToClearColor);
        DayManager.HELPERS_ADDED = true;

        DayManager.ClearLastIslandforNewClean();

        // An id of -1 is what a cleared mesh reports; 0 would not do, as it is a real colour.
        Assert.Equal(-1, mesh.GetColorID());
        Assert.Empty(day._objsToClearColor);
        Assert.False(DayManager.HELPERS_ADDED);
        Assert.Contains("ClearLastIslandforNewClean IslandManager.ACTIVE_ISLAND_INDEX:0", _log.Texts);
        // The line ends right after the colon because no island is present to be named; the match
        // is on the whole text.
        Assert.Contains("IslandManager.ACTIVE_ISLAND_INDEX:0 activeIsland:", _log.Texts);
    }

    [Fact]
    public void The_versus_steps_without_a_day_log_and_change_nothing_they_cannot_reach()
    {
        // Drops what the world's set-up logged, so the check for errors covers the three calls
        // below alone.
        _log.Clear();
        DayManager.ClearLastIslandforNewClean();
        DayManager.EndClean();
        DayManager.AddObjChangedColor(ColouredBy(0));

        Assert.True(DayManager.WIN_SEQUENCE_FINISHED);
        Assert.Empty(_log.TextsAt(LogLevel.Error));
        Assert.Null(DayManager.GetHelper(0, true));
    }

    [Fact]
    public void The_versus_panels_have_unique_names_and_start_hidden_to_the_pointer()
    {
        string[] groups = { DayManager.PVP_WIN_GROUP, DayManager.PVP_LOSE_GROUP, DayManager.PVP_DRAW_GROUP };
        foreach (string name in groups)
        {
            UiGroup group = _world.Groups.GetElement(name).group!;
            Assert.False(group.BlocksHits);
            Assert.Equal(0f, group.Alpha);
        }

        List<string> names = _world.Groups.Owner.GetAllInTree<UiRect>().Select(r => r.Owner.Name).ToList();
        // Keeps the uniqueness check below from passing on a tree that is empty or barely built.
        Assert.True(names.Count > 40);
        // Lookups go by name alone, so a second element with the same name could be returned in
        // place of the wanted one.
        Assert.Empty(names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key));
        UiGroup win = _world.Groups.GetElement(DayManager.PVP_WIN_GROUP).group!;
        Assert.Equal(2, win.Owner.GetAllInTree<DelayActive>().Count);
        Assert.NotNull(win.Owner.GetInChildren<SlideInFromLeft>());
    }
}
