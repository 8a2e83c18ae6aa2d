using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// One static slot per service type, holding whatever was registered last. It stores a plain reference: a caller that
/// reads it applies the alive test and treats a destroyed service as none.
/// </summary>
public static class Facades<T> where T : class
{
    private static T? _instance;

    static Facades() => FrameworkStatics.OnReset(static () => _instance = null);

    public static T? Instance => _instance;

    /// <summary>Stores the instance; none clears the slot. Replacing a stored instance warns.</summary>
    public static void Register(T? instance)
    {
        if (instance is not null && _instance is not null)
        {
            Log.Warning("Overwritten pre-existing singleton reference for " + typeof(T).FullName);
        }

        _instance = instance;
    }
}
