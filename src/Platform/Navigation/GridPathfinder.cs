using System.Numerics;

namespace Platform.Navigation;

/// <summary>A planned route: its corners, and the link that ends it if it stops at one.</summary>
internal sealed class GridPath
{
    public List<Vector3> Corners { get; } = new();

    /// <summary>The link the agent must cross after the last corner, if the route goes on beyond it.</summary>
    public OffMeshLink? Link { get; set; }

    public Vector3 LinkEnd { get; set; }

    /// <summary>Whether the search reached the cell nearest the destination, rather than stopping short of it.</summary>
    public bool Reaches { get; set; }
}

/// <summary>
/// A* over 8-connected walkable cells: no diagonal past a blocked cell, costs scaled by the area of the entered
/// cell, an octile heuristic, and ties broken by lower f, then lower h, then lower cell index, so a path is the
/// same on every run. The cell route is then pulled tight by line of sight into corners.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    /// <summary>Neighbouring floors further apart in height than this are not joined: a ledge is not a step.</summary>
    private const float MaxClimb = 0.35f;

    private float[] _g = Array.Empty<float>();
    private float[] _h = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private OffMeshLink?[] _viaLink = Array.Empty<OffMeshLink?>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = new int[256];
    private int _heapCount;
    private readonly List<int> _cells = new();
    private readonly List<int> _turns = new();
    private readonly List<(OffMeshLink Link, int From, int To)> _linkEnds = new();
    private int _search;

    public bool Plan(NavigationGrid grid, IReadOnlyList<OffMeshLink> links, Vector3 from, Vector3 to, GridPath path)
    {
        path.Corners.Clear();
        path.Link = null;
        path.Reaches = false;
        int start = grid.NearestWalkable(from, float.MaxValue, uint.MaxValue, out Vector3 startPoint);
        int goal = grid.NearestWalkable(to, float.MaxValue, uint.MaxValue, out Vector3 goalPoint);
        if (start < 0 || goal < 0)
        {
            return false;
        }

        Prepare(grid.Width * grid.Depth);
        int reached = Search(grid, links, start, goal);
        path.Reaches = reached == goal;

        _cells.Clear();
        for (int cell = reached; cell >= 0; cell = _parent[cell])
        {
            _cells.Add(cell);
        }

        _cells.Reverse();

        // Only the first link on the route is taken now: the agent stops there and plans again once across.
        int linkAt = -1;
        for (int i = 1; i < _cells.Count; i++)
        {
            if (_viaLink[_cells[i]] is { } link)
            {
                linkAt = i;
                path.Link = link;
                break;
            }
        }

        int last = linkAt >= 0 ? linkAt - 1 : _cells.Count - 1;
        // An unreachable destination ends the route at the reachable cell nearest to it.
        Vector3 end = path.Reaches ? goalPoint : grid.CellCenter(reached);
        if (path.Link is { } taken)
        {
            bool forward = grid.NearestWalkable(taken.Start, grid.CellSize * 2f, uint.MaxValue, out _) == _cells[last];
            Vector3 linkStart = forward ? taken.Start : taken.End;
            path.LinkEnd = forward ? taken.End : taken.Start;
            end = new Vector3(linkStart.X, grid.FloorHeight[_cells[last]], linkStart.Z);
        }

        Pull(grid, startPoint, end, last, path.Corners);
        return true;
    }

    private void Prepare(int cells)
    {
        if (_g.Length < cells)
        {
            _g = new float[cells];
            _h = new float[cells];
            _parent = new int[cells];
            _viaLink = new OffMeshLink?[cells];
            _stamp = new int[cells];
            _closed = new bool[cells];
        }

        _search++;
        _heapCount = 0;
    }

    private bool Seen(int cell) => _stamp[cell] == _search;

    private int Search(NavigationGrid grid, IReadOnlyList<OffMeshLink> links, int start, int goal)
    {
        FindLinkEnds(grid, links);
        bool[] walkable = grid.Walkable;
        float[] floor = grid.FloorHeight;
        byte[] area = grid.Area;
        int width = grid.Width, depth = grid.Depth;
        float size = grid.CellSize;
        Open(grid, start, goal, 0f, -1, null);
        int nearest = start;
        while (_heapCount > 0)
        {
            int cell = Pop();
            if (_closed[cell])
            {
                continue;
            }

            _closed[cell] = true;
            if (_h[cell] < _h[nearest] || (_h[cell] == _h[nearest] && cell < nearest))
            {
                nearest = cell;
            }

            if (cell == goal)
            {
                return goal;
            }

            int x = cell % width, z = cell / width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    {
                        continue;
                    }

                    int next = nz * width + nx;
                    if (!walkable[next] || TooHighToClimb(floor, cell, next))
                    {
                        continue;
                    }

                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!walkable[z * width + nx] || !walkable[nz * width + x]))
                    {
                        continue;
                    }

                    float step = (diagonal ? Diagonal : 1f) * size * grid.AreaCost(area[next]);
                    Open(grid, next, goal, _g[cell] + step, cell, null);
                }
            }

            for (int l = 0; l < _linkEnds.Count; l++)
            {
                (OffMeshLink link, int from, int to) = _linkEnds[l];
                if (from == cell && to >= 0 && to != cell)
                {
                    Open(grid, to, goal, _g[cell] + LinkCost(link), cell, link);
                }
                else if (link.TwoWay && to == cell && from >= 0 && from != cell)
                {
                    Open(grid, from, goal, _g[cell] + LinkCost(link), cell, link);
                }
            }
        }

        return nearest;
    }

    private static float LinkCost(OffMeshLink link) => link.Cost > 0f ? link.Cost : Vector3.Distance(link.Start, link.End);

    /// <summary>The walkable cells each link joins, found once per search rather than at every expanded cell.</summary>
    private void FindLinkEnds(NavigationGrid grid, IReadOnlyList<OffMeshLink> links)
    {
        _linkEnds.Clear();
        for (int i = 0; i < links.Count; i++)
        {
            OffMeshLink link = links[i];
            if (!link.IsActiveAndEnabled)
            {
                continue;
            }

            int from = grid.NearestWalkable(link.Start, grid.CellSize * 2f, uint.MaxValue, out _);
            int to = grid.NearestWalkable(link.End, grid.CellSize * 2f, uint.MaxValue, out _);
            _linkEnds.Add((link, from, to));
        }
    }

    private void Open(NavigationGrid grid, int cell, int goal, float g, int parent, OffMeshLink? link)
    {
        if (Seen(cell) && (_closed[cell] || _g[cell] <= g))
        {
            return;
        }

        if (!Seen(cell))
        {
            _stamp[cell] = _search;
            _closed[cell] = false;
            int dx = Math.Abs(cell % grid.Width - goal % grid.Width), dz = Math.Abs(cell / grid.Width - goal / grid.Width);
            _h[cell] = (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * grid.CellSize;
        }

        _g[cell] = g;
        _parent[cell] = parent;
        _viaLink[cell] = link;
        Push(cell);
    }

    private bool Before(int a, int b)
    {
        float fa = _g[a] + _h[a], fb = _g[b] + _h[b];
        if (fa != fb)
        {
            return fa < fb;
        }

        return _h[a] != _h[b] ? _h[a] < _h[b] : a < b;
    }

    private void Push(int cell)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        int i = _heapCount++;
        _heap[i] = cell;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(_heap[i], _heap[up]))
            {
                break;
            }

            (_heap[i], _heap[up]) = (_heap[up], _heap[i]);
            i = up;
        }
    }

    private int Pop()
    {
        int top = _heap[0];
        _heap[0] = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int left = 2 * i + 1, right = left + 1, best = i;
            if (left < _heapCount && Before(_heap[left], _heap[best]))
            {
                best = left;
            }

            if (right < _heapCount && Before(_heap[right], _heap[best]))
            {
                best = right;
            }

            if (best == i)
            {
                return top;
            }

            (_heap[i], _heap[best]) = (_heap[best], _heap[i]);
            i = best;
        }
    }

    /// <summary>
    /// From each corner, the farthest turning point of the cell route still in straight sight becomes the next
    /// corner. Only cells where the route changes direction are tried, so long straight runs cost one check each.
    /// </summary>
    private void Pull(NavigationGrid grid, Vector3 start, Vector3 end, int last, List<Vector3> corners)
    {
        _turns.Clear();
        for (int i = 1; i < last; i++)
        {
            if (Direction(i - 1, i) != Direction(i, i + 1))
            {
                _turns.Add(i);
            }
        }

        _turns.Add(last);
        corners.Add(start);
        Vector3 anchor = start;
        int next = 0;
        while (next < _turns.Count)
        {
            int reach = next;
            while (reach + 1 < _turns.Count && Visible(grid, anchor, PointOf(grid, _turns[reach + 1], last, end)))
            {
                reach++;
            }

            anchor = PointOf(grid, _turns[reach], last, end);
            corners.Add(anchor);
            next = reach + 1;
        }
    }

    private int Direction(int from, int to) => _cells[to] - _cells[from];

    /// <summary>Whether the step from one cell to the next climbs or drops more than a route may.</summary>
    private static bool TooHighToClimb(float[] floor, int from, int to) => MathF.Abs(floor[to] - floor[from]) > MaxClimb;

    private Vector3 PointOf(NavigationGrid grid, int i, int last, Vector3 end) => i == last ? end : grid.CellCenter(_cells[i]);

    /// <summary>
    /// Walks every cell the segment crosses: all must be walkable, and each step from one cell to the next within
    /// the climb the search allows, so a straightened route never walks over a ledge the cell route went round.
    /// </summary>
    private static bool Visible(NavigationGrid grid, Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (grid.CellSize * 0.25f)));
        int previous = -1;
        for (int s = 0; s <= samples; s++)
        {
            Vector3 p = Vector3.Lerp(a, b, s / (float)samples);
            (int x, int z) = grid.CellOf(p);
            if (!grid.InGrid(x, z))
            {
                return false;
            }

            int cell = grid.CellIndex(x, z);
            if (!grid.Walkable[cell] || (previous >= 0 && TooHighToClimb(grid.FloorHeight, previous, cell)))
            {
                return false;
            }

            previous = cell;
        }

        return true;
    }
}
