/*
 * Covers how distance and direction to the listener turn into gain and pan. The static Spatial
 * functions are tested directly with numbers; the remaining tests place emitters and listeners in
 * a world and read the effective values after a step, or the properties straight after setting
 * them.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

public sealed class SpatialTests : WorldTest
{
    public SpatialTests() : base(new WorldOptions { AudioOutput = new RecordingAudioOutput() })
    {
    }

    /// <summary>
    /// Logarithmic is min / distance, full inside min and held at its max value beyond max: 1 / 500
    /// = 0.002 at 1000. Linear falls from 1 at min to 0 at max, so 6 between 1 and 11 gives 5 / 10
    /// = 0.5. Custom matches Logarithmic in these cases.
    /// </summary>
    public static TheoryData<RolloffCurve, float, float, float, float> Rolloffs => new()
    {
        // curve, min, max, distance, factor
        { RolloffCurve.Logarithmic, 1f, 500f, 0.5f, 1f },
        { RolloffCurve.Logarithmic, 1f, 500f, 2f, 0.5f },
        { RolloffCurve.Logarithmic, 1f, 500f, 1000f, 0.002f },
        { RolloffCurve.Linear, 1f, 11f, 6f, 0.5f },
        { RolloffCurve.Linear, 1f, 11f, 20f, 0f },
        { RolloffCurve.Linear, 1f, 11f, 1f, 1f },
        { RolloffCurve.Custom, 1f, 500f, 2f, 0.5f },
        { RolloffCurve.Custom, 1f, 500f, 1000f, 0.002f },
    };

    [Theory]
    [MemberData(nameof(Rolloffs))]
    public void Rolloff_by_curve_and_distance(RolloffCurve curve, float min, float max, float distance, float expected) =>
        Assert.Equal(expected, Spatial.Rolloff(curve, min, max, distance), 5);

    [Fact]
    public void Blend_weights_the_rolloff()
    {
        // Blend moves from full gain towards the rolloff: 1 + (0.5 - 1) * 0.5 = 0.75. At blend 0
        // distance has no effect.
        Assert.Equal(0.75f, Spatial.DistanceFactor(0.5f, 0.5f), 6);
        Assert.Equal(1f, Spatial.DistanceFactor(0.002f, 0f));
    }

    /// <summary>
    /// The emitter is always 5 units away, so its gain is 1 / 5 = 0.2 whatever the yaw. Without a
    /// listener there is no distance to measure, and gain stays 1.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, float> Placements => new()
    {
        // case, listener yaw in degrees, listener present, emitter z (x is +5 when z is 0), expected pan, expected gain
        { "facing +Z, emitter to the right", 0f, true, 0f, 1f, 0.2f },
        { "turned round, emitter to the left", 180f, true, 0f, -1f, 0.2f },
        { "turned right to face +X, emitter ahead", 90f, true, 0f, 0f, 0.2f },
        { "turned right to face +X, emitter at -Z is on the right", 90f, true, -5f, 1f, 0.2f },
        { "no listener: flat", 0f, false, 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_positional_emitter_is_placed_against_the_listener(string name, float yaw, bool withListener, float z, float pan, float gain)
    {
        if (withListener)
        {
            SoundListener listener = Make<SoundListener>("ears");
            listener.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        }

        SoundEmitter emitter = Make<SoundEmitter>("source");
        emitter.Transform.Position = z == 0f ? new Vector3(5f, 0f, 0f) : new Vector3(0f, 0f, z);
        emitter.Clip = PlaybackClockTests.HalfSecond();
        emitter.SpatialBlend = 1f;
        emitter.Play();

        Steps(1);

        Assert.True(Math.Abs(pan - emitter.EffectivePan) < 1e-4f, $"{name}: pan {emitter.EffectivePan}");
        Assert.True(Math.Abs(gain - emitter.EffectiveGain) < 1e-4f, $"{name}: gain {emitter.EffectiveGain}");
    }

    [Fact]
    public void The_first_enabled_listener_in_activation_order_is_heard_through()
    {
        SoundListener first = Make<SoundListener>("first");
        SoundListener second = Make<SoundListener>("second");
        Assert.Same(first, World.Audio.Listener);

        first.Enabled = false;
        Assert.Same(second, World.Audio.Listener);

        // Disabling the component and deactivating its object both take a listener out, with no
        // step in between. With none left the result is null, not the last one heard.
        second.Owner.Active = false;
        Assert.Null(World.Audio.Listener);
    }

    [Fact]
    public void An_emitter_on_the_listener_is_centred_and_mixes_stereo_pan_by_blend()
    {
        // A zero offset has no direction, so its positional pan counts as 0. Half blend then
        // leaves half of the stereo pan, 0.25, and with the emitter fully right both halves add up
        // to 1.
        Assert.Equal(0f, Spatial.Pan(0f, 1f, Vector3.Zero));
        Assert.Equal(0.25f, Spatial.Pan(0.5f, 0.5f, Vector3.Zero), 6);
        Assert.Equal(1f, Spatial.Pan(1f, 0.5f, new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void Emitter_ranges_are_kept_and_bad_pitches_refused()
    {
        SoundEmitter emitter = Make<SoundEmitter>("source");
        emitter.Volume = 1.3f;
        // Zero and negative pitches leave the old value of 1 and log a warning each; the other
        // settings are clamped silently.
        emitter.Pitch = 0f;
        emitter.Pitch = -1f;
        emitter.StereoPan = -4f;
        emitter.SpatialBlend = 2f;
        emitter.MaxDistance = 5f;
        // A minimum above the maximum pushes the maximum up, so 5 becomes 8.
        emitter.MinDistance = 8f;

        Assert.Equal((1f, 1f, -1f, 1f, 8f, 8f), (emitter.Volume, emitter.Pitch, emitter.StereoPan, emitter.SpatialBlend, emitter.MinDistance, emitter.MaxDistance));
        Assert.Equal(2, Logged.Entries.Count(e => e.Level == Platform.Diagnostics.LogLevel.Warning));
    }
}
