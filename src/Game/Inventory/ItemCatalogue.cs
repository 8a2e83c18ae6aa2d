using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// Every item definition under "InventoryItemData", read once per world and matched by exact id. Saved ids are looked
/// up here and never turned into resource paths, so an edited save cannot reach another resource.
/// </summary>
public static class ItemCatalogue
{
    private static World? _readFrom;
    private static List<InventoryItemData> _items = new();

    static ItemCatalogue() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _readFrom = null;
        _items = new();
    }

    public static IReadOnlyList<InventoryItemData> All(World world)
    {
        if (!ReferenceEquals(_readFrom, world))
        {
            _items = world.Resources.LoadAll<InventoryItemData>(InventoryItemData.FOLDER);
            _readFrom = world;
        }

        return _items;
    }

    public static InventoryItemData? Find(World world, string id)
    {
        foreach (InventoryItemData item in All(world))
        {
            if (string.Equals(item.id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }
}
