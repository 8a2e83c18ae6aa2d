namespace QuelmEngine;

/// <summary>
/// Run-long statics (the framework's singleton slots, service slots and name tables, the game's day flags and wallet)
/// outlive the world their objects belong to. Each owner registers how to put its statics back as a fresh process has
/// them; a host that runs more than one world in a process, as the tests do, puts them all back here between runs.
/// </summary>
public static class FrameworkStatics
{
    private static readonly List<Action> _sResets = new();

    /// <summary>Called once by each owner of statics, from its static constructor.</summary>
    public static void OnReset(Action reset) => _sResets.Add(reset);

    internal static void ResetAll()
    {
        foreach (Action reset in _sResets.ToArray())
        {
            reset();
        }
    }
}
