/*
 * Checks how level chunks settle when a level starts: snapping to a six-unit grid, reading saved
 * prices, starting open or locked, and following a master chunk. A test that needs a level builds
 * a ChunkGrid, adds chunks and any saved prices, calls Start, and only then reads the chunks. That
 * order matters, because the state under test is what Start makes of the authored values and the
 * save data. Saved values, money and the controller are reached through static members, so such a
 * test makes its own grid and disposes it at the end.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Storage;
using QuelmEngine.SaveData;

namespace Game.Tests.Level;

public sealed class LevelStartTests
{
    /// <summary>
    /// The ties show the rounding: 9 / 6 = 1.5 goes up to 2 and gives 12, while 15 / 6 = 2.5 goes
    /// down to 2 and also gives 12. Rounding halves away from zero would turn 15 into 18 and 3 into
    /// 6. 8.9 / 6 is about 1.48, no tie, so it gives 6.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(9f, 12f)]
    [InlineData(15f, 12f)]
    [InlineData(-15f, -12f)]
    [InlineData(-3f, 0f)]
    [InlineData(-9f, -12f)]
    [InlineData(8.9f, 6f)]
    [InlineData(21f, 24f)]
    public void A_coordinate_snaps_to_the_cell_a_single_precision_sixth_rounds_to_evenly(float coordinate, float snapped)
    {
        Assert.Equal(snapped, LevelChunk.SnapToGrid(coordinate));
    }

    [Fact]
    public void A_chunk_snaps_onto_the_grid_at_height_zero_with_its_trigger_sized_and_its_sign_upright()
    {
        using var grid = new ChunkGrid();
        // 15 is a tie that lands on 12, and -8.9 / 6 is about -1.48, which lands on -6.
        LevelChunk chunk = grid.Add(15f, -8.9f, cost: 40);
        grid.Start();

        Assert.Equal(new Vector3(12f, 0f, -6f), chunk.Transform.Position);
        Assert.Equal((12, -6), (chunk._pXPos, chunk._pZPos));
        Assert.Equal(new Vector3(5.46f), chunk._collider!.Size);
        Assert.Equal(Quaternion.Identity, chunk._lockedChunk!.Transform.Rotation);
        Assert.Equal("40", ChunkGrid.Price(chunk));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    [InlineData("")]
    public void Chunk_keys_are_written_with_an_ascii_minus_whatever_the_culture(string culture)
    {
        // The culture would outlast this test on its thread, so the finally block puts it back
        // even when an assertion throws.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            using var grid = new ChunkGrid();
            LevelChunk chunk = grid.Add(-6f, 12f, cost: 10);
            grid.Start();
            chunk.BuyFree();

            Assert.True(SaveDataFacade.HasKey("chunk_-6-12"));
            Assert.True(SaveDataFacade.HasKey("chunk_color_type-6-12"));
            // The dash is both separator and sign, so a negative second coordinate gives two in a
            // row.
            Assert.Equal("chunk_12--6", LevelChunk.CostKey(12, -6));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Guards the sv-SE case above: if that culture wrote an ASCII minus, the case would pass even
    /// with keys that depend on the culture.
    /// </summary>
    [Fact]
    public void The_swedish_culture_really_writes_another_minus_sign()
    {
        Assert.Equal("\u2212", new CultureInfo("sv-SE").NumberFormat.NegativeSign);
    }

    [Fact]
    public void Free_cells_start_open_without_a_sign_and_a_saved_price_of_zero_or_less_opens_any_cell()
    {
        using var grid = new ChunkGrid();
        // Saved prices must be in place before Start, where they win over the authored 300. The
        // cell at 18 has no saved price, so it stays locked.
        SaveDataFacade.SetDouble(LevelChunk.CostKey(6, 0), 0d);
        SaveDataFacade.SetDouble(LevelChunk.CostKey(12, 0), -5d);
        LevelChunk free = grid.Add(0f, 0f);
        LevelChunk paidOff = grid.Add(6f, 0f, cost: 300);
        LevelChunk overPaid = grid.Add(12f, 0f, cost: 300);
        LevelChunk locked = grid.Add(18f, 0f, cost: 300);
        grid.Start();

        Assert.Equal(new[] { true, true, true, false }, new[] { free, paidOff, overPaid, locked }.Select(c => c._pIsUnLocked));
        Assert.Equal(new[] { false, false, false, true }, new[] { free, paidOff, overPaid, locked }.Select(ChunkGrid.MarkerShown));
        Assert.Equal(new[] { true, true, true, false }, new[] { free, paidOff, overPaid, locked }.Select(c => c._unlocked!.Active));
    }

    [Fact]
    public void A_stored_price_that_is_not_a_number_is_reported_and_the_authored_price_kept()
    {
        using var grid = new ChunkGrid();
        // NaN compares false with every number, so a test such as "zero or less" cannot sort it
        // out and it needs handling of its own.
        SaveDataFacade.SetDouble(LevelChunk.CostKey(6, 0), double.NaN);
        grid.Add(0f, 0f);
        LevelChunk chunk = grid.Add(6f, 0f, cost: 300);
        grid.Start();

        Assert.Equal(300d, chunk.GetCost());
        Assert.Contains(grid.Log.TextsAt(Platform.Diagnostics.LogLevel.Warning), t => t.Contains("chunk_6-0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_partial_payment_reloads_as_the_price_still_to_pay()
    {
        // Both grids use this one store, so only what the first grid saved can reach the second.
        var store = new MemoryPreferenceStore();
        using (var first = new ChunkGrid(store))
        {
            first.Add(0f, 0f);
            LevelChunk chunk = first.Add(6f, 0f, cost: 100);
            first.Start();
            CurrencyController.AddMoney(30);
            first.StepSeconds(0.2f);
            Assert.True(chunk.Buy(50f));
        }

        using var second = new ChunkGrid(store);
        second.Add(0f, 0f);
        LevelChunk reloaded = second.Add(6f, 0f, cost: 100);
        second.Start();

        // 100 less the 30 that was held leaves 70, although 50 was passed to Buy.
        Assert.Equal(70d, reloaded.GetCost());
        Assert.False(reloaded._pIsUnLocked);
        Assert.Equal("70", ChunkGrid.Price(reloaded));
    }

    [Fact]
    public void A_chain_of_four_followers_listed_before_their_master_takes_its_open_state()
    {
        using var grid = new ChunkGrid();
        // Built last-follower first, so the engine finds each follower before the chunk it follows.
        var chain = new LevelChunk[5];
        for (int i = 4; i >= 1; i--)
        {
            chain[i] = grid.Add(6f * i, 0f);
        }

        chain[0] = grid.Add(0f, 0f);
        // The links are set before Start, and the open state has to travel from chain[0] through
        // every link to chain[4].
        for (int i = 1; i <= 4; i++)
        {
            chain[i]._masterLevelChunk = chain[i - 1];
        }

        grid.Start();

        Assert.All(chain, c => Assert.True(c._pIsUnLocked, c.Owner.Name));
        Assert.All(chain.Skip(1), c => Assert.False(ChunkGrid.MarkerShown(c), c.Owner.Name));
    }

    [Fact]
    public void A_locked_master_keeps_its_followers_locked_and_no_follower_shows_a_sign()
    {
        using var grid = new ChunkGrid();
        grid.Add(0f, 0f);
        LevelChunk master = grid.Add(6f, 0f, cost: 150);
        // The follower has a price of its own, yet shows no sign, because it opens through its
        // master.
        LevelChunk follower = grid.Add(12f, 0f, cost: 75, master: master);
        grid.Start();

        Assert.False(follower._pIsUnLocked);
        Assert.False(ChunkGrid.MarkerShown(follower));
        Assert.True(ChunkGrid.MarkerShown(master));
    }

    [Fact]
    public void A_chunk_authored_inactive_is_found_and_laid_out()
    {
        using var grid = new ChunkGrid();
        grid.Add(0f, 0f);
        LevelChunk hidden = grid.Add(6f, 0f, cost: 20, active: false);
        grid.Start();

        Assert.Contains(hidden, LevelController._levelChunks);
        // Start has switched the object on, so being authored inactive does not keep a chunk out
        // of the level.
        Assert.True(hidden.Owner.Active);
        Assert.Equal(new Vector3(6f, 0f, 0f), hidden.Transform.Position);
    }

    [Fact]
    public void The_controller_reports_the_floor_height_once_the_chunks_are_laid_out()
    {
        using var grid = new ChunkGrid();
        grid.Add(0f, 0f);
        grid.Start();

        Assert.Same(grid.Controller, LevelController._pInstance);
        Assert.Contains("LEVEL_FLOOR_HEIGHT:0.08", grid.Log.Texts);
        Assert.Contains("UpdateAllChunkBounds:1", grid.Log.Texts);
    }
}
