namespace Platform.Storage;

/// <summary>The kind an entry was written as; <see cref="None"/> for a missing key.</summary>
public enum PreferenceKind
{
    None,
    Int,
    Float,
    String,
}
