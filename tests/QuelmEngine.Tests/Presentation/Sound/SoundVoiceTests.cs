/*
 * Checks how voices behave when sounds are requested through the sound facade: delayed starts,
 * reuse by spawn behaviours, stealing, following and completion callbacks. xUnit creates a new
 * instance of the class for each test, so every test gets its own SoundWorld and Dispose tears it
 * down. A test requests sounds, runs frames with Step, then reads the emitter, the one-shot pool
 * and the recording output. Lengths and delays are counted in frames of 0.125 s, so 0.5 s is four
 * frames.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Routines;

namespace QuelmEngine.Tests.Presentation.Sound;

/// <summary>Voices seen through the service: delays on real time, reuse, restarts, stealing, following.</summary>
public sealed class SoundVoiceTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SoundFacade Sound => _world.Facade;

    [Fact]
    public void A_delay_runs_on_real_time_with_the_game_clock_frozen_and_a_voice_stopped_before_it_starts_completes_unplayed()
    {
        // The world built with the class goes first, which puts the shared random source back
        // before the second world saves and replaces it. Teardown then disposes this one a second
        // time.
        _world.Dispose();
        var realClock = new ManualRealClock();
        using var world = new SoundWorld(realClock: realClock);
        void FrozenFrames(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The real clock moves one frame while the game delta is zero, so only code that
                // reads real time can see time pass.
                realClock.Advance(SoundWorld.FRAME);
                world.Step(1, 0f);
            }
        }

        float gameTime = world.World.Time.GameTime;
        int completed = 0;
        SoundEmitter delayed = world.Facade.PlayOneShotSFX("Short", 0.5f)!;
        SoundEmitter stopped = world.Facade.PlayOneShotSFX("Long", 0.5f, _ => completed++)!;

        // Three frames make 0.375 s, short of the 0.5 s delay. The frame after the stop reaches
        // exactly 0.5 s, when the other voice must start.
        FrozenFrames(3);
        Assert.False(delayed.IsPlaying);
        world.OneShots.StopAllByGroupName("Long");
        FrozenFrames(1);

        Assert.True(delayed.IsPlaying);
        Assert.Equal(1, completed);
        // The output has no voice for the stopped emitter, which shows that it never began to play
        // although its completion ran once.
        Assert.Null(world.Output.VoiceOf(stopped));
        Assert.Equal(gameTime, world.World.Time.GameTime);
    }

    [Fact]
    public void A_reused_voice_under_a_non_retriggering_behaviour_continues_at_once_and_keeps_its_start_and_clip()
    {
        SoundEmitter first = Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourIncreasePitch))!;
        SoundClip clip = first.Clip!;
        _world.Step(2);
        float position = first.Position;

        // The second request asks for a 1 s delay, but the behaviour reuses the playing voice:
        // pitch goes from 1 to 1.1, while position, clip and start count stay as they were. Only
        // the record's tag changes to the new request's.
        SoundEmitter again = Sound.PlayOneShotSFX("Long", 1f, null, "second", nameof(SoundSpawnBehaviourIncreasePitch))!;

        Assert.Same(first, again);
        Assert.Equal(1.1f, first.Pitch, 5);
        Assert.Same(clip, first.Clip);
        Assert.Equal(position, first.Position);
        Assert.True(first.IsPlaying);
        Assert.Equal("second", _world.OneShots.UsedAt(0)._pTag);
        Assert.Equal(1, _world.Output.VoiceOf(first)!.Starts);
    }

    [Fact]
    public void The_volume_behaviour_raises_a_reused_voice_by_a_tenth_up_to_full()
    {
        // The group volume is the level the first voice starts at, so it must be set before that
        // request. The reuses then give 0.9, 1.0 and again 1.0, because the third raise is capped.
        _world.GroupNamed("Long").volume = 0.8f;
        SoundEmitter source = Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourIncreaseExistingVolume))!;

        Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourIncreaseExistingVolume));
        Assert.Equal(0.9f, source.Volume, 5);
        Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourIncreaseExistingVolume));
        Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourIncreaseExistingVolume));

        Assert.Equal(1f, source.Volume);
        Assert.Equal(1, _world.OneShots._pUsedCount);
    }

    [Fact]
    public void Retrigger_with_no_delay_restarts_in_the_same_call_with_the_records_settings()
    {
        SoundEmitter source = Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourRetrigger))!;
        _world.Step(3);
        // Both settings are moved off the group's values so that the restart has something to
        // undo. No frame runs before the asserts, so position 0, volume 1 and pitch 1 must be set
        // within the call itself.
        source.Volume = 0.2f;
        source.Pitch = 3f;

        SoundEmitter again = Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourRetrigger))!;

        Assert.Same(source, again);
        Assert.Equal((0f, 1f, 1f, true), (source.Position, source.Volume, source.Pitch, source.IsPlaying));
        Assert.Equal(2, _world.Output.VoiceOf(source)!.Starts);
    }

    [Fact]
    public void Retrigger_with_a_delay_keeps_the_old_sound_until_the_delayed_start()
    {
        SoundEmitter source = Sound.PlayOneShotSFX("Long", 0f, null, null, nameof(SoundSpawnBehaviourRetrigger))!;
        _world.Step(2);

        Sound.PlayOneShotSFX("Long", 0.5f, null, null, nameof(SoundSpawnBehaviourRetrigger));
        // Three frames are 0.375 s of the 0.5 s delay, so the first start is still the only one
        // and the old sound goes on. The fourth frame brings the second start.
        _world.Step(3);
        Assert.Equal(1, _world.Output.VoiceOf(source)!.Starts);
        Assert.True(source.IsPlaying);

        _world.Step();
        Assert.Equal(2, _world.Output.VoiceOf(source)!.Starts);
    }

    [Fact]
    public void A_stolen_voice_never_calls_the_completion_of_the_request_it_was_playing_for()
    {
        var completed = new List<string>();
        // Four requests fill the one-shot pool, which SoundWorld sizes at four, so the next one
        // can only get a voice by taking one over.
        for (int i = 0; i < 4; i++)
        {
            Sound.PlayOneShotSFX("Long", 0f, info => completed.Add(info.soundGroupName + "-old"));
        }

        _world.GroupNamed("Short").poolPriority = 5;
        Assert.NotNull(Sound.PlayOneShotSFX("Short", 0f, info => completed.Add(info.soundGroupName)));

        // 24 frames are 3 s, enough for the 0.5 s clip and the 2 s clips to end. Short finishes
        // first, and only three of the four old completions arrive because the stolen one is
        // dropped.
        _world.Step(24);

        Assert.Equal(new[] { "Short", "Long-old", "Long-old", "Long-old" }, completed);
        SoundFacadePoolTests.AssertInvariant(_world.OneShots);
    }

    [Fact]
    public void A_voice_following_a_destroyed_object_stays_where_it_was_and_plays_on()
    {
        var target = new SceneObject(_world.World, "Target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        SoundEmitter source = Sound.PlayLoopingSFX("Long", target.Transform)!;
        // A frame has to run after each move, since the emitter takes over the target's position
        // during the update. The last position copied before the target is destroyed is the one it
        // must keep.
        _world.Step();
        target.Transform.Position = new Vector3(4f, 5f, 6f);
        _world.Step();
        Assert.Equal(new Vector3(4f, 5f, 6f), source.Transform.Position);

        target.DestroyNow();
        _world.Step(3);

        Assert.Equal(new Vector3(4f, 5f, 6f), source.Transform.Position);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// With no clip to play the request still returns an emitter, and its completion waits for the
    /// next update instead of running inside the call. The caller can therefore store the emitter
    /// before the callback fires.
    /// </summary>
    [Fact]
    public void A_group_without_clips_completes_at_its_next_update()
    {
        int completed = 0;
        Assert.NotNull(Sound.PlayOneShotSFX("Empty", 0f, _ => completed++));
        Assert.Equal(0, completed);

        _world.Step();

        Assert.Equal(1, completed);
        Assert.Equal(0, _world.OneShots._pUsedCount);
    }

    [Fact]
    public void A_completion_that_throws_is_logged_and_the_others_still_complete()
    {
        int completed = 0;
        Sound.PlayOneShotSFX("Short", 0f, _ => throw new InvalidOperationException("boom"));
        Sound.PlayOneShotSFX("Short", 0f, _ => completed++);

        // Five frames are 0.625 s, past the 0.5 s clips. The throwing completion belongs to the
        // first request, so the second count and the empty pool show that the update carried on
        // after the exception.
        _world.Step(5);

        Assert.Equal(1, completed);
        Assert.Single(_world.Log.Entries, e => e.Level == Platform.Diagnostics.LogLevel.Exception);
        Assert.Equal(0, _world.OneShots._pUsedCount);
    }

    [Fact]
    public void A_routine_waiting_for_a_completion_ends_in_the_same_frame_with_no_device_as_with_the_recorder()
    {
        Assert.Equal(FrameOfCompletion(new RecordingAudioOutput()), FrameOfCompletion(new NullAudioOutput()));
    }

    /// <summary>
    /// Plays one short sound in a world over the given output and returns the frame in which the
    /// waiting routine resumed. Both runs use equal steps, so the frame numbers can be compared
    /// directly.
    /// </summary>
    private static int FrameOfCompletion(IAudioOutput output)
    {
        using var world = new SoundWorld(output: output);
        var waiter = new SceneObject(world.World, "Waiter").Attach<Waiter>();
        waiter.StartRoutine(waiter.PlayAndWait(world.Facade));
        // The limit of 20 frames, 2.5 s, turns a completion that never comes into a failed assert
        // instead of an endless loop.
        for (int i = 0; i < 20 && waiter.EndedInFrame < 0; i++)
        {
            world.Step();
        }

        Assert.True(waiter.EndedInFrame > 0);
        return waiter.EndedInFrame;
    }

    public sealed class Waiter : Component
    {
        /// <summary>
        /// -1 marks a routine that has not ended; the loop in FrameOfCompletion runs on while the
        /// value is negative.
        /// </summary>
        public int EndedInFrame = -1;

        public IEnumerator PlayAndWait(SoundFacade sound)
        {
            bool done = false;
            sound.PlayOneShotSFX("Short", 0f, _ => done = true);
            // The completion only sets a flag, and the routine goes on when its wait finds the
            // flag set, so the recorded frame covers both the completion and the wake-up.
            yield return Wait.Until(() => done);
            EndedInFrame = World.Time.FrameCount;
        }
    }
}
