using Platform;
using Platform.Diagnostics;
using Platform.Resources;

namespace QuelmEngine;

/// <summary>
/// One settings asset per type: the resource named after the type, else the first one the holder of settings assets
/// carries, else a blank one with its defaults.
/// </summary>
public abstract class QuelmScriptableSingleton<T> : DataAsset where T : QuelmScriptableSingleton<T>, new()
{
    private static T? _instance;

    static QuelmScriptableSingleton() => FrameworkStatics.OnReset(static () => _instance = null);

    public static T _pInstance
    {
        get
        {
            if (_instance.IsAlive())
            {
                return _instance!;
            }

            if (World.Current.Resources.TryLoad(typeof(T).Name, out T? loaded) == ResourceStatus.Present)
            {
                _instance = loaded!;
            }
            else if (QuelmScriptableObjectReference.GetScriptableObject<T>() is { } held)
            {
                _instance = held;
            }
            else
            {
                Log.Warning("QuelmScriptableSingleton instance of type [" + typeof(T).FullName +
                    "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the QuelmScriptableObjectReference?");
                _instance = CreateBlank<T>();
            }

            _instance.Initialise();
            return _instance;
        }
    }

    public static bool _pExists => _instance.IsAlive();

    /// <summary>Runs after every fetch of the asset.</summary>
    public virtual void Initialise()
    {
    }
}
