using Platform;

namespace QuelmEngine;

/// <summary>The app-wide profiler host, made inactive on first use and kept across scene loads; the debug menu switches it.</summary>
public sealed class MainProfiler : DebugProfilerBase
{
    public new const string LOG_TAG = "[MainProfiler] ";

    private static MainProfiler? _instance;

    static MainProfiler() => FrameworkStatics.OnReset(static () => _instance = null);

    public static MainProfiler _pInstance
    {
        get
        {
            MainProfiler instance = EnsureInstance(ref _instance);
            instance.Owner.KeepAcrossLoads();
            return instance;
        }
    }
}
