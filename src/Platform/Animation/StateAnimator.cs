/*
 * Runs a state machine for one object, tracking how far the current state and, during a
 * transition, the next state have played, and turning that into property writes. Assigning
 * Controller resets the parameters and enters the starting state; from then on AnimationSystem
 * calls Evaluate while the component is enabled. Each evaluation advances play times and fires
 * clip events, finishes or starts a transition, poses the objects, then calls the hand goal hooks.
 * The bindings cached per clip share one set of transform targets, so both clips of a transition
 * blend into the same buffered values.
 */
using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>
/// Plays a controller's layer 0 on the objects under this one, evaluated after the per-frame updates. A transition
/// whose conditions hold starts in the evaluation that sees them, so a parameter set in an update shows as "in
/// transition" from the next frame on. Triggers stay set until a transition consumes them. Deactivating keeps the
/// state and the parameters; the speed scales time and 0 freezes it.
/// </summary>
public sealed class StateAnimator : Component
{
    private StateParameters _parameters = new();
    private TransformTargets _targets = new();
    /// <summary>
    /// Filled by Binding on a clip's first use. A binding fixes its length and resolved objects at
    /// that moment, so curves or children added later are picked up only once Controller is
    /// assigned again, which clears this.
    /// </summary>
    private Dictionary<MotionClip, ClipBinding> _bindings = new();
    /// <summary>
    /// Indexed by the number of the Hand value; a goal stays until it is overwritten.
    /// </summary>
    private HandGoal[] _handGoals = new HandGoal[2];
    private StateMachine? _controller;
    private Playing _current;
    private Playing _next;
    private StateTransition? _transition;
    /// <summary>
    /// Grows by time scaled with Speed, but not with either state's own speed.
    /// </summary>
    private float _transitionElapsed;

    /// <summary>
    /// Multiplies with the state's speed: at 2, with a state speed of 0.5 and a delta of 0.1 s, the
    /// clip advances 0.1 s while a running transition advances 0.2 s.
    /// </summary>
    public float Speed = 1f;

