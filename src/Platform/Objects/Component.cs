using System.Collections;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Routines;

namespace Platform;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the protected hooks; subclasses override
/// them and may call the base. Components need a parameterless constructor and must not touch the world in it.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;
    internal List<Routine>? _routines;
    internal List<DelayedCall>? _delayedCalls;
    // The delegate of the last method called later by name, since a self-renewing call asks for the same one each time.
    internal (string Method, Action Invoke)? _boundCall;

    protected Component() : base(null)
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    /// <summary>The component's name is its object's name.</summary>
    public override string Name
    {
        get => _owner?.Name ?? "";
        set
        {
            if (_owner is not null)
            {
                _owner.Name = value;
            }
        }
    }

    public string Tag => Owner.Tag;

    public override bool IsAlive => !DestroyRequested && _owner is not null && _owner.IsAlive;

    /// <summary>The component's own switch. A disabled component gets no per-frame hooks and its routines stop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value)
            {
                World.Objects.ComponentBecameEnabled(this);
            }
            else
            {
                World.Objects.ComponentBecameDisabled(this);
            }
        }
    }

    /// <summary>Enabled, alive, and its object active in the hierarchy; already true inside the creation hook.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && _owner!.IsActiveInHierarchy;

    /// <summary>Whether the creation hook has run.</summary>
    public bool IsCreated => Is(ComponentState.Created);

    /// <summary>Whether the first-frame hook has run.</summary>
    public bool IsStarted => Is(ComponentState.Started);

    /// <summary>Where the component stands in its life; only <see cref="ObjectLifecycle"/> moves it.</summary>
    internal ComponentState State { get; private set; }

    internal bool Is(ComponentState state) => (State & state) != 0;

    internal void Set(ComponentState state) => State |= state;

    internal void ClearState(ComponentState state) => State &= ~state;

    internal HookSet Hooks { get; private set; }

    /// <summary>When the component first started, counted across the world: its place in every per-frame phase.</summary>
    internal long StartOrder;

    /// <summary>Its place in each per-frame phase's list, kept by that list.</summary>
    internal PhaseSlots PhaseSlots;

    /// <summary>A field-by-field copy with the engine's own state reset, for cloning.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.TakeNewId();
        copy._owner = null;
        copy._routines = null;
        copy._delayedCalls = null;
        copy._boundCall = null;
        copy.State = ComponentState.None;
        copy.DestroyRequested = false;
        return copy;
    }

    internal void AttachTo(SceneObject owner)
    {
        _owner = owner;
        Hooks = HookTable.For(GetType());
    }

    // Lifecycle hooks, called by the engine. Override and call the base freely.

    /// <summary>
    /// On a copy made by cloning, once its whole hierarchy is copied and before any other hook. Its fields still hold
    /// the source's helper objects (layouts, bindings, routes): replace or copy them here, so the two share no state.
    /// </summary>
    protected internal virtual void OnCloned()
    {
    }

    /// <summary>Once per component, when its object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, in the start batch at the beginning of the frame after the component became live.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Immediate-GUI users are called in ascending order (then activation order); later ones draw on top.</summary>
    public int GuiOrder { get; set; }

    /// <summary>The immediate-GUI pass, after rendering.</summary>
    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppFocus(bool focused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    // Physics contacts, delivered after each physics step to the components on each collider's own object.

    /// <summary>A trigger pair began to overlap; a stay follows on the same step.</summary>
    protected internal virtual void OnOverlapBegin(Collider other)
    {
    }

    /// <summary>Every physics step while a trigger pair overlaps, the first one included.</summary>
    protected internal virtual void OnOverlapStay(Collider other)
    {
    }

    protected internal virtual void OnOverlapEnd(Collider other)
    {
    }

    protected internal virtual void OnTouchBegin(in SolidTouch touch)
    {
    }

    protected internal virtual void OnTouchStay(in SolidTouch touch)
    {
    }

    protected internal virtual void OnTouchEnd(in SolidTouch touch)
    {
    }

    /// <summary>A character mover on this object hit a collider during a move; raised inside the move call.</summary>
    protected internal virtual void OnMoverHit(in MoverHit hit)
    {
    }

    /// <summary>Runs a hook under its own guard: an exception is logged and the loop goes on.</summary>
    internal void Guard(Action<Component> hook)
    {
        try
        {
            hook(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, this);
        }
    }

    // Routines.

    /// <summary>Starts a routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (Routine routine in _routines.ToArray())
        {
            routine.Stop();
        }

        _routines.Clear();
    }

    // Delayed calls by method name.

    /// <summary>Calls a parameterless method of this component, named with nameof, after a delay of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => World.DelayedCalls.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the method after a delay, then every <paramref name="repeatSeconds"/>.</summary>
    public void CallRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        World.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    /// <summary>Removes every pending call of that name on this component.</summary>
    public void CancelCalls(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    /// <summary>Removes every pending delayed call of this component.</summary>
    public void CancelAllCalls()
    {
        if (_delayedCalls is null)
        {
            return;
        }

        foreach (DelayedCall call in _delayedCalls)
        {
            call.Cancelled = true;
        }

        _delayedCalls.Clear();
    }

    public bool IsCallPending(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    /// <summary>How many calls of this name wait on this component, so that a self-renewing chain can be seen to stay single.</summary>
    public int PendingCallCount(string methodName) => World.DelayedCalls.CountPending(this, methodName);

    // Convenience forwards to the owner.

    public T? Get<T>() where T : class => Owner.Get<T>();

    public bool TryGet<T>(out T component) where T : class => Owner.TryGet(out component);

    public IReadOnlyList<Component> Siblings => Owner.Components;

    public void Destroy() => World.Destroy(this);
}
