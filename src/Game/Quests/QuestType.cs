namespace Game;

/// <summary>How a quest takes its items: all in one hand-in, any part at a time, or an open-ended sale that never completes.</summary>
public enum QuestType
{
    FullSubmit = 0,
    PartialSubmit = 1,
    Sell = 2,
}
