namespace Game;

/// <summary>The save keys the cleaning day reads: the day to play next and the vacuum's upgrade level.</summary>
public static class CleanSaveKeys
{
    public const string CLEAN_DAY = "CLEAN_DAY";
    public const string VACUUM_LEVEL = "VACUUM_LEVEL";
}
