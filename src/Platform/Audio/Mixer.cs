using Platform.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// A tree of buses, each with one named gain parameter in dB. Parameters are read and written by name; an unknown
/// name answers false (a write also warns), a write that is not a finite number is refused with a warning and the old
/// value stays, and every value is kept in [-80, 0].
/// </summary>
public sealed class Mixer
{
    private readonly List<MixerBus> _buses = new();
    private readonly Dictionary<string, MixerBus> _byParameter = new(StringComparer.Ordinal);

    public Mixer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<MixerBus> Buses => _buses;

    /// <summary>Adds a bus at 0 dB; a parameter name that is already taken is a content error.</summary>
    public MixerBus AddBus(string name, string parameterName, MixerBus? parent = null)
    {
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Bus \"{parent.Name}\" belongs to another mixer.", nameof(parent));
        }

        if (_byParameter.ContainsKey(parameterName))
        {
            throw new ArgumentException($"Mixer \"{Name}\" already has a parameter \"{parameterName}\".", nameof(parameterName));
        }

        var bus = new MixerBus(this, name, parameterName, parent);
        _buses.Add(bus);
        _byParameter.Add(parameterName, bus);
        return bus;
    }

    /// <summary>The bus of that name, or none.</summary>
    public MixerBus? FindBus(string name)
    {
        foreach (MixerBus bus in _buses)
        {
            if (string.Equals(bus.Name, name, StringComparison.Ordinal))
            {
                return bus;
            }
        }

        return null;
    }

    public bool TryGetParameter(string name, out float db)
    {
        if (_byParameter.TryGetValue(name, out MixerBus? bus))
        {
            db = bus.Db;
            return true;
        }

        db = 0f;
        return false;
    }

    public bool TrySetParameter(string name, float db)
    {
        if (!_byParameter.TryGetValue(name, out MixerBus? bus))
        {
            Log.Warning($"[Mixer] \"{Name}\" has no parameter \"{name}\".");
            return false;
        }

        if (!float.IsFinite(db))
        {
            Log.Warning($"[Mixer] \"{Name}\": {db} refused for \"{name}\"; it stays at {bus.Db} dB.");
            return false;
        }

        bus.Db = db;
        return true;
    }
}
