/*
 * Tests ObjectSpawner, which gets objects from an instantiator, either a PrefabPool or a
 * BasicPrefabInstantiator, places them, records them and tells both the object and an owner about
 * spawns and despawns. Spawnable and SpawnOwner write those notices to a shared static Journal, so
 * their order can be compared. SpawnWorld builds the world, registers the "Thing" template and
 * makes the pool and spawner; a pool has to be made before the spawner that is given its owner
 * object.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Spawning;

public class ObjectSpawnerTests
{
    private static readonly List<string> Journal = new();

    private sealed class Spawnable : Component, ObjectSpawner.ISpawnObject
    {
        public SceneObject _pGameObject => Owner;

        public ObjectSpawner? _pSpawner { get; set; }

        public void OnSpawned() => Journal.Add("object.spawned " + Owner.Name);

        /// <summary>Despawned by this object's own despawn notice, as a listener chaining despawns would.</summary>
        public SceneObject? AlsoDespawn;

        /// <summary>
        /// Runs while the object is still linked to its spawner, so the notice can call back into
        /// it. This makes DespawnObject re-entrant.
        /// </summary>
        public void OnDespawn()
        {
            Journal.Add("object.despawn " + Owner.Name);
            if (AlsoDespawn is { } other)
            {
                // Cleared before the nested call so that a further notice to this object could not
                // start the chain again.
                AlsoDespawn = null;
                _pSpawner!.DespawnObject(other);
            }
        }
    }

    private sealed class SpawnOwner : Component, ObjectSpawner.IOwner
    {
        public void OnSpawned(SceneObject obj) => Journal.Add("owner.spawned " + obj.Name);

        public void OnDespawn(SceneObject obj) => Journal.Add("owner.despawn " + obj.Name);
    }

    private sealed class CountedPoints : ObjectSpawner.ISpawnPoints
    {
        public int Calls;

        /// <summary>
        /// Writes a position even when it refuses. The first call gives (1, 0, 0) and true, the
        /// second gives (2, 0, 0) and false, so a run gets exactly one usable point.
        /// </summary>
        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            position = new Vector3(++Calls, 0f, 0f);
            return Calls < 2;
        }
    }

    private sealed class SpawnWorld : IDisposable
    {
        public readonly FrameworkWorld Fw = new();

        public SpawnWorld()
        {
            Journal.Clear();
            Fw.World.Resources.RegisterTemplate("Thing", root => root.Attach<Spawnable>());
        }

        /// <summary>
        /// Initialises the pool at once, since here no manager does it. The instance name "T" is
        /// what shows up in the journal entries.
        /// </summary>
        public PrefabPool Pool(int count, PrefabPool.EInstantiateFailedPolicy policy)
        {
            PrefabPool pool = new SceneObject(Fw.World, "Pool").Attach<PrefabPool>(p =>
            {
                p._onInstantiateFailed = policy;
                p._instanceName = "T";
                p._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Fw.World.Resources.TryLoadTemplate("Thing"), _count = count } };
            });
            pool.Initialize();
            return pool;
        }

        public ObjectSpawner Spawner(SceneObject? instantiator, bool failedSpawnError = true) =>
            new SceneObject(Fw.World, "Spawner").Attach<ObjectSpawner>(s =>
            {
                s._objectInstantiator = instantiator;
                // The owner is made inside the callback, so it is in place before the spawner's
                // creation hook runs.
                s._owner = new SceneObject(Fw.World, "Owner").Attach<SpawnOwner>().Owner;
                s._isFailedSpawnError = failedSpawnError;
            });

        public void Dispose() => Fw.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_instantiator_spawns_give_none_and_warn_only_when_asked(bool failedSpawnError)
    {
        using var sw = new SpawnWorld();
        ObjectSpawner spawner = sw.Spawner(null, failedSpawnError);

        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        // A request for two objects warns once, not per object; with the single spawn above that
        // makes 2 warnings, or 0 when the flag is off.
        spawner.SpawnObjects(2, Vector3.Zero, null);

        // The missing instantiator itself is reported once, whatever the flag says and however
        // many spawns are tried.
        Assert.Equal(new[] { "[ObjectSpawner] No object instantiator" }, sw.Fw.Log.TextsAt(LogLevel.Error));
        Assert.Equal(failedSpawnError ? 2 : 0, sw.Fw.Log.TextsAt(LogLevel.Warning).Count(t => t == "[ObjectSpawner] Cannot spawn objects"));
        Assert.False(spawner._pIsValid);
    }

    [Fact]
    public void A_reused_instance_ends_its_previous_life_before_the_next_one()
    {
        using var sw = new SpawnWorld();
        PrefabPool pool = sw.Pool(2, PrefabPool.EInstantiateFailedPolicy.USE_OLDEST);
        ObjectSpawner spawner = sw.Spawner(pool.Owner);

        SceneObject first = spawner.SpawnObject(new Vector3(1f, 2f, 3f))!;
        spawner.SpawnObject(Vector3.Zero);
        Journal.Clear();
        // Both pooled objects are out, so USE_OLDEST takes back the first one. The spawner must
        // close its old record before opening a new one, or the count would reach 3.
        SceneObject again = spawner.SpawnObject(Vector3.One)!;

        Assert.Same(first, again);
        // The order is mirrored: on despawn the object hears first and then the owner, on spawn
        // the owner first and then the object.
        Assert.Equal(new[] { "object.despawn T", "owner.despawn T", "owner.spawned T", "object.spawned T" }, Journal);
        Assert.Equal(2, spawner._pObjectCount);
        Assert.Equal(Vector3.One, again.Transform.Position);
        Assert.Same(spawner, again.Get<Spawnable>()!._pSpawner);
    }

    [Fact]
    public void Despawning_sends_back_once_and_strangers_are_only_warned_about()
    {
        using var sw = new SpawnWorld();
        PrefabPool pool = sw.Pool(3, PrefabPool.EInstantiateFailedPolicy.FAIL);
        ObjectSpawner spawner = sw.Spawner(pool.Owner);
        SceneObject obj = spawner.SpawnObject(Vector3.Zero)!;
        var stranger = new SceneObject(sw.Fw.World, "Stranger");
        Journal.Clear();

        obj.Get<Spawnable>()!.Despawn();
        // A repeat on an object already sent back is silent and gives no second notice; the one
        // warning comes from the stranger.
        obj.Get<Spawnable>()!.Despawn();
        spawner.DespawnObject(stranger);

        Assert.Equal(new[] { "object.despawn T", "owner.despawn T" }, Journal);
        Assert.Equal((0, 0), (spawner._pObjectCount, pool._pActiveCount));
        Assert.False(obj.Active);
        Assert.Equal(new[] { "[ObjectSpawner] Cannot despawn object" }, sw.Fw.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_despawn_notice_that_despawns_an_earlier_object_leaves_the_later_records_in_place()
    {
        using var sw = new SpawnWorld();
        PrefabPool pool = sw.Pool(3, PrefabPool.EInstantiateFailedPolicy.FAIL);
        ObjectSpawner spawner = sw.Spawner(pool.Owner);
        SceneObject first = spawner.SpawnObject(Vector3.Zero)!;
        SceneObject second = spawner.SpawnObject(Vector3.Zero)!;
        SceneObject third = spawner.SpawnObject(Vector3.Zero)!;
        // While second is being despawned, its notice removes first, which was recorded earlier.
        // Second thereby moves from position 1 to 0, and a removal by the position found before
        // the notice would drop third instead.
        second.Get<Spawnable>()!.AlsoDespawn = first;

        spawner.DespawnObject(second);

        Assert.Equal(1, spawner._pObjectCount);
        Assert.Equal((false, false, true), (first.Active, second.Active, third.Active));
        // Third can still be despawned without a warning, which shows that its record survived the
        // nested removal.
        spawner.DespawnObject(third);
        Assert.Equal((0, 0), (spawner._pObjectCount, pool._pActiveCount));
        Assert.Empty(sw.Fw.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void An_object_destroyed_elsewhere_leaves_the_records_at_the_next_frame_without_notice()
    {
        using var sw = new SpawnWorld();
        // This instantiator has no pool: objects are named "Thing (Clone)" and are destroyed on
        // despawn, where a pool would switch them off.
        var plain = new SceneObject(sw.Fw.World, "Source").Attach<BasicPrefabInstantiator>(b => b._prefab = sw.Fw.World.Resources.TryLoadTemplate("Thing"));
        ObjectSpawner spawner = sw.Spawner(plain.Owner);
        SceneObject kept = spawner.SpawnObject(Vector3.Zero)!;
        SceneObject doomed = spawner.SpawnObject(Vector3.Zero)!;
        Journal.Clear();

        doomed.Destroy();
        // The spawner is not told of the destruction; it drops the dead record when the frame
        // runs, and neither object nor owner gets a notice.
        sw.Fw.Step();
        Assert.Equal(1, spawner._pObjectCount);
        Assert.Empty(Journal);

        // Only kept is still recorded, so one pair of notices follows.
        spawner.DespawnAll();
        sw.Fw.Step();
        Assert.Equal(new[] { "object.despawn Thing (Clone)", "owner.despawn Thing (Clone)" }, Journal);
        Assert.False(kept.IsAlive);
    }

    [Fact]
    public void Spawn_points_that_refuse_end_the_run_and_a_count_of_zero_does_nothing()
    {
        using var sw = new SpawnWorld();
        PrefabPool pool = sw.Pool(5, PrefabPool.EInstantiateFailedPolicy.FAIL);
        ObjectSpawner spawner = sw.Spawner(pool.Owner);
        var spawned = new List<SceneObject?>();

        // A count of zero is a valid request: nothing is spawned, and no warning is logged for it.
        spawner.SpawnObjects(0, new CountedPoints(), spawned.Add);
        spawner.SpawnObjects(0, Vector3.Zero, spawned.Add);
        Assert.Empty(sw.Fw.Log.TextsAt(LogLevel.Warning));

        // Asks for 3 but gets 1: the second point is refused, which ends the run with a single
        // warning and keeps the object already spawned.
        spawner.SpawnObjects(3, new CountedPoints(), spawned.Add);
        Assert.Equal(new Vector3(1f, 0f, 0f), Assert.Single(spawned)!.Transform.Position);
        Assert.Equal(new[] { "[ObjectSpawner] Failed to choose spawn point" }, sw.Fw.Log.TextsAt(LogLevel.Warning));

        spawner.Transform.Position = new Vector3(0f, 7f, 0f);
        // With null for the spawn points, the spawner's own position is used for both objects,
        // giving 1 + 2 = 3 records.
        spawner.SpawnObjects(2, (ObjectSpawner.ISpawnPoints?)null, spawned.Add);
        Assert.All(spawned.Skip(1), o => Assert.Equal(new Vector3(0f, 7f, 0f), o!.Transform.Position));
        Assert.Equal(3, spawner._pObjectCount);
    }
}
