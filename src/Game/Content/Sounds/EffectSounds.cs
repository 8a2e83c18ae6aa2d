/*
 * Synthesises the game's short effects in code, so no audio assets are needed. Each method makes a
 * buffer of fixed length, mixes tones and noise into it at given start times, finishes it and
 * wraps it as a named clip. Starts and lengths are in seconds and are chosen to end within the
 * buffer. Noise seeds are fixed, so a rebuilt effect has the same sound.
 */
using Platform.Audio;
using static Game.Content.Sounds.Synth;

namespace Game.Content.Sounds;

/// <summary>The game's short effects, each clip made from a few synthesised notes and noise bursts.</summary>
internal static class EffectSounds
{
    /// <summary>A soft pop with a falling pitch; the variants differ in pitch so repeated swallows do not drone.</summary>
    public static SoundClip[] Swallow() => new[] { 820f, 900f, 990f }.Select((hz, i) => Clip("Pop" + i, Pop(hz, (uint)(11 + i)))).ToArray();

    /// <summary>A low, muffled "blup".</summary>
    public static SoundClip Bulge()
    {
        float[] b = Buffer(0.2f);
        Tone(b, 0f, 0.2f, 130f, 230f, 1f, Shape.Sine, attack: 0.015f, decay: 0.06f);
        // A quieter copy an octave up, 260 to 460 Hz over 130 to 230, that dies away sooner and so
        // colours only the onset.
        Tone(b, 0f, 0.2f, 260f, 460f, 0.25f, Shape.Sine, attack: 0.015f, decay: 0.04f);
        // Filters the mix before Finish, so the final level is set on what is left after
        // filtering.
        LowPass(b, 900f);
        return Clip("Blup", Finish(b, 0.75f));
    }

    /// <summary>A bright two-note chime.</summary>
    public static SoundClip Chime()
    {
        float[] b = Buffer(0.4f);
        Bell(b, 0f, 0.4f, Note(19), 0.7f);
        // Starts while the first bell still rings; 0.11 + 0.29 ends exactly with the 0.4 buffer.
        Bell(b, 0.11f, 0.29f, Note(26), 0.8f);
        return Clip("Chime", Finish(b));
    }

    /// <summary>Three pitches of a tiny tick.</summary>
    public static SoundClip[] Tick() => new[] { 2000f, 2400f, 2800f }.Select((hz, i) =>
    {
        float[] b = Buffer(0.05f);
        // Falls by a tenth, for example 2000 to 1800 Hz, and decays within milliseconds, so it is
        // heard as a tick and not as a note.
        Tone(b, 0f, 0.05f, hz, hz * 0.9f, 1f, Shape.Sine, attack: 0.001f, decay: 0.008f);
        return Clip("Tick" + i, Finish(b, 0.6f));
    }).ToArray();

    /// <summary>A quick rising arpeggio.</summary>
    public static SoundClip Arpeggio()
    {
        float[] b = Buffer(0.5f);
        int[] notes = { 15, 19, 22, 27 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start at 0, 0.08, 0.16 and 0.24, each lasting to the end of the buffer, so
            // they ring over one another.
            float start = i * 0.08f;
            Tone(b, start, 0.5f - start, Note(notes[i]), Note(notes[i]), 0.6f, Shape.Triangle, attack: 0.004f, decay: 0.07f);
        }

        return Clip("Arpeggio", Finish(b));
    }

    /// <summary>A soft whoosh and a thunk.</summary>
    public static SoundClip Handover()
    {
        float[] b = Buffer(0.3f);
        Noise(b, 0f, 0.2f, 0.7f, seed: 41, fromCutoffHz: 300f, toCutoffHz: 2500f, attack: 0.12f, decay: 0.03f);
        // Enters at 0.17, before the noise ends at 0.2, so whoosh and thunk join without a gap,
        // and ends with the buffer at 0.3.
        Tone(b, 0.17f, 0.13f, 140f, 60f, 1f, Shape.Sine, attack: 0.002f, decay: 0.035f);
        return Clip("Whoosh", Finish(b, 0.75f));
    }

