using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerRouterSwitchTests : UiTest
{
    private readonly Dictionary<string, PointerRouterSwitch> _switches = new();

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
}
