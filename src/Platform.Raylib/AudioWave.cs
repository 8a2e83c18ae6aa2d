using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Audio;

namespace Platform.Raylib;

/// <summary>A clip as 16-bit PCM in native memory, bare or inside a WAV file image, freed exactly once.</summary>
internal sealed unsafe class AudioWave : IDisposable
{
    private const int HeaderBytes = 44;

    private AudioWave(byte* data, int size)
    {
        Data = data;
        Size = size;
    }

    public byte* Data { get; private set; }

    public int Size { get; }

    /// <summary>The image as bytes, for checks.</summary>
    internal ReadOnlySpan<byte> Bytes => new(Data, Size);

    /// <summary>The samples alone, for raylib's wave loader, which copies them.</summary>
    public static AudioWave Pcm(SoundClip clip) => Make(clip, withHeader: false);

    /// <summary>A whole WAV file in memory, for a music stream, whose decoder reads it for as long as the stream lives.</summary>
    public static AudioWave File(SoundClip clip) => Make(clip, withHeader: true);

    public void Dispose()
    {
        if (Data is not null)
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }

    private static AudioWave Make(SoundClip clip, bool withHeader)
    {
        float[] samples = clip.Samples;
        int pcmBytes = samples.Length * 2;
        int offset = withHeader ? HeaderBytes : 0;
        int size = offset + pcmBytes;
        byte* data = (byte*)NativeMemory.Alloc((nuint)Math.Max(size, 1));
        var span = new Span<byte>(data, size);
        if (withHeader)
        {
            WriteHeader(span, clip, pcmBytes);
        }

        Span<byte> pcm = span[offset..];
        for (int i = 0; i < samples.Length; i++)
        {
            short value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], value);
        }

        return new AudioWave(data, size);
    }

    private static void WriteHeader(Span<byte> span, SoundClip clip, int pcmBytes)
    {
        int blockAlign = clip.Channels * 2;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + pcmBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], pcmBytes);
    }
}
