/*
 * Checks how a Mixer turns decibel parameters into the gain of a sound. Three buses form a chain,
 * SFXGame into SFXMaster into Master, and an emitter routed to the last one is scaled by each of
 * them. Gains come from stepping the world once and reading the emitter; parameter and conversion
 * tests use the mixer directly.
 */
using Platform.Audio;
using Platform.Tests.Support;

namespace Platform.Tests.Audio;

public sealed class MixerTests : WorldTest
{
    private readonly Mixer _mixer = new("Test");
    private readonly MixerBus _master;
    private readonly MixerBus _sfx;
    private readonly MixerBus _game;

    public MixerTests() : base(new WorldOptions { AudioOutput = new RecordingAudioOutput() })
    {
        _master = _mixer.AddBus("Master", "MasterVolume");
        _sfx = _mixer.AddBus("SFXMaster", "SFXMaster", _master);
        _game = _mixer.AddBus("SFXGame", "SFXGameVolume", _sfx);
    }

    /// <summary>
    /// -6.0206 dB is a factor of 0.5, so the first case is 0.5 volume * 0.5 * 1 * 0.5 = 0.125.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float> Gains => new()
    {
        // case, master dB, sfx dB, game dB, routed through the mixer, emitter gain at volume 0.5
        { "two halvings", -6.0206f, 0f, -6.0206f, true, 0.125f },
        { "silent game bus", 0f, 0f, -80f, true, 0f },
        { "silent master", -80f, 0f, 0f, true, 0f },
        { "silent middle bus", 0f, -80f, 0f, true, 0f },
        { "no bus ignores the mixer", -80f, -80f, -80f, false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void An_emitters_gain_is_its_volume_times_every_bus_on_its_path(string name, float master, float sfx, float game, bool routed, float expected)
    {
        Assert.True(_mixer.TrySetParameter("MasterVolume", master));
        Assert.True(_mixer.TrySetParameter("SFXMaster", sfx));
        Assert.True(_mixer.TrySetParameter("SFXGameVolume", game));
        SoundEmitter emitter = Make<SoundEmitter>("emitter");
        emitter.Clip = PlaybackClockTests.HalfSecond();
        emitter.Bus = routed ? _game : null;
        emitter.Volume = 0.5f;
        emitter.Play();

        Steps(1, 0.125f);

        // Silence is compared exactly: plain conversion of -80 dB gives 0.0001, and at half volume
        // that would slip through the tolerance used below.
        if (expected == 0f)
        {
            Assert.True(emitter.EffectiveGain == 0f, name);
        }
        else
        {
            Assert.True(Math.Abs(expected - emitter.EffectiveGain) < 1e-4f, $"{name}: {emitter.EffectiveGain}");
        }
    }

    /// <summary>
    /// Finite values are clamped to -80..0 dB and count as accepted; NaN and infinity are refused.
    /// A NaN in the last column means the name cannot be read back at all.
    /// </summary>
    public static TheoryData<string, float, bool, float> Writes => new()
    {
        // parameter, value written, accepted, value read back
        { "SFXGameVolume", -12f, true, -12f },
        { "SFXGameVolume", 3f, true, 0f },
        { "SFXGameVolume", -100f, true, -80f },
        { "SFXGameVolume", float.NaN, false, -20f },
        { "SFXGameVolume", float.PositiveInfinity, false, -20f },
        { "NoSuchVolume", -3f, false, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Parameters_are_written_by_name_kept_in_range_and_refuse_bad_values(string parameter, float value, bool accepted, float readBack)
    {
        // A known start value lets a refused write show itself by leaving -20 in place.
        _mixer.TrySetParameter("SFXGameVolume", -20f);

        Assert.Equal(accepted, _mixer.TrySetParameter(parameter, value));

        bool known = _mixer.TryGetParameter(parameter, out float db);
        Assert.Equal(!float.IsNaN(readBack), known);
        if (known)
        {
            Assert.Equal(readBack, db);
        }

        Assert.Equal(accepted ? 0 : 1, Logged.Entries.Count(e => e.Level == Platform.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Linear_gain_is_ten_to_the_db_over_twenty_with_exact_silence_at_the_floor()
    {
        Assert.Equal(1f, MixerBus.GainOf(0f));
        Assert.Equal(0.5f, MixerBus.GainOf(-6.0206f), 4);
        Assert.Equal(0f, MixerBus.GainOf(-80f));
        // Just above the floor the formula still applies, about 0.0001, so the cut to zero happens
        // only at -80.
        Assert.True(MixerBus.GainOf(-79.9f) > 0f);
    }
}
