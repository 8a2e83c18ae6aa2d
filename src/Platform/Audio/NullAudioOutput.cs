namespace Platform.Audio;

/// <summary>Silence: for headless runs and machines without a sound device. Playback still runs on the module's clock.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public void Started(SoundEmitter emitter)
    {
    }

    public void Stopped(SoundEmitter emitter)
    {
    }

    public void Wrapped(SoundEmitter emitter)
    {
    }

    public void Released(SoundEmitter emitter)
    {
    }

    public void Mirror(SoundEmitter emitter)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
