/*
 * Carries the service through its life and drives the work of each frame. OnCreate fills the
 * volume table and starts the listener routine, and startInitialising later runs Initialise, which
 * builds what the play methods need. Until that has finished, OnFrame does nothing; afterwards it
 * steps the fades, then the voices of both pools. OnLateFrame gives the pools their late pass and
 * moves the listener. Mixer levels go through SetParameter and GetParameter, which also work when
 * no mixer is assigned.
 */
using System.Collections;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Routines;

namespace QuelmEngine;

/// <summary>
/// The sound service: a start-up job kept across loads. Its job builds the two voice pools, the two music tracks and
/// the listener, indexes the designer's groups and, with <see cref="_saveLevels"/>, applies the stored channel levels;
/// it stores them again when destroyed, but only once it has loaded them, so a run that ends before the job started
/// leaves the last stored levels alone. Delays and fades run on unscaled real time.
/// </summary>
public sealed partial class SoundFacade : InitialisationObject
{
    public const string LOG_TAG = "[SoundFacade] ";

    private static SoundFacade? _instance;
    private static Transform? _audioListenerFollowTransform;

    public bool _saveLevels;
    public Mixer? _mixerProject;
    public MixerBus? _mixerGroupMusicTrack1;
    public MixerBus? _mixerGroupMusicTrack2;
    /// <summary>
    /// Both sizes are read once, when Initialise builds the pools; a later change does not resize
    /// them.
    /// </summary>
    public int _oneShotPoolSize = 32;
    public int _loopingPoolSize = 16;
    public SoundFacadeMusicInfo[]? _music = Array.Empty<SoundFacadeMusicInfo>();
    public SoundFacadeSoundEffectInfo[]? _soundEffectGroups = Array.Empty<SoundFacadeSoundEffectInfo>();
    /// <summary>
    /// Works as a one-time request: the next frame after initialisation logs the one-shot pool and
    /// sets it back to false.
    /// </summary>
    public bool _debugReportPoolStatus;

    /// <summary>
    /// Ordinal comparison makes ids case-sensitive, so "Boss" and "boss" are two groups.
    /// </summary>
    private readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new(StringComparer.Ordinal);
    private SoundListener? _listener;
    private bool _initialised;
    private SoundFacadePool? _oneShotPool;
    private SoundFacadePool? _loopingPool;

    /// <summary>
    /// Static fields outlive the objects they refer to, so the reset hook drops both references.
    /// </summary>
    static SoundFacade() => FrameworkStatics.OnReset(static () =>
    {
        _instance = null;
        _audioListenerFollowTransform = null;
    });

    /// <summary>Set when the service initialises and never cleared during a run; test <see cref="_pExists"/> before use.</summary>
    public static SoundFacade? _pInstance => _instance;

    public static bool _pExists => _instance.IsAlive();

    public static Transform? _pAudioListenerFollowTransform => _audioListenerFollowTransform;

    /// <summary>Unscaled real seconds: the clock of every delay and fade here.</summary>
    public float _pRealTime => World.Time.RealTime;

    public bool _pInitialised => _initialised;

    public SoundListener? _pListener => _listener;

    public SoundFacadePool? _pOneShotPool => _oneShotPool;

    public SoundFacadePool? _pLoopingPool => _loopingPool;

    /// <summary>The object the listener follows from now on; none leaves it where it is. Works before the service exists.</summary>
    public static void MakeAudioListenerTrackTransform(Transform? followTarget) => _audioListenerFollowTransform = followTarget;

