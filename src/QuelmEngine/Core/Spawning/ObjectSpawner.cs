using System.Numerics;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Places objects from an object source at positions or spawn points, activates them and tells an optional owner
/// and the object itself; on despawn tells them again and hands the object back. Keeps one record per spawned
/// object and drops, once per frame and without notice, the records of objects destroyed elsewhere. A source that
/// may hand out objects still in use has them end their previous life before the new one.
/// </summary>
public class ObjectSpawner : Component
{
    public const string LOG_TAG = "[ObjectSpawner] ";

    public SceneObject? _owner;

    public SceneObject? _objectInstantiator;

    public SceneObject? _objectContainer;

    public SceneObject? _defaultSpawnPoints;

    public bool _isFailedSpawnError;

    private IOwner? _ownerInt;
    private IObjectInstantiator? _objectInstantiatorInt;
    private ISpawnPoints? _defaultSpawnPointsInt;
    private List<ObjectData>? _objects;
    private bool _isCheckRespawn;

    public interface IOwner
    {
        void OnSpawned(SceneObject obj);

        void OnDespawn(SceneObject obj);
    }

    public interface ISpawnObject
    {
        SceneObject _pGameObject { get; }

        ObjectSpawner? _pSpawner { get; set; }

        void OnSpawned();

        void OnDespawn();
    }

    public interface ISpawnPoints
    {
        /// <summary>Receives a default position, may replace it, and answers false when it cannot choose.</summary>
        bool ChooseSpawnPoint(ref Vector3 position);
    }

    public class SimpleSpawnPoint : ISpawnPoints
    {
        public Vector3 _pos;

        public SimpleSpawnPoint()
        {
        }

