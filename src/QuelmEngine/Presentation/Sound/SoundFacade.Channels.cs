/*
 * Controls the loudness and muting of the mixer channels and keeps the player's settings in
 * preferences. The public static calls go through Ready, which yields the service or nothing, so a
 * call made too early has no effect. Setters change a channel's entry in _volumes, then
 * ApplyChannel turns the whole entry into one decibel value for the mixer. LoadLevels and
 * StoreLevels carry level and player mute across sessions, while mute requests last only in
 * memory.
 */
using System.Globalization;
using Platform.Diagnostics;

namespace QuelmEngine;

public sealed partial class SoundFacade
{
    public const float VOLUME_DB_MIN = -80f;
    public const float VOLUME_DB_MAX = 0f;
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1f;
    public const string MIXER_PARAM_VOL_MUSIC1 = "Music1Volume";
    public const string MIXER_PARAM_VOL_MUSIC2 = "Music2Volume";
    public const string MIXER_PARAM_VOL_MUSIC_MASTER = "MusicMasterVolume";
    public const string MIXER_PARAM_VOL_SFX_MASTER = "SFXMaster";
    public const string MIXER_PARAM_VOL_SFX_GAME = "SFXGameVolume";
    public const string MIXER_PARAM_VOL_SFX_GUI = "SFXGUIVolume";
    public const string MIXER_PARAM_VOL_MASTER = "MasterVolume";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";
    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";

    /// <summary>
    /// The numbers index _sChannelParameters and form the preference keys, so SFX_GUI is stored
    /// under sfv_3 and sfm_3. Renumbering would attach saved settings to other channels.
    /// NUM_CHANNELS is the loop bound, not a channel.
    /// </summary>
    public enum eVolumeChannels
    {
        MASTER = 0,
        MUSIC_MASTER = 1,
        SFX_MASTER = 2,
        SFX_GUI = 3,
        SFX_GAME = 4,
        NUM_CHANNELS = 5,
    }

    /// <summary>
    /// Ordered by the numeric value of eVolumeChannels; a new channel needs its parameter at the
    /// matching position.
    /// </summary>
    private static readonly string[] _sChannelParameters =
    {
        MIXER_PARAM_VOL_MASTER, MIXER_PARAM_VOL_MUSIC_MASTER, MIXER_PARAM_VOL_SFX_MASTER, MIXER_PARAM_VOL_SFX_GUI, MIXER_PARAM_VOL_SFX_GAME,
    };

    /// <summary>
    /// Read through the indexer, which throws on a missing key, so every real channel needs an
    /// entry before any level is set, loaded or stored.
    /// </summary>
    private readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();

    /// <summary>One channel: the player's own mute, the linear level (kept through a mute) and the mute requests.</summary>
    public sealed class MixerGroupVolume
    {
        public bool _userMute;
        public float _volume = 1f;
        public bool _requestedMute;
        public readonly BooleanStateRequests _muteRequests;

        public MixerGroupVolume()
        {
            // The callback only records the resolved state; the mixer does not change until
            // ApplyChannel runs.
            _muteRequests = new BooleanStateRequests(v => _requestedMute = v, () => _requestedMute, false);
        }

        /// <summary>Silent while the player muted it or any requester holds a request.</summary>
        public bool _pMute => _requestedMute || _userMute;
    }

