/*
 * Compares both conversions with fixed expected values, the WAV case by reading header fields and
 * samples back out of the image bytes of a six-sample stereo clip.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Raylib;

namespace App.Tests.Audio;

/// <summary>What the raylib output hands to the library: the pan it is given and the WAV images streams read from.</summary>
public sealed class AudioBackendTests
{
    /// <summary>
    /// The expected values follow (1 - pan) / 2 on a pan held to -1..1: 0.5 gives 0.25, and 3 gives
    /// 0 just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    public void Our_pan_maps_onto_raylibs_with_its_left_at_1(float pan, float raylibPan) =>
        Assert.Equal(raylibPan, AudioPan.ToRaylib(pan));

    [Fact]
    public void A_wav_image_carries_the_clips_format_and_its_samples_as_16_bit_pcm()
    {
        var clip = new SoundClip("probe", new[] { 0f, 0.5f, -1f, 1f, 2f, -0.25f }, 2, 22050);

        using AudioWave image = AudioWave.File(clip);

        byte[] bytes = image.Bytes.ToArray();
        Assert.Equal(44 + 12, image.Size);
        Assert.Equal(("RIFF", "WAVE", "data"), (Text(bytes, 0), Text(bytes, 8), Text(bytes, 36)));
        // Offsets 22, 24, 34 and 40 hold the channels, the rate, the bits per sample and the data
        // length, here 6 samples of 2 bytes.
        Assert.Equal((2, 22050, 16, 12), (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)),
            BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40))));
        short[] pcm = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 on both sides: -0.25 gives -8191.75, stored as -8192, and 2 is
        // clamped to the same value as 1.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767, -8192 }, pcm);
    }

    private static string Text(byte[] bytes, int at) => System.Text.Encoding.ASCII.GetString(bytes, at, 4);
}
