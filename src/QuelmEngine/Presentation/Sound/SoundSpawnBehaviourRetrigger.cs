namespace QuelmEngine;

/// <summary>A request for a group already sounding restarts that voice; otherwise it takes a new one.</summary>
public class SoundSpawnBehaviourRetrigger : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourRetrigger);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => true;

    public static new void Register() => Store(new SoundSpawnBehaviourRetrigger());
}
