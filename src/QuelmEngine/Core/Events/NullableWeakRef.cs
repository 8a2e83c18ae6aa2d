using Platform;

namespace QuelmEngine;

/// <summary>A weak reference that reads none once its target is collected or, for an engine object, destroyed.</summary>
public sealed class NullableWeakRef<T> where T : class
{
    public const string LOG_TAG = "[NullableWeakRef] ";

    private WeakReference<T?>? _ref;

    /// <summary>The first assignment makes the weak reference; later ones retarget it, and none clears it.</summary>
    public T? _pTarget
    {
        get
        {
            if (_ref is null || !_ref.TryGetTarget(out T? target))
            {
                return null;
            }

            return target is EngineObject { IsAlive: false } ? null : target;
        }
        set
        {
            if (_ref is null)
            {
                _ref = new WeakReference<T?>(value);
            }
            else
            {
                _ref.SetTarget(value);
            }
        }
    }
}
