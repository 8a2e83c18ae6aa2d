namespace QuelmEngine;

/// <summary>
/// A holder that accepts one instance and gives it up only to that instance's holder. A value type: keep it in a field
/// and change it in place, since a copy taken through a property loses the change.
/// </summary>
public struct Singleton<T> where T : class
{
    private T? _instance;

    /// <summary>Setting a value calls <see cref="Set(T)"/>; setting none releases the current instance.</summary>
    public T? _pInstance
    {
        readonly get => _instance;
        set
        {
            if (value is not null)
            {
                Set(value);
            }
            else
            {
                Unset(_instance);
            }
        }
    }

    public readonly bool _pExists => _instance is not null;

    public bool Set(T? inst) => Set(ref _instance, inst);

    public bool Unset(T? inst) => Unset(ref _instance, inst);

    /// <summary>The first holder wins: false, and nothing changes, when the slot is taken or the instance is none.</summary>
    public static bool Set(ref T? instanceRef, T? inst)
    {
        if (inst is null || instanceRef is not null)
        {
            return false;
        }

        instanceRef = inst;
        return true;
    }

    /// <summary>Clears the slot only for the very instance it holds.</summary>
    public static bool Unset(ref T? instanceRef, T? inst)
    {
        if (inst is null || !ReferenceEquals(instanceRef, inst))
        {
            return false;
        }

        instanceRef = null;
        return true;
    }
}
