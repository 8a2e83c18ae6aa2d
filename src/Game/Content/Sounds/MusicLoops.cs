using Platform.Audio;
using static Game.Content.Sounds.Synth;

namespace Game.Content.Sounds;

/// <summary>
/// The two music loops: whole bars of soft pads, a bass and a plucked melody, with every note ending before the
/// loop's end so that the loop joins in silence. They are made on first play, not at start-up.
/// </summary>
internal static class MusicLoops
{
    private const float Tempo = 100f;
    private const float Beat = 60f / Tempo;
    private const float Bar = 4f * Beat;

    /// <summary>The day's tune: I–V–vi–IV in C, 12 bars.</summary>
    public static SoundClip Game() => Deferred("MusicGameLoop", 12, () => Render(12, new[] { 3, 10, 12, 8 }, melodySeed: 3));

    /// <summary>The morning tune: I–vi–IV–V in F, 10 bars, the melody lower and sparser.</summary>
    public static SoundClip DayStart() => Deferred("MusicDayStartLoop", 10, () => Render(10, new[] { 8, 5, 1, 3 }, melodySeed: 9, melodyOctave: -12));

    private static SoundClip Deferred(string name, int bars, Func<float[]> render) =>
        SoundClip.Deferred(name, FrameCount(bars * Bar), 1, Rate, ClipLoading.Streaming, render);

    /// <param name="roots">Chord roots in semitones from A4, one chord per bar, repeating.</param>
    private static float[] Render(int bars, int[] roots, uint melodySeed, int melodyOctave = 0)
    {
        float[] b = Buffer(bars * Bar);
        uint state = melodySeed;
        for (int bar = 0; bar < bars; bar++)
        {
            int root = roots[bar % roots.Length];
            bool minor = root is 0 or 5 or 12;
            float start = bar * Bar;
            // The last bar rings out early so the loop ends in silence.
            float length = bar == bars - 1 ? Bar - 0.4f : Bar + 0.1f;
            foreach (int interval in minor ? new[] { 0, 3, 7 } : new[] { 0, 4, 7 })
            {
                float hz = Note(root + interval - 12);
                Tone(b, start, length, hz, hz, 0.12f, Shape.Triangle, attack: 0.35f, decay: 3f);
            }

            Tone(b, start, Beat * 1.8f, Note(root - 24), Note(root - 24), 0.35f, Shape.Sine, attack: 0.01f, decay: 0.5f);
            Tone(b, start + 2f * Beat, Beat * 1.6f, Note(root - 24), Note(root - 24), 0.3f, Shape.Sine, attack: 0.01f, decay: 0.5f);

            int steps = bar == bars - 1 ? 4 : 8;
            for (int step = 0; step < steps; step++)
            {
                state = state * 1664525u + 1013904223u;
                if ((state >> 28) < 5)
                {
                    continue;
                }

                int[] scale = minor ? new[] { 0, 3, 7, 10, 12 } : new[] { 0, 4, 7, 9, 12 };
                float hz = Note(root + scale[(state >> 20) % scale.Length] + melodyOctave);
                Tone(b, start + step * Beat / 2f, Beat * 0.9f, hz, hz, 0.2f, Shape.Sine, attack: 0.003f, decay: 0.18f);
            }
        }

        LowPass(b, 4500f);
        return Finish(b, 0.6f, edgeSeconds: 0.02f);
    }
}
