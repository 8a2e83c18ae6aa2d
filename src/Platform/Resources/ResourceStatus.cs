namespace Platform.Resources;

public enum ResourceStatus
{
    Missing,
    /// <summary>Something is registered at the path, but not of the kind asked for.</summary>
    WrongKind,
    Present,
}
