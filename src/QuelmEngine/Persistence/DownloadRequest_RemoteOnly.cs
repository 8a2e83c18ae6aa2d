/*
 * Presets a remote request that skips local copies; with both cache flags off, cacheDownload and
 * cacheHeaderInfo return true without writing.
 */
namespace QuelmEngine;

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
