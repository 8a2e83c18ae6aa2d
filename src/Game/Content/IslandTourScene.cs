using Platform.Scenes;

namespace Game;

/// <summary>A developer scene: the island with a driver that opens six chunks one by one. It writes chunk keys.</summary>
public static class IslandTourScene
{
    public const string Name = "IslandTour";

    public static void Build(SceneBuilder scene)
    {
        IslandScene.Build(scene);
        scene.Object("IslandTourDriver").Attach<IslandTourDriver>();
    }
}
