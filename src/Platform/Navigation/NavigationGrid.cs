using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// Walkable cells over the level's floors, in place of a navigation mesh. A scene that wants navigation holds one;
/// it is built from the static solid colliders on its mask on first use and again when a rebuild is asked for.
/// A cell is walkable when a floor within the slope limit lies under its centre, inside the height range, and no
/// static collider comes within the agent radius of the agent's column above it. Dynamic bodies are ignored.
/// </summary>
public sealed class NavigationGrid : Component
{
    private readonly float[] _areaCosts = Enumerable.Repeat(1f, 32).ToArray();

    public float CellSize { get; set; } = 0.5f;

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    public float SlopeLimit { get; set; } = 45f;

    public uint BuildMask { get; set; } = PhysicsSettings.DefaultRayMask;

    /// <summary>Floors outside this height range are not walkable.</summary>
    public float MinHeight { get; set; } = -50f;

    public float MaxHeight { get; set; } = 50f;

    public bool IsBuilt { get; private set; }

    /// <summary>True from a rebuild request until the rebuild runs.</summary>
    public bool RebuildPending { get; private set; }

    internal Vector2 Origin { get; private set; }

    internal int Width { get; private set; }

    internal int Depth { get; private set; }

    internal bool[] Walkable { get; private set; } = Array.Empty<bool>();

    internal float[] FloorHeight { get; private set; } = Array.Empty<float>();

    internal byte[] Area { get; private set; } = Array.Empty<byte>();

    /// <summary>The cost multiplier of walking through cells of an area.</summary>
    public float AreaCost(int area) => _areaCosts[Math.Clamp(area, 0, 31)];

    public void SetAreaCost(int area, float cost)
    {
        if (!(cost >= 1f))
        {
            Log.Warning($"[Navigation] Area cost {cost} is below 1; kept {_areaCosts[Math.Clamp(area, 0, 31)]}.");
            return;
        }

        _areaCosts[Math.Clamp(area, 0, 31)] = cost;
    }

    /// <summary>Asks for the grid to be built again (walls changed); agents plan again once it is.</summary>
    public void RequestRebuild() => RebuildPending = true;

    internal void EnsureBuilt()
    {
        if (!IsBuilt || RebuildPending)
        {
            Build();
        }
    }

    internal int CellIndex(int x, int z) => z * Width + x;

