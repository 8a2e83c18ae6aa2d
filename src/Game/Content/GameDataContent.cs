namespace Game;

/// <summary>The game's one tuning asset, as the application layer holds it.</summary>
public static class GameDataContent
{
    public static GameData Create() => new()
    {
        _startMoney = 0d,
        _startGems = 0d,
        _chunkBuyInterval = 0.1f,
    };
}
