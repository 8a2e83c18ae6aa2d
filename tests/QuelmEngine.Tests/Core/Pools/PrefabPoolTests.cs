/*
 * Checks pools of scene objects copied from templates: when instances are made, in which order
 * hooks and callbacks run, what an exhausted pool does and how misuse is reported. PoolWorld sets
 * up each test: it creates a world, registers templates A and B with a Journaled component, and
 * points that component's static journal at its own list. A test then builds a pool, initialises
 * it, allocates and returns instances, and compares the journal, the log and the pool's counts.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Pools;

public class PrefabPoolTests
{
    /// <summary>Writes its hooks and pool callbacks into the journal of the test that made it.</summary>
    internal class Journaled : Component, PrefabPool.IPoolCallbacks
    {
        /// <summary>
        /// Static because the pool makes the instances itself, leaving a test no moment to hand
        /// each one a list. It serves one PoolWorld at a time, and while it is null the hooks write
        /// nothing.
        /// </summary>
        public static List<string>? Journal;

        /// <summary>
        /// Set on the template and carried over to each copy, so journal entries tell which
        /// template or component wrote them.
        /// </summary>
        public string Label = "first";

        protected override void OnCreate() => Journal?.Add(Label + ".create");

        public void OnInstantiated(PrefabPool pool) => Journal?.Add(Label + ".instantiated");

        public void OnAllocatedFromPool() => Journal?.Add(Label + ".allocated");

        public void OnReturnToPool() => Journal?.Add(Label + ".returned");
    }

    private sealed class PoolWorld : IDisposable
    {
        public readonly FrameworkWorld Fw = new();
        public readonly List<string> Journal = new();

        public PoolWorld()
        {
            // Assigned before any template is registered or copied, so no hook can run without the
            // list.
            Journaled.Journal = Journal;
            Register("A");
            Register("B");
        }

        public World World => Fw.World;

        public SceneObject Template(string name) => World.Resources.TryLoadTemplate(name)!;

        /// <summary>
        /// Entry order matters: instances go out entry by entry, so ("A", 2), ("B", 1) yields A A
        /// B. Initialize is left to the caller, which lets tests add listeners or misuse the pool
        /// first.
        /// </summary>
        public PrefabPool MakePool(PrefabPool.EInstantiateFailedPolicy policy, params (string Template, int Count)[] entries) =>
            new SceneObject(World, "Pool").Attach<PrefabPool>(p =>
            {
                p._onInstantiateFailed = policy;
                p._prefabs = entries.Select(e => new PrefabPool.PrefabInfo { _prefab = Template(e.Template), _count = e.Count }).ToArray();
            });

        private void Register(string name) => World.Resources.RegisterTemplate(name, root =>
        {
            root.Attach<Journaled>(j => j.Label = name);
        });

        public void Dispose()
        {
            // Cleared before the world is disposed, so callbacks during teardown are not recorded
            // and no later test writes into this list.
            Journaled.Journal = null;
            Fw.Dispose();
        }
    }

    /// <summary>
    /// Each pool starts with two A and one B, so the fourth allocation is the first to find it
    /// empty. FAIL then gives none, USE_OLDEST hands out the first instance again, GROW_BY_ONE adds
    /// 1, GROW_BY_ORIG adds the original 3, and GROW_DOUBLE goes from 3 to 6 and, at the seventh,
    /// to 12. Added instances repeat the A A B cycle.
    /// </summary>
    public static TheoryData<PrefabPool.EInstantiateFailedPolicy, int, int[], string> Policies => new()
    {
        // policy, allocations, pool size after each allocation, template of each handed-out instance ("-": none)
        { PrefabPool.EInstantiateFailedPolicy.FAIL, 4, new[] { 3, 3, 3, 3 }, "A A B -" },
        { PrefabPool.EInstantiateFailedPolicy.USE_OLDEST, 5, new[] { 3, 3, 3, 3, 3 }, "A A B A A" },
        { PrefabPool.EInstantiateFailedPolicy.GROW_BY_ONE, 7, new[] { 3, 3, 3, 4, 5, 6, 7 }, "A A B A A B A" },
        { PrefabPool.EInstantiateFailedPolicy.GROW_BY_ORIG, 7, new[] { 3, 3, 3, 6, 6, 6, 9 }, "A A B A A B A" },
        { PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE, 7, new[] { 3, 3, 3, 6, 6, 6, 12 }, "A A B A A B A" },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void An_empty_pool_follows_its_policy(PrefabPool.EInstantiateFailedPolicy policy, int allocations, int[] sizes, string templates)
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(policy, ("A", 2), ("B", 1));
        pool.Initialize();
        // Drops what was written while the pool filled, leaving only entries from the allocations.
        pw.Journal.Clear();

        var handedOut = new List<SceneObject?>();
        var seenSizes = new List<int>();
        for (int i = 0; i < allocations; i++)
        {
            handedOut.Add(pool.AllocateFromPool());
            seenSizes.Add(pool._pPoolSize);
        }

        Assert.Equal(sizes, seenSizes);
        // A copy's name starts with its template's name, as in "A (Clone)", so the first letter
        // identifies the template.
        Assert.Equal(templates, string.Join(" ", handedOut.Select(o => o is null ? "-" : o.Name[..1])));
        // Zip pairs each size with the next and counts the rises: 3, 3, 3, 6, 6, 6, 12 has two.
        // The last term covers a growth at the very first allocation, which has no earlier size to
        // compare with.
        int growths = sizes.Zip(sizes.Skip(1), (a, b) => b > a ? 1 : 0).Sum() + (sizes[0] > 3 ? 1 : 0);
        Assert.Equal(growths, pw.Fw.Log.TextsAt(LogLevel.Error).Count(t => t == "Pool size increased: Pool"));
        // With USE_OLDEST the fourth and fifth results repeat the first and second, so five
        // results hold three distinct objects. Under the other policies no instance may be handed
        // out twice.
        Assert.Equal(handedOut.Count(o => o is not null) - (policy == PrefabPool.EInstantiateFailedPolicy.USE_OLDEST ? 2 : 0), handedOut.Where(o => o is not null).Distinct().Count());
        if (policy == PrefabPool.EInstantiateFailedPolicy.USE_OLDEST)
        {
            // Taken over as they stand: no return callbacks.
            Assert.Same(handedOut[0], handedOut[3]);
            Assert.Same(handedOut[1], handedOut[4]);
            Assert.DoesNotContain(pw.Journal, e => e.EndsWith(".returned", StringComparison.Ordinal));
            Assert.Equal(3, pool._pActiveCount);
        }
    }

    [Fact]
    public void A_new_instance_is_created_and_set_free_before_any_creation_hook_which_waits_for_its_allocation()
    {
        using var pw = new PoolWorld();
        // Two components make the order within one instance visible: creation hooks run from first
        // to last, the pool's callbacks from last to first.
        pw.World.Resources.RegisterTemplate("Pair", root =>
        {
            root.Attach<Journaled>(j => j.Label = "first");
            root.Attach<Journaled>(j => j.Label = "second");
        });
        PrefabPool pool = new SceneObject(pw.World, "Pool").Attach<PrefabPool>(p =>
            p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = pw.Template("Pair"), _count = 1 } });
        pool._OnInstanceCreated += o => pw.Journal.Add("event.created");
        pool._OnSetInstanceStateFree += o => pw.Journal.Add("event.free");
        pool._OnSetInstanceStateAllocated += o => pw.Journal.Add("event.allocated");

        pool.Initialize();
        // No ".create" entry appears yet. The creation hooks stay pending until the first
        // allocation, where they run ahead of the pool's own allocated event.
        Assert.Equal(new[] { "event.created", "second.instantiated", "first.instantiated", "event.free" }, pw.Journal);

        pw.Journal.Clear();
        SceneObject instance = pool.AllocateFromPool()!;
        Assert.Equal(new[] { "first.create", "second.create", "event.allocated", "second.allocated", "first.allocated" }, pw.Journal);

        pw.Journal.Clear();
        pool.ReturnToPool(instance);
        // Returning an instance that is already free runs its callbacks and the free event again,
        // but the counts stay at 0 active and 1 in all.
        pool.ReturnToPool(instance);
        Assert.Equal(new[] { "second.returned", "first.returned", "event.free", "second.returned", "first.returned", "event.free" }, pw.Journal);
        Assert.Equal((0, 1), (pool._pActiveCount, pool._pPoolSize));
        Assert.Same(instance, pool.AllocateFromPool());
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.FAIL, ("A", 1));
        var heard = new List<string>();
        // Added first on purpose: a plain delegate call would stop at this exception, so the
        // second listener hears the event only if each one is called under its own guard.
        pool._OnSetInstanceStateAllocated += _ => throw new InvalidOperationException("listener broke");
        pool._OnSetInstanceStateAllocated += o => heard.Add(o.Name);
        pool.Initialize();

        Assert.NotNull(pool.AllocateFromPool());

        Assert.Equal(new[] { "A (Clone)" }, heard);
        Assert.Contains(pw.Fw.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("listener broke", StringComparison.Ordinal));
        Assert.Equal(1, pool._pActiveCount);
    }

    /// <summary>
    /// The flags tell whether the pool is ready right after creation and after one frame. MANUAL
    /// and INIT_FACADE are not ready at either point, and only MANUAL is then started by
    /// SafeInitialize.
    /// </summary>
    [Theory]
    [InlineData(EInitializeType.AWAKE, true, true)]
    [InlineData(EInitializeType.START, false, true)]
    [InlineData(EInitializeType.MANUAL, false, false)]
    [InlineData(EInitializeType.INIT_FACADE, false, false)]
    public void A_pool_initialises_at_its_moment_and_SafeInitialize_only_starts_a_manual_one(EInitializeType type, bool afterCreate, bool afterStart)
    {
        using var pw = new PoolWorld();
        // Type and prefabs are set in the attach callback because an AWAKE pool initialises during
        // creation and needs both by then.
        PrefabPool pool = new SceneObject(pw.World, "Pool").Attach<PrefabPool>(p =>
        {
            p._initType = type;
            p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = pw.Template("A"), _count = 2 } };
        });
        Assert.Equal(afterCreate, pool._pIsInitialised);
        pw.Fw.Step();
        Assert.Equal(afterStart, pool._pIsInitialised);

        pool.SafeInitialize();
        Assert.Equal(afterStart || type == EInitializeType.MANUAL, pool._pIsInitialised);
        // Repeated calls must not create more instances: the size stays at the 2 listed, even for
        // the kinds that were ready before.
        pool.Initialize();
        pool.Initialize();
        Assert.Equal(2, pool._pPoolSize);
    }

    [Fact]
    public void An_instance_keeps_its_pool_scale_under_a_parent_and_comes_back_parked_at_zero()
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.FAIL, ("A", 1));
        pool.Initialize();
        var parent = new SceneObject(pw.World, "Parent");
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        parent.Transform.Position = new Vector3(10f, 0f, 0f);

        SceneObject instance = pool.AllocateFromPool(new Vector3(1f, 2f, 3f), Quaternion.Identity, parent.Transform)!;
        Assert.True(instance.Active);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        // Reparenting that kept the world scale would leave a local scale of one third under this
        // parent; One shows that the instance keeps its local scale instead.
        Assert.Equal(Vector3.One, instance.Transform.LocalScale);

        pool.ReturnToPool(instance);
        Assert.False(instance.Active);
        Assert.Same(pool.Transform, instance.Transform.Parent);
        // It was handed out at (1, 2, 3); the reset on return keeps that offset from lingering
        // while the instance is parked under the pool.
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
    }

    [Fact]
    public void DestroyAllInstances_keeps_every_instance_and_the_next_allocation_takes_the_longest_free()
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.FAIL, ("A", 3));
        pool.Initialize();
        SceneObject first = pool.AllocateFromPool()!;
        SceneObject second = pool.AllocateFromPool()!;
        SceneObject neverHanded = pool.AllocateFromPool()!;
        // Freed before the other two, so it heads the free queue and has to be the first one
        // handed out below.
        pool.ReturnToPool(neverHanded);
        pw.Journal.Clear();

        // Despite its name, this call gives the active instances back to the pool. Only first and
        // second were active, hence two ".returned" entries.
        pool.DestroyAllInstances();
        // A destruction put off to the end of a frame would show after this step.
        pw.Fw.Step();

        Assert.All(new[] { first, second, neverHanded }, o => Assert.True(o.IsAlive && !o.Active));
        Assert.Equal(new[] { "A.returned", "A.returned" }, pw.Journal);
        Assert.Same(neverHanded, pool.AllocateFromPool());
        Assert.Same(first, pool.AllocateFromPool());
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.GROW_BY_ONE, ("A", 1));

        // Used before Initialize, the pool must refuse without throwing. The calls up to
        // Initialize account for the first three messages below; the stranger and the null add one
        // each after it.
        pool.ReturnAllToPool();
        Assert.Null(pool.AllocateFromPool());
        pool.ReturnToPool(new SceneObject(pw.World, "Before"));
        pool.Initialize();
        var stranger = new SceneObject(pw.World, "Stranger");
        pool.ReturnToPool(stranger);
        pool.ReturnToPool(null);

        // The complete error log is compared in order, so an extra message fails the test too. The
        // last entry ends after the colon because null adds no text to a string.
        Assert.Equal(
            new[]
            {
                "[PrefabPool:Pool] Not initialized",
                "[PrefabPool] GetInstanceData: No instance data dict",
                "[PrefabPool] ReturnToPool: Unexpected instance: Before (SceneObject)",
                "[PrefabPool] ReturnToPool: Unexpected instance: " + stranger,
                "[PrefabPool] ReturnToPool: Unexpected instance: ",
            },
            pw.Fw.Log.TextsAt(LogLevel.Error));
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void Offline_creation_is_refused_while_playing_and_a_pool_set_to_it_creates_at_run_time()
    {
        using var pw = new PoolWorld();
        PrefabPool pool = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.FAIL, ("A", 2));
        // Marks the pool as filled in advance although it stores no instances, so Initialize has
        // to log that and create the 2 listed ones itself.
        pool._isCreateOffline = true;

        Assert.False(pool.OfflineCreateInstances());
        Assert.False(pool.OfflineDestroyInstances());
        pool.Initialize();

        Assert.Equal(2, pool._pPoolSize);
        Assert.Equal(
            new[]
            {
                "[PrefabPool:Pool] Offline create not allowed when playing",
                "[PrefabPool:Pool] Offline destroy not allowed when playing",
                "[PrefabPool:Pool] No stored offline instances; creating them now",
            },
            pw.Fw.Log.TextsAt(LogLevel.Error));

        PrefabPool listless = pw.MakePool(PrefabPool.EInstantiateFailedPolicy.GROW_DOUBLE);
        // A missing list still ends in an initialised pool, of size 0. Doubling 0 adds nothing, so
        // the allocation below returns null even under a growing policy.
        listless._prefabs = null;
        listless.Initialize();
        Assert.Equal((true, 0), (listless._pIsInitialised, listless._pPoolSize));
        Assert.Null(listless.AllocateFromPool());
        Assert.Contains("[PrefabPool:Pool] No prefab list", pw.Fw.Log.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// The class passes itself as the first type argument, which gives _pInstance its type; the
    /// second is the component that InstantiateTyped returns.
    /// </summary>
    internal sealed class MarkerPool : OnDemandPrefabPool<MarkerPool, Journaled>
    {
        /// <summary>
        /// Looked up in the world the pool lives in, so each test's pool uses the template
        /// registered by its own PoolWorld.
        /// </summary>
        public override SceneObject? _pPrefab => World.Resources.TryLoadTemplate("A");
    }

    [Fact]
    public void An_on_demand_pool_makes_itself_once_with_16_named_instances_and_doubles()
    {
        using var pw = new PoolWorld();
        MarkerPool pool = MarkerPool._pInstance;
        Assert.Same(pool, MarkerPool._pInstance);
        Assert.Equal(("MarkerPool", 16), (pool.Owner.Name, pool._pPoolSize));

        // Seventeen requests overrun the 16 instances by one and force a single doubling to 32.
        // ToList runs the lazy query once, here, so the later checks do not allocate again.
        var handed = Enumerable.Range(0, 17).Select(_ => pool.InstantiateTyped()).ToList();
        Assert.All(handed, j => Assert.Equal("A (Clone)", j!.Owner.Name));
        Assert.Equal(32, pool._pPoolSize);
        Assert.Equal(1, pw.Fw.Log.TextsAt(LogLevel.Error).Count(t => t == "Pool size increased: MarkerPool"));

        // Destroy gives the instance back to the pool, which leaves 16 of the 17 active.
        pool.Destroy(handed[0]!);
        Assert.Equal(16, pool._pActiveCount);

        // With the pool gone, the next access must build a live one instead of returning the dead
        // reference.
        pool.Owner.DestroyNow();
        Assert.NotSame(pool, MarkerPool._pInstance);
        Assert.True(MarkerPool._pInstance.IsAlive);
    }

    [Fact]
    public void BasicPrefabInstantiator_copies_and_destroys_without_pooling()
    {
        using var pw = new PoolWorld();
        var source = new SceneObject(pw.World, "Source").Attach<BasicPrefabInstantiator>();
        // With no prefab set the result is null rather than an exception.
        Assert.Null(source.CreateInstance());
        source._prefab = pw.Template("A");

        var copy = (SceneObject)source.CreateInstance()!;
        // Nothing is held for reuse, so a second call has to give a different object.
        Assert.NotSame(copy, source.CreateInstance());
        Assert.False(source._pCanReuseInstances);
        source.DestroyInstance(copy);
        // Null must be accepted without an exception.
        source.DestroyInstance(null);
        Assert.False(copy.IsAlive);
    }
}
