using Platform.Diagnostics;

namespace Platform.Audio;

/// <summary>How an output keeps a clip: whole in memory for short effects, or streamed for long tracks.</summary>
public enum ClipLoading
{
    Decompressed,
    Streaming,
}

/// <summary>
/// Sample data with its length, channel count, rate and loading kind. Samples are interleaved floats in [-1, 1].
/// A deferred clip knows its length up front and makes its samples on first use, once; a maker that gives the wrong
/// number of samples is logged and the clip plays as silence of its stated length. Its memory is its float samples,
/// none until they are made.
/// </summary>
public sealed class SoundClip : EngineObject, IMemoryEstimate
{
    private Func<float[]>? _maker;
    private float[]? _samples;

    public SoundClip(string name, float[] samples, int channels, int sampleRate, ClipLoading loading = ClipLoading.Decompressed)
        : this(name, Frames(samples.Length, channels), channels, sampleRate, loading)
    {
        _samples = samples;
    }

    private SoundClip(string name, int frameCount, int channels, int sampleRate, ClipLoading loading) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        Loading = loading;
    }

    /// <summary>A clip whose samples are made by <paramref name="maker"/> the first time anything reads them.</summary>
    public static SoundClip Deferred(string name, int frameCount, int channels, int sampleRate, ClipLoading loading, Func<float[]> maker) =>
        new(name, frameCount, channels, sampleRate, loading) { _maker = maker };

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames per channel.</summary>
    public int FrameCount { get; }

    public ClipLoading Loading { get; }

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whether the samples exist yet (a deferred clip makes them on first read).</summary>
    public bool HasSamples => _samples is not null;

    public float[] Samples => _samples ??= Make();

    public long EstimatedBytes => _samples is null ? 0 : (long)FrameCount * Channels * sizeof(float);

    private float[] Make()
    {
        Func<float[]> maker = _maker!;
        _maker = null;
        int expected = FrameCount * Channels;
        float[] made = maker();
        if (made.Length == expected)
        {
            return made;
        }

        Log.Error($"[SoundClip] \"{Name}\" made {made.Length} samples instead of {expected}; it plays as silence.");
        return new float[expected];
    }

    private static int Frames(int sampleCount, int channels)
    {
        if (channels < 1 || sampleCount % channels != 0)
        {
            throw new ArgumentException($"{sampleCount} samples do not divide into {channels} channels.");
        }

        return sampleCount / channels;
    }
}
