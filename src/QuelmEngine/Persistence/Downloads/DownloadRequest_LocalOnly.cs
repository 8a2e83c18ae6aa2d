namespace QuelmEngine;

/// <summary>Local copies only, persistent then packaged; nothing is fetched remotely and nothing is cached.</summary>
public class DownloadRequest_LocalOnly : DownloadRequest
{
    public DownloadRequest_LocalOnly()
    {
        doRemoteDownload = false;
        doLocalDownload = true;
        doLocalHeaderInfo = true;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }
}
