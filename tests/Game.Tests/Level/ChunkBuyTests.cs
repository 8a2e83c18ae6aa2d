/*
 * Checks how a locked chunk is paid off in steps and opened. The tests put money in the wallet
 * through CurrencyController and let the 0.1 s payment interval pass before calling Buy, since an
 * earlier call pays nothing and returns false. BuyFree is tested apart, on a chunk that is already
 * open.
 */
using Game.Tests.Support;
using QuelmEngine;

namespace Game.Tests.Level;

public sealed class ChunkBuyTests
{
    /// <summary>
    /// The amount paid is the smallest of the wallet, the price and the whole part of the speed,
    /// and not below 0: a speed of 2.9 pays 2, and 0.5 pays nothing and returns false. The row with
    /// 16,777,219 lies above 2^24, where a float cannot hold each whole number, so an amount passed
    /// through float would miss it.
    /// </summary>
    public static TheoryData<double, double, float, double, double, bool> Steps => new()
    {
        // cost, money, speed -> paid, left, result
        { 100, 30, 50f, 30, 70, true },
        { 100, 500, 2.9f, 2, 98, true },
        { 20_000_000, 16_777_219, 20_000_000f, 16_777_219, 3_222_781, true },
        { 30, 500, 50f, 30, 0, true },
        { 100, -50, 50f, 0, 100, false },
        { 100, 0, 50f, 0, 100, false },
        { 100, 500, 0.5f, 0, 100, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_payment_step_pays_what_the_wallet_gave_and_lowers_the_price_by_it(double cost, double money, float speed, double paid, double left, bool result)
    {
        using var grid = new ChunkGrid();
        grid.Add(0f, 0f);
        LevelChunk chunk = grid.Add(6f, 0f, cost);
        grid.Start();
        CurrencyController.AddMoney(money);
        grid.StepSeconds(0.2f);

        bool bought = chunk.Buy(speed);

        Assert.Equal(result, bought);
        Assert.Equal(left, chunk.GetCost());
        // In the row with -50 nothing is paid, so the debt stays as it was.
        Assert.Equal(money - paid, CurrencyController._pMoney);
        Assert.Equal(left <= 0, chunk._pIsUnLocked);
    }

    [Fact]
    public void Only_a_step_that_paid_gives_a_light_pulse_and_the_price_text_follows()
    {
        using var grid = new ChunkGrid();
        var pulses = new PulseRecorder();
        grid.Add(0f, 0f);
        LevelChunk chunk = grid.Add(6f, 0f, 100);
        grid.Start();
        CurrencyController.AddMoney(30);
        HapticManager.Bridge = pulses;
        grid.StepSeconds(0.2f);

        chunk.Buy(50f);
        grid.StepSeconds(0.2f);
        // The interval has passed again, but the first step took all 30, so this one pays nothing
        // and must give no second pulse.
        chunk.Buy(50f);

        Assert.Equal(new[] { "light" }, pulses.Pulses);
        Assert.Equal("70", ChunkGrid.Price(chunk));
    }

    [Fact]
    public void Steps_closer_than_the_interval_pay_once()
    {
        using var grid = new ChunkGrid();
        grid.Add(0f, 0f);
        LevelChunk chunk = grid.Add(6f, 0f, 100);
        grid.Start();
        CurrencyController.AddMoney(500);
        // Only the single frame of Start has passed, so the first call is refused despite the full
        // wallet.
        Assert.False(chunk.Buy(10f));

        grid.StepSeconds(0.2f);
        Assert.True(chunk.Buy(10f));
        // Three frames are still inside the interval; the 0.1 s that follows takes the chunk past
        // it. Two payments of 10 leave 80.
        grid.Step(3);
        Assert.False(chunk.Buy(10f));
        grid.StepSeconds(0.1f);
        Assert.True(chunk.Buy(10f));

        Assert.Equal(80d, chunk.GetCost());
    }

    [Fact]
    public void A_free_unlock_of_an_open_chunk_plays_the_sequence_and_raises_the_event_again()
    {
        using var grid = new ChunkGrid();
        LevelChunk chunk = grid.Add(0f, 0f);
        grid.Start();
        int raised = 0;
        // Subscribed after Start, so only the two calls below are counted.
        chunk._OnUnlock += () => raised++;

        Assert.True(chunk.BuyFree());
        grid.Step(3);
        Assert.True(chunk.BuyFree());
        grid.Step(3);

        Assert.Equal(2, raised);
        Assert.Equal(0d, chunk.GetCost());
    }
}
