/*
 * Builds the island's shop inside a QuestStage and exercises its two exhibits, soap in slot 0 and
 * sponge in slot 1, together with the deposit mat and the shop record. Build must run before the
 * exhibit properties are read, as it fills the shop they index. Tests change stock through Modify,
 * Buy or the mat, then check counts, saved values and the item copies that hop through the scene.
 * Timed checks step 1/60 s frames to either side of a known moment.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Quests;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace Game.Tests.Shop;

/// <summary>The island's display shop: its exhibits, the deposit mat and the shop record, as the island builds them.</summary>
public sealed class DisplayShopTests : IDisposable
{
    private QuestStage? _stage;
    private SimpleShop? _shop;

    public void Dispose() => _stage?.Dispose();

    private QuestStage Stage => _stage!;

    private InventoryDisplaySlot SoapExhibit => _shop!._slots[0]!;

    private InventoryDisplaySlot SpongeExhibit => _shop!._slots[1]!;

    /// <summary>
    /// Passing the same store to two builds lets the second shop read what was saved under the
    /// first; without one, the stage makes its own.
    /// </summary>
    private void Build(MemoryPreferenceStore? store = null)
    {
        _stage = new QuestStage((scene, _) => _shop = IslandShop.Build(scene), store);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void An_exhibits_key_truncates_its_position_toward_zero_in_the_invariant_culture(string culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // Truncation gives -3 for -3.5, where rounding down would give -4. Swedish formatting
            // can use a minus sign other than "-", so a key that followed the current culture
            // could miss its saved stack.
            Assert.Equal("InvDispSlot12_0_-3_", InventoryDisplaySlot.SaveKey(new Vector3(12.7f, 0.2f, -3.5f)));
            Assert.Equal("InvDispSlot0_0_0_", InventoryDisplaySlot.SaveKey(new Vector3(-0.5f, 0f, 0.9f)));
            Assert.Equal("InvDispSlot-12_-1_100_", InventoryDisplaySlot.SaveKey(new Vector3(-12.99f, -1.5f, 100.2f)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_exhibit_loads_its_stack_from_its_key_shows_its_price_with_the_coin_and_saves_each_change()
    {
        var store = new MemoryPreferenceStore();
        Build(store);
        // The first shop is built just to learn the key; the count has to be in the store before
        // the second build, which loads it.
        string key = SoapExhibit.Key;
        Stage.Dispose();
        store.SetInt(key, 3);
        // Cleared so that Dispose does not shut the first stage down twice if the second build
        // throws.
        _stage = null;

        Build(store);

        Assert.Equal("InvDispSlot6_0_-6_", SoapExhibit.Key);
        Assert.Equal(3, SoapExhibit.GetItemCount(0));
        Assert.Equal("<sprite index=0 tint=0>5", SoapExhibit._textCost!.Text);
        Assert.Equal("3x", SoapExhibit._textCount!.Text);
        Assert.Equal("<sprite index=0 tint=0>8", SpongeExhibit._textCost!.Text);
        Assert.NotNull(SoapExhibit._textCost.SpriteSet?[0]);
        // An exhibit refuses another item and keeps its stock: only the two soaps are added to the
        // loaded 3, which gives the saved 5.
        Assert.Equal((false, 0), SoapExhibit.Modify(new ItemStack(Stage.Sponge, 2), 0f));
        Assert.Equal((true, 0), SoapExhibit.Modify(new ItemStack(Stage.Soap, 2), 0f));
        Assert.Equal(5, SaveDataFacade.GetInt(key, -1));
    }

    public static TheoryData<string, int, int, string, int> Buys => new()
    {
        // held, asked → what came back, left
        { "some of a stack", 5, 3, "soap 3", 2 },
        { "more than the stack", 5, 8, "soap 5", 0 },
        { "from an empty exhibit", 0, 4, "none 4", 0 },
    };

    /// <summary>
    /// A filled exhibit returns what it could give, so asking 8 of 5 yields 5. An empty one returns
    /// no item, and its stack number is the amount missing, here 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buys))]
    public void Buying_takes_what_the_stack_has_and_counts_what_was_missing(string what, int held, int asked, string bought, int left)
    {
        Build();
        SoapExhibit.Modify(new ItemStack(Stage.Soap, held), 0f);

        ItemStack got = SoapExhibit.Buy(asked);

        Assert.True((got.itemData?.id ?? "none") + " " + got.stack == bought, what + ": " + got.itemData?.id + " " + got.stack);
        Assert.Equal(left, SoapExhibit.GetItemCount(0));
    }

    [Fact]
    public void Buying_towards_a_place_hops_one_copy_there_that_is_gone_after_0_72_s_and_an_empty_exhibit_sells_nothing()
    {
        Build();
        // With a destination, an empty exhibit returns a stack of 0, unlike the call without one,
        // which reports the missing amount.
        Assert.Equal(0, SoapExhibit.Buy(2, Vector3.Zero).stack);
        int before = Copies();
        SoapExhibit.Modify(new ItemStack(Stage.Soap, 5), 0f);

        ItemStack got = SoapExhibit.Buy(2, new Vector3(3f, 0f, 3f));
        int made = Copies() - before;
        // 40 frames are about 0.67 s, just before the copy goes at 0.72 s; ten more reach about
        // 0.83 s.
        Stage.Step(40);
        int stillThere = Copies() - before;
        Stage.Step(10);

        Assert.Equal((Stage.Soap, 2), (got.itemData, got.stack));
        Assert.Equal(3, SoapExhibit.GetItemCount(0));
        Assert.Equal((1, 1, 0), (made, stillThere, Copies() - before));
    }

    /// <summary>
    /// Counts living item objects at the scene's root; callers compare with an earlier count, so
    /// other such objects do not matter.
    /// </summary>
    private int Copies() => Stage.World.RootObjects().Count(o => o.IsAlive && o.Get<InventoryItemGameObject>() is not null);

    [Fact]
    public void An_exhibits_model_splashes_within_20_s()
    {
        Build();
        StateAnimator animator = SoapExhibit.displayGo!.Get<StateAnimator>()!;
        int hop = ParameterHash.Of("Hop");
        // The state is checked before each frame, so a short hop is not stepped over; the extra
        // 0.1 s is slack for the 20 s limit.
        bool hopped = Stage.StepUntil(() => animator.CurrentState(0).NameHash == hop, 20.1f);

        Assert.True(hopped);
    }

    [Fact]
    public void The_deposit_moves_each_accepted_stack_into_its_exhibit_and_hops_it_over_one_after_another()
    {
        Build();
        InventoryDisplayArea mat = Stage.World.FindFirst<InventoryDisplayArea>()!;
        Stage.Give(Stage.Soap, 5);
        Stage.Give(Stage.Sponge, 3);
        int before = Copies();

        mat.AddToSlot(Stage.Storage, Stage.Human!.Transform);
        // Takes the two newest root objects, relying on creation order: soap's copy first, then
        // sponge's.
        List<InventoryItemGameObject> hops = Stage.World.RootObjects().Where(o => o.IsAlive).Select(o => o.Get<InventoryItemGameObject>()).OfType<InventoryItemGameObject>().TakeLast(2).ToList();
        // 12 frames are 0.2 s, so the first hop is under way and the second is still at scale 0.
        // The stock has already moved by then and does not wait for the hops.
        Stage.Step(12);
        (float first, float second) = (hops[0].Transform.LocalScale.X, hops[1].Transform.LocalScale.X);

        Assert.Equal((5, 3), (SoapExhibit.GetItemCount(0), SpongeExhibit.GetItemCount(0)));
        // Looks for stacks above zero, so an emptied entry left in the storage would not fail the
        // check.
        Assert.DoesNotContain(Stage.Storage.GetItems(), s => s.stack > 0);
        Assert.Equal(2, hops.Count);
        Assert.Equal((Stage.Soap, 5), (hops[0]._itemData, hops[0]._stack));
        Assert.Equal((Stage.Sponge, 3), (hops[1]._itemData, hops[1]._stack));
        Assert.True(first > 0f && second == 0f, "the second waits its 0.3 s: " + first + ", " + second);
        Assert.Single(Stage.Pulses.Pulses, p => p == "heavy");
        // 42 frames in all, 0.7 s, cover the second hop's 0.3 s wait and its flight, after which
        // both copies are gone.
        Stage.Step(30);
        Assert.Equal(2, Stage.Pulses.Pulses.Count(p => p == "heavy"));
        Assert.Equal(before, Copies());
    }

    [Fact]
    public void The_shop_record_lists_stocked_and_empty_exhibits_and_falls_back_to_its_own_place_without_points()
    {
        Build();
        InventoryDisplayShop record = Stage.World.FindFirst<InventoryDisplayShop>()!;
        SpongeExhibit.Modify(new ItemStack(Stage.Sponge, 1), 0f);

        Assert.Equal(new[] { SpongeExhibit }, record.GetSlotsActive());
        Assert.Equal(new[] { SoapExhibit }, record.GetSlotsEmpty());
        Assert.Contains(record.GetSpawnPoint(), record._visitorSpawnLocations.Select(t => t!.Position));
        Assert.InRange(record.GetPathWidth(), -record._pathWidth, record._pathWidth);

        // With no despawn points the record returns its own position and logs one warning.
        record._visitorDespawnLocations = [];
        Assert.Equal(record.Transform.Position, record.GetDespawnPoint());
        Assert.Single(Stage.Log.TextsAt(LogLevel.Warning), t => t.StartsWith(InventoryDisplayShop.DEBUG_LOG_PREFIX, StringComparison.Ordinal));
        // The look point is not the marker itself but a point 2 units away from it, with 0.01
        // allowed for rounding.
        Assert.InRange(Vector3.Distance(SoapExhibit.GetLookPoint(), SoapExhibit._lookPoint!.Position), 1.99f, 2.01f);
    }
}
