using System.Numerics;
using Platform.Input;
using Platform.UI;
using Quelm.TestSupport;

namespace Platform.Tests.UI;

public sealed class PointerRouterSwitchTests : UiTest
{
    private readonly ScriptedTouches _touches = new();
    private readonly List<string> _journal = new();
    private readonly Dictionary<string, PointerRouterSwitch> _switches = new();

    public PointerRouterSwitchTests()
    {
        Ui.Pointer.Source = _touches;
    }

    /// <summary>
    /// Steps: "+A" adds switch A on a new active object, "-A" disables it, "oA" enables it, "iA" deactivates its
    /// object, "aA" activates it again, "xA" destroys it. After each step: "on" or "off", then the current switch.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "no switch: the router works as before", "", "" },
        { "one switch follows its own flag", "+A -A oA", "on A, off -, on A" },
        { "the last enabled is current; any enabled keeps input on", "+A +B -B oB -A -B oA", "on A, on B, on A, on B, on B, off -, on A" },
        { "a switch destroyed while off gives input back", "+A -A xA", "on A, off -, on -" },
        { "a live switch that is off holds input off after another goes", "+A +B -A xB", "on A, on B, on B, off -" },
        { "deactivating the object switches off", "+A iA aA", "on A, off -, on A" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_router_is_on_while_no_live_switch_exists_or_one_is_enabled(string why, string script, string expected)
    {
        var seen = new List<string>();
        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Apply(step[0], step[1..]);
            seen.Add((Ui.Pointer.Enabled ? "on " : "off ") + (Ui.Pointer.CurrentSwitch?.Name ?? "-"));
        }

        _ = why; // names the case in the runner's output
        Assert.Equal(expected, string.Join(", ", seen));
        Assert.True(script.Length > 0 || Ui.Pointer.Enabled);
    }

    private void Apply(char what, string name)
    {
        switch (what)
        {
            case '+':
                _switches[name] = new SceneObject(World, name).Attach<PointerRouterSwitch>();
                break;
            case '-':
                _switches[name].Enabled = false;
                break;
            case 'o':
                _switches[name].Enabled = true;
                break;
            case 'i':
                _switches[name].Owner.Active = false;
                break;
            case 'a':
                _switches[name].Owner.Active = true;
                break;
            case 'x':
                _switches[name].Owner.Destroy();
                break;
        }
    }

    private PointerJournal Target(string name, float x, float y)
    {
        UiCanvas canvas = MakeCanvas();
        UiImage image = MakeImage(name, canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(x, y));
        PointerJournal journal = image.Owner.Attach<PointerJournal>();
        journal.Journal = _journal;
        return journal;
    }

    private void Frame(Action script)
    {
        script();
        World.Step(Frame60);
    }

    [Fact]
    public void A_switch_disabled_mid_drag_ends_the_press_with_no_click()
    {
        Target("Stick", 100f, 100f);
        PointerRouterSwitch routerSwitch = new SceneObject(World, "UiInput").Attach<PointerRouterSwitch>();
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.MoveTo(120f, 100f));
        routerSwitch.Enabled = false;
        Frame(() => _touches.Release(120f, 100f));
        Assert.Equal(new[] { "Stick.Enter", "Stick.Down", "Stick.BeginDrag 20", "Stick.Up", "Stick.EndDrag on Stick", "Stick.Exit" }, _journal);
        Assert.Equal(2, _touches.CountReads);
    }

    [Fact]
    public void A_pressed_pointer_missing_from_a_frame_is_cancelled_and_comes_back_pressing_nothing()
    {
        Target("Held", 100f, 100f);
        Target("Other", 300f, 100f);
        Frame(() => _touches.Press(100f, 100f));
        Frame(() => _touches.MoveTo(110f, 100f));

        // Another finger alone: the mouse's press cannot end by itself, so it is cancelled.
        Frame(() => _touches.Set(new Touch(1, new Vector2(300f, 100f), Vector2.Zero, 0f, TouchPhase.Began, 0)));
        Frame(() => _touches.Set(new Touch(1, new Vector2(300f, 100f), Vector2.Zero, 0f, TouchPhase.Ended, 0)));

        // The mouse, still held, comes back moving and is released: no press, no click.
        Frame(() => _touches.Set(new Touch(0, new Vector2(100f, 100f), Vector2.Zero, 0f, TouchPhase.Stationary, 1)));
        Frame(() => _touches.Set(new Touch(0, new Vector2(105f, 100f), new Vector2(5f, 0f), 0f, TouchPhase.Moved, 1)));
        Frame(() => _touches.Release(105f, 100f));
        Assert.Equal(
            new[] { "Held.Enter", "Held.Down", "Held.BeginDrag 10", "Other.Enter", "Other.Down", "Held.Up", "Held.EndDrag on Held", "Other.Up", "Other.Click" },
            _journal);
    }
}
