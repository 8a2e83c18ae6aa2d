namespace Platform.Audio;

/// <summary>
/// Mirrors the audio module's logical playback onto something that makes (or records) sound. It never decides
/// whether an emitter is playing: that is the module's clock. Every call comes on the main thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The emitter began playing its clip from <see cref="SoundEmitter.Position"/>; whatever it still sounded stops.</summary>
    void Started(SoundEmitter emitter);

    /// <summary>The emitter was stopped (a one-shot that reaches its end is not stopped: its tail may ring out).</summary>
    void Stopped(SoundEmitter emitter);

    /// <summary>A looping emitter's clock went past the clip's end and back to its start.</summary>
    void Wrapped(SoundEmitter emitter);

    /// <summary>The emitter is gone; anything held for it is freed.</summary>
    void Released(SoundEmitter emitter);

    /// <summary>Each audio step, for each playing emitter: its gain, pitch and pan as of now.</summary>
    void Mirror(SoundEmitter emitter);

    /// <summary>Once at the end of each audio step.</summary>
    void Update();
}
