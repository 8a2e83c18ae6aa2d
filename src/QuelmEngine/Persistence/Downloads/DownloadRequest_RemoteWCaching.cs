namespace QuelmEngine;

/// <summary>Always the remote URL; the download and its response headers are cached for later requests.</summary>
public class DownloadRequest_RemoteWCaching : DownloadRequest
{
    public DownloadRequest_RemoteWCaching()
    {
        doRemoteDownload = true;
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        doCacheDownload = true;
        doCacheHeaderInfo = true;
    }
}
