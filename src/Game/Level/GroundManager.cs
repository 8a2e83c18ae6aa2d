using Platform;

namespace Game;

/// <summary>
/// The floor-edge pieces of a chunk: a rounded corner piece per quarter where both of its sides face open water, and the
/// square full piece otherwise. A quarter without a corner piece is left as it is.
/// </summary>
public sealed class GroundManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[GroundManager] ";

    public SceneObject? _northEastCorner;
    public SceneObject? _southEastCorner;
    public SceneObject? _southWestCorner;
    public SceneObject? _northWestCorner;
    public SceneObject? _northEastFull;
    public SceneObject? _southEastFull;
    public SceneObject? _southWestFull;
    public SceneObject? _northWestFull;

    /// <summary>Shows the corners whose two sides are closed, given which of north, east, south and west are closed.</summary>
    public void UpdateEdges(bool north, bool east, bool south, bool west)
    {
        SetQuarter(_northEastCorner, _northEastFull, north && east);
        SetQuarter(_southEastCorner, _southEastFull, east && south);
        SetQuarter(_southWestCorner, _southWestFull, south && west);
        SetQuarter(_northWestCorner, _northWestFull, west && north);
    }

    private static void SetQuarter(SceneObject? corner, SceneObject? full, bool rounded)
    {
        if (!corner.IsAlive())
        {
            return;
        }

        corner!.Active = rounded;
        if (full.IsAlive())
        {
            full!.Active = !rounded;
        }
    }
}
