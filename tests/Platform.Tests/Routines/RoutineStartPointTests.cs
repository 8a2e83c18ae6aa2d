/*
 * Runs a two-step routine from different hooks of a frame and compares the order of events over
 * two frames. Start is hung on one hook of the host, directly or through a delayed call, and the
 * host journals its hooks as they run. The routine writes one entry when started and another when
 * its wait ends, so the place of the second entry shows where it resumed.
 */
using Platform.Routines;
using Platform.Tests.Support;

namespace Platform.Tests.Routines;

/// <summary>Which resumption point a routine started somewhere inside a frame joins first.</summary>
public class RoutineStartPointTests : WorldTest
{
    /// <summary>
    /// Each row gives the starting hook, the wait and the journal of two frames split by a bar. The
    /// first go is the start itself, the second the resumption. A finished operation is picked up
    /// after the frame hook and delayed calls but before the late hook: started in the frame hook
    /// it resumes in frame 1, started in the late hook it has missed that point and resumes in
    /// frame 2.
    /// </summary>
    public static TheoryData<string, string, string> StartPoints => new()
    {
        { "frame hook", "next frame", "Frame go@1 Late Gui | Frame go@2 Late Gui" },
        { "frame hook", "end of frame", "Frame go@1 Late Gui go@1 | Frame Late Gui" },
        { "frame hook", "done operation", "Frame go@1 go@1 Late Gui | Frame Late Gui" },
        { "delayed call", "next frame", "Frame go@1 Late Gui | Frame go@2 Late Gui" },
        { "delayed call", "end of frame", "Frame go@1 Late Gui go@1 | Frame Late Gui" },
        { "delayed call", "done operation", "Frame go@1 go@1 Late Gui | Frame Late Gui" },
        { "late hook", "next frame", "Frame Late go@1 Gui | Frame go@2 Late Gui" },
        { "late hook", "end of frame", "Frame Late go@1 Gui go@1 | Frame Late Gui" },
        { "late hook", "done operation", "Frame Late go@1 Gui | Frame go@2 Late Gui" },
        { "gui hook", "next frame", "Frame Late Gui go@1 | Frame go@2 Late Gui" },
        { "gui hook", "end of frame", "Frame Late Gui go@1 go@1 | Frame Late Gui" },
    };

    [Theory]
    [MemberData(nameof(StartPoints))]
    public void A_routine_joins_the_first_resumption_point_after_where_it_was_started(string startedIn, string wait, string expected)
    {
        FrameProbe host = Make<FrameProbe>("Host");
        object waitFor = wait switch
        {
            "next frame" => Wait.NextFrame,
            "end of frame" => Wait.EndOfFrame,
            _ => Wait.For(CompletedOperation.Instance),
        };
        void Start(FrameProbe self)
        {
            // The hooks run in both frames, so this guard keeps the routine from being started
            // twice.
            if (self.World.Time.FrameCount == 1)
            {
                self.StartRoutine(self.Steps("go", waitFor));
            }
        }

        switch (startedIn)
        {
            case "frame hook":
                host.WhenFrame = Start;
                break;
            case "delayed call":
                // A delay of 0 makes the call due in the same frame, where the frame count is
                // still 1 and the guard in Start lets it pass.
                host.WhenFrame = self => self.World.DelayedCalls.ScheduleAction(self, 0f, _ => Start(self));
                break;
            case "late hook":
                host.WhenLateFrame = Start;
                break;
            default:
                host.WhenGui = Start;
                break;
        }

        var frames = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            Journal.Clear();
            World.Step(0f);
            // Drops the one-time first-frame entry and cuts the "Host." prefix, so "Host.go@1"
            // becomes "go@1" as in the table.
            frames.Add(string.Join(" ", Journal.Entries.Where(e => e != "Host.FirstFrame").Select(e => e["Host.".Length..])));
        }

        Assert.Equal(expected, string.Join(" | ", frames));
    }
}
