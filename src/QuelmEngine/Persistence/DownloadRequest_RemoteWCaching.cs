/*
 * Presets a remote request whose accepted body, then headers, go to disk; a failed write ends it
 * in a fatal error.
 */
namespace QuelmEngine;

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
