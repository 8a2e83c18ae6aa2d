namespace QuelmEngine;

/// <summary>The phase in which a component does its per-step work; MANUAL leaves it to the owner.</summary>
public enum EUpdateType
{
    UPDATE = 0,
    FIXED_UPDATE = 1,
    LATE_UPDATE = 2,
    MANUAL = 3,
}
