using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Navigation;

/// <summary>
/// The world's navigation: the scene's grid, if one is enabled, its links and agents. With no grid (the usual case)
/// sampling reports no hit and planning fails, and the callers fall back on their own. Agents advance once a frame,
/// right after the per-frame updates, in the order they were enabled.
/// </summary>
public sealed class NavigationService
{
    private readonly World _world;
    private readonly List<NavigationAgent> _agents = new();
    private readonly List<OffMeshLink> _links = new();
    private readonly GridPathfinder _pathfinder = new();
    private bool _linksStale = true;

    internal NavigationService(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.NavigationAgents, AdvanceAgents);
    }

    /// <summary>The enabled grid, or none.</summary>
    public NavigationGrid? Grid { get; private set; }

    /// <summary>
    /// The nearest point on a walkable cell of the masked areas (bit i for area i) within a distance, at that
    /// cell's floor height. No grid, or no such cell, reports no hit and gives back the point itself.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, uint areaMask, out Vector3 position)
    {
        position = point;
        if (Grid is not { } grid)
        {
            return false;
        }

        grid.EnsureBuilt();
        int cell = grid.NearestWalkable(point, maxDistance, areaMask, out Vector3 nearest);
        if (cell < 0)
        {
            return false;
        }

        position = nearest;
        return true;
    }

    internal bool Plan(Vector3 from, Vector3 to, GridPath path)
    {
        if (Grid is not { } grid)
        {
            return false;
        }

        grid.EnsureBuilt();
        return _pathfinder.Plan(grid, Links(), from, to, path);
    }

    internal float? FloorHeightAt(Vector3 point)
    {
        if (Grid is not { IsBuilt: true } grid)
        {
            return null;
        }

        (int x, int z) = grid.CellOf(point);
        return grid.InGrid(x, z) && grid.Walkable[grid.CellIndex(x, z)] ? grid.FloorHeight[grid.CellIndex(x, z)] : null;
    }

    internal void GridEnabled(NavigationGrid grid)
    {
        if (Grid is not null && Grid != grid)
        {
            Log.Warning($"[Navigation] {grid.Owner} holds a second navigation grid; {Grid.Owner} stays in use.");
            return;
        }

        Grid = grid;
    }

    internal void GridDisabled(NavigationGrid grid)
    {
        if (Grid == grid)
        {
            Grid = null;
        }
    }

    internal void AgentEnabled(NavigationAgent agent) => _agents.Add(agent);

    internal void AgentDisabled(NavigationAgent agent) => _agents.Remove(agent);

    internal void LinksChanged() => _linksStale = true;

    private List<OffMeshLink> Links()
    {
        if (_linksStale)
        {
            _linksStale = false;
            _links.Clear();
            _links.AddRange(_world.FindAll<OffMeshLink>());
        }

        return _links;
    }

    private void AdvanceAgents()
    {
        if (Grid is { RebuildPending: true } grid)
        {
            foreach (NavigationAgent agent in _agents)
            {
                agent.GridRebuildRequested();
            }

            grid.EnsureBuilt();
        }

        float dt = _world.Time.FrameDelta;
        for (int i = 0; i < _agents.Count; i++)
        {
            NavigationAgent agent = _agents[i];
            if (!agent.Is(ComponentState.Live) || agent.DestroyRequested)
            {
                continue;
            }

            try
            {
                agent.Advance(dt);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, agent);
            }
        }
    }
}
