/*
 * Walks the human player in and out of the island's sell zone and checks what a sale pays, when it
 * pays and what ends it. The constructor builds the shop through QuestStage and parks the player
 * outside, so a test's first move to Inside is an entry. Run then steps the stage and notes each
 * new coin burst with its time and reward, which the tests compare with the pulses, the log and
 * the storage.
 */
using System.Numerics;
using Game.Tests.Quests;
using Platform;
using Platform.Diagnostics;
using Platform.Resources;
using Platform.UI;

namespace Game.Tests.Shop;

/// <summary>The island's sell point, built as the island builds it, with the cleaner walked in and out of its zone.</summary>
public sealed class SellPointTests : IDisposable
{
    private static readonly Vector3 Inside = IslandShop.SellPointAt + new Vector3(0f, 0.05f, -1f);
    private static readonly Vector3 Outside = IslandShop.SellPointAt + new Vector3(0f, 0.05f, -6f);

    private readonly QuestStage _stage;
    private readonly SimpleShop _shop;
    /// <summary>
    /// A burst can stay in the world for many frames, so _seen decides by object identity whether
    /// it is new; without it one sale would be listed again on each step.
    /// </summary>
    private readonly List<(float At, long Reward)> _bursts = new();
    private readonly HashSet<CoinExplosion> _seen = new();
    /// <summary>
    /// Advances in Run alone, so it leaves out the constructor's step; the gaps between bursts
    /// matter, not the absolute times.
    /// </summary>
    private float _time;

    public SellPointTests()
    {
        // The stage has to run the build callback within its own constructor, because the captured
        // shop is read straight after it.
        SimpleShop? shop = null;
        _stage = new QuestStage((scene, _) => shop = IslandShop.Build(scene));
        _shop = shop!;
        _stage.MoveHumanTo(Outside);
        _stage.Step();
    }

    public void Dispose() => _stage.Dispose();

    private static InventoryItemData Item(string id, double value)
    {
        var item = DataAsset.CreateBlank<InventoryItemData>();
        item.id = id;
        item.stackMax = 10;
        item.moneyValueDefault = value;
        return item;
    }

