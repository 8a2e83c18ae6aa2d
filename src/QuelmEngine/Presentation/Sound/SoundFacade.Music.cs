/*
 * Plays music on two alternating tracks and fades the game-effects channel. A timed call to
 * PlayMusic, FadeMusicOut or FadeGameSFXOut only records the clock, the length and the starting
 * dB; OnFrame then calls the matching step method, which works out the level from elapsed real
 * time and clears the fading flag at the end. Calls without a usable fade time write the mixer
 * parameters directly. The music step reads its goals from _currentMusicState, so that field has
 * to be set when a fade begins. A faded game-effects channel comes back through ResetGameSFXFade.
 */
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Scenes;

namespace QuelmEngine;

public sealed partial class SoundFacade
{
    public enum eMusicState
    {
        NONE = 0,
        TRACK1 = 1,
        TRACK2 = 2,
    }

    /// <summary>
    /// Changes at the start of a fade, so during a cross-fade it already names the incoming track,
    /// and during a fade-out it is already NONE.
    /// </summary>
    private eMusicState _currentMusicState;
    private SoundEmitter? _asMusic1;
    private SoundEmitter? _asMusic2;
    /// <summary>
    /// Stays set until a timed fade-out has finished, so during that fade PlayMusic still takes
    /// this group for the current one.
    /// </summary>
    private SoundFacadeMusicInfo? _currentMusicGroup;
    private bool _isMusicFading;
    private float _musicFadeStartTime;
    private float _musicFadeDuration;
    /// <summary>
    /// Read from the mixer when a fade begins, so a fade that interrupts another goes on from the
    /// level reached and does not jump.
    /// </summary>
    private float _music1FadeStartDB;
    private float _music2FadeStartDB;
    private bool _isGameSfxFading;
    private float _gameSfxFadeStartTime;
    private float _gameSfxFadeDuration;
    private float _gameSfxFadeStartDB;
    /// <summary>
    /// Made by the first FadeGameSFXOut and then kept, so later calls subscribe and unsubscribe
    /// with the same delegate. Null means that no fade has been asked for yet.
    /// </summary>
    private Action<SceneInstance?, SceneInstance>? _onActiveSceneChanged;

    public eMusicState _pCurrentMusicState => _currentMusicState;

    public SoundFacadeMusicInfo? _pCurrentMusicGroup => _currentMusicGroup;

    public SoundEmitter? _pMusicTrack1 => _asMusic1;

    public SoundEmitter? _pMusicTrack2 => _asMusic2;

