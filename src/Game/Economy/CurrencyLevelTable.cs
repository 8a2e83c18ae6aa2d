using Platform.Resources;

namespace Game;

/// <summary>The player levels: row k describes level k + 1 by its three named integer columns.</summary>
public sealed class CurrencyLevelTable : DataAsset
{
    public const string XP_REQUIRED = "XP required";
    public const string MONEY_REWARD = "Money reward";
    public const string CROWD_SIZE = "Crowd size";

    public List<Dictionary<string, int>> _rows = new();
}