    /// <summary>Clamps the level to [0.0001, 1], stores it and applies the channel. A level that is not a finite number is refused.</summary>
    public static void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        if (Ready(channel) is { } service)
        {
            service.SetChannelVolume(channel, volume);
        }
    }

    /// <summary>
    /// Returns the stored level even while the channel is muted. Zero lies below the clamp's
    /// minimum, so it only appears when no service is ready.
    /// </summary>
    public static float GetVolumeLevel(eVolumeChannels channel) => Ready(channel) is { } service ? service._volumes[channel]._volume : 0f;

    /// <summary>Adds (or re-prioritises) the requester's mute, or withdraws it; the channel is silent while any request stands.</summary>
    public static void RequestMuteChannel(eVolumeChannels channel, bool mute, object? requester, int priority)
    {
        if (Ready(channel) is not { } service)
        {
            return;
        }

        service._volumes[channel]._muteRequests.RequestState(mute, requester, priority, true);
        // Needed because the request itself only updates the flag.
        service.ApplyChannel(channel);
    }

    public static void UserMuteChannel(eVolumeChannels channel, bool mute)
    {
        if (Ready(channel) is not { } service)
        {
            return;
        }

        service._volumes[channel]._userMute = mute;
        service.ApplyChannel(channel);
    }

    public static bool IsChannelMutedByUser(eVolumeChannels channel) => Ready(channel) is { } service && service._volumes[channel]._userMute;

    /// <summary>The live, initialised service with a mixer, for a real channel; none (with an error for a bad channel) otherwise.</summary>
    private static SoundFacade? Ready(eVolumeChannels channel)
    {
        if (channel is < eVolumeChannels.MASTER or >= eVolumeChannels.NUM_CHANNELS)
        {
            Log.Error(LOG_TAG + "Not a volume channel: " + ((int)channel).ToString(CultureInfo.InvariantCulture));
            return null;
        }

        // Unlike a bad channel, a missing service or mixer is not logged.
        return _pExists && _instance!._mixerProject is not null ? _instance : null;
    }

    private void SetChannelVolume(eVolumeChannels channel, float volume)
    {
        if (!float.IsFinite(volume))
        {
            Log.Warning(LOG_TAG + "SetVolumeLevel: " + volume.ToString(CultureInfo.InvariantCulture) + " refused for " + channel, this);
            return;
        }

        _volumes[channel]._volume = Math.Clamp(volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        ApplyChannel(channel);
    }

    private void ApplyChannel(eVolumeChannels channel)
    {
        MixerGroupVolume volume = _volumes[channel];
        // Decibels are 20 times the base-10 logarithm of the level: 1 gives 0 dB, 0.5 about -6 dB.
        // At 0.0001 the formula reaches -80, so the floor joins the curve without a jump.
        float db = volume._pMute || volume._volume <= VOLUME_SCALAR_MIN ? VOLUME_DB_MIN : 20f * MathF.Log10(volume._volume);
        SetParameter(_sChannelParameters[(int)channel], db);
    }

    private void LoadLevels()
    {
        var preferences = World.Preferences;
        for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++)
        {
            string muteKey = PREFS_KEY_PREFIX_MUTE + ((int)channel).ToString(CultureInfo.InvariantCulture);
            // Without a saved key the channel keeps its current state, and nothing is sent to the
            // mixer for it.
            if (preferences.HasKey(muteKey))
            {
                _volumes[channel]._userMute = preferences.GetInt(muteKey) > 0;
                ApplyChannel(channel);
            }

            string volumeKey = PREFS_KEY_PREFIX_VOLUME + ((int)channel).ToString(CultureInfo.InvariantCulture);
            // A non-finite stored value is skipped here silently; SetChannelVolume would refuse it
            // too, but with a warning.
            if (preferences.HasKey(volumeKey) && preferences.GetFloat(volumeKey) is var stored && float.IsFinite(stored))
            {
                SetChannelVolume(channel, stored);
            }
        }
    }

    private void StoreLevels()
    {
        var preferences = World.Preferences;
        for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++)
        {
            string n = ((int)channel).ToString(CultureInfo.InvariantCulture);
            preferences.SetFloat(PREFS_KEY_PREFIX_VOLUME + n, _volumes[channel]._volume);
            // Saves the player's own mute rather than _pMute, so a temporary request never becomes
            // a lasting setting.
            preferences.SetInt(PREFS_KEY_PREFIX_MUTE + n, _volumes[channel]._userMute ? 1 : 0);
        }
    }
}
