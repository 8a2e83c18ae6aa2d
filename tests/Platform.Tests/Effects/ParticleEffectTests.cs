/*
 * Checks particle emission, lifetime, stopping, cloning, seeding and simulation space by stepping
 * a world and reading the emitter's live particles. A shared helper builds emitters whose
 * particles outlive the test and stay below the particle limit, so the live count equals the
 * number emitted unless a test sets a shorter lifetime. Most tests step by 0.05 s, and the
 * expected counts follow from rate times elapsed time plus the bursts that have come due.
 */
using System.Numerics;
using Platform.Effects;
using Platform.Maths;
using Platform.Tests.Support;

namespace Platform.Tests.Effects;

public class ParticleEmitterTests : WorldTest
{
    /// <summary>
    /// The test's own settings are applied after the defaults and can replace them. The owner's
    /// active state is fixed before the effect is attached, so an inactive emitter never sees an
    /// active owner.
    /// </summary>
    private ParticleEffect Emitter(Action<ParticleEffect> configure, bool active = true)
    {
        var owner = new SceneObject(World, "Effect") { Active = active };
        return owner.Attach<ParticleEffect>(e =>
        {
            e.Lifetime = 100f;
            e.MaxParticles = 1000;
            configure(e);
        });
    }

    /// <summary>
    /// Worked counts: 10 per second for 2.5 s gives 25, and 4 per second for 1 s plus a burst of 5
    /// at 0.5 s gives 9. The 10 s duration outlasts each case, so emission never ends early.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0, 10)]
    [InlineData(10f, 2.5f, 0, 25)]
    [InlineData(0f, 1f, 30, 30)]
    [InlineData(4f, 1f, 5, 9)]
    public void Emits_its_rate_over_time_plus_its_bursts(float rate, float seconds, int burst, int expected)
    {
        ParticleEffect emitter = Emitter(e =>
        {
            e.RateOverTime = rate;
            e.Looping = false;
            e.Duration = 10f;
            if (burst > 0)
            {
                e.Bursts.Add(new ParticleBurst(0.5f, burst));
            }
        });

        // Rounding before the cast keeps a quotient just under a whole number from losing a step;
        // 2.5 s gives 50 steps.
        Steps((int)MathF.Round(seconds / 0.05f), 0.05f);

        Assert.Equal(expected, emitter.AliveCount);
    }

    [Fact]
    public void A_looping_burst_fires_again_each_loop_and_a_start_delay_holds_it_back()
    {
        ParticleEffect emitter = Emitter(e =>
        {
            e.RateOverTime = 0f;
            e.Duration = 1f;
            e.StartDelay = 0.5f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
        });

        // Nine steps reach 0.45 s, short of the 0.5 s delay. Two more reach 0.55 s and the first
        // burst of 3. Twenty more reach 1.55 s, just past the start of the second 1 s loop at 1.5
        // s, which makes 6.
        Steps(9, 0.05f);
        Assert.Equal(0, emitter.AliveCount);
        Steps(2, 0.05f);
        Assert.Equal(3, emitter.AliveCount);
        Steps(20, 0.05f);
        Assert.Equal(6, emitter.AliveCount);
    }

