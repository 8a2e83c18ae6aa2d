/*
 * Takes sound-effect requests and hands them to one of two voice pools. The one-shot and looping
 * overloads differ in pool, position, follow target and loop flag, and they meet in the private
 * Play, which finds the group, finds the spawn behaviour by name, gets a voice from the pool and
 * lets LoadAudio set it up. The stop and find methods forward to the pools. Initialise creates
 * those pools, so before it runs a stop does nothing and a find returns null. Callers must also
 * expect null from a play request that was refused.
 */
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;

namespace QuelmEngine;

public sealed partial class SoundFacade
{
    /// <summary>
    /// The behaviour is looked up by class name, and nameof keeps this key in step if the class is
    /// renamed. Being a constant, it can serve as a default argument.
    /// </summary>
    public const string DEFAULT_SPAWN_BEHAVIOUR = nameof(SoundSpawnBehaviourBase);

    public SoundEmitter? PlayOneShotSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_oneShotPool, soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: false);

    public SoundEmitter? PlayOneShotSFX(string soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_oneShotPool, soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: false);

    /// <summary>
    /// A null target passes the same arguments to Play as the overload that takes neither target
    /// nor location.
    /// </summary>
    public SoundEmitter? PlayOneShotSFX(string soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_oneShotPool, soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: false);

    public SoundEmitter? PlayLoopingSFX(string soundGroupID, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_loopingPool, soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: true);

    public SoundEmitter? PlayLoopingSFX(string soundGroupID, Vector3 location, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_loopingPool, soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: true);

    public SoundEmitter? PlayLoopingSFX(string soundGroupID, Transform? followTarget, float delay = 0f, Action<SoundFacadeSoundEffectInfo>? onCompletedAction = null,
        string? tagName = null, string spawnBehaviour = DEFAULT_SPAWN_BEHAVIOUR) =>
        Play(_loopingPool, soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, isLoop: true);

    /// <summary>
    /// One-shot voices and the music tracks play on.
    /// </summary>
    public void StopAllLoopingAudio() => _loopingPool?.StopAll();

    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _loopingPool?.StopAllByGroupName(soundGroupID);

    public void StopAllLoopingAudioByClipName(string clipName) => _loopingPool?.StopAllByClipName(clipName);

    /// <summary>
    /// A null tag is a real search value here: it stops looping voices that carry no tag.
    /// </summary>
    public void StopAllLoopingAudioByTag(string? tagName) => _loopingPool?.StopAllByTag(tagName);

    /// <summary>
    /// The pool compares by reference, so null stops the looping voices that track no transform.
    /// </summary>
    public void StopAllLoopingAudioByTrackedTransform(Transform? followTarget) => _loopingPool?.StopAllByTransform(followTarget);

    /// <summary>Stops the source itself; a voice still waiting for its delayed start is not playing yet, so it goes on waiting.</summary>
    public void StopLoopingAudioByAudioSource(SoundEmitter? source)
    {
        // The check has to come first, because the ! below quiets the compiler and tests nothing
        // at run time.
        if (source.IsAlive())
        {
            source!.Stop();
        }
    }

    /// <summary>
    /// The looping pool is asked only when the one-shot pool has no match; within a pool the oldest
    /// voice in use wins.
    /// </summary>
    public SoundEmitter? GetPlayingAudioSourceByTag(string? tagName) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tagName) ?? _loopingPool?.FindActiveAudioSourceByTag(tagName);

    public SoundEmitter? GetPlayingAudioSourceByClipName(string clipName) =>
        _oneShotPool?.FindActiveAudioSource(clipName) ?? _loopingPool?.FindActiveAudioSource(clipName);

    public void GetAllPlayingAudioSourcesByTag(string? tagName, List<SoundEmitter> list)
    {
        // Cleared once here and not by the pools, since a flush in the second call would wipe the
        // one-shot results. One-shot sources therefore come first in the list.
        list.Clear();
        _oneShotPool?.FindActiveAudioSourcesByTag(tagName, list, shouldFlush: false);
        _loopingPool?.FindActiveAudioSourcesByTag(tagName, list, shouldFlush: false);
    }

    public void GetAllPlayingAudioSourcesByClipName(string clipName, List<SoundEmitter> list)
    {
        list.Clear();
        _oneShotPool?.FindActiveAudioSources(clipName, list, shouldFlush: false);
        _loopingPool?.FindActiveAudioSources(clipName, list, shouldFlush: false);
    }

    private SoundEmitter? Play(SoundFacadePool? pool, string soundGroupID, Vector3 position, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, bool isLoop)
    {
        // Initialise fills this lookup, so a request made before it ends here with the logged
        // error.
        if (!_sfxLookup.TryGetValue(soundGroupID, out SoundFacadeSoundEffectInfo? effect))
        {
            Log.Error("No SFX with Group ID Key: " + soundGroupID, this);
            return null;
        }

        if (pool is null)
        {
            return null;
        }

        if (!SoundSpawnBehaviourBase._allBehaviours.TryGetValue(spawnBehaviour, out SoundSpawnBehaviourBase? behaviour))
        {
            Log.Error("No sound spawn behaviour named: " + spawnBehaviour, this);
            return null;
        }

        SoundFacadePooledElement? voice;
        bool reused;
        // Suppose one voice of the group is in use: the two modifying modes pick it with reused
        // true, while CREATE_NEW asks for another. With none in use, ALWAYS_MODIFY is left with
        // null and the middle mode asks for a new voice with reused false.
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                voice = pool.GetExistingElementByGroupName(soundGroupID);
                reused = true;
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                voice = pool.GetExistingElementByGroupName(soundGroupID);
                // Must be set before the fallback below, or a newly taken voice would be reported
                // as reused.
                reused = voice is not null;
                voice ??= pool.GetFreeElement(effect.poolPriority);
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.CREATE_NEW:
                voice = pool.GetFreeElement(effect.poolPriority);
                reused = false;
                break;
            default:
                return null;
        }

        if (voice is null)
        {
            // A one-shot that finds no voice is dropped without a message; a missing loop is
            // logged.
            if (isLoop)
            {
                Log.Error("No free elements!", this);
            }

            return null;
        }

        // The return hook must come from the pool that supplied the voice, because ReturnToPool
        // searches its own used list and ignores a voice it does not find there.
        return voice.LoadAudio(effect, delay, pool._pReturnToPool, onCompletedAction, tagName, behaviour, position, followTarget, reused, isLoop);
    }
}
