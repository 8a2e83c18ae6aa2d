using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;

namespace Game;

/// <summary>
/// The display shop's record: the path along its exhibits, where visitors would come and go, and which exhibits are
/// stocked. Nothing in the game sends visitors; a point list left empty gives the record's own position, with a warning.
/// </summary>
public sealed class InventoryDisplayShop : Component
{
    public const string DEBUG_LOG_PREFIX = "[InventoryDisplayShop] ";

    public SimplePath? _exhibitPath;
    public float _pathWidth;
    public float _spawnCooldown = 6f;
    public InventoryDisplaySlot?[] _slots = [];
    public Transform?[] _visitorSpawnLocations = [];
    public Transform?[] _visitorDespawnLocations = [];

    public Vector3 GetSpawnPoint() => Pick(_visitorSpawnLocations, "spawn");

    public Vector3 GetDespawnPoint() => Pick(_visitorDespawnLocations, "despawn");

    public SimplePath? GetPath() => _exhibitPath;

    public float GetPathWidth() => RandomSource.Shared.Range(-_pathWidth, _pathWidth);

    public List<InventoryDisplaySlot> GetSlotsEmpty() => Slots(stocked: false);

    public List<InventoryDisplaySlot> GetSlotsActive() => Slots(stocked: true);

    private float GetSpawnRate() => _spawnCooldown;

    private Vector3 Pick(Transform?[] points, string kind)
    {
        if (points.Length == 0)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "No visitor " + kind + " points; using the shop's own position", this);
            return Transform.Position;
        }

        Transform? point = points[RandomSource.Shared.Next(points.Length)];
        return point is { IsAlive: true } ? point.Position : Transform.Position;
    }

    private List<InventoryDisplaySlot> Slots(bool stocked)
    {
        var found = new List<InventoryDisplaySlot>();
        foreach (InventoryDisplaySlot? slot in _slots)
        {
            if (slot is { IsAlive: true } && slot.GetItemCount(0) > 0 == stocked)
            {
                found.Add(slot);
            }
        }

        return found;
    }
}
