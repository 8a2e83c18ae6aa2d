using Platform.Physics;

namespace Game;

/// <summary>
/// The game's physics layers and which of them meet. Hose bodies live outside their cleaner's hierarchy, so the
/// matrix keeps them off the cleaners, the tool triggers, the loose items and each other; they still rest on the
/// floor and meet walls and furniture. The level's zones (chunk triggers, posts, quest and sell zones) meet only the
/// characters, so loose items and hoses never wake them.
/// </summary>
public static class GameLayers
{
    public const int Tools = CleanerTestScene.ToolLayer;
    public const int Items = SuckItemManager.ItemLayer;
    public const int HoseBodies = FlexiTube.HoseBodyLayer;
    public const int Floor = CleanerTestScene.ThrowSurfaceLayer;
    public const int Characters = 10;
    public const int LevelZones = 11;

    /// <summary>Effects that play on the HUD (the quest celebration's confetti); only the UI camera draws it.</summary>
    public const int HudEffects = 5;

    /// <summary>Sets the pairs the game needs apart; every scene of the game applies it when it is built.</summary>
    public static void ApplyTo(PhysicsSettings settings)
    {
        settings.Matrix.Set(HoseBodies, Characters, false);
        settings.Matrix.Set(HoseBodies, Tools, false);
        settings.Matrix.Set(HoseBodies, Items, false);
        settings.Matrix.Set(HoseBodies, HoseBodies, false);
        for (int layer = 0; layer < CollisionMatrix.LayerCount; layer++)
        {
            settings.Matrix.Set(LevelZones, layer, layer == Characters);
        }
    }
}
