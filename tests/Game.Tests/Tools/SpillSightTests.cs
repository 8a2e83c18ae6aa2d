using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Tests.Tools;

/// <summary>
/// What the player sees of a spill matches whether it still counts: scrubbed again and again by a mop at the play
/// camera's 1280 × 720, every spill of every room is still plainly visible on its last scrub before it is gone.
/// </summary>
public sealed class SpillSightTests
{
    private const float PlainlyVisiblePixels = 25f;

    [Fact]
    public void Every_spill_that_still_counts_is_at_least_25_pixels_across_from_the_play_camera()
    {
        using var level = new DayWorld();
        level.Load(GameScene.Name);
        level.Step(2);
        Camera camera = level.World.Rendering.MainCamera!;
        Mopper mop = new SceneObject(level.World, "Test Mop").Attach<Mopper>();
        var problems = new List<string>();
        int spills = 0;
        foreach (SceneObject room in level.World.FindFirst<DayManager>()!._rooms.Select(r => r!))
        {
            room.Active = true;
            foreach (Transform spill in room.Transform.FindChild("Spills")!.Children.ToList())
            {
                spills++;
                float smallest = float.MaxValue;
                int scrubs = 0;
                while (spill.IsAlive && scrubs < 10)
                {
                    smallest = MathF.Min(smallest, PixelsAcross(camera, spill));
                    mop.CollectItemFX(spill.Owner);
                    level.StepUntil(() => mop._collectItemAnimTime <= 0f, 2f);
                    level.Step();
                    scrubs++;
                }

                if (smallest < PlainlyVisiblePixels)
                {
                    problems.Add($"{room.Name} {spill.Name}: {smallest:F0} px before its last of {scrubs} scrubs");
                }
            }

            room.Active = false;
        }

        Assert.True(spills >= 20, $"only {spills} spills");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The widest the spill's drawn discs span on the screen, along the window's x.
    private static float PixelsAcross(Camera camera, Transform spill)
    {
        float left = float.MaxValue;
        float right = float.MinValue;
        foreach (MeshDrawer drawer in spill.Owner.GetAllInTree<MeshDrawer>())
        {
            Bounds box = drawer.WorldBounds;
            foreach (float x in new[] { box.Min.X, box.Max.X })
            {
                Vector3 at = camera.WorldToScreenPoint(new Vector3(x, box.Center.Y, box.Center.Z));
                left = MathF.Min(left, at.X);
                right = MathF.Max(right, at.X);
            }
        }

        return right - left;
    }
}
