namespace Platform.Navigation;

/// <summary>Marks the floor under its object's collider as a navigation area other than 0, the plain walkable one.</summary>
public sealed class NavigationArea : Component
{
    /// <summary>Area index, 0..31; a path's cost through a cell is scaled by the grid's cost for its area.</summary>
    public int Area { get; set; }
}
