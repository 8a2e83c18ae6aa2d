using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using QuelmEngine;

namespace Game;

/// <summary>
/// Finds a route over the objects tagged "Waypoint" with an A* search and keeps it as a stack of positions, the
/// search's start on top and the waypoint nearest the destination at the bottom. The search state lives on the
/// waypoints, so one search runs at a time. The static operations act on the first live manager; without a route
/// (before the first search, after <see cref="Stop"/>) the route operations see an empty one.
/// </summary>
public sealed class PathManager : Component
{
    /// <summary>Within this of the end node the search stops; the route ends at the node it stopped on.</summary>
    private const float ArrivalRange = 4f;

    private static PathManager? _instance;

    /// <summary>How many cleaners have been added as followers of the player, over the run.</summary>
    public static int NPC_FOLLOW_COUNT;

    static PathManager() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _instance = null;
        NPC_FOLLOW_COUNT = 0;
    }

    public List<AIFastSingle> _NPCs_FollowingPlayer = new();

    public float walkSpeed = 5f;
    public Stack<Vector3>? currentPath;
    public Vector3 currentWaypointPosition;
    public float moveTimeTotal;
    public float moveTimeCurrent;

    public static PathManager? GetInstance() => _instance.IsAlive() ? _instance : null;

    /// <summary>Lists a cleaner as following the player, once.</summary>
    public static void AddNPCFollowing(AIFastSingle npc)
    {
        if (GetInstance() is not { } manager || manager._NPCs_FollowingPlayer.Contains(npc))
        {
            return;
        }

        Log.Info("AddNPCFollowing");
        manager._NPCs_FollowingPlayer.Add(npc);
        NPC_FOLLOW_COUNT++;
    }

    /// <summary>Adds every waypoint whose distance to w rounds to 1 or 2 to its neighbours, once each.</summary>
    public static void UpdateWaypoint(Waypoint newWaypoint)
    {
        Vector3 at = newWaypoint.Transform.Position;
        foreach (SceneObject holder in newWaypoint.World.FindAllWithTag(Waypoint.TAG))
        {
            if (holder.Get<Waypoint>() is not { } other)
            {
                continue;
            }

            float rounded = MathF.Round(Vector3.Distance(at, other.Transform.Position));
            if (rounded is >= 1f and <= 2f && !newWaypoint.neighbors.Contains(other))
            {
                newWaypoint.neighbors.Add(other);
            }
        }
    }

    public static void Navigate(Vector3 start, Vector3 destination)
    {
        if (GetInstance() is not { } manager)
        {
            return;
        }

        Log.Info("PathManager Navigate: From " + VectorMath.ToText(start) + " To " + VectorMath.ToText(destination));
        var route = new Stack<Vector3>();
        manager.currentPath = route;

        Waypoint? startNode = Closest(manager.World, start);
        Waypoint? endNode = Closest(manager.World, destination);
        if (startNode is null || endNode is null || startNode == endNode)
        {
            return;
        }

        Vector3 endAt = endNode.Transform.Position;
        Log.Info("PathManager currentNode:" + VectorMath.ToText(startNode.Transform.Position) + " endNode:" + VectorMath.ToText(endAt));
        Log.Info("PathManager: START");

        Waypoint? reached = Search(startNode, endAt);
        if (reached is not null)
        {
            for (Waypoint? node = reached; node is not null && node != startNode; node = node.previous)
            {
                route.Push(node.Transform.Position);
            }

            route.Push(start);
        }

        Log.Info("PathManager: END " + route.Count);
    }

    public static int GetPathNodeCount() => GetInstance()?.currentPath?.Count ?? 0;

    public static Vector3 GetNextWaypointPosInPath() =>
        GetInstance()?.currentPath is { Count: > 0 } route ? route.Peek() : Vector3.Zero;

    /// <summary>Pops the next position when there is one; tells whether positions remain.</summary>
    public static bool RemoveWaypointInPath()
    {
        if (GetInstance()?.currentPath is not { } route)
        {
            return false;
        }

        if (route.Count > 0)
        {
            route.Pop();
        }

        return route.Count > 0;
    }

    public static void ClearPath() => GetInstance()?.currentPath?.Clear();

    public void Stop()
    {
        currentPath = null;
        moveTimeTotal = 0f;
        moveTimeCurrent = 0f;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GetInstance() is null)
        {
            _instance = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }

        base.OnDestroyed();
    }

    /// <summary>The node the search stopped on within range of the end, or none when open ran dry.</summary>
    private static Waypoint? Search(Waypoint startNode, Vector3 endAt)
    {
        var open = new List<(float key, Waypoint node)>();
        var closed = new List<Waypoint>();
        startNode.previous = null;
        startNode.distance = 0f;
        open.Add((0f, startNode));

        while (open.Count > 0)
        {
            Waypoint current = open[0].node;
            open.RemoveAt(0);
            closed.Add(current);
            Vector3 currentAt = current.Transform.Position;
            if (Vector3.Distance(currentAt, endAt) <= ArrivalRange)
            {
                return current;
            }

            UpdateWaypoint(current);
            foreach (Waypoint neighbour in current.neighbors)
            {
                if (closed.Contains(neighbour) || IndexOf(open, neighbour) >= 0)
                {
                    continue;
                }

                Vector3 neighbourAt = neighbour.Transform.Position;
                neighbour.previous = current;
                neighbour.distance = current.distance + Vector3.Distance(currentAt, neighbourAt);
                float key = neighbour.distance + Vector3.Distance(neighbourAt, endAt);
                // A key already in open keeps the newcomer out for now; it may come in later by another node.
                if (!HasKey(open, key))
                {
                    open.Insert(InsertionIndex(open, key), (key, neighbour));
                }
            }
        }

        return null;
    }

    private static Waypoint? Closest(World world, Vector3 target)
    {
        Waypoint? best = null;
        float bestDistance = float.MaxValue;
        foreach (SceneObject holder in world.FindAllWithTag(Waypoint.TAG))
        {
            if (holder.Get<Waypoint>() is not { } waypoint)
            {
                continue;
            }

            float distance = Vector3.Distance(waypoint.Transform.Position, target);
            if (distance < bestDistance)
            {
                best = waypoint;
                bestDistance = distance;
            }
        }

        return best;
    }

    private static int IndexOf(List<(float key, Waypoint node)> open, Waypoint node)
    {
        for (int i = 0; i < open.Count; i++)
        {
            if (open[i].node == node)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool HasKey(List<(float key, Waypoint node)> open, float key)
    {
        foreach ((float k, _) in open)
        {
            if (k == key)
            {
                return true;
            }
        }

        return false;
    }

    private static int InsertionIndex(List<(float key, Waypoint node)> open, float key)
    {
        int i = 0;
        while (i < open.Count && open[i].key < key)
        {
            i++;
        }

        return i;
    }
}
