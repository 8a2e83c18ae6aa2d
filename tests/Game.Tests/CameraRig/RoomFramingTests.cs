/*
 * Judges the framing by geometry. The wall colliders of the active room are merged into one box,
 * its eight corners are projected by the main camera, and Hull wraps them into a convex outline in
 * pixels. The test checks the corners and spread of that outline at the start, then warps the
 * player about and compares the part left by Clip with the area of the picture. Hull, Clip and the
 * area sum all rely on the points running in order around the polygon.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.CameraRig;

/// <summary>
/// The play camera over each day's room at 1280 × 720, measured from the room's projected outline (floor and wall
/// tops): at the start the whole room is in the picture with a thin margin, and wherever the cleaner walks the room
/// covers at least 80 % of the picture.
/// </summary>
public sealed class RoomFramingTests
{
    private const float Width = 1280f;
    private const float Height = 720f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_whole_room_shows_at_the_start_and_fills_the_picture_wherever_the_cleaner_goes(int day)
    {
        var preferences = new Platform.Storage.MemoryPreferenceStore();
        // The day is read from the preferences, so it has to be stored before the scene loads.
        preferences.SetInt(CleanSaveKeys.CLEAN_DAY, day);
        using var level = new DayWorld(preferences);
        level.Load(GameScene.Name);
        // Measuring waits until the day has started, and fails if that does not happen within the
        // limit.
        Assert.True(level.StepUntil(() => DayManager.CLEAN_STARTED, 6f));
        // Single throws unless exactly one room is active, so the walls measured below cannot
        // belong to a mixture of rooms.
        SceneObject room = level.World.FindFirst<DayManager>()!._rooms.Single(r => r!.Active)!;
        Bounds walls = WallBounds(room);

        List<Vector2> outline = Outline(level.World, walls);
        Console.WriteLine($"day {day}: {Spread(outline)} covers {CoveredShare(outline):P1}");
        Assert.All(outline, p => Assert.True(p.X >= 0f && p.X <= Width && p.Y >= 0f && p.Y <= Height, $"day {day}: the room's corner {p} is out of the picture"));
        RectF spread = Spread(outline);
        // One direction is enough, since a room seldom has the picture's proportions: more than
        // 1152 pixels wide or more than 648 high.
        Assert.True(spread.Width > 0.9f * Width || spread.Height > 0.9f * Height, $"day {day}: the room spans only {spread.Width:F0} x {spread.Height:F0}");

        Player human = Player._instance!;
        // Stays 1.5 units inside the walls, so the warps land on the floor and not in a collider.
        Vector3 inner = walls.Extents - new Vector3(1.5f, 0f, 1.5f);
        foreach (Vector2 corner in new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f), Vector2.Zero })
        {
            human.Warp(walls.Center with { Y = 0.05f } + new Vector3(corner.X * inner.X, 0f, corner.Y * inner.Z));
            // Ninety steps give the camera time to follow the warp before the picture is measured.
            level.Step(90);
            float covered = CoveredShare(Outline(level.World, walls));
            Assert.True(covered >= 0.8f, $"day {day}: with the cleaner at {human.Transform.Position} the room covers {covered:P0} of the picture");
        }
    }

    private static Bounds WallBounds(SceneObject room)
    {
        // Walls are recognised by their name, including the space after "Wall".
        List<Bounds> walls = room.GetAllInTree<BoxCollider>().Where(c => c.Owner.Name.StartsWith("Wall ", StringComparison.Ordinal)).Select(c => c.WorldBounds).ToList();
        // Must come before the merging below, which starts from the first wall.
        Assert.NotEmpty(walls);
        Vector3 min = walls.Aggregate(walls[0].Min, (m, b) => Vector3.Min(m, b.Min));
        Vector3 max = walls.Aggregate(walls[0].Max, (m, b) => Vector3.Max(m, b.Max));
        // Bounds takes a centre and a full size: a span from -6 to 6 becomes centre 0 and size 12.
        return new Bounds((min + max) / 2f, max - min);
    }

    // The convex outline of the room's box, from the floor to the wall tops, in window pixels.
    private static List<Vector2> Outline(World world, Bounds box)
    {
        var points = new List<Vector2>();
        foreach (float x in new[] { box.Min.X, box.Max.X })
        {
            // The lower edge is the floor at height zero, not the bottom of the wall colliders.
            foreach (float y in new[] { 0f, box.Max.Y })
            {
                foreach (float z in new[] { box.Min.Z, box.Max.Z })
                {
                    Vector3 s = world.Rendering.MainCamera!.WorldToScreenPoint(new Vector3(x, y, z));
                    points.Add(new Vector2(s.X, s.Y));
                }
            }
        }

        return Hull(points);
    }

    private static RectF Spread(List<Vector2> points)
    {
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Cuts the outline by the four picture edges in turn and divides what is left by the picture's
    /// area. An outline that spills over on all sides gives 1; one wholly outside leaves no points,
    /// so the loop is skipped and the share is 0.
    /// </summary>
    private static float CoveredShare(List<Vector2> outline)
    {
        List<Vector2> clipped = outline;
        clipped = Clip(clipped, p => p.X, 0f, true);
        clipped = Clip(clipped, p => p.X, Width, false);
        clipped = Clip(clipped, p => p.Y, 0f, true);
        clipped = Clip(clipped, p => p.Y, Height, false);
        float area = 0f;
        for (int i = 0; i < clipped.Count; i++)
        {
            Vector2 a = clipped[i];
            Vector2 b = clipped[(i + 1) % clipped.Count];
            // The cross products of neighbouring corners add up to twice the area, with a sign
            // that depends on the winding; hence the absolute value and the half below.
            area += a.X * b.Y - b.X * a.Y;
        }

        return MathF.Abs(area) / 2f / (Width * Height);
    }

    // One edge of the picture against a convex polygon.
    private static List<Vector2> Clip(List<Vector2> polygon, Func<Vector2, float> axis, float edge, bool keepAbove)
    {
        var kept = new List<Vector2>();
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i];
            Vector2 b = polygon[(i + 1) % polygon.Count];
            // A point exactly on the edge counts as inside, so an outline that just touches the
            // border is not cut.
            bool aIn = keepAbove ? axis(a) >= edge : axis(a) <= edge;
            bool bIn = keepAbove ? axis(b) >= edge : axis(b) <= edge;
            if (aIn)
            {
                kept.Add(a);
            }

            if (aIn != bIn)
            {
                // Adds the point where the side meets the edge: from -100 to 300 with the edge at
                // 0, the fraction is 100 / 400 = 0.25. The divisor cannot be zero, because one end
                // is inside and the other is not. Adding it after the kept corner preserves the
                // order.
                kept.Add(Vector2.Lerp(a, b, (edge - axis(a)) / (axis(b) - axis(a))));
            }
        }

        return kept;
    }

    /// <summary>
    /// Builds the outline in two passes over the points sorted by X and then Y, one chain forwards
    /// and one backwards.
    /// </summary>
    private static List<Vector2> Hull(List<Vector2> points)
    {
        List<Vector2> sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<Vector2>();
        foreach (bool lower in new[] { true, false })
        {
            int start = hull.Count;
            foreach (Vector2 p in lower ? sorted : Enumerable.Reverse(sorted))
            {
                // Drops the last point while it makes no left turn; the equals sign also removes
                // points on a straight line and duplicates. Counting from start keeps the second
                // pass from eating into the first chain.
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            // Each chain ends on the point where the other begins, so it is removed here to avoid
            // a repeat.
            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    /// <summary>
    /// Positive when o, a, b turn from the X axis towards the Y axis: (0,0), (1,0), (1,1) gives 1.
    /// Zero means that they lie on one line.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
