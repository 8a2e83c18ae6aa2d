/*
 * Runs two speech bubbles, one on each of two givers, inside a headless QuestStage and checks
 * which of them show, how they fade and what widgets they lay out. Build has to come first in a
 * test, because the stage, both bubbles and the human's position come from it. A test then lets
 * bubbles ask through ShowRequest, steps frames where time matters, and reads the status, the
 * canvas alpha or the static SpeechBubble._closestBubble. Bubbles share that static, so the order
 * of asks, hides and destroys decides the outcome.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Game.Tests.Quests;

/// <summary>Bubbles as the content builds them: the election of the nearest, the shared hide-all flag, fades and widgets.</summary>
public sealed class SpeechBubbleTests : IDisposable
{
    private QuestStage? _stage;
    private SpeechBubble? _a;
    private SpeechBubble? _b;

    public void Dispose() => _stage?.Dispose();

    private QuestStage Stage => _stage!;

    private void Build(bool withPlayer = true)
    {
        // The callback runs while the stage's constructor loads the scene, so both fields are set
        // by the time the constructor returns.
        _stage = new QuestStage((scene, _) =>
        {
            _a = QuestBubbleBuilder.Build(scene, scene.Object("Giver A").Transform, Vector3.Zero);
            _b = QuestBubbleBuilder.Build(scene, scene.Object("Giver B").Transform, Vector3.Zero);
        }, withPlayer: withPlayer);
        // The stage puts the human at (40, 0.05, 40); with the human at the origin, a bubble's X
        // is its distance.
        Stage.MoveHumanTo(Vector3.Zero);
    }

    private QuestData Asks(params (InventoryItemData Item, int Count)[] items) =>
        new() { questType = QuestType.PartialSubmit, itemRequests = items.Select(i => new ItemStack(i.Item, i.Count)).ToArray(), rewardCoin = 30 };

    private void Ask(SpeechBubble bubble)
    {
        QuestData quest = Asks((Stage.Soap, 2));
        bubble.ShowRequest(quest, quest.itemRequests!, 30d, 1d, onlyUpdate: true);
    }

    /// <summary>
    /// Each step places a bubble at a distance from the cleaner ("A3"), has it ask ("A"), or hides it ("-A"); the
    /// result lists the bubbles left showing.
    /// </summary>
    [Theory]
    [InlineData("A3 B5 A B", "A")]
    [InlineData("A5 B3 A B", "A B")]
    [InlineData("A5 B3 A B A", "B")]
    [InlineData("A3 B5 A A6 B4 B A", "A")]
    [InlineData("A3 B5 A -A B", "B")]
    [InlineData("A3 B5 A -A B A", "A B")]
    public void Only_the_bubble_elected_nearest_shows_until_it_hides(string steps, string showing)
    {
        // Asking triggers the election, and a bubble already showing stays when another wins. In
        // "A5 B3 A B" both end up showing; the extra A of the next row hides A, since B at 3 is
        // nearer than 5. In "A3 B5 A A6 B4 B A" B at 4 loses even though A has moved to 6, so the
        // distance A had when it asked is the one that counts.
        Build();
        foreach (string step in steps.Split(' '))
        {
            SpeechBubble bubble = step.TrimStart('-')[0] == 'A' ? _a! : _b!;
            // Hiding is tested before the length because "-A" also has two characters, and its
            // tail "A" would fail to parse as a distance.
            if (step.StartsWith('-'))
            {
                bubble.Hide();
            }
            else if (step.Length > 1)
            {
                bubble.Transform.Position = new Vector3(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture), 0f, 0f);
            }
            else
            {
                Ask(bubble);
            }
        }

        string shown = string.Join(" ", new[] { ("A", _a!), ("B", _b!) }.Where(p => p.Item2.GetStatus() == SpeechBubble.DisplayStatus.Showing).Select(p => p.Item1));
        Assert.Equal(showing, shown);
    }

    [Fact]
    public void A_destroyed_elected_bubble_holds_no_election_and_without_a_cleaner_every_bubble_shows()
    {
        Build();
        _a!.Transform.Position = new Vector3(2f, 0f, 0f);
        _b!.Transform.Position = new Vector3(6f, 0f, 0f);
        // A at 2 would beat B at 6, so B can show below only if the destroyed A has given up the
        // election.
        Ask(_a);
        _a.Owner.Destroy();
        // Its destroy hook let go of the election, so no static holds a bubble of a scene that is gone.
        Assert.Null(SpeechBubble._closestBubble);
        Ask(_b);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, _b.GetStatus());
        Assert.Same(_b, SpeechBubble._closestBubble);

        // With no human there is no distance to compare: the clone shows, yet the election stays
        // with _b.
        Stage.Human!.Owner.Destroy();
        SpeechBubble c = Stage.World.Clone(_b);
        Ask(c);
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, c.GetStatus());
        Assert.Same(_b, SpeechBubble._closestBubble);
    }

    [Fact]
    public void A_bubble_destroyed_during_a_frame_holds_no_election_for_the_rest_of_that_frame()
    {
        Build();
        _a!.Transform.Position = new Vector3(2f, 0f, 0f);
        _b!.Transform.Position = new Vector3(6f, 0f, 0f);
        Ask(_a);
        // The destroy and the next ask run inside one component update, so the election has to be
        // released at once and not at the end of the frame.
        new SceneObject(Stage.World, "Asker").Attach<InFrame>(f => f.Act = () =>
        {
            _a.Owner.Destroy();
            Ask(_b);
        });

        Stage.Step();

        Assert.Equal(SpeechBubble.DisplayStatus.Showing, _b.GetStatus());
        Assert.Same(_b, SpeechBubble._closestBubble);
    }

    /// <summary>Runs its action once, in its first per-frame update.</summary>
    private sealed class InFrame : Component
    {
        public Action? Act;

        protected override void OnFrame()
        {
            base.OnFrame();
            Act?.Invoke();
            Act = null;
        }
    }

    [Fact]
    public void A_bubble_fades_in_over_half_a_second_grows_in_a_quarter_and_hide_all_takes_every_one_out()
    {
        Build();
        Ask(_a!);
        // 15 frames are 0.25 s: growth is complete and the fade is near 0.5. The 16 below bring it
        // to 31, one frame past half a second, so rounding cannot leave the fade just short.
        Stage.Step(15);
        (float alpha, float scale) quarter = (_a!._canvasGroup!.Alpha, _a.Transform.LocalScale.X);
        Stage.Step(16);
        (float alpha, float scale) half = (_a._canvasGroup.Alpha, _a.Transform.LocalScale.X);

        SpeechBubble.HideAll(true);
        Stage.Step(31);
        float hidden = _a._canvasGroup.Alpha;
        // Lifting the flag brings A back without a new ask, while B, which never asked, stays at
        // alpha 0.
        SpeechBubble.HideAll(false);
        Stage.Step(31);

        Assert.InRange(quarter.alpha, 0.45f, 0.55f);
        Assert.Equal(1f, quarter.scale);
        Assert.Equal((1f, 1f), half);
        Assert.Equal(0f, hidden);
        Assert.Equal(1f, _a._canvasGroup.Alpha);
        Assert.Equal(0f, _b!._canvasGroup!.Alpha);
    }

    [Fact]
    public void A_request_rebuilt_every_physics_step_keeps_one_live_widget_per_entry_in_a_centred_row()
    {
        Build();
        QuestData quest = Asks((Stage.Soap, 3), (Stage.Sponge, 2));
        for (int step = 0; step < 10; step++)
        {
            _a!.ShowRequest(quest, quest.itemRequests!, 0d, 0d, onlyUpdate: true);
            Stage.Step();
        }

        // Ten rebuilds have made widgets ten times over, so only living children count; one leaked
        // per rebuild would break the count of two.
        Transform[] live = _a!._layoutPanel!.Children.Where(c => c.Owner.IsAlive).ToArray();
        Assert.Equal(2, live.Length);
        Assert.Equal(new[] { "3", "2" }, live.Select(w => w.Owner.GetInTree<UiLabel>()!.Text));
        Assert.Equal(new[] { Stage.Soap.uiSpace, Stage.Sponge.uiSpace }, live.Select(w => w.Owner.GetInTree<UiImage>()!.Sprite));
        float[] xs = live.Select(w => w.Owner.Get<UiRect>()!.AnchoredAt.X).ToArray();
        // Two widgets centred on the panel sit at opposite offsets, so their X values cancel out;
        // soap, the first entry, is on the left.
        Assert.Equal(0f, xs[0] + xs[1], 3);
        Assert.True(xs[0] < xs[1]);
        Assert.False(_a._goldIcon!.Owner.Active || _a._rewardIcon!.Owner.Active);
    }

    [Fact]
    public void A_sale_shows_its_tag_and_each_items_price_and_the_rewards_show_in_the_general_format()
    {
        Build();
        var sale = new QuestData { questType = QuestType.Sell, itemRequests = [new(Stage.Soap, 1), new(Stage.Sponge, 1)], saleMultiplierCoin = 1.5f };

        _a!.ShowRequest(sale, sale.itemRequests!, 7.5d, 2d, onlyUpdate: false);

        Assert.True(_a._sellText!.Owner.Active);
        // The price is the item's own price times the sale multiplier: 5 × 1.5 = 7.5 for soap and
        // 8 × 1.5 = 12 for sponge, written without trailing zeros.
        Assert.Equal(new[] { "$7.5", "$12" }, _a._layoutPanel!.Children.Where(c => c.Owner.IsAlive).Select(w => w.Owner.GetInTree<UiLabel>()!.Text));
        Assert.Equal(("7.5", "2"), (_a._goldText!.Text, _a._rewardText!.Text));
        Assert.True(_a._goldIcon!.Owner.Active && _a._rewardIcon!.Owner.Active);
    }
}
