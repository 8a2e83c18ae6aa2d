using Platform.Audio;

namespace QuelmEngine;

/// <summary>A request for a group already sounding leaves it running 0.1 louder (the source caps volume at 1).</summary>
public class SoundSpawnBehaviourIncreaseExistingVolume : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreaseExistingVolume);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => false;

    public override void OnSoundContinue(SoundEmitter source) => source.Volume += 0.1f;

    public static new void Register() => Store(new SoundSpawnBehaviourIncreaseExistingVolume());
}
