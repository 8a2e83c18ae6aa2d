namespace Game;

/// <summary>What a day pays for the share it cleaned.</summary>
public readonly record struct DayReward(float CleanedFraction, int Percent, int Cash)
{
    /// <summary>
    /// The reward for <paramref name="left"/> things left of the items and spills the day kept. The share is clamped
    /// to [0, 1]; a day that kept nothing is fully clean when nothing is left. Cash is 0, 25, 50, 75 or 100.
    /// </summary>
    public static DayReward For(int left, int itemsKept, int spillsKept)
    {
        int total = itemsKept + spillsKept;
        float fraction = total == 0 ? (left == 0 ? 1f : 0f) : Math.Clamp(1f - (float)left / total, 0f, 1f);
        int percent = (int)MathF.Round(100f * fraction, MidpointRounding.ToEven);
        int cash = (int)MathF.Ceiling(4f * fraction) * 25;
        return new DayReward(fraction, percent, cash);
    }
}
