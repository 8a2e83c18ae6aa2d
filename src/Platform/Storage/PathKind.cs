namespace Platform.Storage;

/// <summary>What stands at a path, following links: the store opens only <see cref="File"/>.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,

    /// <summary>A pipe, device or socket: opening one can block for ever or never reach its end.</summary>
    Special,
}
