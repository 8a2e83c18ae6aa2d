/*
 * Checks Player's helpers for random walkable points, timed work, walking and stopping, the static
 * getters and the attack timers. Most tests build a bare world through NewWorld or FloorWorld and
 * wire up just the components they need, and Dispose shuts that world down. The two attack tests
 * load the full test room and shut it down themselves. xUnit creates a new instance for each test
 * case, so every case has its own log capture, open from the start.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Navigation;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.Characters;

public sealed class PlayerLegacyTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();
    /// <summary>
    /// Holds the world made by NewWorld, and stays null in tests that load theirs through
    /// CleanerWorld.
    /// </summary>
    private World? _world;

    public void Dispose()
    {
        // A live human player would stay the human player for the next test's world.
        _world?.Shutdown();
        // The capture closes after the shutdown, so messages logged while the world ends still go
        // into it.
        _log.Dispose();
    }

    /// <summary>
    /// Only the latest world is remembered, so a test should call this once; an earlier world would
    /// never be shut down.
    /// </summary>
    private World NewWorld() => _world = new World().MakeCurrent();

    /// <summary>A 12 × 12 floor with its top at height 0, tagged with a navigation area when one is given.</summary>
    private World FloorWorld(int? navigationArea)
    {
        World world = NewWorld();
        // A fixed seed gives the same random points on every run.
        RandomSource.Shared = new RandomSource(5);
        if (navigationArea is not { } area)
        {
            return world;
        }

        var floor = new SceneObject(world, "Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, which puts its top at 0. It reaches 6 units from
        // the centre along x and z.
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(12f, 1f, 12f));
        floor.Attach<NavigationArea>(a => a.Area = area);
        // The grid comes last, when the floor and its area are already in the world.
        new SceneObject(world, "Navigation").Attach<NavigationGrid>();
        return world;
    }

    /// <summary>A human player that walks by a navigation agent, not yet started.</summary>
    private static Player Walker(World world, Vector3 at)
    {
        var body = new SceneObject(world, "Human");
        body.Transform.Position = at;
        NavigationAgent agent = body.Attach<NavigationAgent>();
        StateAnimator animator = body.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        MovementAI movement = body.Attach<MovementAI>(m =>
        {
            m._navAgent = agent;
            m.Agent = new GridMovementAgent(agent);
        });
        // The animator and movement are attached first because the player is handed references to
        // both. The AI flag is left unset, which makes this the human player.
        return body.Attach<Player>(p =>
        {
            p._animator = animator;
            p._movementAi = movement;
        });
    }

    [Theory]
    [InlineData("no navigation data", null, false)]
    [InlineData("a plain walkable floor", 0, true)]
    [InlineData("a floor only of another area", 1, false)]
    public void A_random_navigable_point_is_on_the_plain_walkable_floor_near_pos_or_else_pos(string _, int? area, bool onFloor)
    {
        FloorWorld(area);
        var pos = new Vector3(1f, 0.3f, -2f);

        Vector3[] found = Enumerable.Range(0, 20).Select(_ => Player.GetRandomNavmeshPosition(pos, 2f)).ToArray();

        // The fallback is pos itself, with its height of 0.3 kept, whereas a real hit lies on the
        // floor at height 0.
        if (!onFloor)
        {
            Assert.All(found, f => Assert.Equal(pos, f));
            return;
        }

        // The spot lies within the radius of pos on each ground axis, and the hit within 0.618 of the radius of the spot.
        Assert.All(found, f =>
        {
            Assert.Equal(0f, f.Y, 3);
            // The reach is 2 + 0.618 × 2 = 3.236, so x runs from -2.236 to 4.236, well inside the
            // floor.
            Assert.InRange(f.X, pos.X - 2f * 1.618f, pos.X + 2f * 1.618f);
            Assert.InRange(f.Z, pos.Z - 2f * 1.618f, pos.Z + 2f * 1.618f);
        });
        // A helper that returned one fixed point would pass the range checks, so the spread is
        // checked too.
        Assert.True(found.Max(f => f.X) - found.Min(f => f.X) > 1f, "the spots spread along x");
        Assert.True(found.Max(f => f.Z) - found.Min(f => f.Z) > 1f, "the spots spread along z");
    }

    /// <summary>
    /// A step of 0.02 s over 2 s of work adds 0.01, so 100 calls fill the dial. Zero or negative
    /// times fall back to 4 s, which gives 0.005 and 200 calls.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.01f, 100)]
    [InlineData(0f, 0.005f, 200)]
    [InlineData(-1f, 0.005f, 200)]
    public void Work_fills_the_dial_by_the_physics_step_over_its_time_or_four_seconds_and_is_done_at_0_999(
        float workTime, float perStep, int stepsToDone)
    {
        World world = NewWorld();
        DialFill dial = new SceneObject(world, "Dial").Attach<DialFill>(d =>
            d.fillImage = new SceneObject(world, "Fill", d.Transform).Attach<UiImage>());
        Player worker = new SceneObject(world, "Worker").Attach<Player>(p =>
        {
            p._isAIControlled = true;
            p._workDialFill = dial;
        });

        worker.DoWork(workTime);
        Assert.Equal(perStep, worker._workTime, 6);
        Assert.Equal(perStep, dial.fillTarget, 6);
        Assert.True(worker.collectingScrap);

        // The call above already counts as the first.
        int calls = 1;
        while (!worker.isWorkDone())
        {
            worker.DoWork(workTime);
            calls++;
        }

        // One call fewer leaves 0.99 or 0.995, both short of 0.999. The threshold just under 1
        // also absorbs rounding in the repeated sum.
        Assert.Equal(stepsToDone, calls);
        Assert.InRange(worker._workTime, 0.999f, 1f + perStep);

        // A full dial takes no more work.
        for (int i = 0; i < 10; i++)
        {
            worker.DoWork(workTime);
        }

        // Ten more calls would have added 0.05 or 0.1, enough to break the upper bound if work
        // still counted.
        Assert.InRange(worker._workTime, 0.999f, 1f + perStep);

        // Set by hand so that the reset has something to clear.
        worker._itemToCollectFromNet = true;
        worker.ResetWork();
        Assert.False(worker.isWorkDone());
        Assert.Equal(0f, worker._workTime);
        Assert.False(worker.collectingScrap);
        Assert.False(worker._itemToCollectFromNet);
        Assert.Equal(0f, dial.fillTarget);
        Assert.Equal(DialFill.RESET_FLASH, dial.GetFill());
    }

    [Theory]
    [InlineData(0.9985f, false)]
    [InlineData(0.999f, true)]
    public void Work_counts_as_done_from_0_999(float fill, bool done)
    {
        Player worker = new SceneObject(NewWorld(), "Worker").Attach<Player>(p => p._isAIControlled = true);
        worker._workTime = fill;
        Assert.Equal(done, worker.isWorkDone());
    }

    [Fact]
    public void Walking_to_a_point_sets_the_humans_destination_and_logs_the_result()
    {
        World world = FloorWorld(0);
        Player human = Walker(world, new Vector3(-4f, 0f, -4f));

        Player.WalkToPos(new Vector3(4f, 0f, 4f));
        // The floor ends at x = 6, so this point cannot be reached. The path check below comes
        // after the failed walk, so the first route must survive it.
        Player.WalkToPos(new Vector3(30f, 0f, 0f));

        Assert.True(human._movementAi!._navAgent!.HasPath);
        Assert.Equal(
            new[] { "WalkToPos:(4.00, 0.00, 4.00) success:True", "WalkToPos:(30.00, 0.00, 0.00) success:False" },
            _log.Texts.Where(t => t.StartsWith("WalkToPos:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopping_the_movement_drops_the_humans_route_where_it_stands_and_clears_its_running_flag()
    {
        World world = FloorWorld(0);
        Player human = Walker(world, new Vector3(-4f, 0f, -4f));
        Assert.True(human._movementAi!.SetDestination(new Vector3(4f, 0f, 4f)));
        for (int i = 0; i < 30; i++)
        {
            world.Step(CleanerWorld.Frame);
        }

        Vector3 at = human.Transform.Position;
        // Proves the human was under way; otherwise standing still after the stop would show
        // nothing.
        Assert.NotEqual(new Vector3(-4f, 0f, -4f), at);
        human._animator!.WriteBool(CleanerStates.Run, true);

        Player.OnStopMovement();
        // A step after the stop gives any leftover route the chance to move the human.
        world.Step(CleanerWorld.Frame);

        Assert.False(human._movementAi._navAgent!.HasPath);
        Assert.Equal(at, human.Transform.Position);
        Assert.False(human._animator.ReadBool(CleanerStates.Run));
    }

    [Fact]
    public void The_static_getters_the_wave_and_the_animation_speed_belong_to_the_human_player()
    {
        World world = NewWorld();
        // With no player in the world the getters must answer false or 0 and not throw.
        Assert.False(Player.HasAssignedNPCInTutorial() || Player.isOnWheel() || Player.IsCollectingScrap());
        Assert.Equal(0f, Player.GetJumpTime());

        Player human = Walker(world, Vector3.Zero);
        // The AI player is attached after the human and has values of its own, so a getter that
        // read the latest player would return 9 instead of 0.5.
        Player ai = new SceneObject(world, "AI").Attach<Player>(p =>
        {
            p._isAIControlled = true;
            p._hasAssignedAnNPC = true;
            p._onWheel = true;
            p._playerIsCollectingFromNet = true;
            p._jumpingCountdown = 9f;
        });
        human._onWheel = true;
        human._jumpingCountdown = 0.5f;

        Assert.Equal(
            (false, true, false, 0.5f),
            (Player.HasAssignedNPCInTutorial(), Player.isOnWheel(), Player.IsCollectingScrap(), Player.GetJumpTime()));
        Player.SetAnimSpeed(0.25f);
        Assert.Equal(0.25f, human._animator!.Speed);
        Assert.Equal(1f, ai._animator?.Speed ?? 1f);

        human._animator.Controller!.BaseLayer.State("Wave");
        Player.AnimWaveAtHelicopter();
        Assert.True(human._animator.CurrentState(0).Is("Wave"));
    }

    [Fact]
    public void The_attack_timers_leave_the_animator_alone_through_a_normal_clean()
    {
        World world = CleanerWorld.Load();
        try
        {
            Player human = CleanerWorld.StartClean(world);
            StateAnimator animator = human._animator!;
            var entries = new EntryCounter();
            // The counter is added once the clean is running, so entries into Idle before that are
            // not counted.
            animator.Controller!.BaseLayer.Find(CleanerStates.Idle)!.Behaviours.Add(entries);
            // 600 frames make 10 s of cleaning, with the speed checked on each one.
            for (int i = 0; i < 600; i++)
            {
                world.Step(CleanerWorld.Frame);
                Assert.Equal(1f, animator.Speed);
            }

            Assert.Equal(0, entries.Count);
            Assert.False(human._hasAttacked);
            Assert.Equal(0f, human._attackAnimTime);
            Assert.Equal(0f, human._attackCooldownTime);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_started_attack_speeds_the_animator_up_then_settles_into_idle_and_a_cooldown()
    {
        World world = CleanerWorld.Load();
        try
        {
            Player human = CleanerWorld.StartClean(world);
            StateAnimator animator = human._animator!;
            // Timer and flag are written directly, which puts the player in the middle of an
            // attack without needing a target.
            human._attackAnimTime = 0.5f;
            human._hasAttacked = true;

            world.Step(CleanerWorld.Frame);
            // After one frame 0.4833 s are left, so the speed is (1.75 - 0.4833) × 0.618 + 1,
            // about 1.783. It rises as the timer runs down.
            Assert.Equal((1.75f - (0.5f - CleanerWorld.Frame)) * 0.618f + 1f, animator.Speed, 4);

            Assert.True(CleanerWorld.StepUntil(world, () => human._attackAnimTime == 0f, 1f));
            Assert.Equal(1f, animator.Speed);
            Assert.True(animator.CurrentState(0).Is(CleanerStates.Idle));
            // The lower bound gives way by one frame, since the cooldown may already have been
            // counted down once when the wait ends.
            Assert.InRange(human._attackCooldownTime, 0.375f - CleanerWorld.Frame, 0.5f);
            Assert.True(human._hasAttacked);

            // The wait of 0.6 s is longer than the largest cooldown allowed above, so the flag
            // must clear within it.
            Assert.True(CleanerWorld.StepUntil(world, () => !human._hasAttacked, 0.6f));
            Assert.Equal(0f, human._attackCooldownTime);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Counts how often the animator enters the state it is added to, which also reveals a state
    /// being entered again from itself.
    /// </summary>
    private sealed class EntryCounter : StateBehaviour
    {
        public int Count;

        public override void Entered(StateAnimator animator, StateInfo state, int layerIndex) => Count++;
    }
}
