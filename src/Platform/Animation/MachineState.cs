namespace Platform.Animation;

/// <summary>A named state playing one clip at a speed, its outgoing transitions and its behaviours.</summary>
public sealed class MachineState
{
    public MachineState(string name)
    {
        Name = name;
        NameHash = ParameterHash.Of(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public MotionClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public List<StateTransition> Transitions { get; } = new();

    public List<StateBehaviour> Behaviours { get; } = new();

    /// <summary>Adds a transition from this state and returns it for its conditions.</summary>
    public StateTransition To(string destination, float duration = 0.25f, float? exitTime = null)
    {
        var transition = new StateTransition(destination) { Duration = duration, ExitTime = exitTime };
        Transitions.Add(transition);
        return transition;
    }
}
