/*
 * Tests how long sounds play, where they wrap and what the output is told, with a recording output
 * instead of a real device. A test makes an emitter, calls Play and steps the world by a fixed
 * frame time; each step moves the position on by the frame time times the pitch. The emitter shows
 * the playback state, while the recorded voices show starts, wraps and gains as the output
 * received them.
 */
using Platform.Audio;
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

/// <summary>The virtual device: playback state follows the module's own clock, whatever the output.</summary>
public sealed class PlaybackClockTests : WorldTest
{
    // Exact in binary, so frame counts are not at the mercy of rounding.
    private const float FrameSeconds = 0.125f;

    private readonly RecordingAudioOutput _output;

    public PlaybackClockTests() : this(new RecordingAudioOutput())
    {
    }

    /// <summary>
    /// Passing the output through a second constructor lets the base class and the field share one
    /// instance, since a base call cannot read an instance field.
    /// </summary>
    private PlaybackClockTests(RecordingAudioOutput output) : base(new WorldOptions { AudioOutput = output })
    {
        _output = output;
    }

    /// <summary>
    /// Half a second is four frames of 0.125 s, or two at pitch 2. The sound is over in the frame
    /// that reaches the end, not in the one after.
    /// </summary>
    public static TheoryData<string, float, bool, int, bool> Cases => new()
    {
        // case, pitch, loop, frames stepped, still playing after them
        { "one-shot after 3 frames", 1f, false, 3, true },
        { "one-shot in the 4th frame", 1f, false, 4, false },
        { "pitch 2 after 1 frame", 2f, false, 1, true },
        { "pitch 2 in the 2nd frame", 2f, false, 2, false },
        { "looping after 100 frames", 1f, true, 100, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_half_second_clip_plays_for_as_many_frames_as_its_clock_says(string name, float pitch, bool loop, int frames, bool playing)
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        emitter.Pitch = pitch;
        emitter.Loop = loop;
        emitter.Play();

        Steps(frames, FrameSeconds);

        Assert.True(playing == emitter.IsPlaying, name);
    }

    public static TheoryData<string, int, float, bool, int> FrameRates => new()
    {
        // case, clip samples at 8 kHz, pitch, loop, frames per second
        { "1 s one-shot", 8000, 1f, false, 30 },
        { "1 s one-shot", 8000, 1f, false, 60 },
        { "1 s one-shot", 8000, 1f, false, 144 },
        { "1.2 s at pitch 1.5", 9600, 1.5f, false, 30 },
        { "1.2 s at pitch 1.5", 9600, 1.5f, false, 60 },
        { "1.2 s at pitch 1.5", 9600, 1.5f, false, 144 },
        { "1 s loop", 8000, 1f, true, 30 },
        { "1 s loop", 8000, 1f, true, 60 },
        { "1 s loop", 8000, 1f, true, 144 },
        // Three 0.1 s frames sum to a hair under 0.3f even in double.
        { "0.3 s one-shot", 2400, 1f, false, 10 },
        { "0.3 s loop", 2400, 1f, true, 10 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_sound_ends_or_wraps_in_the_first_frame_that_reaches_its_clips_end(string name, int samples, float pitch, bool loop, int fps)
    {
        var clip = new SoundClip("timed", new float[samples], 1, 8000);
        SoundEmitter emitter = MakeEmitter(clip);
        emitter.Pitch = pitch;
        emitter.Loop = loop;
        emitter.Play();
        // The first frame that reaches the end. The small subtraction absorbs float error: 1.2f /
        // 1.5 * 30 comes out slightly above 24 and would round up to 25. At 144 fps the true 115.2
        // still becomes 116.
        int end = (int)Math.Ceiling(clip.Length / (double)pitch * fps - 1e-3);

        // One frame short of the end, a one-shot must still play and a loop must not have wrapped.
        Steps(end - 1, 1f / fps);
        Assert.True(emitter.IsPlaying && _output.VoiceOf(emitter)!.Wraps == 0, $"{name} at {fps} fps: over a frame early");
        Steps(1, 1f / fps);
        Assert.True(loop ? _output.VoiceOf(emitter)!.Wraps == 1 : !emitter.IsPlaying, $"{name} at {fps} fps: not over in frame {end}, at {emitter.Position}");
        // A wrap keeps the overshoot rather than snapping to zero, and the overshoot is less than
        // one frame's advance.
        Assert.True(!loop || emitter.Position < pitch / fps, $"{name} at {fps} fps: wrapped to {emitter.Position}");
    }

    [Fact]
    public void A_play_inside_a_frame_is_not_advanced_by_that_frames_audio_step()
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        Steps(1, FrameSeconds);
        var starter = Make<CallOnFrame>("starter");
        starter.Action = emitter.Play;

        Steps(1, FrameSeconds);
        // Without this the starter would call Play again in each later frame.
        starter.Action = null;
        Assert.Equal(0f, emitter.Position);
        // Three frames reach 0.375 s and the fourth reaches 0.5. Had the starting frame counted,
        // the sound would have ended one frame sooner.
        Steps(3, FrameSeconds);
        Assert.True(emitter.IsPlaying);
        Steps(1, FrameSeconds);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Stops_and_plays_without_a_clip_are_seen_at_once()
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        emitter.Play();
        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        // The voice still exists after Stop but no longer sounds; no step is needed for the output
        // to learn of it.
        Assert.False(_output.VoiceOf(emitter)!.Sounding);

        SoundEmitter empty = MakeEmitter(null);
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_of_a_playing_emitter_stops_it_and_position_zero_restarts()
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        emitter.Play();
        Steps(3, FrameSeconds);
        // Set at 0.375 s, one frame before the end. Three more frames then reach 0.375 s again
        // instead of ending the sound, and the output counts the rewind as a second start.
        emitter.Position = 0f;
        Steps(3, FrameSeconds);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(2, _output.VoiceOf(emitter)!.Starts);

        // A new clip stops playback even though it has the same length and contents as the old
        // one.
        emitter.Clip = HalfSecond();
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_looping_emitter_wraps_its_output_each_time_round()
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        emitter.Loop = true;
        emitter.Play();

        // 9 * 0.125 = 1.125 s, which is two full rounds of 0.5 s and 0.125 s into the third.
        Steps(9, FrameSeconds);

        Assert.Equal(2, _output.VoiceOf(emitter)!.Wraps);
        Assert.Equal(0.125f, emitter.Position);
    }

    [Fact]
    public void One_clip_on_three_emitters_in_one_frame_gives_three_voices_each_with_its_own_gain()
    {
        SoundClip clip = HalfSecond();
        // In ascending order, so sorting the recorded gains makes the comparison independent of
        // the order of voices.
        float[] volumes = { 0.2f, 0.5f, 1f };
        foreach (float volume in volumes)
        {
            SoundEmitter emitter = MakeEmitter(clip);
            emitter.Volume = volume;
            emitter.Play();
        }

        Steps(1, FrameSeconds);

        RecordingAudioOutput.Voice[] sounding = _output.Sounding.ToArray();
        Assert.Equal(3, sounding.Length);
        Assert.All(sounding, v => Assert.Same(clip, v.Clip));
        Assert.Equal(volumes, sounding.Select(v => v.Gain).OrderBy(g => g));
    }

    [Fact]
    public void A_destroyed_emitter_is_released_from_the_output()
    {
        SoundEmitter emitter = MakeEmitter(HalfSecond());
        emitter.Play();
        // Destroyed while playing, so the next step has to drop both the output's voice and the
        // count of playing sounds.
        emitter.Owner.DestroyNow();

        Steps(1, FrameSeconds);

        Assert.Empty(_output.Voices);
        Assert.Equal(0, World.Audio.PlayingCount);
    }

    /// <summary>
    /// Accepts null so a test can cover Play on an emitter that has nothing to play.
    /// </summary>
    private SoundEmitter MakeEmitter(SoundClip? clip)
    {
        SoundEmitter emitter = Make<SoundEmitter>("emitter");
        emitter.Clip = clip;
        return emitter;
    }

    /// <summary>
    /// 4000 samples at 8000 Hz, all zero: only the length matters. The mixer and spatial tests use
    /// it too, hence internal.
    /// </summary>
    internal static SoundClip HalfSecond() => new("half", new float[4000], 1, 8000);

    public sealed class CallOnFrame : Component
    {
        /// <summary>
        /// Runs inside the frame's update, before that frame's audio step; null means do nothing.
        /// </summary>
        public Action? Action;

        protected internal override void OnFrame() => Action?.Invoke();
    }
}
