/*
 * Checks how a state machine over an enum orders its callbacks, picks transitions and resets. Each
 * test takes a machine from Recorded, which starts it in CLOSED and hooks the begin, end, update
 * and change callbacks to one shared list. The test then drives it through the state property,
 * OnUpdate or ResetState, and comparing the list checks both which callbacks ran and in what
 * order.
 */
namespace QuelmEngine.Tests;

public class SimpleStatesTests
{
    public enum EDoor
    {
        CLOSED,
        OPENING,
        OPEN,
    }

    [Fact]
    public void A_change_ends_the_old_state_begins_the_new_one_and_then_reports_it()
    {
        var seen = new List<string>();
        SimpleStates<EDoor> states = Recorded(seen);

        states._pState = EDoor.OPEN;
        // Assigning the current state again must add nothing: the list still holds three entries.
        states._pState = EDoor.OPEN;

        Assert.Equal(new[] { "end CLOSED", "begin OPEN", "changed CLOSED>OPEN" }, seen);
        Assert.True(states._pHasPreviousState);
        Assert.Equal(EDoor.CLOSED, states._pPreviousState);
    }

    [Fact]
    public void An_update_runs_the_state_s_handler_then_takes_the_first_transition_that_holds()
    {
        var seen = new List<string>();
        SimpleStates<EDoor> states = Recorded(seen);
        bool pushed = false;
        states.AddStateTransition(EDoor.CLOSED, EDoor.OPENING, () => pushed);
        // Shares its condition with the transition above, so once that turns true the one added
        // first, to OPENING, has to win.
        states.AddStateTransition(EDoor.CLOSED, EDoor.OPEN, () => pushed);
        states.AddStateTransition(EDoor.OPENING, EDoor.OPEN);

        states.OnUpdate(0.1f);
        Assert.Equal(EDoor.CLOSED, states._pState);

        pushed = true;
        // One update takes one transition: OPENING is entered here, and its unconditional step to
        // OPEN waits for the next call.
        states.OnUpdate(0.2f);
        Assert.Equal(EDoor.OPENING, states._pState);
        states.OnUpdate(0.3f);
        Assert.Equal(EDoor.OPEN, states._pState);

        Assert.Equal(
            new[]
            {
                "update CLOSED 0.1", "update CLOSED 0.2", "end CLOSED", "begin OPENING", "changed CLOSED>OPENING",
                "update OPENING 0.3", "end OPENING", "begin OPEN", "changed OPENING>OPEN",
            },
            seen);
    }

    [Fact]
    public void Reset_forces_the_default_state_even_when_it_is_current()
    {
        var seen = new List<string>();
        SimpleStates<EDoor> states = Recorded(seen);
        Assert.False(states._pHasPreviousState);

        states.ResetState();

        Assert.Equal(new[] { "end CLOSED", "begin CLOSED", "changed CLOSED>CLOSED" }, seen);
    }

    private static SimpleStates<EDoor> Recorded(List<string> seen)
    {
        var states = new SimpleStates<EDoor>(EDoor.CLOSED);
        foreach (EDoor door in Enum.GetValues<EDoor>())
        {
            states._pOnBeginState[door] += () => seen.Add("begin " + door);
            states._pOnEndState[door] += () => seen.Add("end " + door);
            // The invariant culture keeps 0.1 written with a point on every machine.
            states._pOnUpdateState[door] += dt => seen.Add("update " + door + " " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        states._pOnStateChanged += (from, to) => seen.Add("changed " + from + ">" + to);
        return states;
    }
}
