namespace Platform.Animation;

/// <summary>A named state playing one clip at a speed, its outgoing transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        Name = name;
        NameHash = AnimatorHash.Of(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public List<AnimatorTransition> Transitions { get; } = new();

    public List<StateBehaviour> Behaviours { get; } = new();

    /// <summary>Adds a transition from this state and returns it for its conditions.</summary>
    public AnimatorTransition To(string destination, float duration = 0.25f, float? exitTime = null)
    {
        var transition = new AnimatorTransition(destination) { Duration = duration, ExitTime = exitTime };
        Transitions.Add(transition);
        return transition;
    }
}
