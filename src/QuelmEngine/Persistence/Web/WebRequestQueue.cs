using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Runs web requests a set number at a time (one by default; 0 starts none, below 0 no limit), each as an action of
/// its own action queue that ends when the request reports its result. Requests start only from <see cref="Update"/>,
/// except those sent now, which start inside the call whatever the limit and the pause. A cancelled request keeps
/// running and its later result is ignored; once nothing waits or runs, every id and group is forgotten, so a late
/// result after that only draws the action queue's warning.
/// </summary>
public sealed class WebRequestQueue
{
    public const string LOG_TAG = "[WebRequestQueue] ";

    private readonly ActionQueue _actionQueue;
    private readonly Func<bool> _canStartNextRequest;
    private readonly BooleanStateRequests _isPausedRequests;
    private int _maxConcurrent = 1;
    private bool _isPaused;

    public WebRequestQueue(string name)
    {
        _actionQueue = new ActionQueue(name);
        _actionQueue.SetActionRemovePolicy(ActionQueue.EActionRemovePolicy.ON_ALL_ENDED);
        _actionQueue._pOnActionStarted += id => HandlerGuard.Invoke(_pOnRequestSent, id);
        _actionQueue._pOnActionEnded += id => HandlerGuard.Invoke(_pOnResponseReceived, id);
        _actionQueue._pOnAllActionsEnded += () => HandlerGuard.Invoke(_pOnAllResponsesReceived);
        _canStartNextRequest = () => _maxConcurrent < 0 || _actionQueue._pActiveCount < _maxConcurrent;
        _isPausedRequests = new BooleanStateRequests(paused => _isPaused = paused, () => _isPaused, false);
    }

    /// <summary>A request is about to be sent.</summary>
    public event Action<int>? _pOnRequestSent;

    /// <summary>A request has ended: its result came, or it was cancelled.</summary>
    public event Action<int>? _pOnResponseReceived;

    /// <summary>No request is waiting or running any more.</summary>
    public event Action? _pOnAllResponsesReceived;

    /// <summary>Takes effect at the next start: running requests are never stopped by a lower limit.</summary>
    public void SetMaxConcurrentDownloads(int maxConcurrent) => _maxConcurrent = maxConcurrent;

    public int SendRequest(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.LAST, groupId);

    /// <summary>Queues in front of every waiting request.</summary>
    public int SendRequestNext(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.NEXT, groupId);

    /// <summary>Queues in front and starts the request inside the call, whatever the limit and the pause.</summary>
    public int SendRequestNow(IWebRequest request, object? groupId = null) => AddRequest(request, ActionQueue.EActionStart.NOW, groupId);

    /// <summary>An unknown id does nothing.</summary>
    public void CancelRequest(int downloadId) => _actionQueue.CancelAction(downloadId);

    /// <summary>
    /// With a group, cancels each of its requests. Without one, forgets every waiting and running request at once and
    /// raises nothing: waiting ones are never sent, running ones run on unheard.
    /// </summary>
    public void CancelRequests(object? groupId)
    {
        if (groupId is null)
        {
            _actionQueue.Reset();
        }
        else
        {
            _actionQueue.CancelActions(groupId);
        }
    }

    /// <summary>An unknown or forgotten group counts as ended.</summary>
    public bool IsAllResponsesReceived(object? groupId) => _actionQueue.IsAllActionsEnded(groupId);

    /// <summary>Starts waiting requests in queue order while the limit allows, asking it again before each start.</summary>
    public void Update()
    {
        if (!_isPaused)
        {
            _actionQueue.DoActions(_canStartNextRequest);
        }
    }

    /// <summary>The queue stays paused while any requester still asks for it.</summary>
    public void PauseRequests(bool wantPaused, object requester) =>
        _isPausedRequests.RequestState(wantPaused, requester, BooleanStateRequests.DEFAULT_PRIORITY, true);

    private int AddRequest(IWebRequest request, ActionQueue.EActionStart start, object? groupId)
    {
        ArgumentNullException.ThrowIfNull(request);

        // The result hook is in place before a request sent now can start, so one that ends inside Send is heard.
        return _actionQueue.AddAction(
            request.Send,
            id => request._pOnResult += () => _actionQueue.OnActionComplete(id),
            isAsyncAction: true,
            name: request.ToString(),
            groupId: groupId,
            start: start);
    }
}
