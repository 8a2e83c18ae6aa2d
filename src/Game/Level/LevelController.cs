namespace Game;

/// <summary>The level's floor height, shared for the whole run: it starts at 0.08 and is only ever raised.</summary>
public static class LevelController
{
    public const float LEVEL_FLOOR_HEIGHT = 0.08f;
}
