/*
 * Tests the static blocker that turns UI pointer input off while at least one requester asks for
 * it. A scripted theory adds and destroys router switches, makes and withdraws requests, and
 * checks the blocked state, the router and the exact log lines. The last test goes through a real
 * UI image to show what blocking does to a button that is being held. The blocker is reached
 * through static members, so requests are told apart only by the requester object passed in.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.UiInput;

public sealed class KGUIInputBlockerTests
{
    /// <summary>
    /// Expand puts this in front of the table's lines and Lines uses it to pick out the blocker's
    /// log entries, so it must match the logged prefix exactly.
    /// </summary>
    private const string Tag = "[KGUIInputBlocker] ";

    /// <summary>
    /// Steps: "S" adds the "UiInput" switch, "T" a second one at "/Panel/Other" (which becomes current), "X" destroys
    /// "UiInput"; "A+" and "A-" block and withdraw for the named requester "A", "B±" for the object "Block B", "N+" for
    /// none. After each step: blocked or free, and the router on or off. Then every blocker and request log line.
    /// </summary>
    public static TheoryData<string, string, string[]> Scripts => new()
    {
        {
            "S A+ B+ A- B-", "free on, blocked off, blocked off, blocked off, free on", new[]
            {
                "RequestInputBlocked: True from: A, priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
                "RequestInputBlocked: True from: Block B (SceneObject), priority: 0",
                "RequestInputBlocked: False from: A, priority: 0",
                "RequestInputBlocked: False from: Block B (SceneObject), priority: 0", "SetInputBlocked: False", "SetInputBlocked: Unblocking EventSystem: /UiInput",
            }
        },
        {
            "S A+ A+ A-", "free on, blocked off, blocked off, free on", new[]
            {
                "RequestInputBlocked: True from: A, priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
                "RequestInputBlocked: True from: A, priority: 0",
                "RequestInputBlocked: False from: A, priority: 0", "SetInputBlocked: False", "SetInputBlocked: Unblocking EventSystem: /UiInput",
            }
        },
        {
            "A+ S B+", "free on, free on, blocked off", new[]
            {
                "RequestInputBlocked: True from: A, priority: 0", "SetInputBlocked: True", "error SetInputBlocked: No current EventSystem",
                "RequestInputBlocked: True from: Block B (SceneObject), priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
            }
        },
        { "S A-", "free on, free on", new[] { "RequestInputBlocked: False from: A, priority: 0" } },
        {
            "S A+ T A-", "free on, blocked off, blocked on, free on", new[]
            {
                "RequestInputBlocked: True from: A, priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
                "RequestInputBlocked: False from: A, priority: 0", "SetInputBlocked: False", "SetInputBlocked: Unblocking EventSystem: /UiInput",
            }
        },
        {
            "S A+ X T B+ A- B-", "free on, blocked off, free on, free on, blocked off, blocked off, free on", new[]
            {
                "RequestInputBlocked: True from: A, priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
                "RequestInputBlocked: True from: Block B (SceneObject), priority: 0", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /Panel/Other",
                "RequestInputBlocked: False from: A, priority: 0",
                "RequestInputBlocked: False from: Block B (SceneObject), priority: 0", "SetInputBlocked: False", "SetInputBlocked: Unblocking EventSystem: /Panel/Other",
            }
        },
        {
            "S N+ A+5", "free on, free on, blocked off", new[]
            {
                "RequestInputBlocked: True from: , priority: 0", "error [BooleanStateRequests] Can not add request with null source!",
                "RequestInputBlocked: True from: A, priority: 5", "SetInputBlocked: True", "SetInputBlocked: Blocking EventSystem: /UiInput",
            }
        },
    };

    /// <summary>
    /// Repeated requests from one requester count once, so "A+ A+ A-" ends free. The blocker holds
    /// on to the switch it turned off: in "S A+ T A-" the new switch T has the router on while
    /// still blocked, and the withdrawal turns /UiInput back on. With no switch present, or once
    /// the held one is destroyed, the state is free although A's request remains, and the next
    /// request blocks again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Input_is_blocked_while_any_requester_asks_and_the_held_switch_comes_back_on(string script, string states, string[] lines)
    {
        // The world starts without its own input object, so no switch exists until the script adds
        // one and "A+ S B+" can begin with none.
        using var world = new UiInputWorld(withInputObject: false);
        var requesterA = new BooleanStateRequests.Context("A");
        var requesterB = new SceneObject(world.World, "Block B");
        PointerRouterSwitch? first = null;
        var seen = new List<string>();
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "S":
                    first = new SceneObject(world.World, "UiInput").Attach<PointerRouterSwitch>();
                    break;
                case "T":
                    // The parent object is there to give the path /Panel/Other, which the log
                    // lines must show for this switch.
                    new SceneObject(world.World, "Other", new SceneObject(world.World, "Panel").Transform).Attach<PointerRouterSwitch>();
                    break;
                case "X":
                    // The switch made by "S" must exist by now, so a script may use "X" only after
                    // "S".
                    first!.Owner.Destroy();
                    break;
                default:
                    // Any letter other than A or B gives a null requester, which is how "N+"
                    // reaches the rejected request.
                    object? requester = step[0] switch { 'A' => requesterA, 'B' => requesterB, _ => null };
                    // Whatever follows the sign is the priority: "A+5" gives 5, and a step of two
                    // characters gives 0.
                    int priority = step.Length > 2 ? int.Parse(step[2..]) : 0;
                    KGUIInputBlocker.RequestInputBlocked(step[1] == '+', requester, priority);
                    break;
            }

            seen.Add((KGUIInputBlocker._pIsInputBlocked ? "blocked " : "free ") + (world.Router.Enabled ? "on" : "off"));
        }

        Assert.Equal(states, string.Join(", ", seen));
        // Compares the whole sequence, so an extra, missing or reordered line fails the row even
        // when the states are right.
        Assert.Equal(lines.Select(Expand), Lines(world.Log));
    }

    /// <summary>The table leaves out the blocker's own tag.</summary>
    private static string Expand(string line)
    {
        // The error mark is taken off first so that the tag goes between it and the text: "error
        // SetInputBlocked: ..." becomes "error [KGUIInputBlocker] SetInputBlocked: ...". Text that
        // already starts with a bracket carries the tag of another class and is left as it is.
        bool error = line.StartsWith("error ");
        string text = error ? line["error ".Length..] : line;
        return (error ? "error " : "") + (text.StartsWith('[') ? text : Tag + text);
    }

    /// <summary>
    /// Keeps only entries from the blocker and the request list, in logged order, so that other
    /// messages of the world cannot upset the comparison. Errors get the same mark that the table
    /// uses.
    /// </summary>
    private static IEnumerable<string> Lines(CaptureLog log) => log.Entries
        .Where(e => e.Text.StartsWith(Tag) || e.Text.StartsWith(BooleanStateRequests.LOG_TAG))
        .Select(e => e.Level == LogLevel.Error ? "error " + e.Text : e.Text);

    [Fact]
    public void Blocking_releases_a_held_analogue_button_so_it_ramps_back_down()
    {
        using var world = new UiInputWorld();
        UiImage face = world.Image("Stick", 100f, 100f, new Vector2(100f, 100f));
        AnalogButton button = face.Owner.Attach<AnalogButton>(b =>
        {
            b._params._pDownTime = 0.5f;
            b._params._pUpTime = 0.5f;
        });
        world.Step();
        // The pointer goes down on the image and is never lifted in this test, so only the block
        // can release the button.
        world.World.Input.SetPointer(new Vector2(100f, 100f), held: true);
        world.Step(15);
        float held = button._pRampPosition;

        KGUIInputBlocker.RequestInputBlocked(true, this);
        world.Step(6);

        // 15 frames are 0.25 s of a 0.5 s down time, at most 0.5. The lower bound leaves room for
        // a press that is noticed about a frame late, each frame being worth 0.033.
        Assert.InRange(held, 0.45f, 0.5f);
        // Six frames after the block are 0.1 s of a 0.5 s up time, a drop of 0.2 from whatever
        // position was reached.
        Assert.InRange(button._pRampPosition, held - 0.2f - 1e-4f, held - 0.2f + 1e-4f);
        // The withdrawal has to name the same requester as the request; it also leaves no request
        // from this test in the static blocker.
        KGUIInputBlocker.RequestInputBlocked(false, this);
        Assert.True(world.Router.Enabled);
    }
}
