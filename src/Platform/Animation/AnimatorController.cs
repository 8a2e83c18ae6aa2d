namespace Platform.Animation;

/// <summary>
/// A state machine authored in code: parameters with their defaults and layers of states. Only layer 0 is evaluated;
/// further layers are kept for callers that list them.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new() { new AnimatorLayer("Base Layer") };

    public AnimatorLayer BaseLayer => Layers[0];

    public AnimatorController Bool(string name, bool value = false) => Add(new AnimatorParameter(name, AnimatorParameterKind.Bool, value ? 1f : 0f));

    public AnimatorController Float(string name, float value = 0f) => Add(new AnimatorParameter(name, AnimatorParameterKind.Float, value));

    public AnimatorController Int(string name, int value = 0) => Add(new AnimatorParameter(name, AnimatorParameterKind.Int, value));

    public AnimatorController Trigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterKind.Trigger, 0f));

    private AnimatorController Add(AnimatorParameter parameter)
    {
        Parameters.Add(parameter);
        return this;
    }
}

public enum AnimatorParameterKind
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>A declared parameter; bools and triggers read 1 for set, ints are kept as whole floats.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue)
{
    public int Id { get; } = AnimatorHash.Of(Name);
}

/// <summary>States, the default one, and transitions that may leave from any state.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>The state entered first; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorTransition> FromAnyState { get; } = new();

    public AnimatorState State(string name, AnimationClip? clip = null, bool looping = true, float speed = 1f)
    {
        var state = new AnimatorState(name) { Clip = clip, Looping = looping, Speed = speed };
        States.Add(state);
        return state;
    }

    public AnimatorState? Find(string name)
    {
        foreach (AnimatorState state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}