    internal bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    internal Vector3 CellCenter(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, FloorHeight[index], Origin.Y + (z + 0.5f) * CellSize);
    }

    internal (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - Origin.X) / CellSize), (int)MathF.Floor((point.Z - Origin.Y) / CellSize));

    /// <summary>The walkable cell nearest to a point, by its square, within a distance; -1 when none.</summary>
    internal int NearestWalkable(Vector3 point, float maxDistance, uint areaMask, out Vector3 nearest)
    {
        nearest = point;
        if (!(maxDistance >= 0f))
        {
            return -1;
        }

        (int cx, int cz) = CellOf(point);
        int reach = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1f, Math.Max(Width, Depth));
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                int index = CellIndex(x, z);
                if (!Walkable[index] || (areaMask & (1u << Area[index])) == 0)
                {
                    continue;
                }

                float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
                var onCell = new Vector3(Math.Clamp(point.X, minX, minX + CellSize), FloorHeight[index], Math.Clamp(point.Z, minZ, minZ + CellSize));
                float distance = Vector3.Distance(point, onCell);
                if (distance <= maxDistance && distance < bestDistance)
                {
                    best = index;
                    bestDistance = distance;
                    nearest = onCell;
                }
            }
        }

        return best;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Navigation.GridEnabled(this);
    }

    protected internal override void OnDisabled()
    {
        World.Navigation.GridDisabled(this);
        base.OnDisabled();
    }

    private void Build()
    {
        RebuildPending = false;
        IsBuilt = true;
        World.Physics.Refresh();
        var blockers = new List<Collider>();
        Bounds? extent = null;
        foreach (Collider collider in World.Physics.Colliders)
        {
            if (!collider.Takes || collider.IsTrigger || collider.IsMover || collider.AttachedBody is { IsKinematic: false }
                || (BuildMask & (1u << collider.Owner.Layer)) == 0)
            {
                continue;
            }

            blockers.Add(collider);
            Bounds b = collider.Shape.Bounds;
            if (extent is { } e)
            {
                e.Encapsulate(b);
                extent = e;
            }
            else
            {
                extent = b;
            }
        }

        if (extent is not { } all || CellSize <= 0f)
        {
            Width = Depth = 0;
            Walkable = Array.Empty<bool>();
            FloorHeight = Array.Empty<float>();
            Area = Array.Empty<byte>();
            return;
        }

        Origin = new Vector2(all.Min.X, all.Min.Z);
        Width = Math.Max(1, (int)MathF.Ceiling(all.Size.X / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(all.Size.Z / CellSize));
        Walkable = new bool[Width * Depth];
        FloorHeight = new float[Width * Depth];
        Area = new byte[Width * Depth];
        float top = MathF.Min(all.Max.Y, MaxHeight) + 0.01f;
        float cosLimit = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int index = CellIndex(x, z);
                var column = new Vector3(Origin.X + (x + 0.5f) * CellSize, top, Origin.Y + (z + 0.5f) * CellSize);
                if (!FloorUnder(blockers, column, top - MinHeight, out float height, out Vector3 normal, out Collider? floor))
                {
                    continue;
                }

                FloorHeight[index] = height;
                if (normal.Y < cosLimit || height < MinHeight || height > MaxHeight)
                {
                    continue;
                }

                Walkable[index] = HasClearance(blockers, new Vector3(column.X, height, column.Z), normal.Y);
                Area[index] = (byte)Math.Clamp(floor!.Owner.Get<NavigationArea>()?.Area ?? 0, 0, 31);
            }
        }
    }

    private static bool FloorUnder(List<Collider> blockers, Vector3 from, float depth, out float height, out Vector3 normal, out Collider? floor)
    {
        float best = depth;
        normal = Vector3.UnitY;
        floor = null;
        foreach (Collider collider in blockers)
        {
            ref WorldShape shape = ref collider.Shape;
            if (from.X < shape.Min.X || from.X > shape.Max.X || from.Z < shape.Min.Z || from.Z > shape.Max.Z)
            {
                continue;
            }

            if (ShapeRays.Cast(shape, from, -Vector3.UnitY, out float distance, out Vector3 n) && distance < best)
            {
                best = distance;
                normal = n;
                floor = collider;
            }
        }

        height = from.Y - best;
        return floor is not null;
    }

    /// <summary>Whether the agent's column above a floor point keeps the agent radius from every blocker.</summary>
    private bool HasClearance(List<Collider> blockers, Vector3 floorPoint, float floorNormalY)
    {
        const float lift = 0.05f;
        float r = AgentRadius;
        // On a slope the ball at the column's foot must sit higher to keep clear of the floor it stands on.
        var bottom = floorPoint + new Vector3(0f, lift + r / MathF.Max(floorNormalY, 0.1f), 0f);
        var topPoint = floorPoint + new Vector3(0f, MathF.Max(bottom.Y - floorPoint.Y, AgentHeight - r), 0f);
        WorldShape column = WorldShape.Round((bottom + topPoint) * 0.5f, Quaternion.Identity, r, (topPoint.Y - bottom.Y) * 0.5f);
        foreach (Collider collider in blockers)
        {
            ref WorldShape shape = ref collider.Shape;
            if (!WorldShape.BoxesApart(column.Min, column.Max, shape.Min, shape.Max) && ShapeContacts.Overlap(column, shape))
            {
                return false;
            }
        }

        return true;
    }
}
