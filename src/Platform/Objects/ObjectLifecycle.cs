using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// The component state machine in one place: creation at first activation, enable and disable, the start batch and
/// the per-frame hook lists it fills, destroy marks, timed destroys and the end-of-frame sweep. It carries out engine
/// rules 1 to 5 (liveness, deferred destroy, creation at first activation, the start batch, order inside a phase);
/// the world's frame loop says when each part runs.
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly World _world;
    private readonly List<SceneObject> _allObjects = new();
    private readonly PhaseHooks<FrameHookCall> _frameHooks = new(0, HookSet.Frame);
    private readonly PhaseHooks<LateFrameHookCall> _lateHooks = new(1, HookSet.LateFrame);
    private readonly PhaseHooks<PhysicsStepHookCall> _physicsHooks = new(2, HookSet.PhysicsStep);
    private readonly List<Component> _guiHooks = new();
    private readonly List<Component> _suspended = new();
    private readonly List<(SceneObject Target, int Steps)> _stepDestroys = new();
    // Filled and emptied before any hook runs, so one list serves nested destroys too.
    private readonly List<Transform> _treeWalk = new();
    // Made once: every timed destroy passes it to the delayed calls.
    private readonly Action<EngineObject> _destroy;
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private List<EngineObject> _destroyQueue = new();
    private List<EngineObject> _destroyBatch = new();
    private int _suspendDepth;
    private long _startsSoFar;
    private bool _hooksNeedCompaction;

    internal ObjectLifecycle(World world)
    {
        _world = world;
        _destroy = Destroy;
    }

    /// <summary>Every object ever made and not yet swept, in creation order (tag searches read it).</summary>
    internal IReadOnlyList<SceneObject> All => _allObjects;

    internal void ObjectCreated(SceneObject sceneObject) => _allObjects.Add(sceneObject);

    // Activation.

    /// <summary>Holds back creation and enable hooks (while a scene or a clone is being built) until the matching resume.</summary>
    internal void SuspendActivation() => _suspendDepth++;

    internal void ResumeActivation()
    {
        if (--_suspendDepth > 0)
        {
            return;
        }

        using SnapshotStack<Component>.Snapshot held = ComponentSnapshots.Take(_suspended);
        _suspended.Clear();
        for (int i = 0; i < held.Count; i++)
        {
            ActivateComponent(held[i]);
        }
    }

    internal void ComponentAttached(SceneObject owner, Component component)
    {
        if (_suspendDepth > 0)
        {
            _suspended.Add(component);
            return;
        }

        if (owner.IsActiveInHierarchy)
        {
            ActivateComponent(component);
        }
    }

    /// <summary>Copies of component lists for walks whose hooks may change them (engine rules 5 and 7).</summary>
    internal SnapshotStack<Component> ComponentSnapshots { get; } = new();

    /// <summary>Copies of child lists, or of a whole tree, for hierarchy walks whose hooks may reparent.</summary>
    internal SnapshotStack<Transform> ChildSnapshots { get; } = new();

    internal void ObjectActivated(SceneObject sceneObject)
    {
        using SnapshotStack<Component>.Snapshot components = ComponentSnapshots.Take(sceneObject.Components);
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (_suspendDepth > 0)
            {
                if (!_suspended.Contains(component))
                {
                    _suspended.Add(component);
                }
            }
            else
            {
                ActivateComponent(component);
            }
        }
    }

    internal void ObjectDeactivated(SceneObject sceneObject)
    {
        using SnapshotStack<Component>.Snapshot components = ComponentSnapshots.Take(sceneObject.Components);
        for (int i = 0; i < components.Count; i++)
        {
            MakeNotLive(components[i]);
        }
    }

    internal void ComponentBecameEnabled(Component component)
    {
        if (component.Is(ComponentState.Created) && component.Owner.IsActiveInHierarchy)
        {
            MakeLive(component);
        }
    }

    internal void ComponentBecameDisabled(Component component) => MakeNotLive(component);

    private void ActivateComponent(Component component)
    {
        if (component.DestroyRequested || !component.Owner.IsActiveInHierarchy)
        {
            return;
        }

        if (!component.Is(ComponentState.Created))
        {
            component.Set(ComponentState.Created);
            component.Guard(static c => c.OnCreate());
        }

        if (component.Enabled && component.Owner.IsActiveInHierarchy)
        {
            MakeLive(component);
        }
    }

    private void MakeLive(Component component)
    {
        if (component.Is(ComponentState.Live) || component.DestroyRequested)
        {
            return;
        }

        component.Set(ComponentState.Live);
        if (component.Is(ComponentState.Started))
        {
            JoinPhases(component, rejoin: true);
        }

        component.Guard(static c => c.OnEnabled());
        if (!component.Is(ComponentState.Started | ComponentState.QueuedForStart))
        {
            component.Set(ComponentState.QueuedForStart);
            _pendingStart.Add(component);
        }
    }

    private void MakeNotLive(Component component)
    {
        if (!component.Is(ComponentState.Live))
        {
            return;
        }

        component.ClearState(ComponentState.Live);
        LeavePhases(component);
        component.StopAllRoutines();
        component.Guard(static c => c.OnDisabled());
    }

    // The start batch and the per-frame hooks.

    internal void RunStartBatch()
    {
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        foreach (Component component in _startBatch)
        {
            component.ClearState(ComponentState.QueuedForStart);
            if (component.Is(ComponentState.Started) || !component.Is(ComponentState.Live) || !component.IsAlive)
            {
                continue;
            }

            component.Set(ComponentState.Started);
            component.StartOrder = ++_startsSoFar;
            component.Guard(static c => c.OnFirstFrame());

            // A component that switched itself off in its first frame joins when it is live again.
            if (component.Is(ComponentState.Live) && !component.DestroyRequested)
            {
                JoinPhases(component, rejoin: false);
            }

            if ((component.Hooks & HookSet.Gui) != 0)
            {
                _guiHooks.Add(component);
            }
        }

        _startBatch.Clear();
    }

    internal void RunFrameHooks() => _frameHooks.Walk();

    internal void RunLateHooks() => _lateHooks.Walk();

    internal void RunPhysicsHooks() => _physicsHooks.Walk();

    private void JoinPhases(Component component, bool rejoin)
    {
        _frameHooks.Join(component, rejoin);
        _lateHooks.Join(component, rejoin);
        _physicsHooks.Join(component, rejoin);
    }

    private void LeavePhases(Component component)
    {
        if (!component.Is(ComponentState.Started))
        {
            return;
        }

        _frameHooks.Leave(component);
        _lateHooks.Leave(component);
        _physicsHooks.Leave(component);
    }

    /// <summary>The immediate GUI's users, in activation order; the GUI pass orders and runs them itself.</summary>
    internal List<Component> GuiHooks => _guiHooks;

    /// <summary>Delivers a lifecycle hook to every live component whose creation hook has run.</summary>
    internal void Broadcast(Action<Component> hook)
    {
        foreach (SceneObject sceneObject in _allObjects.ToArray())
        {
            if (!sceneObject.IsAlive)
            {
                continue;
            }

            foreach (Component component in sceneObject.Components.ToArray())
            {
                if (component.Is(ComponentState.Created) && component.IsAlive)
                {
                    component.Guard(hook);
                }
            }
        }
    }

    // Destruction.

    /// <summary>Destroys an object (with its children) or a component at the end of the frame; at once when no frame runs.</summary>
    internal void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case Transform transform:
                Log.Error($"[World] A transform cannot be destroyed on its own; destroy {transform.Owner} instead.");
                return;
            case SceneObject or Component:
                if (target.DestroyRequested)
                {
                    return;
                }

                MarkPending(target);
                if (_world.IsInFrame)
                {
                    _destroyQueue.Add(target);
                }
                else
                {
                    FinishDestroy(target);
                }

                return;
            case Rendering.Mesh { IsBuiltIn: true } builtIn:
                Log.Warning($"[World] {builtIn.Name} is a built-in mesh shared by every world and is not destroyed; destroy a copy instead.");
                return;
            default:
                target.DestroyRequested = true;
                return;
        }
    }

    /// <summary>Destroys at once, hooks included, even in the middle of a frame.</summary>
    internal void DestroyNow(EngineObject? target)
    {
        if (target is not (SceneObject or Component))
        {
            Destroy(target);
            return;
        }

        if (!target.DestroyRequested)
        {
            MarkPending(target);
        }

        FinishDestroy(target);
    }

    /// <summary>Destroys after some game seconds, checked with the delayed calls; asking again is harmless.</summary>
    internal void DestroyAfter(EngineObject target, float seconds)
    {
        if (!target.IsAlive)
        {
            return;
        }

        _world.DelayedCalls.ScheduleAction(target, seconds, _destroy);
    }

    internal void DestroyAfterPhysicsSteps(SceneObject target, int steps)
    {
        if (target.IsAlive)
        {
            _stepDestroys.Add((target, Math.Max(1, steps)));
        }
    }

    internal void CountDownStepDestroys()
    {
        for (int i = _stepDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject target, int steps) = _stepDestroys[i];
            if (steps <= 1)
            {
                _stepDestroys.RemoveAt(i);
                Destroy(target);
            }
            else
            {
                _stepDestroys[i] = (target, steps - 1);
            }
        }
    }

    private void MarkPending(EngineObject target)
    {
        if (target is Component component)
        {
            MarkComponentPending(component);
            return;
        }

        MarkTreePending(((SceneObject)target).Transform);
    }

    private void MarkTreePending(Transform node)
    {
        node.Owner.DestroyRequested = true;
        IReadOnlyList<Component> components = node.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            MarkComponentPending(components[i]);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            MarkTreePending(node.GetChild(i));
        }
    }

    /// <summary>From the request on, a component gets no per-frame hooks, routine steps, delayed calls or real-time continuations.</summary>
    private void MarkComponentPending(Component component)
    {
        component.DestroyRequested = true;
        LeavePhases(component);
        component.StopAllRoutines();
        component.CancelAllCalls();
        component.World.Continuations.CancelAll(component);
    }

    private void FinishDestroy(EngineObject target)
    {
        if (target is Component component)
        {
            FinishComponent(component);
            component.Owner.RemoveComponentEntry(component);
            _hooksNeedCompaction = true;
            return;
        }

        var sceneObject = (SceneObject)target;
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        sceneObject.Transform.CollectSelfAndDescendants(_treeWalk);
        using SnapshotStack<Transform>.Snapshot tree = ChildSnapshots.Take(_treeWalk);
        _treeWalk.Clear();
        for (int i = 0; i < tree.Count; i++)
        {
            using SnapshotStack<Component>.Snapshot components = ComponentSnapshots.Take(tree[i].Owner.Components);
            for (int j = 0; j < components.Count; j++)
            {
                Component each = components[j];
                if (each.Is(ComponentState.Live))
                {
                    each.ClearState(ComponentState.Live);
                    each.Guard(static c => c.OnDisabled());
                }
            }
        }

        for (int i = 0; i < tree.Count; i++)
        {
            using SnapshotStack<Component>.Snapshot components = ComponentSnapshots.Take(tree[i].Owner.Components);
            for (int j = 0; j < components.Count; j++)
            {
                FinishComponent(components[j]);
            }
        }

        sceneObject.Transform.DetachFromParentForDestroy();
        for (int i = 0; i < tree.Count; i++)
        {
            SceneObject gone = tree[i].Owner;
            gone.IsDestroyed = true;
            gone.Scene?.Remove(gone);
            gone.Scene = null;
        }

        _hooksNeedCompaction = true;
    }

    private static void FinishComponent(Component component)
    {
        if (component.Is(ComponentState.Live))
        {
            component.ClearState(ComponentState.Live);
            component.Guard(static c => c.OnDisabled());
        }

        if (component.Is(ComponentState.Created) && !component.Is(ComponentState.DestroyHookRan))
        {
            component.Set(ComponentState.DestroyHookRan);
            component.Guard(static c => c.OnDestroyed());
        }
    }

    /// <summary>Frame step 13: objects whose destroy was requested this frame go, with their disable and destroy hooks.</summary>
    internal void SweepDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            (_destroyBatch, _destroyQueue) = (_destroyQueue, _destroyBatch);
            foreach (EngineObject target in _destroyBatch)
            {
                FinishDestroy(target);
            }

            _destroyBatch.Clear();
        }

        if (_hooksNeedCompaction)
        {
            _hooksNeedCompaction = false;
            _guiHooks.RemoveAll(static c => c.DestroyRequested);
            _allObjects.RemoveAll(static o => o.IsDestroyed);
        }
    }
}

/// <summary>Where a component stands in its life; a component holds any mix of these at once.</summary>
[Flags]
internal enum ComponentState
{
    None = 0,
    /// <summary>The creation hook has run.</summary>
    Created = 1,
    /// <summary>The enable hook ran and the disable hook has not run since.</summary>
    Live = 2,
    /// <summary>Waiting in the next start batch.</summary>
    QueuedForStart = 4,
    /// <summary>The first-frame hook has run.</summary>
    Started = 8,
    DestroyHookRan = 16,
}
