using System.Globalization;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.Content;

/// <summary>
/// A hired cleaner steers by thin rays from its centre, so a gap the rays pass but its 1.04-wide body does not
/// wedges it for good: every gap between solids on a room's floor is either shut or wide enough to drive through.
/// </summary>
public sealed class GameRoomGapsTests
{
    private const float Shut = 0.05f;
    private const float Passable = 1.3f;

    [Fact]
    public void Every_gap_between_solid_furniture_and_a_wall_or_other_furniture_is_shut_or_wide_enough_for_a_cleaner()
    {
        using CaptureLog log = Log.Capture();
        World world = GameStatics.NewWorld();
        world.Scenes.Catalog.Register(GameScene.Name, GameScene.Build);
        world.Scenes.Load(GameScene.Name);
        DayManager day = world.FindFirst<DayManager>()!;
        Collider bin = world.FindObject("BinSolid")!.Get<Collider>()!;

        var narrow = new List<string>();
        int furnitureChecked = 0;
        foreach (SceneObject room in day._rooms.Select(r => r!))
        {
            List<Collider> solids = room.GetAllInTree<Collider>(includeInactive: true).Where(c => !c.IsTrigger && OnFloor(c)).Append(bin).ToList();
            List<Collider> furniture = solids.Where(c => !c.Owner.Name.StartsWith("Wall ", StringComparison.Ordinal)).ToList();
            furnitureChecked += furniture.Count;
            foreach (Collider piece in furniture)
            {
                // Each furniture pair once, and every wall against every piece.
                foreach (Collider other in solids.Where(o => o != piece && (!furniture.Contains(o) || furniture.IndexOf(o) > furniture.IndexOf(piece))))
                {
                    float gap = Gap(piece.WorldBounds, other.WorldBounds);
                    if (gap > Shut && gap < Passable && !solids.Exists(s => s != piece && s != other && Fills(s.WorldBounds, piece.WorldBounds, other.WorldBounds)))
                    {
                        narrow.Add(string.Create(CultureInfo.InvariantCulture, $"{room.Name}: {piece.Owner.Name} - {other.Owner.Name} {gap:F3}"));
                    }
                }
            }
        }

        Assert.True(furnitureChecked >= 3 * 6, $"only {furnitureChecked} solid pieces found");
        Assert.True(narrow.Count == 0, "gaps a cleaner's rays pass but its body does not: " + string.Join("; ", narrow));
        world.Shutdown();
    }

    private static bool OnFloor(Collider collider) => collider.WorldBounds.Min.Y <= Shut;

    // The strip between two boxes is no gap when a third solid covers all of it, as a headboard does behind a bed.
    private static bool Fills(Bounds filler, Bounds a, Bounds b)
    {
        (float minX, float maxX) = Between(a.Min.X, a.Max.X, b.Min.X, b.Max.X);
        (float minZ, float maxZ) = Between(a.Min.Z, a.Max.Z, b.Min.Z, b.Max.Z);
        return filler.Min.X <= minX + Shut && filler.Max.X >= maxX - Shut && filler.Min.Z <= minZ + Shut && filler.Max.Z >= maxZ - Shut;
    }

    // Along one axis: where the two spans overlap, or the space that parts them.
    private static (float Min, float Max) Between(float aMin, float aMax, float bMin, float bMax) =>
        (MathF.Min(MathF.Max(aMin, bMin), MathF.Min(aMax, bMax)), MathF.Max(MathF.Max(aMin, bMin), MathF.Min(aMax, bMax)));

    // Boxes apart on both axes are nearest at their corners; overlapping ones count as shut.
    private static float Gap(Bounds a, Bounds b)
    {
        float x = MathF.Max(0f, MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X));
        float z = MathF.Max(0f, MathF.Max(a.Min.Z - b.Max.Z, b.Min.Z - a.Max.Z));
        return MathF.Sqrt(x * x + z * z);
    }
}
