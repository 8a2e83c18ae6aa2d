using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>
/// An animator's parameter values by id. Writing or reading a parameter the controller does not declare changes
/// nothing and warns once per id.
/// </summary>
internal sealed class StateParameters
{
    // Holds exactly the declared parameters: a write never adds an id.
    private readonly Dictionary<int, float> _values;
    private readonly HashSet<int> _warned = new();

    public StateParameters()
    {
        _values = new Dictionary<int, float>();
    }

    private StateParameters(StateParameters source)
    {
        _values = new Dictionary<int, float>(source._values);
    }

    /// <summary>An independent copy, for a cloned animator.</summary>
    public StateParameters Copy() => new(this);

    public void Reset(StateMachine? controller)
    {
        _values.Clear();
        if (controller is null)
        {
            return;
        }

        foreach (StateParameter parameter in controller.Parameters)
        {
            _values[parameter.Id] = parameter.DefaultValue;
        }
    }

    public bool Has(int id) => _values.ContainsKey(id);

    /// <summary>The value for a condition; an undeclared one reads 0 without a warning.</summary>
    public float Peek(int id) => _values.TryGetValue(id, out float value) ? value : 0f;

    /// <summary>Clears a trigger a transition has used.</summary>
    public void Consume(int id)
    {
        if (_values.ContainsKey(id))
        {
            _values[id] = 0f;
        }
    }

    public void Set(int id, string? name, float value, StateAnimator owner)
    {
        if (!_values.ContainsKey(id))
        {
            WarnUnknown(id, name, owner);
            return;
        }

        _values[id] = value;
    }

    public float Get(int id, string? name, StateAnimator owner)
    {
        if (_values.TryGetValue(id, out float value))
        {
            return value;
        }

        WarnUnknown(id, name, owner);
        return 0f;
    }

    private void WarnUnknown(int id, string? name, StateAnimator owner)
    {
        if (_warned.Add(id))
        {
            Log.Warning($"[StateAnimator] {owner.Owner.Name} has no parameter {(name is null ? "with id " + id : "\"" + name + "\"")}.", owner);
        }
    }
}
