/*
 * Checks the day's arithmetic through direct calls with plain numbers, so no world or scene is
 * loaded. The tables cover the reward, the choice of room and colour preset, the timer's text, the
 * clamp on stored counts and the prices.
 */
namespace Game.Tests.Day;

public sealed class DayRulesTests
{
    /// <summary>
    /// The share is taken over items plus spills: 49 left of 99 + 1 gives 51 percent. Cash is the
    /// share raised to the next quarter of 100, so 51 pays 75, 12 pays 25 and an exact 50 stays 50.
    /// An empty room with nothing left counts as fully cleaned.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 100, 100)]
    [InlineData(5, 8, 2, 50, 50)]
    [InlineData(49, 99, 1, 51, 75)]
    [InlineData(1, 3, 1, 75, 75)]
    [InlineData(4, 4, 1, 20, 25)]
    [InlineData(10, 9, 1, 0, 0)]
    [InlineData(7, 7, 1, 12, 25)]
    // A day that ends before mopping began: its kept spills still count, so the share never falls below 0.
    [InlineData(3, 6, 3, 67, 75)]
    [InlineData(12, 6, 3, 0, 0)]
    [InlineData(0, 0, 0, 100, 100)]
    [InlineData(3, 0, 0, 0, 0)]
    public void The_reward_follows_the_share_cleaned_and_is_always_one_of_five_amounts(int left, int items, int spills, int percent, int cash)
    {
        DayReward reward = DayReward.For(left, items, spills);
        Assert.Equal((percent, cash), (reward.Percent, reward.Cash));
        Assert.InRange(reward.CleanedFraction, 0f, 1f);
    }

    /// <summary>
    /// The order repeats every four days, not three: days 4 and 8 fall back to room 1, and day 5
    /// begins the round again with room 1.
    /// </summary>
    [Fact]
    public void Three_rooms_play_in_the_order_of_the_day_loop()
    {
        int[] rooms = Enumerable.Range(1, 8).Select(day => DayManager.RoomNumberForDay(day, 3)).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 1, 1, 2, 3, 1 }, rooms);
    }

    /// <summary>
    /// The start flag wins over the seconds: 0 seconds gives preset 2 with it and 4 without.
    /// Outside the last three seconds, as at 9, preset 0 is used.
    /// </summary>
    [Theory]
    [InlineData(0, true, 2)]
    [InlineData(3, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(1, false, 3)]
    [InlineData(0, false, 4)]
    [InlineData(9, false, 0)]
    public void Five_presets_on_day_seven_pick_by_pulse(int secondsLeft, bool start, int index) =>
        Assert.Equal(index, DayManager.GradientIndexForPulse(5, secondsLeft, start, 7));

    [Theory]
    [InlineData(60, "1:00")]
    [InlineData(59, "0:59")]
    [InlineData(5, "0:05")]
    [InlineData(0, "0:00")]
    public void The_clean_timer_reads_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, DayManager.CleanTimerText(seconds));

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    public void Stored_counts_read_within_the_three_upgrades(int stored, int read) =>
        Assert.Equal(read, StoredUpgrades.Clamp(stored));

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    public void Hires_cost_fifty_more_each(int hired, int price) => Assert.Equal(price, HireCleaner.PriceFor(hired));

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    public void Upgrades_cost_a_hundred_more_each(int level, int price) => Assert.Equal(price, UpgradeVacuum.PriceFor(level));
}
