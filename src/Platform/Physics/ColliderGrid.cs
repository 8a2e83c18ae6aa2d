using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The query side of the broad phase: every collider's current box, bucketed in square cells over X and Z, so a query
/// looks only at what lies near it, however many colliders the world holds. A rebuilt shape is only noted; the next
/// query files what was noted, so physics steps with no query in between pay nothing for it. A collider spanning many
/// cells (a floor, a long wall) sits in one list that every query reads. A query gives the solid colliders whose box
/// meets its box in creation order, as a walk over every collider would.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 4f;
    private const float InverseCellSize = 1f / CellSize;

    /// <summary>A collider wider than this many cells on either axis is kept in the list every query reads.</summary>
    private const int MaxCellsAcross = 8;

    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spareCells = new();
    private readonly List<Collider> _wide = new();
    private readonly List<Collider> _moved = new();
    private int _queryStamp;

    /// <summary>Notes a collider that joined the world or whose shape was rebuilt, to be filed before the next query.</summary>
    public void Moved(Collider collider)
    {
        if (!collider.AwaitsFiling)
        {
            collider.AwaitsFiling = true;
            _moved.Add(collider);
        }
    }

    private void FileMoved()
    {
        foreach (Collider collider in _moved)
        {
            collider.AwaitsFiling = false;
            if (collider.IsInWorld)
            {
                Place(collider);
            }
        }

        _moved.Clear();
    }

    /// <summary>Files a collider under the cells its box covers now.</summary>
    private void Place(Collider collider)
    {
        ref WorldShape shape = ref collider.Shape;
        GridSpan span = GridSpan.Of(shape.Min, shape.Max, MaxCellsAcross);
        if (collider.InGrid && span == collider.Cells)
        {
            return;
        }

        Unfile(collider);
        collider.Cells = span;
        collider.InGrid = true;
        if (span.IsWide)
        {
            _wide.Add(collider);
            return;
        }

        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out List<Collider>? cell))
                {
                    cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Collider>();
                    _cells[key] = cell;
                }

                cell.Add(collider);
            }
        }
    }

    public void Remove(Collider collider)
    {
        if (collider.AwaitsFiling)
        {
            // A world with no queries would otherwise keep every collider it ever dropped.
            collider.AwaitsFiling = false;
            _moved.Remove(collider);
        }

        Unfile(collider);
    }

    private void Unfile(Collider collider)
    {
        if (!collider.InGrid)
        {
            return;
        }

        collider.InGrid = false;
        GridSpan span = collider.Cells;
        if (span.IsWide)
        {
            _wide.Remove(collider);
            return;
        }

        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
            {
                long key = Key(x, z);
                List<Collider> cell = _cells[key];
                cell.Remove(collider);
                if (cell.Count == 0)
                {
                    // Empty cells go, so colliders wandering far leave no trail of them behind.
                    _cells.Remove(key);
                    _spareCells.Push(cell);
                }
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with every solid collider whose current box meets [min, max], in creation order.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        FileMoved();
        int stamp = ++_queryStamp;
        ConsiderAll(_wide, min, max, stamp, into);

        GridSpan span = GridSpan.Of(min, max, int.MaxValue);
        if (span.IsWide || span.CellCount > _cells.Count)
        {
            // A query wider than the filled cells reads them all instead of stepping over empty ones.
            foreach (List<Collider> cell in _cells.Values)
            {
                ConsiderAll(cell, min, max, stamp, into);
            }
        }
        else
        {
            for (int x = span.MinX; x <= span.MaxX; x++)
            {
                for (int z = span.MinZ; z <= span.MaxZ; z++)
                {
                    if (_cells.TryGetValue(Key(x, z), out List<Collider>? cell))
                    {
                        ConsiderAll(cell, min, max, stamp, into);
                    }
                }
            }
        }

        // Cells list their colliders in the order they were last filed, which depends on when queries came.
        into.Sort(ByCreation);
    }

    private static void ConsiderAll(List<Collider> colliders, Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        foreach (Collider collider in colliders)
        {
            if (collider.QueryStamp == stamp || collider.IsTrigger)
            {
                continue;
            }

            collider.QueryStamp = stamp;
            if (!WorldShape.BoxesApart(min, max, collider.Shape.Min, collider.Shape.Max))
            {
                into.Add(collider);
            }
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The cells a box covers; a box too wide or not finite counts as wide.</summary>
    internal readonly record struct GridSpan(int MinX, int MinZ, int MaxX, int MaxZ, bool IsWide)
    {
        public long CellCount => (MaxX - (long)MinX + 1) * (MaxZ - (long)MinZ + 1);

        public static GridSpan Of(Vector3 min, Vector3 max, int maxCellsAcross)
        {
            float spanX = (max.X - min.X) * InverseCellSize, spanZ = (max.Z - min.Z) * InverseCellSize;
            if (!(spanX < maxCellsAcross) || !(spanZ < maxCellsAcross) || !float.IsFinite(min.X + min.Z + max.X + max.Z))
            {
                return new GridSpan(0, 0, -1, -1, IsWide: true);
            }

            return new GridSpan(Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z), IsWide: false);
        }

        private static int Cell(float value) => (int)Math.Clamp(MathF.Floor(value * InverseCellSize), int.MinValue / 2, int.MaxValue / 2);
    }
}
