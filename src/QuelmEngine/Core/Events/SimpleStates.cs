using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// A small state machine over an enumeration: a current, a previous and a default state, per-state begin, update and
/// end handlers, and transitions taken on update when their condition holds. Changing state runs the old state's end
/// handler, then the new state's begin handler, then <see cref="_pOnStateChanged"/>(old, new).
/// </summary>
public class SimpleStates<EStateType> where EStateType : struct, Enum
{
    public const string LOG_TAG = "[SimpleStates] ";

    public delegate void DOnBeginState();

    public delegate void DOnUpdateState(float deltaTime);

    public delegate void DOnEndState();

    public delegate void DOnStateChanged(EStateType oldState, EStateType newState);

    /// <summary>A move from one state to another, taken when the condition (none: always) answers true.</summary>
    public sealed class Transition(EStateType fromState, EStateType toState, Func<bool>? checkConditions)
    {
        public readonly EStateType _fromState = fromState;
        public readonly EStateType _toState = toState;
        public readonly Func<bool>? _checkConditions = checkConditions;
    }

    /// <summary>One handler slot per state, indexed by the state: <c>states._pOnBeginState[EState.IDLE] += handler</c>.</summary>
    public sealed class StateEvents<TDelegate> where TDelegate : Delegate
    {
        private readonly TDelegate?[] _handlers;
        private readonly Func<EStateType, int> _getStateIndex;

        internal StateEvents(int stateCount, Func<EStateType, int> getStateIndex)
        {
            _handlers = new TDelegate?[stateCount];
            _getStateIndex = getStateIndex;
        }

        public TDelegate? this[EStateType state]
        {
            get => _handlers[_getStateIndex(state)];
            set => _handlers[_getStateIndex(state)] = value;
        }

        internal TDelegate? At(int index) => _handlers[index];
    }

    private EStateType[] _stateValues = Array.Empty<EStateType>();
    private int _stateCount;
    private Dictionary<EStateType, int> _stateIndices = new();
    private readonly int _defaultStateIndex;
    private int _currStateIndex;
    private int _prevStateIndex = -1;
    private StateEvents<DOnBeginState> _onBeginStateEvents = null!;
    private StateEvents<DOnUpdateState> _onUpdateStateEvents = null!;
    private StateEvents<DOnEndState> _onEndStateEvents = null!;
    private DOnStateChanged? _onStateChanged;
    private readonly List<Transition> _transitions = new();

    /// <summary>Starts in the default state, without running its begin handler.</summary>
    public SimpleStates(EStateType defaultState)
    {
        Initialize();
        _defaultStateIndex = GetStateIndex(defaultState);
        _currStateIndex = _defaultStateIndex;
    }

    public EStateType _pState
    {
        get => _stateValues[_currStateIndex];
        set => OnSetState(GetStateIndex(value), isForce: false);
    }

    public bool _pHasPreviousState => _prevStateIndex >= 0;

    /// <summary>The state before the last change; the default state while there has been none.</summary>
    public EStateType _pPreviousState => _stateValues[_pHasPreviousState ? _prevStateIndex : _defaultStateIndex];

    public StateEvents<DOnBeginState> _pOnBeginState => _onBeginStateEvents;

    public StateEvents<DOnUpdateState> _pOnUpdateState => _onUpdateStateEvents;

    public StateEvents<DOnEndState> _pOnEndState => _onEndStateEvents;

    public event DOnStateChanged? _pOnStateChanged
    {
        add => _onStateChanged += value;
        remove => _onStateChanged -= value;
    }

    public void AddStateTransition(EStateType fromState, EStateType toState, Func<bool>? checkConditions) =>
        _transitions.Add(new Transition(fromState, toState, checkConditions));

    public void AddStateTransition(EStateType fromState, EStateType toState) => AddStateTransition(fromState, toState, null);

    /// <summary>Forces the default state, running the handlers even when it is the current one.</summary>
    public void ResetState() => OnSetState(_defaultStateIndex, isForce: true);

    /// <summary>Runs the current state's update handler, then takes the first transition that holds.</summary>
    public void OnUpdate(float deltaTime)
    {
        OnUpdateState(deltaTime);
        CheckTransitions();
    }

    /// <summary>The state's position in declaration order; an undeclared value logs an error and reads as the default.</summary>
    public int GetStateIndex(EStateType state)
    {
        if (_stateIndices.TryGetValue(state, out int index))
        {
            return index;
        }

        Log.Error(LOG_TAG + "Unknown state " + state);
        return _defaultStateIndex;
    }

    public void CheckTransitions()
    {
        EStateType current = _pState;
        foreach (Transition transition in _transitions.ToArray())
        {
            if (EqualityComparer<EStateType>.Default.Equals(transition._fromState, current) &&
                (transition._checkConditions is null || transition._checkConditions()))
            {
                OnSetState(GetStateIndex(transition._toState), isForce: false);
                return;
            }
        }
    }

    protected void Initialize()
    {
        _stateValues = EnumUtils.CreateValueArray<EStateType>();
        _stateCount = _stateValues.Length;
        _stateIndices = new Dictionary<EStateType, int>();
        for (int i = 0; i < _stateCount; i++)
        {
            _stateIndices[_stateValues[i]] = i;
        }

        _onBeginStateEvents = new StateEvents<DOnBeginState>(_stateCount, GetStateIndex);
        _onUpdateStateEvents = new StateEvents<DOnUpdateState>(_stateCount, GetStateIndex);
        _onEndStateEvents = new StateEvents<DOnEndState>(_stateCount, GetStateIndex);
    }

    protected void OnSetState(int newStateIndex, bool isForce)
    {
        if (newStateIndex == _currStateIndex && !isForce)
        {
            return;
        }

        EStateType oldState = _pState;
        OnEndState();
        _prevStateIndex = _currStateIndex;
        _currStateIndex = newStateIndex;
        OnBeginState();
        EStateType newState = _pState;
        HandlerGuard.InvokeEach(_onStateChanged, handler => handler(oldState, newState));
    }

    protected void OnBeginState()
    {
        HandlerGuard.InvokeEach(_onBeginStateEvents.At(_currStateIndex), static handler => handler());
    }

    protected void OnUpdateState(float deltaTime)
    {
        HandlerGuard.InvokeEach(_onUpdateStateEvents.At(_currStateIndex), handler => handler(deltaTime));
    }

    protected void OnEndState()
    {
        HandlerGuard.InvokeEach(_onEndStateEvents.At(_currStateIndex), static handler => handler());
    }
}
