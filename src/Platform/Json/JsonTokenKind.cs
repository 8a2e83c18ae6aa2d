namespace Platform.Json;

/// <summary>The kind of the token a <see cref="JsonTokenReader"/> stands on; <see cref="None"/> before the first and after the last.</summary>
public enum JsonTokenKind
{
    None,
    ObjectStart,
    PropertyName,
    ObjectEnd,
    ArrayStart,
    ArrayEnd,
    Int,
    Long,
    Double,
    String,
    Boolean,
    Null,
}
