namespace QuelmEngine;

/// <summary>Always the remote URL, never a local copy, and nothing is cached.</summary>
public class DownloadRequest_RemoteOnly : DownloadRequest
{
    public DownloadRequest_RemoteOnly()
    {
        doRemoteDownload = true;
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }
}