    /// <summary>A rising sparkle of quick high blips over a soft shimmer.</summary>
    public static SoundClip Sparkle()
    {
        float[] b = Buffer(0.6f);
        // A fixed start value makes the detuning below the same each time the clip is built.
        uint jitter = 97;
        for (int i = 0; i < 9; i++)
        {
            // Relies on unsigned overflow wrapping round; a checked context would throw here.
            jitter = jitter * 1664525u + 1013904223u;
            // Climbs from 1500 Hz at i 0 to 3300 Hz at i 8 in equal ratios. The top byte of
            // jitter, scaled to 0 to 1, then sharpens each blip by up to 5%.
            float hz = 1500f * MathF.Pow(2.2f, i / 8f) * (1f + (jitter >> 24) / 255f * 0.05f);
            float start = i * 0.055f;
            // The limit keeps a blip inside the buffer. The last starts at 0.44 and still fits its
            // 0.15, so it matters only if blips are added or spread out.
            Tone(b, start, Math.Min(0.15f, 0.6f - start), hz, hz, 0.45f, Shape.Sine, attack: 0.002f, decay: 0.03f);
        }

        Noise(b, 0f, 0.6f, 0.12f, seed: 5, fromCutoffHz: 3000f, toCutoffHz: 6000f, attack: 0.2f, decay: 0.15f);
        return Clip("Sparkle", Finish(b));
    }

    /// <summary>A short fanfare: three quick notes up to a held chord.</summary>
    public static SoundClip Fanfare()
    {
        float[] b = Buffer(1.2f);
        int[] run = { 10, 15, 19 };
        for (int i = 0; i < run.Length; i++)
        {
            // Each note lasts 0.16 but the next comes after 0.12, so they overlap by 0.04; the
            // last runs to 0.4, into the chord.
            Tone(b, i * 0.12f, 0.16f, Note(run[i]), Note(run[i]), 0.5f, Shape.Reed, attack: 0.01f, decay: 0.12f);
        }

        foreach (int note in new[] { 15, 19, 22, 27 })
        {
            // The chord fills the rest of the buffer, 0.36 to 1.2. Each of its four notes is
            // quieter than the run's, since their amplitudes add up.
            Tone(b, 0.36f, 0.84f, Note(note), Note(note), 0.3f, Shape.Reed, attack: 0.02f, decay: 0.35f);
        }

        LowPass(b, 5000f);
        return Clip("Fanfare", Finish(b));
    }

    /// <summary>A soft click with a thud under it.</summary>
    public static SoundClip Click()
    {
        float[] b = Buffer(0.08f);
        // Only the first 12 ms, giving the click its edge before the falling tone carries the
        // thud.
        Noise(b, 0f, 0.012f, 0.5f, seed: 23, fromCutoffHz: 4000f, toCutoffHz: 2000f, attack: 0.0005f, decay: 0.003f);
        Tone(b, 0f, 0.08f, 190f, 90f, 1f, Shape.Sine, attack: 0.001f, decay: 0.02f);
        return Clip("Click", Finish(b, 0.7f));
    }

    /// <summary>
    /// Makes one swallow variant: the pitch drops to 35% of hz, so 820 ends at 287, with a 10 ms
    /// noise burst at the onset. The caller passes a different seed per variant.
    /// </summary>
    private static float[] Pop(float hz, uint seed)
    {
        float[] b = Buffer(0.1f);
        Tone(b, 0f, 0.1f, hz, hz * 0.35f, 1f, Shape.Sine, attack: 0.002f, decay: 0.025f);
        Noise(b, 0f, 0.01f, 0.15f, seed, fromCutoffHz: 3000f, toCutoffHz: 1500f, attack: 0.0005f, decay: 0.003f);
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// Adds to the buffer without finishing it, so Chime can mix two bells first. The overtone at
    /// 2.76 times the pitch is not a whole multiple, which sounds metallic, and it fades faster
    /// than the main tone.
    /// </summary>
    private static void Bell(float[] b, float start, float length, float hz, float amplitude)
    {
        Tone(b, start, length, hz, hz, amplitude, Shape.Sine, attack: 0.002f, decay: 0.1f);
        Tone(b, start, length, hz * 2.76f, hz * 2.76f, amplitude * 0.25f, Shape.Sine, attack: 0.001f, decay: 0.04f);
    }

    /// <summary>
    /// Each effect wraps its finished samples here, so Rate reaches the clips from one place.
    /// </summary>
    private static SoundClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);
}
