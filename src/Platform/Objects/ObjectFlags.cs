namespace Platform;

[Flags]
public enum ObjectFlags
{
    None = 0,
    /// <summary>Tools may show it but must not edit it.</summary>
    NotEditable = 1,
    /// <summary>Hidden from hierarchy listings and never saved.</summary>
    HiddenAndUnsaved = 2,
}
