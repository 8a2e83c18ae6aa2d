using Platform;

namespace QuelmEngine;

/// <summary>Makes the sound service's listener follow this object from its creation on.</summary>
public sealed class MakeAudioListenerFollowThisOnAwake : Component
{
    protected override void OnCreate()
    {
        base.OnCreate();
        SoundFacade.MakeAudioListenerTrackTransform(Transform);
    }
}
