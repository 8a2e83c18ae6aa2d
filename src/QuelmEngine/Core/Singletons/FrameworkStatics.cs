namespace QuelmEngine;

/// <summary>
/// Framework statics (singleton slots, service slots, name tables) outlive the world their objects belong to. A host
/// that makes more than one world in a process, as the tests do, puts them all back here between worlds.
/// </summary>
internal static class FrameworkStatics
{
    private static readonly List<Action> _sResets = new();

    /// <summary>Called once by each owner of statics, from its static constructor.</summary>
    public static void OnReset(Action reset) => _sResets.Add(reset);

    public static void ResetAll()
    {
        foreach (Action reset in _sResets.ToArray())
        {
            reset();
        }
    }
}
