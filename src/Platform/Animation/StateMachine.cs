namespace Platform.Animation;

/// <summary>
/// A state machine authored in code: parameters with their defaults and layers of states. Only layer 0 is evaluated;
/// further layers are kept for callers that list them.
/// </summary>
public sealed class StateMachine
{
    public StateMachine(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<StateParameter> Parameters { get; } = new();

    public List<StateLayer> Layers { get; } = new() { new StateLayer("Base Layer") };

    public StateLayer BaseLayer => Layers[0];

    public StateMachine Bool(string name, bool value = false) => Add(new StateParameter(name, StateParameterKind.Bool, value ? 1f : 0f));

    public StateMachine Float(string name, float value = 0f) => Add(new StateParameter(name, StateParameterKind.Float, value));

    public StateMachine Int(string name, int value = 0) => Add(new StateParameter(name, StateParameterKind.Int, value));

    public StateMachine Trigger(string name) => Add(new StateParameter(name, StateParameterKind.Trigger, 0f));

    private StateMachine Add(StateParameter parameter)
    {
        Parameters.Add(parameter);
        return this;
    }
}

public enum StateParameterKind
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>A declared parameter; bools and triggers read 1 for set, ints are kept as whole floats.</summary>
public sealed record StateParameter(string Name, StateParameterKind Kind, float DefaultValue)
{
    public int Id { get; } = ParameterHash.Of(Name);
}

/// <summary>States, the default one, and transitions that may leave from any state.</summary>
public sealed class StateLayer
{
    public StateLayer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<MachineState> States { get; } = new();

    /// <summary>The state entered first; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    public List<StateTransition> FromAnyState { get; } = new();

    public MachineState State(string name, MotionClip? clip = null, bool looping = true, float speed = 1f)
    {
        var state = new MachineState(name) { Clip = clip, Looping = looping, Speed = speed };
        States.Add(state);
        return state;
    }

    public MachineState? Find(string name)
    {
        foreach (MachineState state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}
