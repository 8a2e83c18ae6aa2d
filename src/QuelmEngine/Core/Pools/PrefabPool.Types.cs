/*
 * Holds the policy, template settings, usage counters and per-instance records that the pool's
 * allocation and return paths work on. Each InstanceData caches its callback components cast to
 * IPoolCallbacks, so the hooks can run at each hand-out and return without searching the object
 * again. Assigning _pCallbackComponents rebuilds that cache at once, while writing the field
 * behind it does not.
 */
using Platform;
using Platform.Diagnostics;

public partial class PrefabPool
{
    /// <summary>What an allocation does when no instance is free.</summary>
    public enum EInstantiateFailedPolicy
    {
        FAIL = 0,
        USE_OLDEST = 1,
        GROW_BY_ONE = 2,
        /// <summary>
        /// Adds the count made at initialisation, so a pool of 10 goes to 20, 30, 40, where
        /// GROW_DOUBLE gives 20, 40, 80.
        /// </summary>
        GROW_BY_ORIG = 3,
        GROW_DOUBLE = 4,
    }

    /// <summary>Pool hooks on an instance's own object, called last component first.</summary>
    public interface IPoolCallbacks
    {
        void OnInstantiated(PrefabPool pool);

        void OnAllocatedFromPool();

        void OnReturnToPool();
    }

    public class PrefabInfo
    {
        public SceneObject? _prefab;

        public int _count;
    }

    public class UsageData
    {
        /// <summary>
        /// The lowest number of free instances left after an allocation, starting from the free
        /// count at initialisation.
        /// </summary>
        public int _minFreeCount;

        public int _growCount;
    }

    /// <summary>One pooled instance, the template it came from (none for a copy of a live instance) and its callbacks.</summary>
    public class InstanceData
    {
        public SceneObject _instance = null!;

        public SceneObject? _prefab;

        public Component[] _callbackComponents = Array.Empty<Component>();

        private IPoolCallbacks?[]? _callbacks;

        public Component[] _pCallbackComponents
        {
            get => _callbackComponents;
            set
            {
                _callbackComponents = value;
                // The old cache must be dropped first, because CheckCacheCallbacks returns early
                // while one exists.
                _callbacks = null;
                CheckCacheCallbacks();
            }
        }

        public IPoolCallbacks?[] _pCallbacks
        {
            get
            {
                CheckCacheCallbacks();
                return _callbacks!;
            }
        }

        private void CheckCacheCallbacks()
        {
            if (_callbacks is not null)
            {
                return;
            }

            _callbacks = new IPoolCallbacks?[_callbackComponents.Length];
            for (int i = 0; i < _callbackComponents.Length; i++)
            {
                // A component without the interface leaves a null at its index, so whoever walks
                // the array has to skip nulls.
                _callbacks[i] = _callbackComponents[i] as IPoolCallbacks;
                if (_callbacks[i] is null)
                {
                    Log.Error("[PrefabPool] InstanceData.CheckCacheCallbacks: Component[" + i + "]: '" + _callbackComponents[i] + "' does not inherit IPoolComponents interface");
                }
            }
        }
    }
}