        public SimpleSpawnPoint(Vector3 pos) => _pos = pos;

        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            position = _pos;
            return true;
        }
    }

    public struct ObjectData
    {
        public SceneObject? _gameObject;

        public ISpawnObject? _spawnObject;

        public ObjectData(SceneObject gameObject)
        {
            _gameObject = gameObject;
            _spawnObject = gameObject.Get<ISpawnObject>();
        }

        public void Clear()
        {
            _gameObject = null;
            _spawnObject = null;
        }
    }

    public bool _pIsValid => _objectInstantiatorInt is not null && _objects is not null;

    /// <summary>The tracked objects, in spawn order.</summary>
    public int _pObjectCount => _objects?.Count ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateObjects();
    }

    public void Initialize()
    {
        if (_owner is not null)
        {
            _ownerInt = _owner.Get<IOwner>();
            if (_ownerInt is null)
            {
                Log.Error(LOG_TAG + "Bad owner", Owner);
            }
        }

        if (_objectInstantiator is not null)
        {
            _objectInstantiatorInt = _objectInstantiator.Get<IObjectInstantiator>();
            if (_objectInstantiatorInt is null)
            {
                Log.Error(LOG_TAG + "Bad object instantiator", Owner);
            }
        }
        else
        {
            Log.Error(LOG_TAG + "No object instantiator", Owner);
        }

        if (_defaultSpawnPoints is not null)
        {
            _defaultSpawnPointsInt = _defaultSpawnPoints.Get<ISpawnPoints>();
            if (_defaultSpawnPointsInt is null)
            {
                Log.Error(LOG_TAG + "Bad spawn points", Owner);
            }
        }

        _objects = new List<ObjectData>();
        if (_objectInstantiatorInt is not null)
        {
            _isCheckRespawn = _objectInstantiatorInt._pCanReuseInstances;
        }
    }

    public SceneObject? SpawnObject(Vector3 position)
    {
        if (_pIsValid)
        {
            return Spawn(position, null);
        }

        WarnCannotSpawn();
        return null;
    }

    public void SpawnObjects(int count, Vector3 position, Action<SceneObject?>? onSpawned)
    {
        if (!_pIsValid)
        {
            WarnCannotSpawn();
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Spawn(position, onSpawned);
        }
    }

    /// <summary>Each object at a point the points choose (the default points without any); a refusal ends the run.</summary>
    public void SpawnObjects(int count, ISpawnPoints? spawnPoints, Action<SceneObject?>? onSpawned)
    {
        if (!_pIsValid)
        {
            WarnCannotSpawn();
            return;
        }

        ISpawnPoints? points = spawnPoints ?? _defaultSpawnPointsInt;
        for (int i = 0; i < count; i++)
        {
            Vector3 position = Transform.Position;
            if (points is not null && !points.ChooseSpawnPoint(ref position))
            {
                if (_isFailedSpawnError)
                {
                    Log.Warning(LOG_TAG + "Failed to choose spawn point", Owner);
                }

                return;
            }

            Spawn(position, onSpawned);
        }
    }

    public void DespawnObject(SceneObject? obj)
    {
        if (_objectInstantiatorInt is null || _objects is null)
        {
            return;
        }

        int index = IndexOf(obj);
        if (index < 0)
        {
            Log.Warning(LOG_TAG + "Cannot despawn object", obj);
            return;
        }

        ObjectData record = _objects[index];
        Notify(record);
        // A listener may have despawned other objects meanwhile, shifting the records: look this one up again.
        index = IndexOf(record._gameObject);
        if (index >= 0)
        {
            _objects.RemoveAt(index);
        }

        if (record._gameObject.IsAlive())
        {
            _objectInstantiatorInt.DestroyInstance(record._gameObject);
        }
    }

    public void DespawnAll()
    {
        if (_objectInstantiatorInt is null || _objects is null)
        {
            return;
        }

        ObjectData[] records = _objects.ToArray();
        _objects.Clear();
        foreach (ObjectData record in records)
        {
            Notify(record);
            if (record._gameObject.IsAlive())
            {
                _objectInstantiatorInt.DestroyInstance(record._gameObject);
            }
        }
    }

    /// <summary>Drops the records of objects destroyed elsewhere; they hear nothing.</summary>
    public void UpdateObjects() => _objects?.RemoveAll(static record => !record._gameObject.IsAlive());

    private SceneObject? Spawn(Vector3 position, Action<SceneObject?>? onSpawned)
    {
        if (_objectInstantiatorInt!.CreateInstance() is not SceneObject obj || !obj.IsAlive)
        {
            if (_isFailedSpawnError)
            {
                Log.Warning(LOG_TAG + "Failed to instantiate object", Owner);
            }

            return null;
        }

        int index = _isCheckRespawn ? IndexOf(obj) : -1;
        ObjectData record;
        if (index >= 0)
        {
            // Handed out again while still tracked: its previous life ends first.
            record = _objects![index];
            Notify(record);
        }
        else
        {
            record = new ObjectData(obj);
            _objects!.Add(record);
        }

        if (_objectContainer.IsAlive())
        {
            obj.Transform.SetParent(_objectContainer!.Transform, keepWorldPlacement: true);
        }

        obj.Transform.Position = position;
        obj.Active = true;
        _ownerInt?.OnSpawned(obj);
        if (record._spawnObject is not null)
        {
            record._spawnObject._pSpawner = this;
            record._spawnObject.OnSpawned();
        }

        onSpawned?.Invoke(obj);
        return obj;
    }

    private void Notify(ObjectData record)
    {
        if (record._gameObject is null)
        {
            return;
        }

        if (record._spawnObject is not null)
        {
            record._spawnObject.OnDespawn();
            record._spawnObject._pSpawner = null;
        }

        _ownerInt?.OnDespawn(record._gameObject);
    }

    private int IndexOf(SceneObject? obj)
    {
        for (int i = 0; obj is not null && i < _objects!.Count; i++)
        {
            if (ReferenceEquals(_objects[i]._gameObject, obj))
            {
                return i;
            }
        }

        return -1;
    }

    private void WarnCannotSpawn()
    {
        if (_isFailedSpawnError)
        {
            Log.Warning(LOG_TAG + "Cannot spawn objects", Owner);
        }
    }
}

public static class SpawnObjectUtils
{
    /// <summary>Sends a spawned object back to its spawner; one already despawned is left alone.</summary>
    public static void Despawn(this ObjectSpawner.ISpawnObject spawnObj) => spawnObj._pSpawner?.DespawnObject(spawnObj._pGameObject);
}
