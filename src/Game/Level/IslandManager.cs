using Platform;
using QuelmEngine;

namespace Game;

/// <summary>The level's islands; the first manager to start serves them until it is destroyed.</summary>
public sealed class IslandManager : Component
{
    /// <summary>The island the versus match plays on.</summary>
    public static int ACTIVE_ISLAND_INDEX;

    private static IslandManager? _first;

    static IslandManager() => FrameworkStatics.OnReset(ResetStatics);

    public List<Island?> _islands = new();

    public static IslandManager? _instance => _first.IsAlive() ? _first : null;

    /// <summary>The island at an index, or none without a manager or outside the list.</summary>
    public static Island? GetIsland(int index)
    {
        if (_instance is not { } manager || index < 0 || index >= manager._islands.Count)
        {
            return null;
        }

        Island? island = manager._islands[index];
        return island.IsAlive() ? island : null;
    }

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _first = null;
        ACTIVE_ISLAND_INDEX = 0;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_instance is null)
        {
            _first = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_first, this))
        {
            _first = null;
        }

        base.OnDestroyed();
    }
}
