/*
 * Runs navigation end to end in a stepped World: box colliders form the scenery, a NavigationGrid
 * turns them into walkable cells, and a NavigationAgent plans over those cells and walks. A test
 * lays out slabs, places the agent, calls SetDestination and then advances World. Planning is
 * immediate when the grid is up to date, so length, corners and status can be read before any
 * step, while walking and requested rebuilds take place in World.Step. The helpers share _grid,
 * which FloorAndWall fills and WalkableAt reads, so FloorAndWall has to run first.
 */
using System.Numerics;
using Platform.Navigation;
using Platform.Physics;
using Platform.Tests.Support;

namespace Platform.Tests.Navigation;

public class NavigationTests : WorldTest
{
    private NavigationGrid? _grid;

    /// <summary>A 20 × 20 floor with its top at y = 0 and a wall along x = 0 from z = −10 to z = 4.</summary>
    private NavigationGrid FloorAndWall(bool wall = true)
    {
        Slab("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        if (wall)
        {
            Slab("Wall", new Vector3(0f, 1.5f, -3f), new Vector3(0.2f, 3f, 14f));
        }

        // Some tests add slabs after this, such as ClosedRoom, and these still count because the
        // first query comes later. Scenery added after a path has been planned needs
        // RequestRebuild.
        _grid = new SceneObject(World, "Navigation").Attach<NavigationGrid>();
        return _grid;
    }

    /// <summary>
    /// The position is the middle of the box, so its top lies at center.Y plus half of size.Y: −0.5
    /// with height 1 gives a walking surface at 0.
    /// </summary>
    private BoxCollider Slab(string name, Vector3 center, Vector3 size)
    {
        var slab = new SceneObject(World, name);
        slab.Transform.Position = center;
        return slab.Attach<BoxCollider>(b => b.Size = size);
    }

    /// <summary>A closed room around (6, 6); its west wall is given back.</summary>
    private BoxCollider ClosedRoom()
    {
        // The walls are 4.4 long and 0.4 thick around a 4 by 4 square, so their ends overlap at
        // the corners (3.8 to 4.2 on the west side) and leave no gap to slip through.
        Slab("North", new Vector3(6f, 1f, 8f), new Vector3(4.4f, 2f, 0.4f));
        Slab("South", new Vector3(6f, 1f, 4f), new Vector3(4.4f, 2f, 0.4f));
        Slab("East", new Vector3(8f, 1f, 6f), new Vector3(0.4f, 2f, 4.4f));
        return Slab("West", new Vector3(4f, 1f, 6f), new Vector3(0.4f, 2f, 4.4f));
    }

    private NavigationAgent Agent(Vector3 at)
    {
        var walker = new SceneObject(World, "Walker");
        walker.Transform.Position = at;
        return walker.Attach<NavigationAgent>();
    }

    private bool WalkableAt(float x, float z)
    {
        // Has to come before the cells are read, since the calling test has run no step or path
        // query yet.
        _grid!.EnsureBuilt();
        (int cx, int cz) = _grid.CellOf(new Vector3(x, 0f, z));
        return _grid.Walkable[_grid.CellIndex(cx, cz)];
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(Frame60);
        }
    }

    /// <summary>
    /// Cells are 0.5 wide with centres at 0.25, 0.75 and so on. The wall face is at x 0.1, so a
    /// centre at 0.25 is only 0.15 away and blocked, while 0.75 is 0.65 away and free. Past the
    /// wall's end at z 4 it is the same: 4.25 is blocked, 4.75 is not.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, false)]
    [InlineData(-0.25f, -5f, false)]
    [InlineData(0.75f, 0f, true)]
    [InlineData(-0.75f, 0f, true)]
    [InlineData(0.25f, 4.25f, false)]
    [InlineData(0.25f, 4.75f, true)]
    [InlineData(5f, 5f, true)]
    public void Cells_within_the_agent_radius_of_a_wall_are_blocked(float x, float z, bool walkable)
    {
        FloorAndWall();

        Assert.Equal(walkable, WalkableAt(x, z));
    }

