using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// One pooled voice beside its own source: it knows when its request is due to start, what it follows and whom to tell
/// when it ends. On the end, the voice goes back to its pool before the caller's completion runs, so a completion
/// that plays the same group again never reloads a voice that is about to be freed.
/// </summary>
public sealed class SoundFacadePooledElement : Component
{
    private SoundEmitter? _audioSource;
    private SoundFacadeSoundEffectInfo? _soundEffectInfo;
    private Action<SoundFacadePooledElement>? _onCompleted;
    private Action<SoundFacadeSoundEffectInfo>? _onCompletedBespoke;
    private string? _tag;
    private float _startTime;
    private bool _startedPlaying;
    private Transform? _trackableTransform;
    private SoundSpawnBehaviourBase? _spawnBehaviour;
    private SoundClip? _pendingClip;
    private MixerBus? _pendingMixer;
    private bool _pendingLoop;

    public SoundEmitter? _pAudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    public SoundFacadeSoundEffectInfo? _pSoundEffectInfo => _soundEffectInfo;

    public string? _pTag
    {
        get => _tag;
        set => _tag = value;
    }

    public Transform? _pTrackableTransform => _trackableTransform;

    public int _pPriority => _soundEffectInfo?.poolPriority ?? 0;

    /// <summary>
    /// Loads a request. A new voice, or a reused one whose behaviour retriggers, (re)starts after <paramref name="delay"/>
    /// unscaled seconds with a fresh clip pick; a reused one whose behaviour does not retrigger keeps sounding as it
    /// was, takes the new request's data and runs the behaviour's continue hook at once.
    /// </summary>
    public SoundEmitter LoadAudio(SoundFacadeSoundEffectInfo src, float delay, Action<SoundFacadePooledElement>? onCompleted,
        Action<SoundFacadeSoundEffectInfo>? onCompletedBespoke, string? tagName, SoundSpawnBehaviourBase soundSpawnBehaviour,
        Vector3 position, Transform? tf = null, bool isModified = false, bool isLoop = false)
    {
        SoundEmitter source = _audioSource!;
        bool restarts = !isModified || soundSpawnBehaviour._pRetrigger;
        if (restarts)
        {
            _pendingClip = src.GetClip();
            _pendingMixer = src.mixer;
            _pendingLoop = isLoop;
            if (!isModified)
            {
                // A waiting voice is already found by its clip.
                TakePending(source);
            }
        }

        _spawnBehaviour = soundSpawnBehaviour;
        _tag = tagName;
        _onCompletedBespoke = onCompletedBespoke;
        _onCompleted = onCompleted;
        _soundEffectInfo = src;

        Transform.Position = position;
        _trackableTransform = tf;
        if (tf.IsAlive())
        {
            Transform.Position = tf!.Position;
        }

        if (restarts)
        {
            _startTime = RealTime + delay;
            _startedPlaying = false;
            if (delay == 0f)
            {
                StartPlaying(source);
            }
        }
        else
        {
            soundSpawnBehaviour.OnSoundContinue(source);
        }

        return source;
    }

    /// <summary>The per-frame step: a due start, or the end of the voice.</summary>
    public void UpdateElement()
    {
        SoundEmitter source = _audioSource!;
        if (RealTime < _startTime)
        {
            return;
        }

        if (_startTime >= 0f && !_startedPlaying)
        {
            StartPlaying(source);
            return;
        }

        if (source.IsPlaying)
        {
            return;
        }

        SoundFacadeSoundEffectInfo? info = _soundEffectInfo;
        Action<SoundFacadeSoundEffectInfo>? bespoke = _onCompletedBespoke;
        _soundEffectInfo = null;
        _onCompletedBespoke = null;
        _spawnBehaviour = null;
        _trackableTransform = null;
        HandlerGuard.Invoke(_onCompleted, this);
        if (info is not null)
        {
            HandlerGuard.Invoke(bespoke, info);
        }
    }

    /// <summary>After the per-frame updates: the voice moves to the object it follows (a destroyed one counts as none).</summary>
    public void LateUpdateElement()
    {
        if (_trackableTransform.IsAlive())
        {
            Transform.Position = _trackableTransform!.Position;
        }
    }

    /// <summary>Stops the voice; it completes at its next update, also when it had not started yet.</summary>
    public void Stop()
    {
        _audioSource?.Stop();
        if (!_startedPlaying)
        {
            _startTime = -1f;
        }
    }

    /// <summary>Cut off for a request of a higher priority: the interrupted request is never told that it ended.</summary>
    public void OnHijack()
    {
        _audioSource?.Stop();
        _onCompletedBespoke = null;
        _startedPlaying = false;
    }

    private float RealTime => World.Time.RealTime;

    private void StartPlaying(SoundEmitter source)
    {
        TakePending(source);
        _startedPlaying = true;
        _soundEffectInfo!.ApplyTo(source);
        source.Play();
        _spawnBehaviour!.OnSoundPlay(source);
    }

    private void TakePending(SoundEmitter source)
    {
        if (!ReferenceEquals(source.Clip, _pendingClip))
        {
            source.Clip = _pendingClip;
        }

        source.Bus = _pendingMixer;
        source.Loop = _pendingLoop;
    }
}
