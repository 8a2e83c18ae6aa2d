namespace Platform.Animation;

/// <summary>
/// A move to a state once every condition holds (and, with an exit time, once the source state's normalised time
/// reached it). It blends over <see cref="Duration"/> seconds; 0 switches at once.
/// </summary>
public sealed class StateTransition
{
    public StateTransition(string destination)
    {
        Destination = destination;
    }

    public string Destination { get; }

    public float Duration { get; set; }

    /// <summary>Normalised time of the source state (1 is one pass of its clip) before which the transition cannot start.</summary>
    public float? ExitTime { get; set; }

    public List<TransitionCondition> Conditions { get; } = new();

    public StateTransition WhenBool(string parameter, bool value) =>
        With(new TransitionCondition(parameter, value ? ConditionTest.IsTrue : ConditionTest.IsFalse, 0f));

    public StateTransition WhenAbove(string parameter, float threshold) => With(new TransitionCondition(parameter, ConditionTest.Above, threshold));

    public StateTransition WhenBelow(string parameter, float threshold) => With(new TransitionCondition(parameter, ConditionTest.Below, threshold));

    public StateTransition WhenInt(string parameter, int value) => With(new TransitionCondition(parameter, ConditionTest.IntEquals, value));

    public StateTransition WhenTrigger(string parameter) => With(new TransitionCondition(parameter, ConditionTest.TriggerSet, 0f));

    private StateTransition With(TransitionCondition condition)
    {
        Conditions.Add(condition);
        return this;
    }
}

public enum ConditionTest
{
    IsTrue,
    IsFalse,
    Above,
    Below,
    IntEquals,
    TriggerSet,
}

public sealed record TransitionCondition(string Parameter, ConditionTest Test, float Threshold)
{
    public int ParameterId { get; } = ParameterHash.Of(Parameter);
}
