using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Creates and destroys instances of one component type through a pool and keeps the live ones in a list whose
/// nodes the instances own, so adding and removing allocate nothing. It listens to its pool's two state events
/// once, however often it is prepared, and each instance goes back to the pool it came from, also after a switch.
/// Hooks run in creation order (the manager's first) and in reverse on destruction.
/// </summary>
public class InstanceManager<InstanceT> : Component, IObjectDestroyer<InstanceT>, InitialisationProxy.ITarget
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    public const string LOG_TAG = "[InstanceManager] ";

    public EInitializeType _initType = EInitializeType.AWAKE;

    public PrefabPool? _prefabPool;

    private bool _isInitialized;
    private readonly LinkedList<InstanceT> _activeList = new();
    private readonly Dictionary<InstanceT, PrefabPool> _homePools = new();
    private PrefabPool? _subscribedPool;
    private InitialisationState _initState;

    public interface IInstance
    {
        /// <summary>The node that holds this instance in a live list; the instance makes it once and keeps it.</summary>
        LinkedListNode<InstanceT> _pInstanceListNode { get; }

        IObjectDestroyer<InstanceT>? _pInstanceDestroyer { set; }

        void OnInstanceCreated();

        void OnDestroyInstance();
    }

    public IEnumerable<InstanceT> _pInstances => _activeList;

    public LinkedList<InstanceT> _pInstanceList => _activeList;

    public virtual InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    void IObjectDestroyer<InstanceT>.DestroyObject(InstanceT inst) => DestroyInstance(inst);

    public virtual void OnStartInitialising()
    {
        if (_initType == EInitializeType.INIT_FACADE)
        {
            _initState = InitialisationState.INITIALISING;
            _Initialize();
        }

        _initState = InitialisationState.FINISHED;
    }

    public virtual InitialisationState OnUpdateInitialising() => _initState;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_initType == EInitializeType.AWAKE)
        {
            _Initialize();
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_initType == EInitializeType.START)
        {
            _Initialize();
        }
    }

    public void Initialize()
    {
        if (_initType != EInitializeType.MANUAL)
        {
            Log.Error(LOG_TAG + "Initialize: Unexpected init type: " + _initType, this);
            return;
        }

        _Initialize();
    }

    public void SetPrefabPool(PrefabPool? pool)
    {
        if (ReferenceEquals(pool, _prefabPool))
        {
            return;
        }

        _prefabPool = pool;
        if (_isInitialized)
        {
            Log.Warning(LOG_TAG + "SetPrefabPool: Reinitializing prefab pool", this);
            PreparePool();
        }
    }

    public InstanceT? CreateInstance()
    {
        Log.Info(LOG_TAG + "CreateInstance", this);
        PrefabPool? pool = _prefabPool;
        SceneObject? obj = pool?.AllocateFromPool();
        if (obj is null)
        {
            return null;
        }

        InstanceT? inst = obj.Get<InstanceT>();
        if (inst is null)
        {
            // Handed back, or that pool slot would stay taken for the rest of the run.
            pool!.ReturnToPool(obj);
            Log.Error(LOG_TAG + "AllocateInstance: no " + typeof(InstanceT).Name + " on " + obj, this);
            return null;
        }

        Log.Info(LOG_TAG + "AllocateInstance: " + inst, this);
        LinkedListNode<InstanceT> node = inst._pInstanceListNode;
        node.List?.Remove(node);
        _activeList.AddLast(node);
        _homePools[inst] = pool!;
        inst._pInstanceDestroyer = this;
        OnInstanceCreated(inst);
        inst.OnInstanceCreated();
        return inst;
    }

    /// <summary>An instance that is not live here (destroyed twice, or never made here) is only warned about.</summary>
    public void DestroyInstance(InstanceT inst)
    {
        LinkedListNode<InstanceT> node = inst._pInstanceListNode;
        if (node.List != _activeList)
        {
            Log.Warning(LOG_TAG + "DestroyInstance: not a live instance: " + inst, this);
            return;
        }

        Log.Info(LOG_TAG + "DestroyInstance: " + inst, this);
        inst.OnDestroyInstance();
        OnDestroyInstance(inst);
        _activeList.Remove(node);
        inst._pInstanceDestroyer = null;
        Log.Info(LOG_TAG + "FreeInstance: " + inst, this);
        if (_homePools.Remove(inst, out PrefabPool? home))
        {
            home.ReturnToPool(inst.Owner);
        }
    }

    public void DestroyAllInstances()
    {
        Log.Info(LOG_TAG + "DestroyAllInstances", this);
        LinkedListNode<InstanceT>? node = _activeList.First;
        while (node is not null)
        {
            LinkedListNode<InstanceT>? next = node.Next;
            DestroyInstance(node.Value);
            node = next;
        }
    }

    protected virtual void OnInitializeManager()
    {
    }

    protected virtual void OnManagerInitialized()
    {
    }

    protected virtual void OnInstanceCreated(InstanceT inst) => Log.Info(LOG_TAG + "OnInstanceCreated: " + inst, this);

    protected virtual void OnDestroyInstance(InstanceT inst) => Log.Info(LOG_TAG + "OnDestroyInstance: " + inst, this);

    protected virtual void OnSetInstanceStateAllocated(InstanceT inst)
    {
        Log.Info(LOG_TAG + "OnSetInstanceStateAllocated: " + inst, this);
        inst.Owner.Active = true;
    }

    protected virtual void OnSetInstanceStateFree(InstanceT inst)
    {
        Log.Info(LOG_TAG + "OnSetInstanceStateFree: " + inst, this);
        inst.Owner.Active = false;
    }

    private void _Initialize()
    {
        if (_isInitialized)
        {
            Log.Warning(LOG_TAG + "_Initialize: Reinitializing", this);
        }

        OnInitializeManager();
        PreparePool();
        _isInitialized = true;
        OnManagerInitialized();
    }

    /// <summary>Listens to the current pool only, once, then lets a manual pool initialise.</summary>
    private void PreparePool()
    {
        if (!ReferenceEquals(_subscribedPool, _prefabPool))
        {
            if (_subscribedPool is not null)
            {
                _subscribedPool._OnSetInstanceStateAllocated -= OnPoolAllocated;
                _subscribedPool._OnSetInstanceStateFree -= OnPoolFree;
            }

            _subscribedPool = _prefabPool;
            if (_subscribedPool is not null)
            {
                _subscribedPool._OnSetInstanceStateAllocated += OnPoolAllocated;
                _subscribedPool._OnSetInstanceStateFree += OnPoolFree;
            }
        }

        _prefabPool?.SafeInitialize();
    }

    private void OnPoolAllocated(SceneObject obj)
    {
        if (obj.Get<InstanceT>() is { } inst)
        {
            OnSetInstanceStateAllocated(inst);
        }
    }

    private void OnPoolFree(SceneObject obj)
    {
        if (obj.Get<InstanceT>() is { } inst)
        {
            OnSetInstanceStateFree(inst);
        }
    }
}

/// <summary>An instance manager of which one per type serves; a second one destroys its own object.</summary>
public class InstanceManager<SingletonT, InstanceT> : InstanceManager<InstanceT>
    where SingletonT : InstanceManager<SingletonT, InstanceT>
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    public new const string LOG_TAG = "[InstanceManager] ";

    private static SingletonT? _sInstance;

    static InstanceManager() => FrameworkStatics.OnReset(static () => _sInstance = null);

    /// <summary>The live manager of this type, or none.</summary>
    public static SingletonT? _pInstance
    {
        get => _sInstance.IsAlive() ? _sInstance : null;
        private set => _sInstance = value;
    }

    protected override void OnCreate()
    {
        if (_pInstance is not null && !ReferenceEquals(_pInstance, this))
        {
            World.Destroy(Owner);
            return;
        }

        _pInstance = (SingletonT)this;
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_sInstance, this))
        {
            _pInstance = null;
        }

        base.OnDestroyed();
    }
}
