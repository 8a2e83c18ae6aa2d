/*
 * Presets a request to use a local copy and its header info, with remote download and cache writes
 * off.
 */
namespace QuelmEngine;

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
