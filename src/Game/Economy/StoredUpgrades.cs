using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// The hired-cleaner count and the vacuum level as stored, read within 0 … 3: a hand-edited or corrupt value would
/// make a price of 0 or less, index past the cleaners or enlarge the bag beyond its design.
/// </summary>
public static class StoredUpgrades
{
    public const string HELPER_HIRED_COUNT = "HELPER_HIRED_COUNT";
    public const int MAX = 3;

    public static int HiredCleaners() => Clamp(SaveDataFacade.GetInt(HELPER_HIRED_COUNT, 0));

    public static int VacuumLevel() => Clamp(SaveDataFacade.GetInt(CleanSaveKeys.VACUUM_LEVEL, 0));

    public static int Clamp(int stored) => Math.Clamp(stored, 0, MAX);
}