    public void Initialise()
    {
        Log.Info("Initialising Sound Facade");
        // Must come before the pools are built: their constructor reads the instance to find the
        // parent for its voices, which would otherwise be created without one.
        _instance = this;
        SoundSpawnBehaviourRegistrar.Register();
        _oneShotPool = new SoundFacadePool(_oneShotPoolSize, "OneShot");
        _loopingPool = new SoundFacadePool(_loopingPoolSize, "Looping");
        _asMusic1 = MakeMusicTrack("Music1", _mixerGroupMusicTrack1);
        _asMusic2 = MakeMusicTrack("Music2", _mixerGroupMusicTrack2);
        // A child already named "Listener" is used as it stands; a new object is made only when
        // there is none.
        SceneObject listenerObject = Transform.FindChild("Listener")?.Owner ?? new SceneObject(World, "Listener", Transform);
        _listener = listenerObject.EnsureComponent<SoundListener>();
        // A missing bus is reported but does not end the start-up; the track has already been made
        // with a null output.
        if (_mixerGroupMusicTrack1 is null)
        {
            Log.Error("mixerMusicTrack1 has not been set on SoundFacade", this);
        }

        if (_mixerGroupMusicTrack2 is null)
        {
            Log.Error("mixerMusicTrack2 has not been set on SoundFacade", this);
        }

        foreach (SoundFacadeMusicInfo music in _music ?? Array.Empty<SoundFacadeMusicInfo>())
        {
            // Assigning through the indexer lets a later entry replace an earlier one with the
            // same name, without an error.
            _musicLookup[music.musicGroupName] = music;
        }

        foreach (SoundFacadeSoundEffectInfo effect in _soundEffectGroups ?? Array.Empty<SoundFacadeSoundEffectInfo>())
        {
            _sfxLookup[effect.soundGroupName] = effect;
        }

        // Both tracks begin silent, which is also the level from which the first cross-fade rises.
        SetParameter(MIXER_PARAM_VOL_MUSIC1, VOLUME_DB_MIN);
        SetParameter(MIXER_PARAM_VOL_MUSIC2, VOLUME_DB_MIN);
        if (_saveLevels)
        {
            LoadLevels();
        }

        // Set last, because OnFrame relies on it for pools that are not null and OnDestroyed for
        // levels that have been loaded.
        _initialised = true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // NUM_CHANNELS is the exclusive end of the loop and gets no entry itself.
        for (var channel = eVolumeChannels.MASTER; channel < eVolumeChannels.NUM_CHANNELS; channel++)
        {
            _volumes[channel] = new MixerGroupVolume();
        }

        Owner.KeepAcrossLoads();
        StartRoutine(FollowListenerAtEndOfFrame());
    }

    protected override void startInitialising()
    {
        // The state changes before Initialise is called, so a nested call returns here and does
        // not build a second set of pools.
        if (_currentState == InitialisationState.INITIALISING)
        {
            return;
        }

        _currentState = InitialisationState.INITIALISING;
        Initialise();
        _currentState = InitialisationState.FINISHED;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Without this, a scene change after destruction would still call into this object.
        // Removing a null delegate does nothing, so no check is needed.
        World.Scenes.ActiveSceneChanged -= _onActiveSceneChanged;
        if (_saveLevels && _initialised)
        {
            StoreLevels();
        }
    }

    protected override void OnFrame()
    {
        if (!_initialised)
        {
            return;
        }

        if (_isMusicFading)
        {
            MusicFadeStep();
        }

        if (_isGameSfxFading)
        {
            GameSfxFadeStep();
        }

        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
        if (_debugReportPoolStatus)
        {
            Log.Info(_oneShotPool.ReportPools());
            _debugReportPoolStatus = false;
        }
    }

    protected override void OnLateFrame()
    {
        // Late frames can arrive before Initialise has made the pools, hence the null checks.
        _oneShotPool?.LateUpdateUsedElements();
        _loopingPool?.LateUpdateUsedElements();
        FollowListener();
    }

    private SoundEmitter MakeMusicTrack(string name, MixerBus? output)
    {
        SoundEmitter track = new SceneObject(World, name, Transform).Attach<SoundEmitter>();
        // Takes the track out of spatial mixing, so the listener's position does not affect the
        // music.
        track.SpatialBlend = 0f;
        track.Loop = true;
        track.Bus = output;
        return track;
    }

    private IEnumerator FollowListenerAtEndOfFrame()
    {
        while (true)
        {
            // OnLateFrame has already moved the listener; this second move picks up a target that
            // changed later in the same frame. The yield is also what keeps the endless loop from
            // blocking.
            yield return Wait.EndOfFrame;
            FollowListener();
        }
    }

    private void FollowListener()
    {
        // Target and listener can be destroyed independently of this service, so both are tested
        // on each call.
        if (_audioListenerFollowTransform.IsAlive() && _listener.IsAlive())
        {
            _listener!.Transform.SetPositionAndRotation(_audioListenerFollowTransform!.Position, _audioListenerFollowTransform.Rotation);
        }
    }

    private bool SetParameter(string name, float db) => _mixerProject is not null && _mixerProject.TrySetParameter(name, db);

    /// <summary>
    /// A level that cannot be read counts as silence, so a fade then starts from VOLUME_DB_MIN.
    /// </summary>
    private float GetParameter(string name) =>
        _mixerProject is not null && _mixerProject.TryGetParameter(name, out float db) ? db : VOLUME_DB_MIN;
}
