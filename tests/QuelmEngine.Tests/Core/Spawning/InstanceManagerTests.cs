/*
 * Tests an InstanceManager that hands out components from a PrefabPool. The manager initialises
 * the pool at a moment set by its EInitializeType, takes objects from it, links itself to the
 * instance as destroyer, and later returns the object to the pool it came from. Item and Manager
 * write their hooks to a shared static Journal, which lets tests compare the order of calls across
 * both. ManagerWorld supplies the world, the templates and the factories, and must exist before a
 * pool or manager is made.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Spawning;

public class InstanceManagerTests
{
    /// <summary>
    /// Static because components built from templates have no reference to the test; ManagerWorld
    /// empties it so that entries from an earlier test don't count.
    /// </summary>
    private static readonly List<string> Journal = new();

    internal sealed class Item : Component, InstanceManager<Item>.IInstance
    {
        private LinkedListNode<Item>? _node;

        /// <summary>
        /// Made on first use and then reused. A LinkedListNode can belong to one list at a time, so
        /// an item can be listed by one manager at a time.
        /// </summary>
        public LinkedListNode<Item> _pInstanceListNode => _node ??= new LinkedListNode<Item>(this);

        public IObjectDestroyer<Item>? _pInstanceDestroyer { set; get; }

        public void OnInstanceCreated() => Journal.Add("item.created");

        public void OnDestroyInstance() => Journal.Add("item.destroy");
    }

    internal class Manager : InstanceManager<Manager, Item>
    {
        public int AllocatedHeard;
        public int FreeHeard;

        /// <summary>
        /// The entry is written before the base call, so it stays ahead of whatever the base sets
        /// off.
        /// </summary>
        protected override void OnInstanceCreated(Item inst)
        {
            Journal.Add("manager.created");
            base.OnInstanceCreated(inst);
        }

        protected override void OnDestroyInstance(Item inst)
        {
            Journal.Add("manager.destroy");
            base.OnDestroyInstance(inst);
        }

        protected override void OnSetInstanceStateAllocated(Item inst)
        {
            AllocatedHeard++;
            base.OnSetInstanceStateAllocated(inst);
        }

        /// <summary>
        /// Also hears the objects a pool reports as free while it fills, not just returned
        /// instances, which is why a test subtracts those.
        /// </summary>
        protected override void OnSetInstanceStateFree(Item inst)
        {
            FreeHeard++;
            base.OnSetInstanceStateFree(inst);
        }
    }

    private sealed class ManagerWorld : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so the statics are reset and the
        /// world is current when the templates are registered.
        /// </summary>
        public readonly FrameworkWorld Fw = new();

        public ManagerWorld()
        {
            Journal.Clear();
            Fw.World.Resources.RegisterTemplate("Item", root => root.Attach<Item>());
            Fw.World.Resources.RegisterTemplate("Bare", _ => { });
        }

        /// <summary>
        /// Gives a pool of two objects that is not yet initialised; that is left to the manager,
        /// and tests read _pIsInitialised to see when it happens.
        /// </summary>
        public PrefabPool Pool(string name, string template = "Item") =>
            new SceneObject(Fw.World, name).Attach<PrefabPool>(p =>
                p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Fw.World.Resources.TryLoadTemplate(template), _count = 2 } });

        /// <summary>
        /// The settings are made in the Attach callback because an AWAKE manager initialises during
        /// creation and needs its type and pool by then.
        /// </summary>
        public Manager Manager(EInitializeType type, PrefabPool? pool) =>
            new SceneObject(Fw.World, "Manager").Attach<Manager>(m =>
            {
                m._initType = type;
                m._prefabPool = pool;
            });

        public void Dispose() => Fw.Dispose();
    }

    [Fact]
    public void Creation_runs_the_managers_hook_first_and_destruction_the_instances()
    {
        using var mw = new ManagerWorld();
        PrefabPool pool = mw.Pool("Pool");
        Manager manager = mw.Manager(EInitializeType.AWAKE, pool);

        Item item = manager.CreateInstance()!;
        Assert.Equal(new[] { "manager.created", "item.created" }, Journal);
        Assert.Same(manager, item._pInstanceDestroyer);
        Assert.Equal(new[] { item }, manager._pInstances);

        Journal.Clear();
        manager.DestroyInstance(item);
        Assert.Equal(new[] { "item.destroy", "manager.destroy" }, Journal);
        Assert.Null(item._pInstanceDestroyer);
        // Destroying an instance only returns it: the object is switched off and no longer counted
        // as active, ready for reuse.
        Assert.Equal((0, false), (pool._pActiveCount, item.Owner.Active));
    }

    [Fact]
    public void Destroying_twice_warns_and_changes_nothing()
    {
        using var mw = new ManagerWorld();
        PrefabPool pool = mw.Pool("Pool");
        Manager manager = mw.Manager(EInitializeType.AWAKE, pool);
        Item item = manager.CreateInstance()!;
        Item other = manager.CreateInstance()!;

        manager.DestroyInstance(item);
        // The second call finds no destroyer link to honour, warns, and leaves the pool's active
        // count alone, so other remains the one live instance.
        manager.DestroyInstance(item);
        manager.DestroyAllInstances();

        Assert.Equal(new[] { "[InstanceManager] DestroyInstance: not a live instance: " + item }, mw.Fw.Log.TextsAt(LogLevel.Warning));
        Assert.Empty(manager._pInstanceList);
        Assert.Equal(0, pool._pActiveCount);
        Assert.False(other.Owner.Active);
    }

    [Fact]
    public void A_pooled_object_without_the_instance_type_goes_back_to_its_pool()
    {
        using var mw = new ManagerWorld();
        PrefabPool pool = mw.Pool("Bare pool", "Bare");
        Manager manager = mw.Manager(EInitializeType.AWAKE, pool);

        // Three rounds against a pool of two: if a rejected object were not returned, the third
        // round would find the pool empty and could not log a third "no Item" error.
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(manager.CreateInstance());
        }

        Assert.Equal(0, pool._pActiveCount);
        Assert.Equal(3, mw.Fw.Log.TextsAt(LogLevel.Error).Count(t => t.StartsWith("[InstanceManager] AllocateInstance: no Item on Bare", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reinitialising_and_switching_pools_hear_each_event_once_and_send_instances_home()
    {
        using var mw = new ManagerWorld();
        PrefabPool first = mw.Pool("First");
        PrefabPool second = mw.Pool("Second");
        Manager manager = mw.Manager(EInitializeType.MANUAL, first);
        manager.Initialize();
        // A repeated Initialize warns and must not leave the manager listening twice, or the
        // single allocation below would be heard as 2.
        manager.Initialize();
        Item fromFirst = manager.CreateInstance()!;
        Assert.Equal(1, manager.AllocatedHeard);

        manager.SetPrefabPool(second);
        Item fromSecond = manager.CreateInstance()!;
        // Goes home to the first pool, which the manager no longer listens to, so this return adds
        // nothing to FreeHeard. Only the next one does, bringing it from 4 to 5.
        manager.DestroyInstance(fromFirst);
        manager.DestroyInstance(fromSecond);

        // Four frees as the two pools fill; after the switch only the second pool is heard.
        Assert.Equal((2, 1), (manager.AllocatedHeard, manager.FreeHeard - 4));
        Assert.Equal((0, 0), (first._pActiveCount, second._pActiveCount));
        Assert.DoesNotContain(mw.Fw.Log.TextsAt(LogLevel.Error), t => t.Contains("Unexpected instance", StringComparison.Ordinal));
        Assert.Contains("[InstanceManager] _Initialize: Reinitializing", mw.Fw.Log.TextsAt(LogLevel.Warning));
        Assert.Contains("[InstanceManager] SetPrefabPool: Reinitializing prefab pool", mw.Fw.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// The three flags say whether the pool is initialised right after creation, whether it is
    /// after one frame, and whether a call to Initialize is accepted. AWAKE is true for the first
    /// two, START only after the frame, and INIT_FACADE for none, since it waits for the start-up
    /// job.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true, false)]
    [InlineData(EInitializeType.START, false, true, false)]
    [InlineData(EInitializeType.MANUAL, false, false, true)]
    [InlineData(EInitializeType.INIT_FACADE, false, false, false)]
    public void A_manager_initialises_at_its_moment(EInitializeType type, bool afterCreate, bool afterStart, bool byInitialize)
    {
        using var mw = new ManagerWorld();
        PrefabPool pool = mw.Pool("Pool");
        Manager manager = mw.Manager(type, pool);
        Assert.Equal(afterCreate, pool._pIsInitialised);
        mw.Fw.Step();
        Assert.Equal(afterStart, pool._pIsInitialised);

        // Only MANUAL accepts this call; the other types log an error and leave the pool as it
        // was.
        manager.Initialize();
        Assert.Equal(afterStart || byInitialize, pool._pIsInitialised);
        if (!byInitialize)
        {
            Assert.Contains("[InstanceManager] Initialize: Unexpected init type: " + type, mw.Fw.Log.TextsAt(LogLevel.Error));
        }

        // Drives the start-up job by hand. It reports FINISHED for all four types, but it is what
        // initialises the pool only for INIT_FACADE.
        InitialisationProxy.ITarget job = manager;
        job.OnStartInitialising();
        Assert.Equal(InitialisationState.FINISHED, job.OnUpdateInitialising());
        Assert.Equal(afterStart || byInitialize || type == EInitializeType.INIT_FACADE, pool._pIsInitialised);
    }

    [Fact]
    public void A_facade_manager_initialises_as_a_start_up_job_and_finishes_in_its_first_pass()
    {
        using var mw = new ManagerWorld();
        PrefabPool pool = mw.Pool("Pool");
        InitialisationFacade facade = InitialisationFacadeTests.MakeFacade();
        // The host is parented to the facade's transform, and the proxy attached to it names the
        // manager as its target.
        var host = new SceneObject(mw.Fw.World, "Managed", facade.Transform);
        Manager manager = host.Attach<Manager>(m =>
        {
            m._initType = EInitializeType.INIT_FACADE;
            m._prefabPool = pool;
        });
        host.Attach<InitialisationProxy>(p => p._targetScript = manager);
        Assert.False(pool._pIsInitialised);

        // One frame is enough for the facade to run the job and finish, because the manager
        // reports FINISHED in its first update.
        mw.Fw.Step();

        Assert.True(pool._pIsInitialised);
        Assert.Equal(InitialisationState.FINISHED, manager._pInitialisationState);
        Assert.True(facade._pHasFinished);
        Assert.NotNull(manager.CreateInstance());
    }

    [Fact]
    public void A_second_manager_of_a_type_destroys_its_own_object()
    {
        using var mw = new ManagerWorld();
        // A null pool will do here, since a MANUAL manager does not touch it before Initialize.
        Manager first = mw.Manager(EInitializeType.MANUAL, null);
        Manager second = mw.Manager(EInitializeType.MANUAL, null);

        Assert.Same(first, Manager._pInstance);
        Assert.False(second.Owner.IsAlive);
        // DestroyNow takes effect within the call, so the static instance can be checked straight
        // away.
        first.Owner.DestroyNow();
        Assert.Null(Manager._pInstance);
    }
}
