/*
 * Pins the waypoint search behind PathManager: which nodes count as neighbours, in what order they
 * are opened and what the finished route holds. The constructor gives each test case a fresh world
 * and manager, Node places waypoints on the floor plane, Navigate searches and Route reads the
 * result through the static instance. That instance is shared by the whole process, so a manager
 * must be gone before the next case creates its own.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;

namespace Game.Tests.AI;

public sealed class PathManagerTests : IDisposable
{
    private readonly World _world = new();
    private readonly PathManager _manager;

    public PathManagerTests()
    {
        _manager = new SceneObject(_world, "Paths").Attach<PathManager>();
    }

    /// <summary>
    /// Destroys at once, because no further step of this world would carry out a deferred removal.
    /// </summary>
    public void Dispose() => _manager.Owner.DestroyNow();

    private Waypoint Node(float x, float z)
    {
        var holder = new SceneObject(_world, $"W{x},{z}") { Tag = Waypoint.TAG };
        holder.Transform.Position = new Vector3(x, 0f, z);
        return holder.Attach<Waypoint>();
    }

    /// <summary>
    /// A stack copies out from the top, so the array reads in walking order, start first.
    /// </summary>
    private static Vector3[] Route() => PathManager.GetInstance()!.currentPath!.ToArray();

    /// <summary>
    /// Rounding decides: 2.5 goes to the even 2 and counts, 2.6 goes to 3 and does not, and 0.4
    /// goes to 0, so nodes that nearly coincide are not linked.
    /// </summary>
    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.5f, true)]
    [InlineData(2.6f, false)]
    [InlineData(1.0f, true)]
    [InlineData(0.4f, false)]
    [InlineData(0f, false)]
    public void Neighbours_are_the_waypoints_whose_distance_rounds_to_one_or_two(float distance, bool neighbour)
    {
        Waypoint a = Node(0f, 0f);
        Waypoint b = Node(distance, 0f);

        PathManager.UpdateWaypoint(a);
        // The second update must not list the same neighbour twice.
        PathManager.UpdateWaypoint(a);

        Assert.Equal(neighbour ? new[] { b } : Array.Empty<Waypoint>(), a.neighbors);
    }

    [Fact]
    public void The_route_is_a_stack_with_the_start_on_top_and_stops_within_four_units_of_the_end_node()
    {
        using var log = Log.Capture();
        Node(0f, 0f);
        Node(0f, 2f);
        Node(0f, 4f);
        Node(0f, 6f);
        Node(0f, 9f);

        PathManager.Navigate(new Vector3(0.1f, 0f, -0.5f), new Vector3(0f, 0f, 9.2f));

        // The asked start position replaces the start node at the origin. The node at 6 is three
        // units from the end node at 9 and closes the route, while the one at 4 is still five
        // away. The end node itself is not part of the route.
        Assert.Equal(
            new[] { new Vector3(0.1f, 0f, -0.5f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 6f) },
            Route());
        Assert.Equal(
            new[]
            {
                "PathManager Navigate: From (0.10, 0.00, -0.50) To (0.00, 0.00, 9.20)",
                "PathManager currentNode:(0.00, 0.00, 0.00) endNode:(0.00, 0.00, 9.00)",
                "PathManager: START",
                "PathManager: END 4",
            },
            log.Texts);
        // Reading the next position leaves it on the stack; of the four entries, only the removal
        // below takes one.
        Assert.Equal(new Vector3(0.1f, 0f, -0.5f), PathManager.GetNextWaypointPosInPath());
        Assert.True(PathManager.RemoveWaypointInPath());
        Assert.Equal(3, PathManager.GetPathNodeCount());
    }

    [Fact]
    public void An_end_node_within_four_units_of_the_start_node_gives_a_route_of_the_start_alone()
    {
        Node(0f, 0f);
        // The nodes are 3.5 apart, which rounds to 4, so they are not neighbours; the four-unit
        // rule alone ends the search at the start. It measures between nodes, as the two positions
        // are five apart.
        Node(0f, 3.5f);

        PathManager.Navigate(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 4f));

        Assert.Equal(new[] { new Vector3(0f, 0f, -1f) }, Route());
    }

    [Fact]
    public void Start_and_destination_nearest_the_same_waypoint_give_an_empty_route_and_no_search()
    {
        using var log = Log.Capture();
        Node(0f, 0f);
        Node(0f, 20f);

        PathManager.Navigate(new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 1f));

        Assert.Empty(Route());
        // The missing START line shows that the search never ran.
        Assert.Equal(new[] { "PathManager Navigate: From (0.00, 0.00, -1.00) To (0.00, 0.00, 1.00)" }, log.Texts);
    }

    [Fact]
    public void A_newcomer_whose_key_is_already_in_open_stays_out_and_enters_later_through_another_node()
    {
        // A and B mirror each other about the line to the end: equal keys, so B waits and is reached through A.
        // The goal-side node C hangs off B only.
        Waypoint s = Node(0f, 0f);
        Waypoint a = Node(1.2f, 1.6f);
        Waypoint b = Node(-1.2f, 1.6f);
        // C is 1.6 from B but about 2.88 from A, which rounds to 3 and gives no link. It lies
        // about 2.6 from the end node, so the search stops there, while A and B are about 4.08
        // away and do not end it.
        Waypoint c = Node(-1.2f, 3.2f);
        Node(0f, 5.5f);

        PathManager.Navigate(Vector3.Zero, new Vector3(0f, 0f, 5.5f));

        Assert.Equal(
            new[] { Vector3.Zero, a.Transform.Position, b.Transform.Position, c.Transform.Position },
            Route());
        Assert.Equal(a, b.previous);
        Assert.Equal(s, a.previous);
    }

    [Fact]
    public void A_node_already_in_open_keeps_its_first_back_link_and_cost_though_a_cheaper_way_turns_up()
    {
        using var log = Log.Capture();
        Node(0f, 0f);
        Waypoint x = Node(2f, 0.8f);
        Waypoint y = Node(0f, 2f);
        Waypoint d = Node(2f, 2f);
        // No node comes near this end, so the search opens all it can reach and runs dry, which
        // leaves the links open to inspection.
        Node(0f, 30f);

        PathManager.Navigate(Vector3.Zero, new Vector3(0f, 0f, 30f));

        // Y (nearer the end) is taken before X, so D is first reached from Y at cost 4; the way through X costs 3.35.
        Assert.Equal(y, d.previous);
        Assert.Equal(4f, d.distance, 4);
        Assert.Contains(d, x.neighbors);
        Assert.Empty(Route());
        Assert.Contains("PathManager: END 0", log.Texts);
    }

    [Fact]
    public void Without_a_route_the_route_operations_see_an_empty_one()
    {
        Assert.Equal(0, PathManager.GetPathNodeCount());
        Assert.False(PathManager.RemoveWaypointInPath());

        Node(0f, 0f);
        Node(0f, 2f);
        Node(0f, 6f);
        PathManager.Navigate(Vector3.Zero, new Vector3(0f, 0f, 6f));
        // Stop drops the stack itself, so the calls below meet a null route rather than an empty
        // one.
        _manager.Stop();

        Assert.Null(_manager.currentPath);
        // Zero is also a valid position, so only the count tells whether a route exists.
        Assert.Equal(Vector3.Zero, PathManager.GetNextWaypointPosInPath());
        Assert.False(PathManager.RemoveWaypointInPath());
        PathManager.ClearPath();
        Assert.Equal(0, PathManager.GetPathNodeCount());
    }

    [Fact]
    public void The_first_live_manager_serves_and_a_destroyed_one_hands_over_to_the_next_created()
    {
        var second = new SceneObject(_world, "Second").Attach<PathManager>();
        Assert.Same(_manager, PathManager.GetInstance());

        _manager.Owner.DestroyNow();
        // The second manager is still alive but is not promoted; the slot stays empty until
        // another one is created.
        Assert.Null(PathManager.GetInstance());

        var third = new SceneObject(_world, "Third").Attach<PathManager>();
        Assert.Same(third, PathManager.GetInstance());
        third.Owner.DestroyNow();
        second.Owner.DestroyNow();
    }
}
