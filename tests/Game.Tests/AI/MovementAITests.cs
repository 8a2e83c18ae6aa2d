/*
 * Drives MovementAI one frame at a time and checks how it accepts destinations, reports being near
 * or arrived, writes the run flag and crosses links. Walker builds an unstepped world with a
 * FakeAgent, so a test can set the agent's state first and then see what the next step makes of
 * it. The fake never moves by itself: its remaining distance and velocity stay as the test wrote
 * them. The last test swaps the fake for the engine's own grid and agent, to show that both halves
 * work together.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Navigation;
using Platform.Physics;

namespace Game.Tests.AI;

public sealed class MovementAITests
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Holds whatever the test writes and records what the mover asks for: the last destination and
    /// the number of completed links.
    /// </summary>
    private sealed class FakeAgent : IMovementAgent
    {
        public bool PathPending { get; set; }
        public bool IsOnNavigation { get; set; } = true;
        public float RemainingDistance { get; set; } = 10f;
        public float Radius { get; set; } = 0.5f;
        public float Speed { get; set; } = 3f;
        public Vector3 Velocity { get; set; }
        public bool IsStopped { get; set; }
        public bool IsOnLink { get; set; }
        public Vector3 CurrentLinkEnd { get; set; }
        public bool DrivesTransform { get; set; } = true;
        public Vector3 NextPosition { get; set; }
        public Vector3? Destination;
        public int LinksCompleted;
        /// <summary>
        /// The half-unit lift tells a snapped point from the raw one, so a test can see which of
        /// them reached the agent. A null result means that no mesh point was found.
        /// </summary>
        public Func<Vector3, Vector3?> Snap = p => p + new Vector3(0f, 0.5f, 0f);

        public bool SetDestination(Vector3 destination)
        {
            Destination = destination;
            return true;
        }

        public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position)
        {
            // Pins the search radius on each call, so a mover that searched with another distance
            // would fail here.
            Assert.Equal(9f, maxDistance);
            Vector3? snapped = Snap(point);
            position = snapped ?? point;
            return snapped is not null;
        }

        public void CompleteLink()
        {
            LinksCompleted++;
            // Clearing the flag, as a finished link would, keeps the next step from finding the
            // agent still on the link.
            IsOnLink = false;
        }

        /// <summary>
        /// Throws because no test here expects the mover to teleport its agent.
        /// </summary>
        public void Teleport(Vector3 position) => throw new NotSupportedException();
    }

    private static bool Running(MovementAI ai) => ai._animator!.ReadBool(CleanerStates.Run);

    private static (World world, MovementAI ai, FakeAgent agent) Walker(Vector3 at)
    {
        var world = new World().MakeCurrent();
        var walker = new SceneObject(world, "Walker");
        walker.Transform.Position = at;
        var agent = new FakeAgent();
        StateAnimator animator = walker.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        // The agent is assigned in the attach callback, so the fake is in place before the first
        // step runs.
        MovementAI ai = walker.Attach<MovementAI>(m =>
        {
            m.Agent = agent;
            m._animator = animator;
        });
        return (world, ai, agent);
    }

    [Theory]
    [InlineData("on the mesh", 4f, 0f, true, true)]
    [InlineData("not a number", float.NaN, 0f, true, false)]
    [InlineData("nothing within nine units", 40f, 0f, true, false)]
    [InlineData("agent off the mesh", 4f, 0f, false, false)]
    public void A_destination_is_taken_only_when_it_snaps_onto_the_mesh(string _, float x, float z, bool onMesh, bool taken)
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        agent.IsOnNavigation = onMesh;
        // NaN > 20 is false, so this snap would accept the NaN row; its refusal has to come from
        // the mover. The row at 40 is refused through the null, and the last row would snap well
        // but has its agent off the mesh.
        agent.Snap = p => p.X > 20f ? null : p + new Vector3(0f, 0.5f, 0f);
        agent.IsStopped = true;
        world.Step(FRAME);

        Assert.Equal(taken, ai.SetDestination(new Vector3(x, 0f, z)));
        Assert.Equal(taken ? new Vector3(x, 0.5f, z) : null, agent.Destination);
    }

    /// <summary>
    /// With a radius of 0.5, the near limit lies between 2.4 and 3 and the reached limit between
    /// 0.58 and 2.4. A reached destination also counts as near.
    /// </summary>
    [Theory]
    [InlineData(3f, false, false)]
    [InlineData(2.4f, true, false)]
    [InlineData(0.58f, true, true)]
    [InlineData(0f, true, true)]
    public void Near_and_reached_follow_the_remaining_distance(float remaining, bool near, bool reached)
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        int reachedCalls = 0;
        ai._ponReachDestination = () => reachedCalls++;
        agent.RemainingDistance = remaining;

        world.Step(FRAME);
        world.Step(FRAME);

        Assert.Equal(near, ai.IsNearDestination());
        Assert.Equal(reached, ai.HasReachedDestination());
        // The callback runs on each step spent at the destination, not once per arrival: two steps
        // give two calls.
        Assert.Equal(reached ? 2 : 0, reachedCalls);
    }

    [Fact]
    public void The_running_flag_follows_the_velocity_until_near_and_then_holds()
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        agent.Velocity = new Vector3(1f, 0f, 0f);
        world.Step(FRAME);
        Assert.True(Running(ai));

        // One unit left is inside the near range, where the flag keeps its last value even though
        // the velocity is now zero.
        agent.RemainingDistance = 1f;
        agent.Velocity = Vector3.Zero;
        world.Step(FRAME);
        Assert.True(Running(ai));

        // Back outside the near range the rule writes again, and a zero velocity clears the flag.
        agent.RemainingDistance = 5f;
        world.Step(FRAME);
        Assert.False(Running(ai));
    }

    [Fact]
    public void The_running_flag_is_written_only_by_the_rule_so_another_writer_keeps_it_near_the_end()
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        agent.RemainingDistance = 1f;
        ai._animator!.WriteBool(CleanerStates.Run, true);
        world.Step(FRAME);
        Assert.True(Running(ai));

        // Far from the end the rule overwrites the false written by hand two lines below; a
        // velocity along Z counts just as one along X did.
        agent.RemainingDistance = 5f;
        agent.Velocity = new Vector3(0f, 0f, 2f);
        ai._animator.WriteBool(CleanerStates.Run, false);
        world.Step(FRAME);
        Assert.True(Running(ai));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void On_a_versus_cleaner_it_acts_only_while_the_match_ai_is_on(bool aiActive, bool acts)
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        Helper helper = ai.Owner.Attach<Helper>(h =>
        {
            h._isAIControlled = true;
            h._aiActive = aiActive;
        });
        // Everything is primed for action: close to the end, moving, on a link and with the run
        // flag up. If the match AI is off, none of it may have an effect, so the flag stays up and
        // no crossing begins.
        agent.RemainingDistance = 1f;
        agent.Velocity = new Vector3(1f, 0f, 0f);
        agent.IsOnLink = true;
        agent.CurrentLinkEnd = new Vector3(6f, 0f, 0f);
        ai._pauseOffMeshLink = true;
        ai._animator!.WriteBool(CleanerStates.Run, true);

        world.Step(FRAME);
        world.Step(FRAME);

        // Nothing here assigns _helper; the mover finds it on its own object, although the helper
        // was attached after it.
        Assert.Same(helper, ai._helper);
        Assert.Equal(acts, ai.IsNearDestination());
        Assert.Equal(!acts, Running(ai));
        Assert.Equal(acts, ai._isMovingAcrossNavMeshLink);
    }

    [Fact]
    public void A_link_is_crossed_level_at_the_agents_speed_and_then_completed()
    {
        var (world, ai, agent) = Walker(new Vector3(0f, 1f, 0f));
        agent.IsOnLink = true;
        // The link ends at height 0.3 while the walker stands at 1, which shows that the height of
        // the end is ignored.
        agent.CurrentLinkEnd = new Vector3(6f, 0.3f, 0f);
        float? arrived = null;

        // The crossing should take about 120 frames; the limit of 180 ends the loop if it never
        // completes, and reading arrived below then fails.
        for (int i = 0; i < 180 && arrived is null; i++)
        {
            world.Step(FRAME);
            Vector3 p = ai.Transform.Position;
            Assert.Equal(1f, p.Y);
            Assert.InRange(p.X, 0f, 6f);
            if (agent.LinksCompleted > 0)
            {
                arrived = world.Time.GameTime;
            }
            else
            {
                Assert.True(ai._isMovingAcrossNavMeshLink);
                // While crossing, the mover owns the transform and reports each position back
                // through NextPosition, so that the agent does not fall out of step with it.
                Assert.False(agent.DrivesTransform);
                Assert.Equal(p, agent.NextPosition);
            }
        }

        // Six units at three a second.
        Assert.InRange(arrived!.Value, 2f, 2f + 3f * FRAME);
        Assert.Equal(new Vector3(6f, 1f, 0f), ai.Transform.Position);
        Assert.Equal(1, agent.LinksCompleted);
        Assert.True(agent.DrivesTransform);
        Assert.False(agent.IsStopped);
        Assert.False(ai._isMovingAcrossNavMeshLink);
        // The walker has turned to face along the link, which runs in the direction of positive X.
        Assert.Equal(1f, ai.Transform.Forward.X, 2);
    }

    [Fact]
    public void During_a_crossing_a_stop_pauses_it_and_a_new_destination_is_refused_but_resumes_it()
    {
        var (world, ai, agent) = Walker(Vector3.Zero);
        agent.IsOnLink = true;
        agent.CurrentLinkEnd = new Vector3(6f, 0f, 0f);
        world.Step(FRAME);
        // The second step makes sure the crossing is under way before it is stopped.
        world.Step(FRAME);

        ai.Stop();
        float pausedAt = ai.Transform.Position.X;
        // Thirty frames are half a second, enough for 1.5 units at speed 3 if the pause did not
        // hold.
        for (int i = 0; i < 30; i++)
        {
            world.Step(FRAME);
        }

        Assert.Equal(pausedAt, ai.Transform.Position.X);
        Assert.False(Running(ai));

        // The default snap would accept this point, so the refusal comes from the crossing. The
        // call still lifts the pause, which the movement after the next two steps shows.
        Assert.False(ai.SetDestination(new Vector3(1f, 0f, 1f)));
        Assert.Null(agent.Destination);
        world.Step(FRAME);
        world.Step(FRAME);
        Assert.True(ai.Transform.Position.X > pausedAt);
    }

    [Fact]
    public void On_the_engines_grid_the_agent_reaches_a_snapped_destination_and_refuses_one_far_off_the_floor()
    {
        var world = new World().MakeCurrent();
        var floor = new SceneObject(world, "Floor");
        // The box is one unit thick, so its top lies at height zero; it reaches from -6 to 6 on X
        // and Z.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(12f, 1f, 12f));
        new SceneObject(world, "Navigation").Attach<NavigationGrid>();
        var walker = new SceneObject(world, "Walker");
        walker.Transform.Position = new Vector3(-4f, 0f, -4f);
        walker.Attach<NavigationAgent>();
        MovementAI ai = walker.Attach<MovementAI>();
        world.Step(FRAME);

        // X = 16 is ten units beyond the floor's edge at 6, out of reach of the nine-unit search.
        Assert.False(ai.SetDestination(new Vector3(16f, 0f, 0f)));
        Assert.True(ai.SetDestination(new Vector3(4f, 0f, 4f)));
        // Allows five seconds for a diagonal of about 11.3 units.
        for (int i = 0; i < 300 && !ai.HasReachedDestination(); i++)
        {
            world.Step(FRAME);
        }

        Assert.True(ai.HasReachedDestination());
        // Arrival is reported a little before the exact point, hence a tolerance of one unit.
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 4f), walker.Transform.Position) < 1f);
    }
}
