using Platform;

namespace Game;

/// <summary>When it first becomes active, shows the reward structures of the quests each listed line has already completed and hides the rest.</summary>
public sealed class QuestObjectHider : Component
{
    public QuestLine?[] questlines = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (QuestLine? line in questlines)
        {
            if (line is { IsAlive: true })
            {
                line.Load(false);
                line.DisplayRewards();
            }
        }
    }
}
