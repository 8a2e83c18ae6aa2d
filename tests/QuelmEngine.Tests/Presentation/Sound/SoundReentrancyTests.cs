/*
 * Checks completion callbacks that start new sounds while the pool is still working through its
 * voices, and requests that cannot be served. A completion may take a voice from the pool that is
 * being walked, so the tests count each callback and compare the free and used voices with what is
 * really playing. Failed requests must return null and leave the pools as they were.
 */
using Platform.Audio;

namespace QuelmEngine.Tests.Presentation.Sound;

/// <summary>Completions that play again while the pool's pass is running.</summary>
public sealed class SoundReentrancyTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each listed behaviour handles a repeated play of one group in its own way, and all must cope
    /// with the finishing voice.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundSpawnBehaviourRetrigger))]
    [InlineData(nameof(SoundSpawnBehaviourIncreaseExistingVolume))]
    [InlineData(nameof(SoundSpawnBehaviourIncreasePitch))]
    public void A_completion_that_plays_its_own_group_again_gets_its_own_completion_once_and_the_voice_is_never_free_while_playing(string behaviour)
    {
        int firstCompleted = 0;
        int secondCompleted = 0;
        _world.Facade.PlayOneShotSFX("Short", 0f, _ =>
        {
            firstCompleted++;
            // The nested play passes a callback that does not play again, so the chain ends after
            // two sounds and twelve frames cover both.
            Assert.NotNull(_world.Facade.PlayOneShotSFX("Short", 0f, _ => secondCompleted++, null, behaviour));
        }, null, behaviour);

        for (int i = 0; i < 12; i++)
        {
            _world.Step();
            AssertNoFreeVoiceSounds(_world.OneShots);
        }

        Assert.Equal((1, 1), (firstCompleted, secondCompleted));
        Assert.Equal(0, _world.OneShots._pUsedCount);
    }

    [Fact]
    public void Five_voices_ending_in_one_frame_each_complete_once_while_one_completion_plays_a_new_sound()
    {
        // Eight voices for five sounds leave room for the extra one without taking a voice from
        // another.
        using var world = new SoundWorld(f => f._oneShotPoolSize = 8);
        var completions = new int[5];
        int extra = 0;
        for (int i = 0; i < 5; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared and would be 5 by
            // the time the completions run.
            int n = i;
            world.Facade.PlayOneShotSFX("Short", 0f, _ =>
            {
                completions[n]++;
                // Run inside the completion, so the pool must already be consistent in the middle
                // of its pass.
                SoundFacadePoolTests.AssertInvariant(world.OneShots);
                if (n == 2)
                {
                    world.Facade.PlayOneShotSFX("Short", 0f, _ => extra++);
                }
            });
        }

        world.Step(4);
        // The Short sound is still running after four frames and ends on the fifth, so all five
        // voices complete in the same step.
        Assert.Equal(new int[5], completions);
        world.Step();
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, completions);
        // The one voice in use belongs to the sound started by completion 2; the same pass must
        // not end it.
        Assert.Equal(1, world.OneShots._pUsedCount);
        SoundFacadePoolTests.AssertInvariant(world.OneShots);

        world.Step(5);
        Assert.Equal(1, extra);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, completions);
    }

    [Fact]
    public void An_unregistered_behaviour_logs_the_error_returns_none_and_leaves_the_pools_alone()
    {
        // A loop in use gives the reports something under both headings, so a change in membership
        // or order would show.
        _world.Facade.PlayLoopingSFX("Long");
        string before = _world.OneShots.ReportPools() + _world.Loops.ReportPools();

        Assert.Null(_world.Facade.PlayOneShotSFX("Short", 0f, null, null, "NoSuchBehaviour"));
        Assert.Null(_world.Facade.PlayLoopingSFX("Short", 0f, null, null, "NoSuchBehaviour"));

        Assert.Equal(2, _world.Errors("No sound spawn behaviour named: NoSuchBehaviour"));
        Assert.Equal(before, _world.OneShots.ReportPools() + _world.Loops.ReportPools());
    }

    [Fact]
    public void An_unknown_group_logs_the_error_and_returns_none()
    {
        Assert.Null(_world.Facade.PlayOneShotSFX("Nope"));
        Assert.Null(_world.Facade.PlayLoopingSFX("Nope"));

        Assert.Equal(2, _world.Errors("No SFX with Group ID Key: Nope"));
    }

    [Fact]
    public void With_every_voice_taken_a_looping_request_logs_no_free_elements_and_a_one_shot_is_silent()
    {
        // Four plays fill each pool. The fifth has the same priority as the others, and a voice is
        // given up just for a strictly higher one.
        for (int i = 0; i < 4; i++)
        {
            _world.Facade.PlayLoopingSFX("Long");
            _world.Facade.PlayOneShotSFX("Long");
        }

        Assert.Null(_world.Facade.PlayLoopingSFX("Long"));
        Assert.Null(_world.Facade.PlayOneShotSFX("Long"));

        // A single error for two failed requests: the looping one logs it and the one-shot does
        // not.
        Assert.Equal(1, _world.Errors("No free elements!"));
    }

    /// <summary>
    /// Checks one direction: a sounding voice must be in use, while a used voice may be silent, for
    /// example while it waits for a delayed start.
    /// </summary>
    private static void AssertNoFreeVoiceSounds(SoundFacadePool pool)
    {
        var used = new HashSet<SoundFacadePooledElement>(Enumerable.Range(0, pool._pUsedCount).Select(pool.UsedAt));
        for (int i = 0; i < pool._pPoolSize; i++)
        {
            SoundFacadePooledElement voice = pool.ElementAt(i);
            SoundEmitter source = voice._pAudioSource!;
            Assert.False(source.IsPlaying && !used.Contains(voice), $"{voice.Owner.Name} plays while free");
        }
    }
}
