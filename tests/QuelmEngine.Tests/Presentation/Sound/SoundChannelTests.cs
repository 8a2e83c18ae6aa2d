/*
 * Checks the volume channels of SoundFacade: levels, user mutes and mute requests, as seen through
 * the getters and through the mixer parameters. A linear level is clamped to 0.0001 to 1 and
 * written as 20 * log10(level), which makes -80 dB the floor, and that same value is written for a
 * muted channel. Mutes leave the stored level alone, so it returns when the last mute goes. The
 * channel calls are static and act on the service in the current SoundWorld.
 */
namespace QuelmEngine.Tests.Presentation.Sound;

using static SoundFacade;

public sealed class SoundChannelTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Worked values: 0.5 gives 20 * log10(0.5) = -6.0206 dB and 0.25 gives -12.0412 dB. Both 0 and
    /// -3 are raised to 0.0001, which avoids the logarithm of zero or of a negative number and
    /// gives -80 dB; 2 is lowered to 1, which is 0 dB.
    /// </summary>
    public static TheoryData<eVolumeChannels, float, float, string, float> Levels => new()
    {
        // channel, level set, level stored, parameter, dB written
        { eVolumeChannels.MUSIC_MASTER, 2f, 1f, "MusicMasterVolume", 0f },
        { eVolumeChannels.MASTER, 0f, 0.0001f, "MasterVolume", -80f },
        { eVolumeChannels.SFX_GUI, 0.5f, 0.5f, "SFXGUIVolume", -6.0206f },
        { eVolumeChannels.SFX_MASTER, -3f, 0.0001f, "SFXMaster", -80f },
        { eVolumeChannels.SFX_GAME, 0.25f, 0.25f, "SFXGameVolume", -12.0412f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_clamped_stored_and_written_in_db(eVolumeChannels channel, float level, float stored, string parameter, float db)
    {
        SetVolumeLevel(channel, level);

        Assert.Equal(stored, GetVolumeLevel(channel));
        Assert.Equal(db, _world.Param(parameter), 3);
    }

    /// <summary>
    /// Refusal differs from clamping: infinity is not lowered to 1, the earlier 0.5 stays in both
    /// the store and the mixer, and one warning is logged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_level_that_is_not_a_finite_number_is_refused(float level)
    {
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.5f);

        SetVolumeLevel(eVolumeChannels.SFX_GUI, level);

        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.SFX_GUI));
        Assert.Equal(-6.0206f, _world.Param("SFXGUIVolume"), 3);
        Assert.Single(_world.Log.Entries, e => e.Level == Platform.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void A_user_mute_and_a_request_each_hold_the_channel_silent_until_both_are_cleared()
    {
        var requester = new object();
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.5f);
        UserMuteChannel(eVolumeChannels.SFX_GUI, true);
        RequestMuteChannel(eVolumeChannels.SFX_GUI, true, requester, 0);

        // Withdrawing the request must not lift the user's mute, since the two are held
        // separately.
        RequestMuteChannel(eVolumeChannels.SFX_GUI, false, requester, 0);
        Assert.Equal(-80f, _world.Param("SFXGUIVolume"));
        Assert.True(IsChannelMutedByUser(eVolumeChannels.SFX_GUI));

        UserMuteChannel(eVolumeChannels.SFX_GUI, false);
        Assert.Equal(-6.0206f, _world.Param("SFXGUIVolume"), 3);
    }

    [Fact]
    public void Two_requesters_hold_the_channel_silent_until_both_withdraw_and_one_requester_holds_one_request()
    {
        object a = new(), b = new();
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, a, 0);
        // A second request from the same object does not add up, so the single withdrawal below
        // clears both calls. The last argument need not match on withdrawal: b asks with 1 and
        // withdraws with 0.
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, a, 7);
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, b, 1);

        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, false, a, 0);
        Assert.Equal(-80f, _world.Param("MusicMasterVolume"));

        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, false, b, 0);
        Assert.Equal(0f, _world.Param("MusicMasterVolume"));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MUSIC_MASTER));
    }

    /// <summary>
    /// 5 and -1 lie just outside the channel range at either end.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_value_that_is_not_a_channel_logs_an_error_and_gives_the_neutral_result(int value)
    {
        var channel = (eVolumeChannels)value;

        SetVolumeLevel(channel, 0.5f);
        UserMuteChannel(channel, true);
        RequestMuteChannel(channel, true, new object(), 0);

        Assert.Equal(0f, GetVolumeLevel(channel));
        Assert.False(IsChannelMutedByUser(channel));
        // Five errors, one for each of the three setters and two getters called above.
        Assert.Equal(5, _world.Errors("[SoundFacade] Not a volume channel: " + value));
        Assert.All(new[] { "MasterVolume", "MusicMasterVolume", "SFXMaster", "SFXGUIVolume", "SFXGameVolume" }, p => Assert.Equal(0f, _world.Param(p)));
    }

    [Fact]
    public void The_channels_above_an_effects_bus_scale_what_its_voices_play()
    {
        Platform.Audio.SoundEmitter source = _world.Facade.PlayOneShotSFX("Long")!;
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.1f);
        _world.Step();
        // Game effects at 0.5 under the master at 0.5 give 0.25. The GUI level of 0.1 sits on a
        // sibling channel and must not enter the product.
        Assert.Equal(0.25f, source.EffectiveGain, 4);

        RequestMuteChannel(eVolumeChannels.SFX_MASTER, true, this, 0);
        _world.Step();
        // The gain is exactly 0 here, not the 0.0001 that -80 dB would convert to.
        Assert.Equal(0f, source.EffectiveGain);
    }

    [Fact]
    public void Without_a_mixer_the_channel_operations_do_nothing()
    {
        using var world = new SoundWorld(f => f._mixerProject = null);

        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        UserMuteChannel(eVolumeChannels.MASTER, true);

        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));
    }
}
