using Platform.Resources;

namespace Game;

/// <summary>A chunk's kind and prices as a settings asset; nothing in the game reads it.</summary>
public sealed class ChunkData : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[ChunkData] ";

    public GlobalDefines.ELevelChunkType _type;
    public double _costMoney;
    public double _costGems;
    public PlayerBehaviourBase? _playerBehaviour;

    public GlobalDefines.ELevelChunkType _pType => _type;

    public double _pCostMoney => _costMoney;

    public double _pCostGems => _costGems;

    public PlayerBehaviourBase? _pPlayerBehaviour => _playerBehaviour;
}