    [Fact]
    public void A_path_goes_round_the_wall_pulled_tight_and_is_the_same_every_time()
    {
        FloorAndWall();
        NavigationAgent agent = Agent(new Vector3(-3f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(agent.PathPending);
        float length = agent.RemainingDistance;
        Vector3[] corners = Corners(agent);

        // Round the blocked cells past the wall's end by the walkable cell centres (±0.75, 4.75): 2 × √(2.25² + 4.75²) + 1.5.
        Assert.Equal(12.01f, length, 0.02f);
        // These are the start, the two cell centres beside the wall's end and the destination;
        // cells passed in between are not kept as corners.
        Assert.Equal(4, corners.Length);
        Assert.Contains(corners, c => c.Z > 4.4f);
        // The first route was copied into an array, so planning again on the same agent cannot
        // alter it before the comparison.
        Assert.Equal(corners, Corners(ReplanFrom(agent, new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f))));
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_cell()
    {
        FloorAndWall(wall: false);
        ClosedRoom();
        NavigationAgent agent = Agent(new Vector3(-5f, 0f, 6f));

        // True although (5, 6) lies inside the sealed room: a route that stops short still counts
        // as a route.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 6f)));
        Vector3 end = Corners(agent)[^1];

        // The room's west face is at x 3.8, so 3.25 is the closest free column of cell centres. z
        // 6 falls on a cell border, which makes 5.75 and 6.25 equally near, and the range accepts
        // both.
        Assert.InRange(end.X, 2.9f, 3.4f);
        Assert.InRange(end.Z, 5.5f, 6.5f);
        Frames(400);
        Assert.Equal(0f, agent.RemainingDistance, 1e-3f);
        Assert.True(agent.Transform.Position.X < 3.5f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.3f, true)]
    public void A_straightened_path_crosses_a_platform_only_when_the_climb_onto_it_is_allowed(float height, bool straight)
    {
        // A thin agent leaves the floor beside the platform walkable, so only the climb keeps the route off it.
        FloorAndWall(wall: false).AgentRadius = 0.2f;
        Slab("Platform", new Vector3(0f, height * 0.5f, 0f), new Vector3(3f, height, 3f));
        NavigationAgent agent = Agent(new Vector3(-5f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // Straight across is 10 long, while going round the platform's corners at (±1.5, ±1.5)
        // takes at least 10.6, so 10.01 separates the two.
        Assert.Equal(straight, agent.RemainingDistance < 10.01f);
        // The agent ends on the floor either way, so the highest point during the walk is what
        // shows whether it climbed.
        float highest = 0f;
        for (int i = 0; i < 300; i++)
        {
            World.Step(Frame60);
            highest = MathF.Max(highest, agent.Transform.Position.Y);
        }

        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), agent.Transform.Position) < 1e-3f);
        Assert.Equal(straight ? height : 0f, highest, 1e-3f);
    }

    [Fact]
    public void The_path_status_tells_a_route_that_stops_short_from_one_that_arrives_and_from_none()
    {
        FloorAndWall(wall: false);
        BoxCollider west = ClosedRoom();
        NavigationAgent agent = Agent(new Vector3(-5f, 0f, 6f));
        Assert.Equal(PathStatus.None, agent.PathStatus);

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 6f)));
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Partial, agent.PathStatus);

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, -6f)));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);

        // The room opened: the rebuild plans the same destination again, which now arrives.
        agent.SetDestination(new Vector3(6f, 0f, 6f));
        west.Owner.Destroy();
        _grid!.RequestRebuild();
        Frames(1);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);

        agent.Warp(new Vector3(-5f, 0f, 6f));
        Assert.Equal(PathStatus.None, agent.PathStatus);
        // With the grid disabled SetDestination returns false and the status stays None, unlike
        // the sealed room, where it returned true with Partial.
        _grid.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(6f, 0f, -6f)));
        Assert.Equal(PathStatus.None, agent.PathStatus);
    }

    /// <summary>Point, distance, area mask, expected hit and point.</summary>
    public static TheoryData<Vector3, float, uint, bool, Vector3> Samples => new()
    {
        { new Vector3(5f, 0f, 5f), 0.1f, 1u, true, new Vector3(5f, 0f, 5f) },
        { new Vector3(5f, 1.5f, 5f), 2f, 1u, true, new Vector3(5f, 0f, 5f) },
        { new Vector3(5f, 1.5f, 5f), 1f, 1u, false, new Vector3(5f, 1.5f, 5f) },
        { new Vector3(0.1f, 0f, 0f), 1f, 1u, true, new Vector3(0.5f, 0f, 0f) },
        { new Vector3(0.1f, 0f, 0f), 0.2f, 1u, false, new Vector3(0.1f, 0f, 0f) },
        { new Vector3(-7f, 0f, -7f), 0.1f, 1u, false, new Vector3(-7f, 0f, -7f) },
        { new Vector3(-7f, 0f, -7f), 0.3f, 1u << 3, true, new Vector3(-7f, 0.2f, -7f) },
    };

    /// <summary>
    /// A miss hands the point back unchanged. The mask holds one bit per area: 1u selects area 0,
    /// the floor, and 1u &lt;&lt; 3 the mat, whose top is at y 0.2. From (0.1, 0, 0) the nearest
    /// free cell begins at x 0.5, a distance of 0.4, so a reach of 1 hits its edge and 0.2 does
    /// not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_walkable_point_of_the_masked_areas_within_the_distance(Vector3 point, float distance, uint mask, bool hit, Vector3 expected)
    {
        FloorAndWall();
        // A raised mat of area 3 in one corner.
        Slab("Mat", new Vector3(-7f, 0.1f, -7f), new Vector3(2f, 0.2f, 2f)).Owner.Attach<NavigationArea>(a => a.Area = 3);

        Assert.Equal(hit, World.Navigation.SamplePosition(point, distance, mask, out Vector3 found));
        Assert.True(Vector3.Distance(expected, found) < 1e-3f, $"expected {expected}, got {found}");
    }

    [Fact]
    public void Without_a_grid_sampling_reports_no_hit_and_nothing_carries_an_agent()
    {
        Slab("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var character = new SceneObject(World, "Character");

        Assert.False(World.Navigation.SamplePosition(new Vector3(1f, 0f, 1f), 5f, 1u, out Vector3 position));
        Assert.Equal(new Vector3(1f, 0f, 1f), position);
        Assert.Null(character.Get<NavigationAgent>());
        Assert.Null(World.Navigation.Grid);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_at_its_speed_with_the_remaining_distance_falling_to_zero()
    {
        FloorAndWall(wall: false);
        NavigationAgent agent = Agent(new Vector3(-4f, 0f, 0f));
        // Set from an update: the agent advances in the same frame, right after the updates.
        agent.Owner.Attach<FrameProbe>(p => p.WhenFrame = _ =>
        {
            if (World.Time.FrameCount == 1)
            {
                agent.SetDestination(new Vector3(4f, 0f, 0f));
            }
        });

        var remaining = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            World.Step(Frame60);
            remaining.Add(agent.RemainingDistance);
        }

        Assert.True(remaining[0] < 8f);
        // Sorting in descending order must leave the list as recorded, which means the distance
        // never rises from one frame to the next.
        Assert.Equal(remaining.OrderByDescending(r => r), remaining);
        Assert.Equal(0f, remaining[^1], 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), agent.Transform.Position) < 1e-3f);
        Assert.InRange(agent.Transform.Forward.X, 0.99f, 1.01f);
    }

    [Fact]
    public void A_cloned_agent_plans_its_own_route_and_leaves_the_original_s_alone()
    {
        FloorAndWall(wall: false);
        NavigationAgent agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));

        // The copy is taken while the original has a route, which must not carry over; the twin
        // has nowhere to go until it gets its own destination.
        NavigationAgent twin = agent.Owner.Clone(new Vector3(-4f, 0f, 5f)).Get<NavigationAgent>()!;
        Assert.False(twin.HasPath);
        Assert.Equal(PathStatus.None, twin.PathStatus);
        twin.SetDestination(new Vector3(-4f, 0f, 8f));
        Frames(240);

        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), agent.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 8f), twin.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The steps build on one another. The route set at the start survives being stopped and
    /// disabled, so the agent moves on once each hold is lifted, without another SetDestination.
    /// </summary>
    [Fact]
    public void Stopped_warp_disable_and_position_updates_off_each_hold_the_agent_as_code_asks()
    {
        FloorAndWall(wall: false);
        NavigationAgent agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Frames(10);
        Vector3 before = agent.Transform.Position;

        agent.IsStopped = true;
        Frames(10);
        Assert.Equal(before, agent.Transform.Position);
        agent.IsStopped = false;

        agent.Enabled = false;
        Frames(10);
        Assert.Equal(before, agent.Transform.Position);
        agent.Enabled = true;
        Frames(5);
        Assert.True(agent.Transform.Position.X > before.X);

        agent.UpdatePosition = false;
        Vector3 held = agent.Transform.Position;
        Frames(10);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.NextPosition.X > held.X);
        // Assigning NextPosition moves the simulation while the transform stays held. The next
        // step starts from there, so z drops by no more than one step's travel towards the
        // destination at z 0.
        agent.NextPosition = new Vector3(0f, 0f, 3f);
        Frames(1);
        Assert.InRange(agent.NextPosition.Z, 2.9f, 3f);

        // Warp drops the route and moves the transform even though UpdatePosition is still off.
        Assert.True(agent.Warp(new Vector3(-6f, 0f, -6f)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-6f, 0f, -6f), agent.Transform.Position);
    }

    [Fact]
    public void A_link_stops_the_agent_at_its_start_until_code_completes_it()
    {
        // The slabs span x −8 to −2 and 2 to 8, leaving a gap of 4, so the link, with both ends
        // 0.25 inside the edges, is the only way over.
        Slab("Near", new Vector3(-5f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        Slab("Far", new Vector3(5f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        _grid = new SceneObject(World, "Navigation").Attach<NavigationGrid>();
        new SceneObject(World, "Jump").Attach<OffMeshLink>(l =>
        {
            l.Start = new Vector3(-2.25f, 0f, 0f);
            l.End = new Vector3(2.25f, 0f, 0f);
        });
        NavigationAgent agent = Agent(new Vector3(-6f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));
        Frames(200);

        Assert.True(agent.IsOnLink);
        Assert.Equal(new Vector3(2.25f, 0f, 0f), agent.CurrentLinkEnd);
        Assert.InRange(agent.Transform.Position.X, -2.3f, -2.2f);

        // Without auto-cross the caller moves the agent over and then calls CompleteLink; the rest
        // of the route resumes without a new SetDestination.
        agent.Transform.Position = agent.CurrentLinkEnd;
        agent.CompleteLink();
        Assert.False(agent.IsOnLink);
        Frames(120);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), agent.Transform.Position) < 1e-3f);

        // With auto-cross on, an agent takes the same link by itself, back the other way.
        agent.AutoCrossLinks = true;
        agent.SetDestination(new Vector3(-6f, 0f, 0f));
        Frames(300);
        Assert.False(agent.IsOnLink);
        Assert.True(Vector3.Distance(new Vector3(-6f, 0f, 0f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_rebuild_request_keeps_the_path_pending_until_the_agents_step_plans_over_the_new_walls()
    {
        NavigationGrid grid = FloorAndWall(wall: false);
        NavigationAgent agent = Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        Assert.InRange(agent.RemainingDistance, 7.9f, 8.1f);

        Slab("New wall", new Vector3(0f, 1.5f, -3f), new Vector3(0.2f, 3f, 14f));
        grid.RequestRebuild();
        // The request only marks the work; the rebuild and the new plan are done in the next step.
        Assert.True(agent.PathPending);
        Frames(1);

        Assert.False(agent.PathPending);
        // Round the new wall's end at z 4 the way is about 13, against 8 straight ahead.
        Assert.True(agent.RemainingDistance > 10f);
    }

    private static Vector3[] Corners(NavigationAgent agent) => agent.Corners.ToArray();

    /// <summary>
    /// Warp puts the agent back and clears its old route before the new plan. The same agent is
    /// returned so that the call can be nested in Corners.
    /// </summary>
    private NavigationAgent ReplanFrom(NavigationAgent agent, Vector3 from, Vector3 to)
    {
        agent.Warp(from);
        agent.SetDestination(to);
        return agent;
    }
}
