using Platform;

namespace Game;

/// <summary>
/// One quest of a line: what it asks for, how its items sell, and what completing it pays and opens. Its delay is the
/// wait before it starts once the quest before it is met.
/// </summary>
public struct QuestData
{
    public QuestType questType;
    public ItemStack[]? itemRequests;
    public float saleMultiplierCoin;
    public float saleMultiplierGem;
    public int rewardCoin;
    public int rewardGem;
    public SceneObject? rewardStructure;
    public LevelChunk?[]? rewardChunks;
    public float nextQuestDelay;
}
