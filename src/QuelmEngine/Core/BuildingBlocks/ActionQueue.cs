using System.Globalization;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// A named queue of actions, synchronous or completed later by their owner, run in order under a limit the caller
/// gives (a gate, a count of active actions or a time budget). Actions have ids unique for the run, optional groups,
/// cancellation and started / ended / all-ended events. Handlers may add, complete or cancel actions while the queue
/// runs: it reads its state again after each step.
/// </summary>
public sealed class ActionQueue
{
    public const string LOG_TAG = "[ActionQueue] ";
    public const string QUEUE_NAME_DEFAULT = "unnamed queue";
    public const string ACTION_NAME_DEFAULT = "unnamed action";

    public enum EActionState
    {
        NULL = 0,
        WAITING = 1,
        ACTIVE = 2,
        COMPLETE = 3,
        CANCELLED = 4,
    }

    public enum EActionStart
    {
        LAST = 0,

        /// <summary>Before every action still waiting.</summary>
        NEXT = 1,

        /// <summary>Like NEXT, and run inside the add, whatever is active and whatever limit applies.</summary>
        NOW = 2,
    }

    public enum EActionRemovePolicy
    {
        /// <summary>The queue empties itself each time every listed action has ended.</summary>
        ON_ALL_ENDED = 0,

        /// <summary>Each action leaves the list when it ends.</summary>
        ON_ONE_ENDED = 1,

        /// <summary>Actions stay until <see cref="Reset"/>.</summary>
        UNMANAGED = 2,
    }

    public sealed class Node
    {
        internal Node(int actionId, Action action, bool isAsync, string name)
        {
            _actionId = actionId;
            _action = action;
            _isAsync = isAsync;
            _name = name;
        }

        public readonly int _actionId;
        public Action? _action;
        public readonly bool _isAsync;
        public readonly string _name;
        public EActionState _state;

        // Set when the node leaves the list (a reset, or removal once ended): it no longer counts for the queue.
        internal bool _isDetached;
    }

    private static readonly SimpleIntegerIdGenerator _sActionIdGenerator = new();

    private readonly string _name;
    private EActionRemovePolicy _removePolicy;
    private List<Node> _nodes = new();
    private Dictionary<object, List<int>> _actionGroups = new();
    private int _nextNode;
    private int _numActive;

    public ActionQueue() : this(QUEUE_NAME_DEFAULT)
    {
    }

    public ActionQueue(string name)
    {
        _name = name;
        Reset();
    }

    public event Action<int>? _pOnActionStarted;

    public event Action<int>? _pOnActionEnded;

    public event Action? _pOnAllActionsEnded;

    public string _pLogTag => "[ActionQueue:" + _name + "] ";

    public bool _pIsNextAction => _nextNode < _nodes.Count;

    /// <summary>No node waits to be run.</summary>
    public bool _pIsEmpty => _nextNode == _nodes.Count;

    public bool _pIsAllActionsEnded => _pIsEmpty && _numActive == 0;

    public int _pTotalCount => _nodes.Count;

    public int _pActiveCount => _numActive;

    /// <summary>Answers the new action's id, or -1 for a missing action.</summary>
    public int AddAction(
        Action? action,
        Action<int>? onActionAdded = null,
        bool isAsyncAction = false,
        string? name = null,
        object? groupId = null,
        EActionStart start = EActionStart.LAST)
    {
        if (action is null)
        {
            return -1;
        }

        int id = _sActionIdGenerator._pNew;
        var node = new Node(id, action, isAsyncAction, name ?? ACTION_NAME_DEFAULT) { _state = EActionState.WAITING };
        if (groupId is not null)
        {
            if (!_actionGroups.TryGetValue(groupId, out List<int>? group))
            {
                _actionGroups[groupId] = group = new List<int>();
            }

            group.Add(id);
        }

        if (start == EActionStart.LAST)
        {
            _nodes.Add(node);
        }
        else
        {
            _nodes.Insert(_nextNode, node);
        }

        if (onActionAdded is not null)
        {
            HandlerGuard.Invoke(onActionAdded, id);
        }

        if (start == EActionStart.NOW)
        {
            RunNextNode();
        }

        return id;
    }

