namespace Platform.Navigation;

/// <summary>How far an agent's planned route goes.</summary>
public enum PathStatus
{
    /// <summary>No route: nothing planned, the planning failed, or the route was dropped.</summary>
    None,

    /// <summary>The route reaches the walkable point nearest the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached: the route stops at the reachable cell nearest to it.</summary>
    Partial,
}
