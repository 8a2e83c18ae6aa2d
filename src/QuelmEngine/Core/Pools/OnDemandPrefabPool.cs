using Platform;

namespace QuelmEngine;

/// <summary>
/// A pool that makes itself on first use, on its own object that survives scene loads: 16 instances of the
/// template the deriving pool supplies, named after it, doubling whenever it runs out.
/// </summary>
public abstract class OnDemandPrefabPool<PoolType, PrefabType> : PrefabPool
    where PoolType : OnDemandPrefabPool<PoolType, PrefabType>, new()
    where PrefabType : Component
{
    public new const string LOG_TAG = "[OnDemandPrefabPool] ";

    public const int INIT_POOL_SIZE = 16;

    private static PoolType? _sInstance;

    static OnDemandPrefabPool() => FrameworkStatics.OnReset(static () => _sInstance = null);

    /// <summary>The pool, made anew when none is alive; only one made here registers.</summary>
    public static PoolType _pInstance
    {
        get
        {
            if (!_sInstance.IsAlive())
            {
                var host = new SceneObject(World.Current, typeof(PoolType).Name);
                host.KeepAcrossLoads();
                _sInstance = host.Attach<PoolType>();
            }

            return _sInstance!;
        }
    }

    /// <summary>The template this pool hands out copies of; none leaves the pool uninitialised.</summary>
    public abstract SceneObject? _pPrefab { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        InitialiseBase();
    }

    public void InitialiseBase()
    {
        SceneObject? template = _pPrefab;
        if (template is null)
        {
            return;
        }

        _initType = EInitializeType.MANUAL;
        _prefabs = new[] { new PrefabInfo { _prefab = template, _count = INIT_POOL_SIZE } };
        _instanceName = template.Name + " (Clone)";
        _isShuffleInstances = false;
        _isCreateOffline = false;
        _onInstantiateFailed = EInstantiateFailedPolicy.GROW_DOUBLE;
        _isGrowOk = true;
        Initialize();
    }

    public PrefabType? InstantiateTyped() => AllocateFromPool()?.Get<PrefabType>();

    public void Destroy(PrefabType instance) => ReturnToPool(instance.Owner);
}
