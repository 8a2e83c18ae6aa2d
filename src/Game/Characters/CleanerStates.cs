using Platform.Animation;

namespace Game;

/// <summary>The cleaner's state machine: the parameters its cycle writes and the states it plays by name.</summary>
public static class CleanerStates
{
    public const string Run = "RUN";
    public const string IsVacuuming = "IsVacuuming";
    public const string IsMopping = "IsMopping";
    public const string IsBagging = "IsBagging";
    public const string IsHolding = "IsHolding";
    public const string VacuumSpeed = "VacuumSpeed";
    public const string Idle = "Idle";
    public const string Celebrate = "Celebrate";

    /// <summary>A fresh machine per template, starting in <see cref="Idle"/>; each state stamps its entry time on the pose.</summary>
    public static StateMachine Build()
    {
        StateMachine machine = new StateMachine("Cleaner")
            .Bool(Run)
            .Bool(IsVacuuming)
            .Bool(IsMopping)
            .Bool(IsBagging)
            .Bool(IsHolding)
            .Float(VacuumSpeed);
        machine.BaseLayer.DefaultState = Idle;
        var clock = new EntryClock();
        machine.BaseLayer.State(Idle).Behaviours.Add(clock);
        machine.BaseLayer.State(Celebrate, looping: false).Behaviours.Add(clock);
        return machine;
    }

    private sealed class EntryClock : StateBehaviour
    {
        public override void Entered(StateAnimator animator, StateInfo state, int layerIndex) =>
            animator.Owner.Get<CleanerPose>()?.StateEntered(animator.World.Time.GameTime);
    }
}
