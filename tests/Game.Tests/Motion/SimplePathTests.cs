/*
 * Checks movement along one fixed path, first through direct Traverse calls and then through a
 * SimpleTraverser stepped frame by frame. Path builds the points, and Traverser adds a mover at 6
 * units a second on top and records the game time of each completion. The path is 7 units long, so
 * a full run takes about 1.17 s, or 70 frames, and the loop counts in the tests are chosen around
 * that.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Motion;

public sealed class SimplePathTests
{
    private const float FRAME = 1f / 60f;

    // Points along +Z from a path object at (0, 0, 10): segments of 1, 5 and 1.
    private static SimplePath Path(World world, out SceneObject holder)
    {
        holder = new SceneObject(world, "Path");
        holder.Transform.Position = new Vector3(0f, 0f, 10f);
        var path = holder.Attach<SimplePath>();
        // The points are relative to the holder, whose own position begins the path, so three
        // points give three segments with corners at world Z 10, 11, 16 and 17.
        path.path.AddRange(new[] { new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 7f) });
        // The points went straight into the list, so the derived data is brought up to date before
        // anything walks the path.
        path.UpdateData();
        return path;
    }

    /// <summary>
    /// The distance counts from the start of the indexed segment. From index 0, 6.5 uses up 1 and 5
    /// and leaves 0.5 in segment 2, at Z 16.5; from index 2, -5.5 goes back over the 5 and ends 0.5
    /// before the end of segment 0, at Z 10.5. An index off the path is done at the nearer end,
    /// whatever distance is asked.
    /// </summary>
    [Theory]
    [InlineData(0, 6.5f, false, 2, 0.5f, 16.5f)]
    [InlineData(0, 7.5f, true, 2, 1f, 17f)]
    [InlineData(2, -5.5f, false, 0, 0.5f, 10.5f)]
    [InlineData(1, -2f, true, 0, 0f, 10f)]
    [InlineData(1, 0.25f, false, 1, 0.25f, 11.25f)]
    [InlineData(3, 0f, true, 2, 1f, 17f)]
    [InlineData(-1, 3f, true, 0, 0f, 10f)]
    public void A_walk_lands_in_the_segment_it_reaches_or_is_done_at_the_end_it_left_by(
        int index, float dist, bool done, int endIndex, float endDist, float endZ)
    {
        var path = Path(new World().MakeCurrent(), out _);

        PathTraversal r = path.Traverse(index, dist);

        Assert.Equal(done, r.done);
        Assert.Equal(endIndex, r.index);
        Assert.Equal(endDist, r.distance, 4);
        Assert.Equal(new Vector3(0f, 0f, endZ), r.position);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void The_sideways_walk_from_an_index_off_the_path_moves_across_the_nearest_segment(int index)
    {
        var path = Path(new World().MakeCurrent(), out _);

        PathTraversal r = path.Traverse(index, 0f, 2f);

        // Along +Z, across is Z x Y = -X.
        Assert.True(r.done);
        // Only X is compared, because the sideways shift is the same at both ends of the path.
        Assert.Equal(-2f, r.position.X, 4);
    }

    [Fact]
    public void Derived_lists_and_total_follow_the_points()
    {
        var path = Path(new World().MakeCurrent(), out _);

        Assert.Equal(new[] { 1f, 5f, 1f }, path.distances);
        Assert.All(path.directions, d => Assert.Equal(Vector3.UnitZ, d));
        Assert.Equal(7f, path.GetTotalDistance());
        // The points are random, so several are drawn. Z staying within 10 to 17 shows that the
        // spread of 0.5 does not carry a point past either end.
        for (int i = 0; i < 20; i++)
        {
            Vector3 p = path.GetRandomPoint(0.5f);
            Assert.InRange(p.Z, 10f, 17f);
            Assert.InRange(p.X, -0.5f, 0.5f);
        }
    }

    private static (World world, SimpleTraverser traverser, List<float> completions) Traverser(
        SimpleTraverser.PlaybackMode mode, bool reverse = false)
    {
        var world = new World().MakeCurrent();
        var path = Path(world, out _);
        var mover = new SceneObject(world, "Mover");
        var completions = new List<float>();
        var traverser = mover.Attach<SimpleTraverser>(t =>
        {
            t.mode = mode;
            t.path = path;
            t.speed = 6f;
            t.autoPlay = true;
            t.reverse = reverse;
            t.rotationSpeed = 100f;
        });
        // Set once the traverser is attached, so the list holds only completions raised from here
        // on.
        traverser.onComplete = () => completions.Add(world.Time.GameTime);
        return (world, traverser, completions);
    }

    [Fact]
    public void A_single_traverser_stops_at_the_end_and_completes_once()
    {
        var (world, traverser, completions) = Traverser(SimpleTraverser.PlaybackMode.Single);

        // The end is reached after about 70 frames; the remaining 110 would show a second
        // completion.
        for (int i = 0; i < 180; i++)
        {
            world.Step(FRAME);
        }

        Assert.Single(completions);
        Assert.False(traverser.isPlaying);
        Assert.Equal(new Vector3(0f, 0f, 17f), traverser.Transform.Position);
        Assert.Equal(1f, traverser.Transform.Forward.Z, 3);
    }

    [Fact]
    public void A_manual_traverser_stays_at_the_end_and_completes_every_frame()
    {
        var (world, traverser, completions) = Traverser(SimpleTraverser.PlaybackMode.Manual);

        for (int i = 0; i < 120; i++)
        {
            world.Step(FRAME);
        }

        Assert.True(traverser.isPlaying);
        Assert.Equal(new Vector3(0f, 0f, 17f), traverser.Transform.Position);
        // 7 units at 6 units/s: done from frame 71 on.
        Assert.InRange(completions.Count, 48, 50);
    }

    [Theory]
    [InlineData(SimpleTraverser.PlaybackMode.Loop, true, false)]
    [InlineData(SimpleTraverser.PlaybackMode.PingPong, false, true)]
    [InlineData(SimpleTraverser.PlaybackMode.PingPongLoop, true, true)]
    public void At_the_end_the_mode_decides_whether_to_go_on_and_which_way(
        SimpleTraverser.PlaybackMode mode, bool playing, bool reversed)
    {
        var (world, traverser, completions) = Traverser(mode);

        // Stepping stops at the first completion, so the flags and position below are those of
        // that very frame, before any movement back or round again.
        while (completions.Count == 0)
        {
            world.Step(FRAME);
        }

        Assert.Equal(playing, traverser.isPlaying);
        Assert.Equal(reversed, traverser.reverse);
        if (mode == SimpleTraverser.PlaybackMode.Loop)
        {
            Assert.Equal(new Vector3(0f, 0f, 10f), traverser.Transform.Position);
        }
    }

    [Fact]
    public void Going_back_the_traverser_keeps_facing_forward_and_a_reverse_mode_starts_at_the_end()
    {
        var (world, traverser, _) = Traverser(SimpleTraverser.PlaybackMode.Reverse, reverse: true);
        // Read before any step: a reverse traverser is already placed at the end when it is
        // attached.
        Assert.Equal(new Vector3(0f, 0f, 17f), traverser.Transform.Position);

        for (int i = 0; i < 30; i++)
        {
            world.Step(FRAME);
        }

        // 30 frames at 6 units a second cover 3 units, while Forward below still points along +Z,
        // against the movement.
        Assert.Equal(17f - 3f, traverser.Transform.Position.Z, 2);
        Assert.Equal(1f, traverser.Transform.Forward.Z, 3);
    }
}
