using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Base of a component of which one instance per type serves the whole run. The instance is found among the loaded
/// objects, else copied from the resource template named after the type, else made on a new object; it initialises
/// once, and a later duplicate is refused. Once the instance is destroyed the type stays without one, unless
/// <see cref="_allowBeingDestroyed"/> is set.
/// </summary>
public abstract class QuelmMonoSingleton<T> : Component where T : QuelmMonoSingleton<T>, new()
{
    private static T? _instance;
    private static bool _hasBeenInitialised;
    private static bool _hasBeenFinalDestroyed;

    /// <summary>The host object survives scene loads.</summary>
    public bool _dontDestroyOnLoad = true;

    public bool _isAutoInitialise = true;

    public bool _allowBeingDestroyed;

    static QuelmMonoSingleton() => FrameworkStatics.OnReset(static () =>
    {
        _instance = null;
        _hasBeenInitialised = false;
        _hasBeenFinalDestroyed = false;
    });

    /// <summary>The instance, found or made on demand; none once the type has been finally destroyed.</summary>
    public static T? _pInstance
    {
        get
        {
            if (_hasBeenFinalDestroyed)
            {
                return null;
            }

            if (_instance.IsAlive())
            {
                return _instance;
            }

            _instance = FindOrCreate();
            if (_instance is not null && !_hasBeenInitialised)
            {
                if (_instance._isAutoInitialise)
                {
                    _instance.Initialise();
                }
                else
                {
                    Log.Error(typeof(T).FullName + " was not initialised before it's instance was accessed!");
                }
            }

            return _instance;
        }
    }

    /// <summary>An instance is registered and alive.</summary>
    public static bool _pExists => _instance.IsAlive();

    public static bool _pIsInitialised => _pExists && _hasBeenInitialised;

    /// <summary>This component is the registered instance (also while it is being destroyed).</summary>
    protected bool _pIsRegisteredInstance => ReferenceEquals(_instance, this);

    /// <summary>Runs <see cref="OnInitialise"/>. There is no guard: a second call runs it again.</summary>
    public void Initialise()
    {
        OnInitialise();
        _hasBeenInitialised = true;
    }

    protected virtual void OnInitialise()
    {
    }

    /// <summary>Asked on the registered instance when another T is created; true keeps the newcomer alive.</summary>
    protected virtual bool OnResolveSingletonConflict(T newInstance) => false;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_dontDestroyOnLoad)
        {
            Owner.KeepAcrossLoads();
        }

        if (_hasBeenFinalDestroyed)
        {
            Log.Warning(typeof(T).FullName + " created after its singleton was destroyed; it is not the instance", this);
            return;
        }

        if (!_instance.IsAlive())
        {
            _instance = (T)this;
            if (_isAutoInitialise && !_hasBeenInitialised)
            {
                Initialise();
            }

            return;
        }

        if (_pIsRegisteredInstance)
        {
            return;
        }

        if (!_instance!.OnResolveSingletonConflict((T)this))
        {
            World.Destroy(Owner);
        }
    }

    protected override void OnDestroyed()
    {
        if (_pIsRegisteredInstance)
        {
            _instance = null;
            _hasBeenFinalDestroyed = !_allowBeingDestroyed;
            _hasBeenInitialised = false;
        }

        base.OnDestroyed();
    }

    private static T? FindOrCreate()
    {
        World world = World.Current;
        if (world.FindFirst<T>() is { } placed)
        {
            return placed;
        }

        // Creating the copy or the component runs its creation hook, which registers it.
        if (world.Resources.TryLoadTemplate<T>(typeof(T).Name) is { } template)
        {
            return world.Clone(template);
        }

        return new SceneObject(world, typeof(T).FullName!).Attach<T>();
    }
}
