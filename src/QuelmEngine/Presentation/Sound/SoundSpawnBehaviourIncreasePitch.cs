using Platform.Audio;

namespace QuelmEngine;

/// <summary>A request for a group already sounding leaves it running 0.1 higher in pitch.</summary>
public class SoundSpawnBehaviourIncreasePitch : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreasePitch);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => false;

    public override void OnSoundContinue(SoundEmitter source) => source.Pitch += 0.1f;

    public static new void Register() => Store(new SoundSpawnBehaviourIncreasePitch());
}
