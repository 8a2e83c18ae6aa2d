using Platform.Diagnostics;
using QuelmEngine;

/// <summary>
/// The app-wide web request queue, named "GlobalDownloadQueue": one component for the whole run, found or made on
/// first use, that pumps its queue once a frame and relays its events. Before it has initialised the downloads answer
/// -1, <see cref="IsAllDownloadsEnded"/> answers true and the rest do nothing. A second one hands its limit to the
/// first, running queue included, and is destroyed.
/// </summary>
public sealed class GlobalDownloadQueue : QuelmMonoSingleton<GlobalDownloadQueue>
{
    public const string LOG_TAG = "[GlobalDownloadQueue] ";
    public const string QUEUE_NAME = "GlobalDownloadQueue";

    /// <summary>Most downloads running at once; below 0 no limit.</summary>
    public int _maxConcurrentDownloads = 1;

    private WebRequestQueue? _downloadQueue;

    public event Action<int>? _pOnDownloadStarted;

    public event Action<int>? _pOnDownloadEnded;

    public event Action? _pOnAllDownloadsEnded;

    public int Download(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequest(request, groupId) ?? -1;

    public int DownloadNext(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequestNext(request, groupId) ?? -1;

    public int DownloadNow(IWebRequest request, object? groupId = null) => _downloadQueue?.SendRequestNow(request, groupId) ?? -1;

    public void CancelDownload(int downloadId) => _downloadQueue?.CancelRequest(downloadId);

    public void CancelDownloads(object? groupId) => _downloadQueue?.CancelRequests(groupId);

    public bool IsAllDownloadsEnded(object? groupId = null) => _downloadQueue?.IsAllResponsesReceived(groupId) ?? true;

    public void PauseDownloads(bool wantPaused, object requester) => _downloadQueue?.PauseRequests(wantPaused, requester);

    protected override void OnInitialise()
    {
        base.OnInitialise();
        _downloadQueue = new WebRequestQueue(QUEUE_NAME);
        _downloadQueue._pOnRequestSent += id => HandlerGuard.Invoke(_pOnDownloadStarted, id);
        _downloadQueue._pOnResponseReceived += id => HandlerGuard.Invoke(_pOnDownloadEnded, id);
        _downloadQueue._pOnAllResponsesReceived += () => HandlerGuard.Invoke(_pOnAllDownloadsEnded);
        _downloadQueue.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
    }

    protected override bool OnResolveSingletonConflict(GlobalDownloadQueue newInstance)
    {
        _maxConcurrentDownloads = newInstance._maxConcurrentDownloads;
        _downloadQueue?.SetMaxConcurrentDownloads(_maxConcurrentDownloads);
        World.Destroy(newInstance.Owner);
        return true;
    }

    protected override void OnFrame() => _downloadQueue?.Update();
}
