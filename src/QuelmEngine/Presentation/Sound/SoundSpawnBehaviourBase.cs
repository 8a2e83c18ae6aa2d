using Platform.Audio;

namespace QuelmEngine;

/// <summary>
/// Decides, per play request, whether a new voice is taken or the voice already playing the group is reused, whether
/// a reused voice restarts, and what reuse does to it. The default behaviour: every request gets a voice of its own.
/// </summary>
public class SoundSpawnBehaviourBase
{
    public enum CREATION_BEHAVIOUR
    {
        CREATE_NEW = 0,
        MODIFY_THEN_CREATE_IF_NONE_EXIST = 1,
        ALWAYS_MODIFY = 2,
    }

    /// <summary>The registered behaviours by name; registering again replaces the instance.</summary>
    public static readonly Dictionary<string, SoundSpawnBehaviourBase> _allBehaviours = new(StringComparer.Ordinal);

    public virtual string _pBehaviourName => nameof(SoundSpawnBehaviourBase);

    public virtual CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.CREATE_NEW;

    public virtual bool _pRetrigger => true;

    /// <summary>Each time a voice actually starts for a request of this behaviour.</summary>
    public virtual void OnSoundPlay(SoundEmitter source)
    {
    }

    /// <summary>When a request of this behaviour reuses a voice without restarting it.</summary>
    public virtual void OnSoundContinue(SoundEmitter source)
    {
    }

    public static void Register() => Store(new SoundSpawnBehaviourBase());

    protected static void Store(SoundSpawnBehaviourBase behaviour) => _allBehaviours[behaviour._pBehaviourName] = behaviour;
}
