namespace Game.Content.Sounds;

/// <summary>The oscillator shapes the game's sounds are built from.</summary>
internal enum Shape
{
    Sine,
    Triangle,
    /// <summary>A sine with its odd harmonics, rounder than a square.</summary>
    Reed,
}

/// <summary>
/// Mono sample buffers at 44.1 kHz built from oscillators with pitch glides, seeded noise, envelopes and a one-pole
/// low-pass. Everything is plain arithmetic over the buffer, so the same calls give the same samples on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[FrameCount(seconds)];

    public static int FrameCount(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>
    /// Adds a note from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides exponentially
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/>: a linear attack, then an exponential fall that is
    /// <paramref name="decay"/> seconds per 1/e, and a short fade so the note always ends at zero.
    /// </summary>
    public static void Tone(float[] buffer, float start, float length, float fromHz, float toHz, float amplitude, Shape shape,
        float attack = 0.002f, float decay = 1e9f)
    {
        int first = FrameCount(start);
        int count = Math.Min(FrameCount(length), buffer.Length - first);
        var envelope = new Envelope(count, attack, decay);
        double phase = 0;
        double step = fromHz / (double)Rate;
        // The glide as a per-sample ratio: one multiplication instead of an exponential per sample.
        double glide = Math.Exp(Math.Log(toHz / (double)fromHz) / Math.Max(count, 1));
        for (int i = 0; i < count; i++)
        {
            phase += step;
            step *= glide;
            buffer[first + i] += amplitude * envelope.Next(i) * Wave(shape, phase);
        }
    }

    /// <summary>Adds low-passed noise with the same envelope as <see cref="Tone"/>; the cutoff glides between two values.</summary>
    public static void Noise(float[] buffer, float start, float length, float amplitude, uint seed, float fromCutoffHz, float toCutoffHz,
        float attack = 0.002f, float decay = 1e9f)
    {
        int first = FrameCount(start);
        int count = Math.Min(FrameCount(length), buffer.Length - first);
        uint state = seed == 0 ? 1u : seed;
        float filtered = 0f;
        var envelope = new Envelope(count, attack, decay);
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            float cutoff = fromCutoffHz + (toCutoffHz - fromCutoffHz) * i / count;
            filtered += PoleCoefficient(cutoff) * (white - filtered);
            buffer[first + i] += amplitude * envelope.Next(i) * filtered;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer, for a muffled colour.</summary>
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        float a = PoleCoefficient(cutoffHz);
        float state = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            state += a * (buffer[i] - state);
            buffer[i] = state;
        }
    }

    /// <summary>Scales the buffer to the given peak and fades its first and last milliseconds, so it starts and ends in silence.</summary>
    public static float[] Finish(float[] buffer, float peak = 0.8f, float edgeSeconds = 0.003f)
    {
        float max = 0f;
        foreach (float sample in buffer)
        {
            max = Math.Max(max, Math.Abs(sample));
        }

        float scale = max > 0f ? peak / max : 0f;
        int edge = Math.Min(FrameCount(edgeSeconds), buffer.Length / 2);
        for (int i = 0; i < buffer.Length; i++)
        {
            float fade = 1f;
            if (i < edge)
            {
                fade = (float)i / edge;
            }
            else if (i >= buffer.Length - edge)
            {
                fade = (float)(buffer.Length - 1 - i) / edge;
            }

            buffer[i] *= scale * fade;
        }

        return buffer;
    }

    /// <summary>Equal-tempered pitch of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float PoleCoefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);

    private static float Wave(Shape shape, double phase)
    {
        double x = phase - Math.Floor(phase);
        return shape switch
        {
            Shape.Triangle => (float)(x < 0.5 ? 4.0 * x - 1.0 : 3.0 - 4.0 * x),
            Shape.Reed => (float)(Math.Sin(2 * Math.PI * x) + Math.Sin(6 * Math.PI * x) / 3.0 + Math.Sin(10 * Math.PI * x) / 5.0) * 0.8f,
            _ => (float)Math.Sin(2 * Math.PI * x),
        };
    }

    /// <summary>A linear rise over the attack, then a fall by a constant factor per sample, and 5 ms down to zero at the end.</summary>
    private struct Envelope(int count, float attack, float decay)
    {
        private readonly int _attackFrames = Math.Max(1, (int)(attack * Rate));
        private readonly double _fallPerFrame = Math.Exp(-1.0 / (decay * Rate));
        private readonly int _tail = Math.Min(Rate / 200, count);
        private double _fall = 1.0;

        public float Next(int i)
        {
            double level;
            if (i < _attackFrames)
            {
                level = (double)i / _attackFrames;
            }
            else
            {
                level = _fall;
                _fall *= _fallPerFrame;
            }

            if (i >= count - _tail)
            {
                level *= (double)(count - 1 - i) / _tail;
            }

            return (float)level;
        }
    }
}