    private void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            _stage.Step();
            _time += 1f / 60f;
            foreach (CoinExplosion burst in _stage.World.FindAll<CoinExplosion>())
            {
                if (_seen.Add(burst))
                {
                    _bursts.Add((_time, burst._CoinsToBeAdded));
                }
            }
        }
    }

    private string[] Heavy => _stage.Pulses.Pulses.Where(p => p == "heavy").ToArray();

    [Fact]
    public void Entering_sells_slot_by_slot_every_1_618_s_with_a_heavy_pulse_and_stops_at_the_first_slot_that_pays_nothing()
    {
        InventoryItemData a = Item("a", 3d), b = Item("b", 10d), c = Item("c", 1d);
        _stage.Give(a, 5);
        _stage.Give(b, 2);
        _stage.Give(c, 4);
        // Moves c from slot 2 to slot 3, leaving a gap. The walk pays 5 × 3 = 15 and 2 × 10 = 20,
        // meets the empty slot 2 and stops, so the four c stay in storage.
        Assert.True(_stage.Storage.Move(2, 3));

        _stage.MoveHumanTo(Inside);
        Run(0.1f);
        Assert.Equal(new[] { 15L }, _bursts.Select(x => x.Reward));
        // Brings the clock to about 1.6 s, just short of the first 1.618 s wait; the next 0.1 s
        // crosses it and the pulse appears.
        Run(1.5f);
        Assert.Empty(Heavy);
        Run(0.1f);
        Assert.Single(Heavy);
        // Passes the second wait, due at about 3.24 s. The 3 s after it leave room for a third
        // sale, which must not come.
        Run(1.7f);
        Run(3f);

        Assert.Equal(new[] { 15L, 20L }, _bursts.Select(x => x.Reward));
        // 1.618 s is 97.08 frames, so a gap of whole frames comes to about 1.617 or 1.633 s.
        Assert.InRange(_bursts[1].At - _bursts[0].At, 1.6f, 1.65f);
        Assert.Equal(2, Heavy.Length);
        Assert.Equal(4, _stage.Storage.GetItemCount(c));
        Assert.False(_shop.IsSelling);
        // 15 and 20 paid in whole coins of 10.
        Assert.Equal(40d, CurrencyController._pMoney);
        CoinExplosion first = _stage.World.FindAll<CoinExplosion>()[0];
        Assert.Equal(new Vector3(IslandShop.SellPointAt.X, SimpleShop.BURST_HEIGHT, IslandShop.SellPointAt.Z - SimpleShop.BURST_BACK), first.Transform.Position);
    }

    [Fact]
    public void An_item_worth_nothing_in_the_first_slot_is_taken_pays_nothing_and_ends_the_walk_at_once()
    {
        InventoryItemData free = Item("free", 0d);
        _stage.Give(free, 3);
        _stage.Give(_stage.Soap, 2);

        _stage.MoveHumanTo(Inside);
        // Longer than two waits of 1.618 s, so a walk that carried on past the free item would
        // have sold the soap by now.
        Run(4f);

        Assert.Equal(0, _stage.Storage.GetItemCount(free));
        Assert.Equal(2, _stage.Storage.GetItemCount(_stage.Soap));
        Assert.Empty(_bursts);
        Assert.Empty(Heavy);
    }

    [Fact]
    public void Leaving_and_coming_back_during_a_walk_starts_no_second_walk()
    {
        _stage.Give(_stage.Soap, 3);
        _stage.Give(_stage.Sponge, 2);

        _stage.MoveHumanTo(Inside);
        // Both crossings of the border fall within the first 1.618 s wait, while the walk is still
        // between slots 0 and 1.
        Run(0.3f);
        _stage.MoveHumanTo(Outside);
        Run(0.3f);
        _stage.MoveHumanTo(Inside);
        Run(5f);

        // Two entries and one exit show that the zone did notice the return, so the single walk is
        // not down to a missed trigger.
        Assert.Equal(2, _stage.Log.Texts.Count(t => t == "Player Enter Shop"));
        Assert.Single(_stage.Log.Texts, t => t == "Player Leave Shop");
        // One walk: slots 0 and 1, then the empty slot 2 that ends it.
        Assert.Equal(3, _stage.Log.Texts.Count(t => t == "ExchangeItemsForCurrency"));
        Assert.Equal(new[] { 15L, 16L }, _bursts.Select(x => x.Reward));
        Assert.Equal(0, _stage.Storage.GetItemCount(_stage.Soap) + _stage.Storage.GetItemCount(_stage.Sponge));
    }

    [Fact]
    public void A_walk_whose_storage_is_gone_ends_quietly()
    {
        _stage.Give(_stage.Soap, 3);
        _stage.Give(_stage.Sponge, 2);
        _stage.MoveHumanTo(Inside);
        Run(0.5f);

        // At 0.5 s slot 0 has paid its 3 × 5 = 15 and slot 1 is not yet due, so the walk wakes up
        // to a destroyed storage.
        _stage.Storage.Destroy();
        Run(4f);

        Assert.Equal(new[] { 15L }, _bursts.Select(x => x.Reward));
        Assert.False(_shop.IsSelling);
        Assert.DoesNotContain(_stage.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_price_labels_show_each_exhibits_value_rounded_half_to_even_and_too_few_labels_are_reported_once()
    {
        Assert.Equal(new[] { "5", "8" }, _shop._slotValueTexts.Select(l => l!.Text));
        InventoryDisplaySlot[] exhibits = _shop._slots.Select(s => s!).ToArray();
        // One label for two slots, so the second exhibit has nowhere to show its price.
        var labels = new List<UiLabel?> { new SceneObject(_stage.World, "Label").Attach<UiLabel>() };

        exhibits[0]._validItemType = Item("half", 2.5d);
        exhibits[1]._validItemType = Item("half up", 3.5d);
        // Kept inactive until its slots and labels are set; no step follows the activation, so the
        // texts and the error must come from activation itself.
        var second = new SceneObject(_stage.World, "SecondShop") { Active = false };
        second.Attach<SimpleShop>(s =>
        {
            s._slots = [exhibits[0], exhibits[1]];
            s._slotValueTexts = labels;
        });
        second.Active = true;

        // Both values end in a half and go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        // Rounding halves up would give 3 for the first.
        Assert.Equal((2, 4), (exhibits[0].GetDefaultMoneyValue(), exhibits[1].GetDefaultMoneyValue()));
        Assert.Equal("2", labels[0]!.Text);
        Assert.Single(_stage.Log.TextsAt(LogLevel.Error), t => t.StartsWith(SimpleShop.DEBUG_LOG_PREFIX, StringComparison.Ordinal));
    }
}
