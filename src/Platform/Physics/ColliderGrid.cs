using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The query side of the broad phase: every collider's current box, bucketed in square cells over X and Z and moved
/// whenever its shape is rebuilt, so a query looks only at what lies near it, however many colliders the world holds.
/// A collider spanning many cells (a floor, a long wall) sits in one list that every query reads. A query gives the
/// colliders whose box meets its box in creation order, as a walk over every collider would.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 2f;
    private const float InverseCellSize = 1f / CellSize;

    /// <summary>A collider wider than this many cells on either axis is kept in the list every query reads.</summary>
    private const int MaxCellsAcross = 8;

    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spareCells = new();
    private readonly List<Collider> _wide = new();
    private int _queryStamp;

    /// <summary>Files a collider that joined the world or whose shape was rebuilt under the cells its box covers now.</summary>
    public void Place(Collider collider)
    {
        ref WorldShape shape = ref collider.Shape;
        GridSpan span = GridSpan.Of(shape.Min, shape.Max, MaxCellsAcross);
        if (collider.InGrid && span == collider.Cells)
        {
            return;
        }

        Remove(collider);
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

    /// <summary>Fills <paramref name="into"/> with every collider whose current box meets [min, max], in creation order.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        int stamp = ++_queryStamp;
        foreach (Collider collider in _wide)
        {
            Consider(collider, min, max, stamp, into);
        }

        GridSpan span = GridSpan.Of(min, max, int.MaxValue);
        if (span.IsWide || span.CellCount > _cells.Count)
        {
            // A query wider than the filled cells reads them all instead of stepping over empty ones.
            foreach (List<Collider> cell in _cells.Values)
            {
                foreach (Collider collider in cell)
                {
                    Consider(collider, min, max, stamp, into);
                }
            }

            into.Sort(ByCreation);
            return;
        }

        for (int x = span.MinX; x <= span.MaxX; x++)
        {
            for (int z = span.MinZ; z <= span.MaxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<Collider>? cell))
                {
                    continue;
                }

                foreach (Collider collider in cell)
                {
                    Consider(collider, min, max, stamp, into);
                }
            }
        }

        into.Sort(ByCreation);
    }

    private static void Consider(Collider collider, Vector3 min, Vector3 max, int stamp, List<Collider> into)
    {
        if (collider.QueryStamp == stamp)
        {
            return;
        }

        collider.QueryStamp = stamp;
        if (!WorldShape.BoxesApart(min, max, collider.Shape.Min, collider.Shape.Max))
        {
            into.Add(collider);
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
