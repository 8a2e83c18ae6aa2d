namespace Platform.Audio;

/// <summary>One bus of a mixer: its gain parameter in dB and the bus it feeds.</summary>
public sealed class MixerBus
{
    public const float SilentDb = -80f;
    public const float FullDb = 0f;

    private float _db;

    internal MixerBus(Mixer mixer, string name, string parameterName, MixerBus? parent)
    {
        Mixer = mixer;
        Name = name;
        ParameterName = parameterName;
        Parent = parent;
        Gain = 1f;
    }

    public Mixer Mixer { get; }

    public string Name { get; }

    public string ParameterName { get; }

    public MixerBus? Parent { get; }

    /// <summary>Kept in [-80, 0]; written through <see cref="Mixer.TrySetParameter"/> so that bad values are refused there.</summary>
    public float Db
    {
        get => _db;
        internal set
        {
            _db = Math.Clamp(value, SilentDb, FullDb);
            Gain = GainOf(_db);
        }
    }

    /// <summary>This bus's own linear gain.</summary>
    public float Gain { get; private set; }

    /// <summary>The gain of this bus and of every bus above it.</summary>
    public float PathGain
    {
        get
        {
            float gain = 1f;
            for (MixerBus? bus = this; bus is not null; bus = bus.Parent)
            {
                gain *= bus.Gain;
            }

            return gain;
        }
    }

    /// <summary>10^(dB / 20), except that the floor is exact silence.</summary>
    public static float GainOf(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