    /// <summary>
    /// Plays the group on the other track. With a cross-fade the old track fades out under the new one; a fade time of
    /// 0 or less, or one that is not a number, switches at once. The current group is ignored unless retriggered.
    /// </summary>
    public void PlayMusic(string soundGroupID, float crossFadeTime = 0f, bool allowRetrigger = false)
    {
        if (!_musicLookup.TryGetValue(soundGroupID, out SoundFacadeMusicInfo? music))
        {
            Log.Error("No Music with Group ID Key: " + soundGroupID, this);
            return;
        }

        // The lookup returns the same object for the same id, so comparing references is enough.
        if (ReferenceEquals(music, _currentMusicGroup) && !allowRetrigger)
        {
            return;
        }

        _currentMusicGroup = music;
        // Initialise builds both tracks before it fills the music lookup, so a group that was
        // found implies that the tracks exist.
        SoundEmitter track1 = _asMusic1!;
        SoundEmitter track2 = _asMusic2!;
        if (IsFadeTime(crossFadeTime))
        {
            _music1FadeStartDB = GetParameter(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = GetParameter(MIXER_PARAM_VOL_MUSIC2);
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = crossFadeTime;
            // TRACK1 leads to TRACK2, while NONE and TRACK2 both lead to TRACK1. The first music
            // of a run therefore rises on track 1.
            bool toTrack2 = _currentMusicState == eMusicState.TRACK1;
            _currentMusicState = toTrack2 ? eMusicState.TRACK2 : eMusicState.TRACK1;
            StartTrack(toTrack2 ? track2 : track1, music);
            _isMusicFading = true;
            return;
        }

        SoundEmitter next;
        if (_currentMusicState == eMusicState.TRACK1)
        {
            next = track2;
            next.Clip = music.GetClip();
            next.Volume = music.volume;
            Silence(track1);
            SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
            SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
            _currentMusicState = eMusicState.TRACK2;
        }
        else
        {
            // NONE also lands here, so an immediate start from silence uses track 1, as a faded
            // one does.
            next = track1;
            next.Clip = music.GetClip();
            next.Volume = music.volume;
            SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
            SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
            Silence(track2);
            _currentMusicState = eMusicState.TRACK1;
        }

        next.StereoPan = music.pan;
        next.Play();
    }

    /// <summary>Fades both tracks out; a fade time of 0 or less, or one that is not a number, silences them at once.</summary>
    public void FadeMusicOut(float fadeTime)
    {
        if (IsFadeTime(fadeTime))
        {
            _isMusicFading = true;
            // NONE sends MusicFadeStep to its default branches, which lower both tracks and then
            // stop them.
            _currentMusicState = eMusicState.NONE;
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = fadeTime;
            _music1FadeStartDB = GetParameter(MIXER_PARAM_VOL_MUSIC1);
            _music2FadeStartDB = GetParameter(MIXER_PARAM_VOL_MUSIC2);
            return;
        }

        Silence(_asMusic1!);
        Silence(_asMusic2!);
        SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        _currentMusicGroup = null;
        _currentMusicState = eMusicState.NONE;
        // Ends a fade that was already running; its next step would otherwise go on writing both
        // levels.
        _isMusicFading = false;
    }

    /// <summary>
    /// Fades the game effects to silence; they stay silent until <see cref="ResetGameSFXFade"/>, which by default the
    /// next change of the active scene calls. A fade time of 0 or less, or one that is not a number, silences them at once.
    /// </summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange = true)
    {
        _onActiveSceneChanged ??= OnActiveSceneChanged;
        // Removed before it may be added again, so repeated calls leave at most one subscription.
        // A call that asks for no reset also cancels the one an earlier call set up.
        World.Scenes.ActiveSceneChanged -= _onActiveSceneChanged;
        if (IsFadeTime(fadeTime))
        {
            _isGameSfxFading = true;
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _gameSfxFadeStartDB = GetParameter(MIXER_PARAM_VOL_SFX_GAME);
        }
        else
        {
            _isGameSfxFading = false;
            SetParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        }

        if (resetFadeOnActiveSceneChange)
        {
            World.Scenes.ActiveSceneChanged += _onActiveSceneChanged;
        }
    }

    /// <summary>Ends the game-effects fade and gives the parameter back to the game-effects channel, its level and mute.</summary>
    public void ResetGameSFXFade()
    {
        if (_onActiveSceneChanged is not null)
        {
            World.Scenes.ActiveSceneChanged -= _onActiveSceneChanged;
        }

        _isGameSfxFading = false;
        ApplyChannel(eVolumeChannels.SFX_GAME);
    }

    /// <summary>
    /// ResetGameSFXFade unsubscribes, so this handler runs for one scene change per request.
    /// </summary>
    private void OnActiveSceneChanged(SceneInstance? previous, SceneInstance current) => ResetGameSFXFade();

    private void MusicFadeStep()
    {
        float t = _pRealTime - _musicFadeStartTime;
        float d = _musicFadeDuration;
        // The division is sound because IsFadeTime lets only positive, finite lengths start a
        // fade. A fade of 2 seconds begun at 10 gives t = 1 and a ratio of 0.5 at time 11, and
        // reaches the closing part below at time 12.
        if (t / d < 1f)
        {
            // The incoming track climbs quickly at first and the outgoing one drops slowly at
            // first, so the two overlap. Halfway, the usual circular curves give about 0.87 for
            // rising and 0.13 for falling.
            float rising = Easing.Ease(Easing.EaseType.EaseOutCircle, t, d, 0f, 1f);
            float falling = Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f);
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, Towards(_music1FadeStartDB, VOLUME_DB_MAX, rising));
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, Towards(_music2FadeStartDB, VOLUME_DB_MIN, falling));
                    break;
                case eMusicState.TRACK2:
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, Towards(_music1FadeStartDB, VOLUME_DB_MIN, falling));
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, Towards(_music2FadeStartDB, VOLUME_DB_MAX, rising));
                    break;
                default:
                    SetParameter(MIXER_PARAM_VOL_MUSIC1, Towards(_music1FadeStartDB, VOLUME_DB_MIN, falling));
                    SetParameter(MIXER_PARAM_VOL_MUSIC2, Towards(_music2FadeStartDB, VOLUME_DB_MIN, falling));
                    break;
            }

            return;
        }

        // The steps above stop short of a ratio of 1, so the exact goals are written here, and a
        // track that has become silent is stopped.
        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MAX);
                _asMusic2!.Stop();
                break;
            case eMusicState.TRACK2:
                SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MAX);
                _asMusic1!.Stop();
                break;
            default:
                SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
                SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
                _asMusic1!.Stop();
                _asMusic2!.Stop();
                // Forgetting the group lets PlayMusic start the same one again without
                // allowRetrigger.
                _currentMusicGroup = null;
                break;
        }

        _isMusicFading = false;
    }

    /// <summary>
    /// Follows the music step with a single parameter. Clearing the flag at the end stops further
    /// writes but does not raise the level again.
    /// </summary>
    private void GameSfxFadeStep()
    {
        float t = _pRealTime - _gameSfxFadeStartTime;
        float d = _gameSfxFadeDuration;
        if (t / d < 1f)
        {
            SetParameter(MIXER_PARAM_VOL_SFX_GAME, Towards(_gameSfxFadeStartDB, VOLUME_DB_MIN, Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f)));
            return;
        }

        SetParameter(MIXER_PARAM_VOL_SFX_GAME, VOLUME_DB_MIN);
        _isGameSfxFading = false;
    }

    /// <summary>
    /// GetClip picks at random, so restarting a group may bring a different clip. Volume is set on
    /// each start because Silence leaves the emitter at 0.
    /// </summary>
    private static void StartTrack(SoundEmitter track, SoundFacadeMusicInfo music)
    {
        track.Clip = music.GetClip();
        track.StereoPan = music.pan;
        track.Volume = music.volume;
        track.Play();
    }

    private static void Silence(SoundEmitter track)
    {
        track.Volume = 0f;
        track.Stop();
    }

    // A negative time would never end its fade and a square root of a negative number would write NaN dB.
    private static bool IsFadeTime(float seconds) => seconds > 0f && float.IsFinite(seconds);

    /// <summary>
    /// Moves in a straight line on the dB scale, in either direction: from -40 to 0 at a fraction
    /// of 0.25 gives -30. The clamp keeps a curve that leaves the range 0 to 1 from passing the
    /// start or the goal.
    /// </summary>
    private static float Towards(float start, float goal, float fraction) => start + (goal - start) * Math.Clamp(fraction, 0f, 1f);
}
