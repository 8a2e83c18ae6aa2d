using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A jump, ladder or door between two points that the grid does not join by walking. It joins the walkable cells
/// nearest its ends; an agent whose path reaches it stops at its start until code completes the link.
/// </summary>
public sealed class OffMeshLink : Component
{
    /// <summary>World position of the start.</summary>
    public Vector3 Start { get; set; }

    public Vector3 End { get; set; }

    public bool TwoWay { get; set; } = true;

    /// <summary>Cost of crossing; 0 or less means the distance between the ends.</summary>
    public float Cost { get; set; }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Navigation.LinksChanged();
    }

    protected internal override void OnDisabled()
    {
        World.Navigation.LinksChanged();
        base.OnDisabled();
    }
}
