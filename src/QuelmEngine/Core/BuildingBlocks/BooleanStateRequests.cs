/*
 * Arbitrates one boolean setting between several requesters and pushes the outcome through two
 * delegates given at construction. Adding, changing or withdrawing a request, setting the default
 * and clearing all end in Apply, which has Resolve pick a state from the list and compares it with
 * the getter. No resolved state is stored, so a change made elsewhere to the setting is noticed
 * only at the next Apply. The same holds for a source that has been destroyed: its request is
 * dropped then, not at the moment of destruction.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// An on/off setting several parties may ask for at once. Each request names its source, a priority and the state it
/// wants: the highest priority wins, disagreeing requests at the top go to <see cref="ResolveConflict"/>, and with no
/// request the default holds. The owner's getter is the truth: its setter is called only when the result differs.
/// A source that is none or a destroyed engine object counts as no source.
/// </summary>
public class BooleanStateRequests
{
    public const string LOG_TAG = "[BooleanStateRequests] ";
    public const int DEFAULT_PRIORITY = 0;

    /// <summary>Which fields tell requests apart.</summary>
    [Flags]
    public enum ERequestField
    {
        NULL = 0,
        SOURCE = 1,
        PRIORITY = 2,
        STATE = 4,
    }

    /// <summary>
    /// Matching by source alone gives a source one request: adding again overwrites its priority
    /// and state instead of stacking a second one.
    /// </summary>
    public const ERequestField DEFAULT_ID_FIELDS = ERequestField.SOURCE;

    public delegate void DSetState(bool value);

    public delegate bool DGetState();

    public sealed class Request
    {
        internal Request(object source, int priority, bool state)
        {
            _source = source;
            _priority = priority;
            _state = state;
        }

        /// <summary>
        /// A strong reference: a plain object stays listed until its request is withdrawn, replaced
        /// or cleared.
        /// </summary>
        public object _source;
        public int _priority;
        public bool _state;
    }

    /// <summary>A named request source.</summary>
    public sealed class Context(string name = "Anon")
    {
        public readonly string _name = name;

        public override string ToString() => _name;
    }

    private readonly DSetState _setState;
    private readonly DGetState _getState;
    private readonly ERequestField _requestIdFields;
    private readonly List<Request> _requests = new();
    private bool _defaultState;

    public BooleanStateRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields = DEFAULT_ID_FIELDS)
    {
        _setState = setState;
        _getState = getState;
        _defaultState = defaultState;
        _requestIdFields = requestIdFields;
        // The getter, and the setter if the default differs, run before the constructor returns,
        // so both must already work. ResolveConflict is not reached, as there are no requests yet.
        Apply();
    }

    /// <summary>Adds or updates the source's request, or withdraws it.</summary>
    public void RequestState(bool wantRequest, object? source, int priority, bool wantState)
    {
        if (wantRequest)
        {
            AddRequest(source, priority, wantState);
        }
        else
        {
            WithdrawRequest(source, priority, wantState);
        }
    }

    public void SetDefaultState(bool defaultState)
    {
        _defaultState = defaultState;
        Apply();
    }

    public void Clear()
    {
        _requests.Clear();
        Apply();
    }

    public void ForEachStateRequest(Action<object, int, bool>? action)
    {
        if (action is null)
        {
            return;
        }

        // Iterates over a copy, so the action may add or withdraw requests without breaking the
        // loop.
        foreach (Request request in _requests.ToArray())
        {
            action(request._source, request._priority, request._state);
        }
    }

    /// <summary>The state when the requests at the top priority disagree.</summary>
    protected virtual bool ResolveConflict(int priority) => _defaultState;

    private void AddRequest(object? source, int priority, bool wantState)
    {
        if (IsMissing(source))
        {
            Log.Error(LOG_TAG + "Can not add request with null source!");
            return;
        }

        int index = FindMatch(source, priority, wantState);
        if (index < 0)
        {
            _requests.Add(new Request(source!, priority, wantState));
            Apply();
            return;
        }

        Request match = _requests[index];
        // The source can differ when SOURCE is not among the id fields; the new caller then takes
        // the request over. An identical repeat skips Apply, so the getter is not consulted.
        bool changed = !ReferenceEquals(match._source, source) || match._priority != priority || match._state != wantState;
        match._source = source!;
        match._priority = priority;
        match._state = wantState;
        if (changed)
        {
            Apply();
        }
    }

    private void WithdrawRequest(object? source, int priority, bool wantState)
    {
        if (source is null)
        {
            Log.Warning(LOG_TAG + "Removing request with null source!");
        }

        // The priority and state passed in matter only if they are id fields; by default the
        // source alone finds the request.
        int index = FindMatch(source, priority, wantState);
        if (index >= 0)
        {
            _requests.RemoveAt(index);
            Apply();
        }
    }

    /// <summary>
    /// Returns the first request that agrees on each field flagged in _requestIdFields, or -1. With
    /// NULL no field is compared, so the first request matches whatever is passed and the list
    /// holds at most one.
    /// </summary>
    private int FindMatch(object? source, int priority, bool wantState)
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            Request request = _requests[i];
            if ((_requestIdFields & ERequestField.SOURCE) != 0 && !ReferenceEquals(request._source, source))
            {
                continue;
            }

            if ((_requestIdFields & ERequestField.PRIORITY) != 0 && request._priority != priority)
            {
                continue;
            }

            if ((_requestIdFields & ERequestField.STATE) != 0 && request._state != wantState)
            {
                continue;
            }

            return i;
        }

        return -1;
    }

    private void Apply()
    {
        bool resolved = Resolve();
        if (_getState() != resolved)
        {
            _setState(resolved);
        }
    }

    /// <summary>
    /// One pass both finds the winner and compacts the list. With (5, on), (7, off), (7, on), the 7
    /// replaces the 5 and clears any conflict, then the third disagrees, so ResolveConflict(7)
    /// decides.
    /// </summary>
    private bool Resolve()
    {
        int best = int.MinValue;
        bool result = _defaultState;
        bool conflict = false;
        int kept = 0;
        for (int i = 0; i < _requests.Count; i++)
        {
            Request request = _requests[i];
            if (IsMissing(request._source))
            {
                continue;
            }

            // Moves live requests down over dropped ones, keeping their order: with the second of
            // three gone, the third lands in slot 1 and RemoveRange(2, 1) cuts the tail.
            _requests[kept++] = request;
            if (request._priority > best)
            {
                best = request._priority;
                result = request._state;
                conflict = false;
            }
            else if (request._priority == best && request._state != result)
            {
                conflict = true;
            }
        }

        _requests.RemoveRange(kept, _requests.Count - kept);
        if (kept == 0)
        {
            return _defaultState;
        }

        return conflict ? ResolveConflict(best) : result;
    }

    private static bool IsMissing(object? source) => source is null || source is EngineObject { IsAlive: false };
}
