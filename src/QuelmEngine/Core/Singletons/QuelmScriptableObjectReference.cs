using Platform.Resources;

namespace QuelmEngine;

/// <summary>
/// Holds settings assets for lookup by type. The first lookup moves the holder's array into a static cache, which
/// stays in use (an empty one too) until the holder that gave it is destroyed.
/// </summary>
public sealed class QuelmScriptableObjectReference : QuelmMonoSingleton<QuelmScriptableObjectReference>
{
    private static DataAsset?[]? _scriptableObjectsArray;

    public DataAsset?[]? _scriptableObjects;

    static QuelmScriptableObjectReference() => FrameworkStatics.OnReset(static () => _scriptableObjectsArray = null);

    /// <summary>The first held asset that is a T, in array order; none when no asset matches.</summary>
    public static T? GetScriptableObject<T>() where T : class
    {
        if (_scriptableObjectsArray is null)
        {
            QuelmScriptableObjectReference? holder = _pInstance;
            if (holder is not null && holder._scriptableObjects is not null)
            {
                _scriptableObjectsArray = holder._scriptableObjects;
                holder._scriptableObjects = null;
            }
            else
            {
                _scriptableObjectsArray = Array.Empty<DataAsset?>();
            }
        }

        foreach (DataAsset? asset in _scriptableObjectsArray)
        {
            if (asset is T match)
            {
                return match;
            }
        }

        return null;
    }

    protected override void OnDestroyed()
    {
        // A refused duplicate going away must not drop the cache the registered holder handed over.
        bool wasHolder = _pIsRegisteredInstance;
        base.OnDestroyed();
        if (wasHolder)
        {
            _scriptableObjectsArray = null;
        }
    }
}