    /// <summary>The owner of an asynchronous action reports it done.</summary>
    public void OnActionComplete(int actionId)
    {
        Node? node = FindNode(actionId);
        if (node is null)
        {
            Log.Warning(_pLogTag + "Failed to find action " + actionId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        switch (node._state)
        {
            case EActionState.ACTIVE:
                SetState(node, EActionState.COMPLETE);
                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_pLogTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    /// <summary>Runs waiting actions while the gate allows; without a gate, all of them.</summary>
    public void DoActions(Func<bool>? isNextActionAllowed = null)
    {
        while (_pIsNextAction && (isNextActionAllowed is null || isNextActionAllowed()))
        {
            RunNextNode();
        }
    }

    /// <summary>Starts actions while fewer than <paramref name="maxActions"/> are active, counting the ones it starts.</summary>
    public void DoActions(int maxActions)
    {
        int count = _numActive;
        while (_pIsNextAction && count < maxActions)
        {
            count++;
            RunNextNode();
        }
    }

    /// <summary>Starts actions while less than <paramref name="maxSeconds"/> has passed since the call.</summary>
    public void DoActions(float maxSeconds, Func<float> getSystemSeconds)
    {
        float startSeconds = getSystemSeconds();
        while (_pIsNextAction && getSystemSeconds() < startSeconds + maxSeconds)
        {
            RunNextNode();
        }
    }

    /// <summary>A completed or already cancelled action is left as it is, so its ended event fires once.</summary>
    public void CancelAction(int actionId)
    {
        Node? node = FindNode(actionId);
        if (node is not null && node._state is not (EActionState.COMPLETE or EActionState.CANCELLED))
        {
            SetState(node, EActionState.CANCELLED);
        }
    }

    public void CancelActions(object? groupId)
    {
        if (groupId is null || !_actionGroups.TryGetValue(groupId, out List<int>? group))
        {
            return;
        }

        foreach (int id in group.ToArray())
        {
            CancelAction(id);
        }
    }

    /// <summary>Without a group, whether the whole queue has ended. Ids whose nodes were removed count as ended.</summary>
    public bool IsAllActionsEnded(object? groupId = null)
    {
        if (groupId is null)
        {
            return _pIsAllActionsEnded;
        }

        if (!_actionGroups.TryGetValue(groupId, out List<int>? group))
        {
            return true;
        }

        foreach (int id in group)
        {
            if (FindNode(id) is { } node && node._state is not (EActionState.COMPLETE or EActionState.CANCELLED))
            {
                return false;
            }
        }

        return true;
    }

    public void SetActionRemovePolicy(EActionRemovePolicy removePolicy) => _removePolicy = removePolicy;

    /// <summary>Drops every node and group; events, name and policy stay.</summary>
    public void Reset()
    {
        foreach (Node node in _nodes)
        {
            node._isDetached = true;
        }

        _nodes = new List<Node>();
        _actionGroups = new Dictionary<object, List<int>>();
        _nextNode = 0;
        _numActive = 0;
    }

    private Node? FindNode(int actionId)
    {
        foreach (Node node in _nodes)
        {
            if (node._actionId == actionId)
            {
                return node;
            }
        }

        return null;
    }

    private void RunNextNode()
    {
        // A handler of the add may have emptied the queue.
        if (_nextNode >= _nodes.Count)
        {
            Log.Error(_pLogTag + "Null node!");
            return;
        }

        Node node = _nodes[_nextNode++];
        switch (node._state)
        {
            case EActionState.WAITING:
                SetState(node, EActionState.ACTIVE);
                if (node._state == EActionState.ACTIVE)
                {
                    HandlerGuard.Invoke(node._action);
                }

                if (!node._isAsync && node._state == EActionState.ACTIVE)
                {
                    SetState(node, EActionState.COMPLETE);
                }

                break;
            case EActionState.CANCELLED:
                break;
            default:
                Log.Error(_pLogTag + "Unexpected action state: " + node._state);
                break;
        }
    }

    private void SetState(Node node, EActionState state)
    {
        if (node._state == state)
        {
            return;
        }

        EActionState previous = node._state;
        node._state = state;
        if (node._isDetached)
        {
            return;
        }

        if (previous == EActionState.ACTIVE)
        {
            _numActive--;
        }

        if (state == EActionState.ACTIVE)
        {
            _numActive++;
            HandlerGuard.Invoke(_pOnActionStarted, node._actionId);
        }
        else if (state is EActionState.COMPLETE or EActionState.CANCELLED)
        {
            Ended(node);
        }
    }

    private void Ended(Node node)
    {
        node._action = null;
        HandlerGuard.Invoke(_pOnActionEnded, node._actionId);
        if (_pIsAllActionsEnded)
        {
            HandlerGuard.Invoke(_pOnAllActionsEnded);
            if (_removePolicy == EActionRemovePolicy.ON_ALL_ENDED)
            {
                Reset();
            }
        }

        if (_removePolicy == EActionRemovePolicy.ON_ONE_ENDED)
        {
            int index = _nodes.IndexOf(node);
            if (index >= 0)
            {
                _nodes.RemoveAt(index);
                node._isDetached = true;
                if (index < _nextNode)
                {
                    _nextNode--;
                }
            }
        }
    }
}
