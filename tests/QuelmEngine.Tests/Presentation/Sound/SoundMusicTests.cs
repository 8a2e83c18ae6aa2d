/*
 * Checks music playback on the service's two tracks. A new group starts on the track that is not
 * current, and the old track stops at once or, with a fade, when the fade ends. Each track has its
 * own mixer parameter, at 0 dB when up and -80 dB when silent, and Params reads both as a pair.
 * Fades advance with the frame steps, 0.125 s each, so the step counts place a check at a known
 * point of the fade.
 */
using Platform;
using Platform.Audio;

namespace QuelmEngine.Tests.Presentation.Sound;

using static SoundFacade;

public sealed class SoundMusicTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SoundFacade Sound => _world.Facade;

    private SoundEmitter Track1 => Sound._pMusicTrack1!;

    private SoundEmitter Track2 => Sound._pMusicTrack2!;

    [Fact]
    public void Plays_without_a_fade_alternate_tracks_and_stop_the_old_one()
    {
        Assert.Equal((-80f, -80f), Params());

        Sound.PlayMusic("MusicA");
        Assert.Equal((true, false, eMusicState.TRACK1), (Track1.IsPlaying, Track2.IsPlaying, Sound._pCurrentMusicState));
        Assert.Equal((0f, -80f), Params());

        Sound.PlayMusic("MusicB");
        Assert.Equal((false, true, eMusicState.TRACK2), (Track1.IsPlaying, Track2.IsPlaying, Sound._pCurrentMusicState));
        Assert.Equal((-80f, 0f), Params());
        Assert.Equal((0.8f, -0.5f, "musicB"), (Track2.Volume, Track2.StereoPan, Track2.Clip!.Name));
    }

    [Fact]
    public void The_current_group_is_ignored_without_retrigger_also_while_it_fades_out()
    {
        Sound.PlayMusic("MusicA");
        // Moves the play position off zero, so that a restart would show in the comparison below.
        _world.Step(4);
        float position = Track1.Position;

        Sound.PlayMusic("MusicA");
        Assert.Equal(position, Track1.Position);
        Sound.FadeMusicOut(1f);
        // The group stays current until its fade-out ends, so this call neither restarts it nor
        // cancels the fade. Nine frames are enough for the one-second fade, and then no group is
        // current.
        Sound.PlayMusic("MusicA");
        _world.Step(9);

        Assert.Equal((false, false, null), (Track1.IsPlaying, Track2.IsPlaying, Sound._pCurrentMusicGroup));
        Assert.Equal((-80f, -80f), Params());

        Sound.PlayMusic("MusicB");
        Sound.PlayMusic("MusicB", 0f, allowRetrigger: true);
        Assert.True(Track2.IsPlaying);
    }

    [Fact]
    public void A_cross_fade_eases_the_incoming_track_up_fast_and_the_outgoing_one_down_slowly()
    {
        Sound.PlayMusic("MusicA");
        _world.Step();

        Sound.PlayMusic("MusicB", 2f);
        Assert.True(Track1.IsPlaying && Track2.IsPlaying);
        _world.Step(8);

        // Eight frames are half of the two-second fade. The incoming curve sqrt(1 - (1 - t)²) and
        // the outgoing curve 1 - sqrt(1 - t²) meet there: at t = 0.5 the first is 0.866 and the
        // second 0.134, which puts both tracks at about -10.7 dB.
        float rising = MathF.Sqrt(0.75f);
        Assert.Equal(-80f + 80f * rising, _world.Param("Music2Volume"), 3);
        Assert.Equal(-80f * (1f - rising), _world.Param("Music1Volume"), 3);
        Assert.True(Track1.IsPlaying);

        _world.Step(8);
        Assert.Equal((-80f, 0f), Params());
        Assert.Equal((false, true), (Track1.IsPlaying, Track2.IsPlaying));
    }

    /// <summary>
    /// Zero, negative, NaN and infinite times would spoil a progress value found by division, so
    /// they must act like no fade at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Fade_times_that_are_not_positive_and_finite_act_at_once_and_never_write_nan(float time)
    {
        Sound.PlayMusic("MusicA", time);
        Assert.Equal((0f, -80f), Params());
        Sound.PlayMusic("MusicB", time);
        Assert.Equal((-80f, 0f), Params());
        Assert.False(Track1.IsPlaying);

        Sound.FadeMusicOut(time);
        Assert.Equal((-80f, -80f), Params());
        Assert.Null(Sound._pCurrentMusicGroup);

        Sound.FadeGameSFXOut(time);
        _world.Step(3);
        Assert.Equal(-80f, _world.Param("SFXGameVolume"));
        // A NaN in any bus would fail here, including buses the checks above do not read.
        Assert.All(_world.Mixer.Buses, b => Assert.True(float.IsFinite(b.Db), b.Name));
    }

    [Fact]
    public void A_play_without_a_fade_does_not_cancel_a_running_fade()
    {
        Sound.PlayMusic("MusicA");
        Sound.PlayMusic("MusicB", 2f);
        _world.Step(4);

        // Goes back to the first group a quarter of the way through the fade. The remaining twelve
        // frames complete its 2 s, and the end state must follow this latest play instead of the
        // direction in which the fade began.
        Sound.PlayMusic("MusicA");
        Assert.Equal(eMusicState.TRACK1, Sound._pCurrentMusicState);
        _world.Step(12);

        Assert.Equal((0f, -80f), Params());
        Assert.Equal((true, false), (Track1.IsPlaying, Track2.IsPlaying));
    }

    [Fact]
    public void An_unknown_group_logs_an_error_and_changes_nothing()
    {
        Sound.PlayMusic("MusicA");

        Sound.PlayMusic("Silence");

        Assert.Equal(1, _world.Errors("No Music with Group ID Key: Silence"));
        Assert.Equal("MusicA", Sound._pCurrentMusicGroup!.musicGroupName);
    }

    [Fact]
    public void A_music_record_loads_its_clip_by_resource_path_and_warns_for_anything_else()
    {
        _world.World.Resources.Register("Sounds/Loop", SoundWorld.Clip("loop", 4f));
        _world.World.Resources.RegisterText("Sounds/Text", "not a clip");
        var byPath = new SoundFacadeMusicInfo { resourceLoadedAudioClips = new[] { "Sounds/Loop" } };
        var wrongKind = new SoundFacadeMusicInfo { resourceLoadedAudioClips = new[] { "Sounds/Text" } };

        Assert.Equal("loop", byPath.GetClip()!.Name);
        Assert.Null(wrongKind.GetClip());
        Assert.Null(new SoundFacadeMusicInfo().GetClip());
        // Of the two null results, one logs a warning and the other is silent.
        Assert.Single(_world.Log.Entries, e => e.Level == Platform.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void Unset_track_buses_are_reported_and_the_tracks_play_outside_the_mixer()
    {
        using var world = new SoundWorld(f =>
        {
            f._mixerGroupMusicTrack1 = null;
            f._mixerGroupMusicTrack2 = null;
        });

        world.Facade.PlayMusic("MusicA");
        world.Step();

        Assert.Equal(1, world.Errors("mixerMusicTrack1 has not been set on SoundFacade"));
        Assert.Equal(1, world.Errors("mixerMusicTrack2 has not been set on SoundFacade"));
        // Idle tracks sit at -80 dB in the mixer, so a full gain of 1 shows that the track
        // bypasses it.
        Assert.Equal(1f, world.Facade._pMusicTrack1!.EffectiveGain);
    }

    private (float, float) Params() => (_world.Param("Music1Volume"), _world.Param("Music2Volume"));
}
