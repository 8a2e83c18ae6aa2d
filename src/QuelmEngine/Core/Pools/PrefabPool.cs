/*
 * Tracks the same instance records in three places: a list, a dictionary keyed by object id, and
 * an ObjectPool that splits them into free and active. Initialize must run before an allocation;
 * it creates the instances, indexes them and then builds the object pool from the list.
 * AllocateFromPool takes a free record or applies the empty-pool policy, then places the instance
 * and runs its hooks. ReturnToPool finds the record by id, runs the hooks, puts the instance in
 * its free state and relinks the record. Growth appends to the list and dictionary first and then
 * enlarges the object pool, which draws the new records from the list.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using QuelmEngine;

/// <summary>
/// Makes instances of its templates up front, hands them out and takes them back, so objects that come and go often
/// are neither created nor destroyed each time. New instances start free: inactive under the container, so their
/// components' creation hooks wait for the allocation that activates them. When none is free the empty-pool policy
/// decides: nothing, the oldest handed-out instance again, or a growth by copies. Misuse is logged with the pool's
/// tag and gives none; nothing throws.
/// </summary>
public partial class PrefabPool : Component, IObjectInstantiator
{
    public const string LOG_TAG = "[PrefabPool] ";

    public EInitializeType _initType = EInitializeType.MANUAL;

    public PrefabInfo[]? _prefabs = Array.Empty<PrefabInfo>();

    public string _instanceName = string.Empty;

    public bool _isShuffleInstances;

    public bool _isCreateOffline;

    /// <summary>
    /// When false, the pool neither activates, deactivates nor reparents instances, and handlers of
    /// the two state events have to do it.
    /// </summary>
    public bool _isEnableDefaultInstanceStateSetting = true;

    public Transform? _instanceContainerOverride;

    public EInstantiateFailedPolicy _onInstantiateFailed = EInstantiateFailedPolicy.FAIL;

    /// <summary>
    /// Only silences the warning in OnGrow, which is given while usage is tracked; whether the pool
    /// grows is decided by _onInstantiateFailed.
    /// </summary>
    public bool _isGrowOk;

    public bool _isTrackUsage;

    private List<InstanceData>? _instanceDatas;
    private Dictionary<int, InstanceData>? _instanceDataDict;
    /// <summary>
    /// The number of instances made at initialisation. It is the step for GROW_BY_ORIG and the
    /// limit within which _growCloneInstanceIdx wraps.
    /// </summary>
    private int _origInstanceCount;
    private int _growCloneInstanceIdx;
    /// <summary>
    /// Index of the first list entry the object pool has not taken yet; growth carries on from
    /// here.
    /// </summary>
    private int _nextPooledEntry;
    private bool _isInitialized;
    private ObjectPool<InstanceData>? _instancePool;
    private UsageData? _usageData;

    public event Action<SceneObject>? _OnSetInstanceStateAllocated;

    public event Action<SceneObject>? _OnSetInstanceStateFree;

    public event Action<SceneObject>? _OnInstanceCreated;

    public string _pLogTag => "[PrefabPool:" + Owner.Name + "] ";

    public bool _pIsInitialised => _isInitialized;

    public int _pPoolSize => _instanceDatas?.Count ?? 0;

    public int _pActiveCount => _instancePool?.ActiveCount ?? 0;

    public bool _pCanGrow => _onInstantiateFailed is EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG or EInstantiateFailedPolicy.GROW_DOUBLE;

    public virtual bool _pCanReuseInstances => _onInstantiateFailed == EInstantiateFailedPolicy.USE_OLDEST;

    public Transform _pInstanceContainerTransform => _instanceContainerOverride.IsAlive() ? _instanceContainerOverride! : Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_initType == EInitializeType.AWAKE)
        {
            Initialize();
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_initType == EInitializeType.START)
        {
            Initialize();
        }
    }

    public void Initialize()
    {
        // Makes repeated calls harmless, so an owner may call this without knowing whether the
        // pool is ready.
        if (_isInitialized)
        {
            return;
        }

        if (_isCreateOffline && _instanceDatas is not null)
        {
            InitOfflineInstances();
        }
        else
        {
            if (_isCreateOffline)
            {
                Log.Error(_pLogTag + "No stored offline instances; creating them now", Owner);
            }

            CreateInstances();
        }

        // Has to follow creation and shuffling, because the object pool draws its entries from the
        // finished list.
        PoolInstances();
        if (_isTrackUsage)
        {
            _usageData = new UsageData { _minFreeCount = _instancePool?.FreeCount ?? 0, _growCount = 0 };
        }

        // Set last, so a creation hook or _OnInstanceCreated handler that tries to allocate
        // meanwhile gets a logged error and null.
        _isInitialized = true;
    }

    /// <summary>Initialises a pool that waits for its owner; one set to initialise itself is left to its moment.</summary>
    public void SafeInitialize()
    {
        if (_initType == EInitializeType.MANUAL)
        {
            Initialize();
        }
    }

    /// <summary>Instances are only made offline by an editing tool, and this game always plays.</summary>
    public bool OfflineCreateInstances()
    {
        Log.Error(_pLogTag + "Offline create not allowed when playing", Owner);
        return false;
    }

    public bool OfflineDestroyInstances()
    {
        Log.Error(_pLogTag + "Offline destroy not allowed when playing", Owner);
        return false;
    }

    public SceneObject? AllocateFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        InstanceData? entry = AllocateInstance();
        if (entry is null)
        {
            return null;
        }

        // With the default state setting the instance is already active here, so hooks run by
        // activation see the placement it had before. OnAllocatedFromPool runs after position,
        // rotation and parent are set, and is the hook that can rely on them.
        SceneObject instance = entry._instance;
        if (position is { } p)
        {
            instance.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            instance.Transform.Rotation = r;
        }

        if (parent is not null)
        {
            // Reparenting with the world placement kept changes the local scale to cancel the
            // parent's. Putting the old value back lets the parent's scale apply: under a parent
            // scaled by 2, a local scale of 1 would become 0.5, and is set to 1 again.
            Vector3 localScale = instance.Transform.LocalScale;
            instance.Transform.SetParent(parent, keepWorldPlacement: true);
            instance.Transform.LocalScale = localScale;
        }

        IPoolCallbacks?[] callbacks = entry._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            callbacks[i]?.OnAllocatedFromPool();
        }

        return instance;
    }

    public SceneObject? Instantiate() => AllocateFromPool();

    public SceneObject? Instantiate(Vector3 position, Quaternion rotation) => AllocateFromPool(position, rotation);

    public void ReturnToPool(SceneObject? instance)
    {
        InstanceData? entry = GetInstanceData(instance);
        if (entry is null)
        {
            Log.Error("[PrefabPool] ReturnToPool: Unexpected instance: " + instance, Owner);
            return;
        }

        // The hooks run while the instance is still in its holder's hands, before FreeInstance
        // deactivates and reparents it.
        OnReturnToPool(entry);
        FreeInstance(entry);
    }

    public void ReturnAllToPool()
    {
        if (_instancePool is null)
        {
            return;
        }

        // The return hooks of all active instances run before the first of them is deactivated, so
        // a hook still finds the others in their active state.
        foreach (InstanceData entry in _instancePool.ActiveObjects)
        {
            OnReturnToPool(entry);
        }

        FreeAllInstances();
    }

    /// <summary>Returns the instance: a pool destroys nothing.</summary>
    public void Destroy(SceneObject? instance) => ReturnToPool(instance);

    /// <summary>Returns every instance: a pool destroys nothing.</summary>
    public void DestroyAllInstances() => ReturnAllToPool();

    public void ReportUsage()
    {
        // There are usage figures only when _isTrackUsage was set before Initialize ran.
        if (_usageData is null || _instanceDatas is null)
        {
            return;
        }

        // Growth is tested first, since a pool that has grown was necessarily empty at some time
        // and the lowest free count adds nothing.
        if (_instanceDatas.Count > _origInstanceCount)
        {
            Log.Info(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _instanceDatas.Count + ", origSize=" + _origInstanceCount, Owner);
        }
        else if (_usageData._minFreeCount <= 0)
        {
            Log.Info(_pLogTag + "- Has Used ALL Allocations, Consider Raising", Owner);
        }
        else
        {
            // A pool of 10 that never had more than 7 instances out at once reports 3 here.
            Log.Info(_pLogTag + "- Has NOT Used Some Allocations: " + _usageData._minFreeCount, Owner);
        }
    }

    public virtual EngineObject? CreateInstance() => AllocateFromPool();

    /// <summary>
    /// An object that is not a SceneObject becomes null in the cast, and ReturnToPool logs it as
    /// unexpected.
    /// </summary>
    public virtual void DestroyInstance(EngineObject? inst) => ReturnToPool(inst as SceneObject);

    // Creation.

    private void InitOfflineInstances()
    {
        Log.Info(_pLogTag + "InitOfflineInstances", Owner);
        FinalizeInstanceData();
    }

    private void CreateInstances()
    {
        Log.Info(_pLogTag + "CreateInstances", Owner);
        _instanceDatas = new List<InstanceData>();
        if (_prefabs is null)
        {
            Log.Error(_pLogTag + "No prefab list", Owner);
        }

        // A missing list counts as empty: the pool still initialises, but an allocation gives null
        // even under a growing policy, as there is nothing to copy.
        foreach (PrefabInfo? info in _prefabs ?? Array.Empty<PrefabInfo>())
        {
            if (info is not null)
            {
                CreateAndAddInstance(info._prefab, true, info._count);
            }
        }

        if (_isShuffleInstances)
        {
            // Must come before the object pool is built, because hand-out order starts as list
            // order. It also sets the order in which growth picks its sources.
            _instanceDatas.Shuffle();
        }

        FinalizeInstanceData();
    }

    private void CreateAndAddInstance(SceneObject? source, bool isPrefab, int count = 1)
    {
        if (source is null)
        {
            return;
        }

        // A count of zero or less makes nothing. A failed copy gives up on the rest of this
        // template, and the caller goes on to the next one.
        for (int i = 0; i < count; i++)
        {
            InstanceData? entry = CreateInstance(source, isPrefab);
            if (entry is null)
            {
                Log.Warning(_pLogTag + "Failed to instantiate instance from source '" + source.Name + "'", Owner);
                return;
            }

            AddInstanceData(entry);
        }
    }

    private void FinalizeInstanceData()
    {
        Log.Info(_pLogTag + "FinalizeInstanceData", Owner);
        // Taken before any growth, so it stays the original size for the life of the pool.
        _origInstanceCount = _instanceDatas!.Count;
        _growCloneInstanceIdx = 0;
        Log.Info(_pLogTag + "CreateInstanceDataDict", Owner);
        _instanceDataDict = new Dictionary<int, InstanceData>(_instanceDatas.Count);
        foreach (InstanceData entry in _instanceDatas)
        {
            _instanceDataDict[entry._instance.Id] = entry;
        }
    }

    /// <summary>
    /// A template is switched off for the copy so the copy starts inactive and its creation hooks wait; a live
    /// instance is copied as it stands.
    /// </summary>
    private InstanceData? CreateInstance(SceneObject source, bool isPrefab)
    {
        // A source that has been destroyed gives null, which the callers log and treat as a failed
        // copy.
        if (!source.IsAlive)
        {
            return null;
        }

        bool reactivate = isPrefab && source.Active;
        if (reactivate)
        {
            source.Active = false;
        }

        SceneObject copy;
        // The template is shared, so its active state is put back even if cloning throws.
        try
        {
            copy = World.Clone(source, parent: _pInstanceContainerTransform);
        }
        finally
        {
            if (reactivate)
            {
                source.Active = true;
            }
        }

        var entry = new InstanceData { _instance = copy, _prefab = isPrefab ? source : null };
        if (_instanceName.Length > 0)
        {
            copy.Name = _instanceName;
        }

        // Raised before the callbacks are collected, so components that a handler adds to the copy
        // are found as well.
        HandlerGuard.Invoke(_OnInstanceCreated, copy);
        entry._pCallbackComponents = copy.GetAll<IPoolCallbacks>().Cast<Component>().ToArray();
        IPoolCallbacks?[] callbacks = entry._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            callbacks[i]?.OnInstantiated(this);
        }

        // A new instance goes through the same step as a returned one, so _OnSetInstanceStateFree
        // is also raised for it, before its record is in the list.
        SetInstanceStateFree(copy);
        return entry;
    }

    private void AddInstanceData(InstanceData entry)
    {
        _instanceDatas!.Add(entry);
        // During the first creation there is no dictionary yet and FinalizeInstanceData fills it
        // in one go; later growth adds its entries here.
        if (_instanceDataDict is not null)
        {
            _instanceDataDict[entry._instance.Id] = entry;
        }
    }

    /// <summary>The object pool takes the list's entries in order, including those a later growth appends.</summary>
    private void PoolInstances()
    {
        if (_instanceDatas is null)
        {
            return;
        }

        // The constructor below calls NextUnpooledEntry once for each slot, so the index must be
        // back at zero before it runs.
        _nextPooledEntry = 0;
        _instancePool = new ObjectPool<InstanceData>(_instanceDatas.Count, NextUnpooledEntry);
    }

    /// <summary>
    /// Gives null past the end of the list, which the object pool would keep as an empty slot, so
    /// its size must not exceed the list's count.
    /// </summary>
    private InstanceData? NextUnpooledEntry() =>
        _nextPooledEntry < _instanceDatas!.Count ? _instanceDatas[_nextPooledEntry++] : null;

    // Allocation.

    private InstanceData? AllocateInstance()
    {
        if (!_isInitialized)
        {
            Log.Error(_pLogTag + "Not initialized", Owner);
            return null;
        }

        if (_instancePool is null)
        {
            return null;
        }

        // A free instance is used whenever there is one; the policy below is consulted only when
        // this finds none.
        InstanceData? entry = AllocateInstanceCore();
        if (entry is not null)
        {
            return entry;
        }

        return _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.USE_OLDEST => ReallocateOldestInstance(),
            EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG or EInstantiateFailedPolicy.GROW_DOUBLE => GrowAndReallocateInstance(),
            _ => null,
        };
    }

    private InstanceData? AllocateInstanceCore()
    {
        InstanceData? entry = _instancePool!.Allocate();
        if (entry is not null)
        {
            // The entry has already left the free list, so the count recorded here is what remains
            // after this allocation.
            OnInstanceAllocated();
            SetInstanceStateAllocated(entry._instance);
        }

        return entry;
    }

    /// <summary>The oldest instance is taken over as it stands: no return callbacks and no free event.</summary>
    private InstanceData? ReallocateOldestInstance()
    {
        // This is reached only when the free list is empty, so the oldest entry becomes its sole
        // member and the allocation below hands out that same one. With nothing active either, the
        // result is null.
        _instancePool!.FreeOldest(1);
        return AllocateInstanceCore();
    }

    private InstanceData? GrowAndReallocateInstance()
    {
        Log.Info(_pLogTag + "GrowAndReallocateInstance", Owner);
        // For a pool made with 8 instances that now has 16, the three growing policies add 1, 8
        // and 16.
        int n = _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.GROW_BY_ONE => 1,
            EInstantiateFailedPolicy.GROW_BY_ORIG => _origInstanceCount,
            _ => _instanceDatas!.Count,
        };
        if (n == 0 || _instanceDatas!.Count == 0)
        {
            return null;
        }

        for (int i = 0; i < n; i++)
        {
            InstanceData source = _instanceDatas[_growCloneInstanceIdx];
            // Copying the template gives a fresh instance; a live instance is the source only for
            // a record that has no template.
            SceneObject from = source._prefab ?? source._instance;
            InstanceData? entry = CreateInstance(from, source._prefab is not null);
            if (entry is null)
            {
                Log.Warning(_pLogTag + "Failed to instantiate source '" + from.Name + "'", Owner);
                return null;
            }

            AddInstanceData(entry);
            // Steps through the original entries and wraps, so with 3 of them the sources run 0,
            // 1, 2, 0. The index is kept between growths, so growing by one also takes each
            // original in turn and roughly preserves the mix of templates.
            _growCloneInstanceIdx = _growCloneInstanceIdx + 1 >= _origInstanceCount ? 0 : _growCloneInstanceIdx + 1;
        }

        if (_instancePool is null)
        {
            return null;
        }

        // The size rises by the number of records just appended, and each new slot draws one from
        // the list. The free list is then no longer empty, so the allocation below finds an
        // instance.
        _instancePool.SetSize(_instancePool.Size + n);
        OnGrow();
        return AllocateInstanceCore();
    }

    private void OnGrow()
    {
        if (_usageData is not null)
        {
            _usageData._growCount++;
            if (!_isGrowOk)
            {
                Log.Warning(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _instanceDatas!.Count + ", origSize=" + _origInstanceCount, Owner);
            }
        }

        Log.Error("Pool size increased: " + Owner.Name, Owner);
    }

    private void OnInstanceAllocated()
    {
        if (_usageData is not null)
        {
            _usageData._minFreeCount = Math.Min(_usageData._minFreeCount, _instancePool!.FreeCount);
        }
    }

    private void SetInstanceStateAllocated(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            instance.Active = true;
        }

        // Raised whether or not the default setting is on, so that handlers can add to it or
        // replace it.
        HandlerGuard.Invoke(_OnSetInstanceStateAllocated, instance);
    }

    // Return.

    private InstanceData? GetInstanceData(SceneObject? instance)
    {
        if (instance is null)
        {
            return null;
        }

        // There is no dictionary until the pool has created its instances, so a return before that
        // is logged here and again by the caller.
        if (_instanceDataDict is null)
        {
            Log.Error("[PrefabPool] GetInstanceData: No instance data dict", Owner);
            return null;
        }

        return _instanceDataDict.GetValueOrDefault(instance.Id);
    }

    private static void OnReturnToPool(InstanceData entry)
    {
        IPoolCallbacks?[] callbacks = entry._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--)
        {
            callbacks[i]?.OnReturnToPool();
        }
    }

    private void FreeInstance(InstanceData entry)
    {
        // The state is changed while the entry is still on the active list, so a handler that
        // allocates during the event cannot take it from the free list.
        SetInstanceStateFree(entry._instance);
        _instancePool?.Free(entry);
    }

    private void FreeAllInstances()
    {
        foreach (InstanceData entry in _instancePool!.ActiveObjects)
        {
            SetInstanceStateFree(entry._instance);
        }

        // Entries join the free list oldest first, and later allocations take them from the front
        // in that order.
        _instancePool.FreeAll();
    }

    private void SetInstanceStateFree(SceneObject instance)
    {
        if (_isEnableDefaultInstanceStateSetting)
        {
            instance.Active = false;
            // Reparenting comes before the position is cleared, so that zero is measured from the
            // container. Rotation and local scale are not touched, so the next holder gets them as
            // they were left unless it sets them.
            instance.Transform.SetParent(_pInstanceContainerTransform, keepWorldPlacement: false);
            instance.Transform.LocalPosition = Vector3.Zero;
        }

        HandlerGuard.Invoke(_OnSetInstanceStateFree, instance);
    }
}
