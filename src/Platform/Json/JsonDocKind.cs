namespace Platform.Json;

/// <summary>What a document node holds. An absent node (null) is not a kind: a JSON null reads as none.</summary>
public enum JsonDocKind
{
    /// <summary>Made and not yet given a value, member or element.</summary>
    Empty,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}
