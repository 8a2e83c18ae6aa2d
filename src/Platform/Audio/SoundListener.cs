namespace Platform.Audio;

/// <summary>The ears of the scene. The first enabled listener on an active object, in activation order, is heard through.</summary>
public sealed class SoundListener : Component
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        World.Audio.AddListener(this);
    }

    protected internal override void OnDestroyed()
    {
        World.Audio.RemoveListener(this);
        base.OnDestroyed();
    }
}