    public StateMachine? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Runs on every assignment, so setting the same controller again restarts it.
            Reset();
        }
    }

    public bool InTransition(int layerIndex) => layerIndex == 0 && _transition is not null;

    public StateInfo CurrentState(int layerIndex) => Info(_current);

    /// <summary>The state being blended to; a default info when no transition runs.</summary>
    public StateInfo NextState(int layerIndex) => _transition is null ? default : Info(_next);

    public HandGoal GetHandGoal(Hand hand) => _handGoals[(int)hand];

    /// <summary>Only meaningful inside <see cref="IHandGoalHook.SetHandGoals"/>; the goals are kept, not applied.</summary>
    public void SetHandGoal(Hand hand, HandGoal goal) => _handGoals[(int)hand] = goal;

    // Parameters.

    public void WriteBool(string name, bool value) => Set(ParameterHash.Of(name), name, value ? 1f : 0f);

    public void WriteBool(int id, bool value) => Set(id, null, value ? 1f : 0f);

    public bool ReadBool(string name) => Get(ParameterHash.Of(name), name) != 0f;

    public bool ReadBool(int id) => Get(id, null) != 0f;

    public void WriteFloat(string name, float value) => Set(ParameterHash.Of(name), name, value);

    public void WriteFloat(int id, float value) => Set(id, null, value);

    public float ReadFloat(string name) => Get(ParameterHash.Of(name), name);

    public float ReadFloat(int id) => Get(id, null);

    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in size.
    /// </summary>
    public void WriteInt(string name, int value) => Set(ParameterHash.Of(name), name, value);

    public void WriteInt(int id, int value) => Set(id, null, value);

    public int ReadInt(string name) => (int)Get(ParameterHash.Of(name), name);

    public int ReadInt(int id) => (int)Get(id, null);

    public void RaiseTrigger(string name) => Set(ParameterHash.Of(name), name, 1f);

    public void RaiseTrigger(int id) => Set(id, null, 1f);

    public void ClearTrigger(string name) => Set(ParameterHash.Of(name), name, 0f);

    public void ClearTrigger(int id) => Set(id, null, 0f);

    public bool HasParameter(string name) => _parameters.Has(ParameterHash.Of(name));

    /// <summary>Jumps to a state at once, cancelling any transition; an unknown name logs a warning and changes nothing.</summary>
    public void JumpTo(string stateName, int layerIndex = 0)
    {
        MachineState? state = _controller?.BaseLayer.Find(stateName);
        if (state is null || layerIndex != 0)
        {
            Log.Warning($"[StateAnimator] {Owner.Name} has no state \"{stateName}\" on layer {layerIndex}.", this);
            return;
        }

        if (_transition is not null)
        {
            _transition = null;
            _next = default;
        }

        // Behaviours are told of the new state before the old one is left, and CurrentState still
        // reports the old state during both calls. If nothing was playing, there is no state to
        // leave.
        MachineState? left = _current.State;
        Enter(state);
        if (left is not null)
        {
            Exit(new Playing(left, 0f));
        }

        _current = new Playing(state, 0f);
    }

    // Evaluation.

    internal void Evaluate(float deltaTime)
    {
        if (_controller is null || _current.State is null)
        {
            return;
        }

        float step = deltaTime * Speed;
        Advance(ref _current, step);
        if (_transition is not null)
        {
            Advance(ref _next, step);
            _transitionElapsed += step;
            // With a duration of 0.25 and steps of 0.1, the third step reaches 0.3 and ends the
            // blend. The next state becomes current with the time it has already played, so its
            // clip does not jump.
            if (_transitionElapsed >= _transition.Duration)
            {
                Playing left = _current;
                _current = _next;
                _next = default;
                _transition = null;
                Exit(left);
            }
        }

        // Conditions are not looked at while a transition runs, but one that has just finished may
        // be followed by another in the same evaluation.
        if (_transition is null)
        {
            TryStartTransition();
        }

        Sample();
        // Comes after Sample has flushed, so hooks read the transforms as posed for this frame.
        RunIk();
    }

    private void Advance(ref Playing playing, float step)
    {
        if (playing.State is not { } state || step == 0f)
        {
            return;
        }

        float from = playing.Time;
        // Stored before the events fire, so a receiver that calls JumpTo does not have its new
        // state's time overwritten here.
        playing.Time += step * state.Speed;
        if (state.Clip is { } clip)
        {
            ClipBinding binding = Binding(clip);
            ClipEvents.Fire(clip, binding.Length, state.Looping, from, playing.Time, Owner);
        }
    }

    private void TryStartTransition()
    {
        // Transitions from any state win over the current state's own. If the chosen destination
        // is not found, nothing starts and its triggers stay set.
        StateTransition? chosen = FirstReady(_controller!.BaseLayer.FromAnyState) ?? FirstReady(_current.State!.Transitions);
        if (chosen is null || _controller.BaseLayer.Find(chosen.Destination) is not { } destination)
        {
            return;
        }

        // Only the chosen transition's triggers are used up, and before Enter, so a behaviour that
        // raises one again on entry keeps it for a later transition.
        foreach (TransitionCondition condition in chosen.Conditions)
        {
            if (condition.Test == ConditionTest.TriggerSet)
            {
                _parameters.Consume(condition.ParameterId);
            }
        }

        Enter(destination);
        if (chosen.Duration <= 0f)
        {
            // A copy is needed because Exit takes its argument by reference and _current is
            // replaced first.
            Playing left = _current;
            _current = new Playing(destination, 0f);
            Exit(left);
            return;
        }

        // The destination has weight 0 in this evaluation's Sample and starts to advance in the
        // next one. The old state is left only when the blend ends.
        _next = new Playing(destination, 0f);
        _transition = chosen;
        _transitionElapsed = 0f;
    }

    private StateTransition? FirstReady(List<StateTransition> transitions)
    {
        foreach (StateTransition transition in transitions)
        {
            // A transition with neither conditions nor an exit time is never taken.
            if (transition.Conditions.Count == 0 && transition.ExitTime is null)
            {
                continue;
            }

            // An exit time is required in addition to the conditions; with no conditions, reaching
            // it is enough.
            if (transition.ExitTime is { } exit && Info(_current).Progress < exit)
            {
                continue;
            }

            bool holds = true;
            foreach (TransitionCondition condition in transition.Conditions)
            {
                float value = _parameters.Peek(condition.ParameterId);
                // All conditions must hold. The last case compares truncated whole numbers, so 2.9
                // equals 2.
                holds &= condition.Test switch
                {
                    ConditionTest.IsTrue or ConditionTest.TriggerSet => value != 0f,
                    ConditionTest.IsFalse => value == 0f,
                    ConditionTest.Above => value > condition.Threshold,
                    ConditionTest.Below => value < condition.Threshold,
                    _ => (int)value == (int)condition.Threshold,
                };
            }

            if (holds)
            {
                return transition;
            }
        }

        return null;
    }

    private void Sample()
    {
        // Order matters: the current clip is written at full weight first, because the next clip
        // blends from whatever is already in the targets.
        _targets.Load();
        Write(_current, 1f);
        if (_transition is not null)
        {
            // With 0.1 elapsed of 0.25 the weight is 0.4, so a position of 10 in the current clip
            // and 20 in the next gives 14.
            Write(_next, _transition.Duration <= 0f ? 1f : Math.Clamp(_transitionElapsed / _transition.Duration, 0f, 1f));
        }

        _targets.Flush();
    }

    private void Write(in Playing playing, float weight)
    {
        // A state without a clip leaves the values as they are, so blending to one keeps the
        // current clip's pose.
        if (playing.State?.Clip is not { } clip)
        {
            return;
        }

        ClipBinding binding = Binding(clip);
        binding.Write(binding.ClipTime(playing.Time, playing.State.Looping), weight);
    }

    private void RunIk()
    {
        IReadOnlyList<Component> components = Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IHandGoalHook hook && components[i].IsActiveAndEnabled)
            {
                // Caught per hook, so one that throws does not keep the others from running.
                try
                {
                    hook.SetHandGoals(this, 0);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, components[i]);
                }
            }
        }
    }

    private StateInfo Info(in Playing playing)
    {
        if (playing.State is not { } state)
        {
            return default;
        }

        // The ratio below is not wrapped: 3 s into a looping 2 s clip gives 1.5. Without a clip
        // the length counts as 1, so the ratio equals the play time.
        float length = state.Clip is { } clip ? Binding(clip).Length : 1f;
        return new StateInfo(state.Name, state.NameHash, playing.Time / length, length, state.Speed, state.Looping);
    }

    private ClipBinding Binding(MotionClip clip)
    {
        if (!_bindings.TryGetValue(clip, out ClipBinding? binding))
        {
            binding = ClipBinding.Bind(clip, Transform, _targets);
            _bindings[clip] = binding;
        }

        return binding;
    }

    /// <summary>
    /// Only notifies behaviours; the caller updates the playing fields.
    /// </summary>
    private void Enter(MachineState state)
    {
        var info = Info(new Playing(state, 0f));
        foreach (StateBehaviour behaviour in state.Behaviours)
        {
            try
            {
                behaviour.Entered(this, info, 0);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, this);
            }
        }
    }

    private void Exit(in Playing left)
    {
        StateInfo info = Info(left);
        foreach (StateBehaviour behaviour in left.State!.Behaviours)
        {
            try
            {
                behaviour.Left(this, info, 0);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, this);
            }
        }
    }

    private void Reset()
    {
        _parameters.Reset(_controller);
        _bindings.Clear();
        _transition = null;
        _current = default;
        _next = default;
        if (_controller is null)
        {
            return;
        }

        StateLayer layer = _controller.BaseLayer;
        // A default name that matches no state leaves nothing playing, and Evaluate returns early
        // until JumpTo succeeds.
        MachineState? first = layer.DefaultState is { } name ? layer.Find(name) : layer.States.FirstOrDefault();
        if (first is not null)
        {
            // Set before Enter, unlike in JumpTo, so behaviours reading CurrentState here see the
            // new state.
            _current = new Playing(first, 0f);
            Enter(first);
        }
    }

    private void Set(int id, string? name, float value) => _parameters.Set(id, name, value, this);

    private float Get(int id, string? name) => _parameters.Get(id, name, this);

    /// <summary>The copy takes its own parameters, and its bindings are made afresh to its own objects.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _parameters = _parameters.Copy();
        _targets = new TransformTargets();
        // A new dictionary, since clearing one still shared with the source would empty the
        // source's too. Binding refills it on demand.
        _bindings = new Dictionary<MotionClip, ClipBinding>();
    }

    protected internal override void OnEnabled() => World.Animation.Add(this);

    protected internal override void OnDisabled() => World.Animation.Remove(this);

    /// <summary>
    /// A null State means nothing is playing. Assignment copies the struct, so Advance takes it by
    /// reference to change the field itself.
    /// </summary>
    private struct Playing
    {
        public Playing(MachineState state, float time)
        {
            State = state;
            Time = time;
        }

        public MachineState? State;
        public float Time;
    }
}
