using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>A marker placed in the start-up scene "Main": a run started from any other scene reads false.</summary>
public sealed class RunFromMain : Component
{
    public const string LOG_TAG = "[RunFromMain] ";

    private static bool _didRunFromMain;

    static RunFromMain() => FrameworkStatics.OnReset(static () => _didRunFromMain = false);

    public static bool _pDidRunFromMain
    {
        get
        {
            if (!_didRunFromMain)
            {
                Log.Warning(LOG_TAG + "Did not run from Main");
            }

            return _didRunFromMain;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _didRunFromMain = true;
    }
}