    [Fact]
    public void Stop_ends_emission_and_live_particles_finish_their_lives()
    {
        ParticleEffect emitter = Emitter(e =>
        {
            e.RateOverTime = 20f;
            e.Lifetime = 1f;
        });
        Steps(10, 0.05f);
        int alive = emitter.AliveCount;

        emitter.Stop();
        World.Step(0.05f);
        // Stopping ends emission but the effect still counts as playing while particles live. The
        // count may fall but not rise above the one taken before the stop.
        Assert.True(emitter.IsPlaying);
        Assert.InRange(emitter.AliveCount, 1, alive);
        // With the step above this makes 1.1 s since the stop, longer than the 1 s lifetime of
        // even the youngest particle.
        Steps(21, 0.05f);

        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void The_destroy_stop_action_removes_the_object_only_when_the_last_particle_dies()
    {
        ParticleEffect emitter = Emitter(e =>
        {
            e.RateOverTime = 0f;
            e.Looping = false;
            e.Duration = 0.2f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.Lifetime = new ValueRange(0.5f, 1f);
            e.StopAction = StopAction.Destroy;
        });
        SceneObject owner = emitter.Owner;

        var aliveAt = new List<(int Count, bool OwnerAlive)>();
        // Emission ends at 0.2 s while particles live 0.5 to 1 s, so there are frames in which the
        // effect is over but its object must remain. The 25 steps cover 1.25 s, enough for the
        // last particle to die.
        for (int i = 0; i < 25; i++)
        {
            World.Step(0.05f);
            aliveAt.Add((emitter.AliveCount, owner.IsAlive));
        }

        Assert.All(aliveAt.Where(a => a.Count > 0), a => Assert.True(a.OwnerAlive));
        Assert.False(owner.IsAlive);
        Assert.Contains(aliveAt, a => a.Count == 0 && !a.OwnerAlive);
    }

    [Fact]
    public void Clones_of_a_template_effect_play_on_their_own_streams_and_destroy_themselves()
    {
        World.Resources.RegisterTemplate("Effects/Puff", root => root.Attach<ParticleEffect>(e =>
        {
            e.Looping = false;
            e.Duration = 0.1f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 6));
            e.Shape = EmitterShape.Sphere;
            e.Lifetime = 0.3f;
            e.StopAction = StopAction.Destroy;
        }));
        SceneObject template = World.Resources.LoadTemplate("Effects/Puff")!;

        // Both clones start at the same place, so a difference in particle positions can come only
        // from their random streams.
        SceneObject first = template.Clone(new Vector3(1f, 0f, 0f));
        SceneObject second = template.Clone(new Vector3(1f, 0f, 0f));
        World.Step(0.05f);
        // The positions are copied out now because the clones destroy themselves during the steps
        // that follow.
        Vector3[] a = first.Get<ParticleEffect>()!.Particles.ToArray().Select(p => p.Position).ToArray();
        Vector3[] b = second.Get<ParticleEffect>()!.Particles.ToArray().Select(p => p.Position).ToArray();
        Steps(10, 0.05f);

        Assert.Equal(6, a.Length);
        Assert.NotEqual(a, b);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        // The template has the same destroy action as its clones, so its survival shows that it
        // did not play itself out.
        Assert.True(template.IsAlive);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run(int seed)
        {
            // The shared source is replaced before the emitter is made, so the emitter can draw
            // nothing from an earlier run.
            RandomSource.Shared = new RandomSource(seed);
            ParticleEffect emitter = Emitter(e =>
            {
                e.Shape = EmitterShape.Sphere;
                e.Speed = new ValueRange(1f, 3f);
                e.RateOverTime = 30f;
            });
            Steps(10, 0.05f);
            Vector3[] positions = emitter.Particles.ToArray().Select(p => p.Position).ToArray();
            // Removes the emitter at once, so it does not keep emitting during the steps of the
            // next run.
            emitter.Owner.DestroyNow();
            return positions;
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void An_inactive_emitter_does_nothing_and_the_low_quality_level_halves_emission()
    {
        ParticleEffect idle = Emitter(e => e.RateOverTime = 20f, active: false);
        ParticleEffect full = Emitter(e => e.RateOverTime = 40f);
        Steps(20, 0.05f);
        // Read before the quality level changes, because this emitter goes on emitting through the
        // next 20 steps.
        int fullCount = full.AliveCount;

        World.Quality.SetLevel(0);
        ParticleEffect low = Emitter(e => e.RateOverTime = 40f);
        Steps(20, 0.05f);

        Assert.Equal(0, idle.AliveCount);
        Assert.Equal(40, fullCount);
        // At level 0 the rate of 40 per second yields 20 in one second, half of the count at the
        // starting level.
        Assert.Equal(20, low.AliveCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        ParticleEffect world = Emitter(e =>
        {
            e.Space = SimulationSpace.World;
            // With no speed, the particle can be displaced only by the emitter's own move.
            e.Speed = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.RateOverTime = 0f;
        });
        ParticleEffect local = Emitter(e =>
        {
            e.Speed = 0f;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.RateOverTime = 0f;
        });
        World.Step(0.05f);

        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        World.Step(0.05f);

        // WorldPosition turns a stored particle position into world space for either mode. The
        // emitter moved by 5 after the particle was born: the world-space particle remains at the
        // origin, and the local one ends at 5.
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPosition(local.Particles[0]));
    }
}
