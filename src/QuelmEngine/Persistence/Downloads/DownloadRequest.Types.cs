namespace QuelmEngine;

public enum DownloadStatus
{
    NOT_DOWNLOADING = 0,
    DOWNLOADING = 1,
    FAILED = 2,
    SUCCEEDED = 3,
    ERROR = 4,
}

public enum DownloadLocation
{
    REMOTE = 0,

    /// <summary>The copy in the persistent-data folder.</summary>
    LOCAL_PERSISTANT = 1,

    /// <summary>The copy packaged beside the executable.</summary>
    LOCAL_STREAMING = 2,
}

/// <summary>Only the engine's web request is built; the other two fail an attempt at once.</summary>
public enum EDownloadLibrary
{
    KELVRA = 0,
    HTTP_PLUGIN = 1,
    KELVRA_WEBREQUEST = 2,
}

public enum EDownloadAssetType
{
    NONE = 0,
    TEXT = 1,
    TEXTURE = 2,
    ASSET_BUNDLE = 3,
}
