using Platform.Resources;

namespace Game;

/// <summary>
/// The game's tuning asset: a new player's balances and the pause between two payments towards a chunk being bought.
/// Readers fetch it through the settings-asset holder; when it is missing they keep their own defaults.
/// </summary>
public sealed class GameData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[GameData] ";

    public double _startMoney;

    public double _startGems;

    public float _chunkBuyInterval;

    public double _pStartMoney => _startMoney;

    public double _pStartGems => _startGems;

    public float _pChunkBuyInterval => _chunkBuyInterval;
}
