/*
 * Passes the chosen time-out to the platform as the enum's number when the component is created,
 * so a later change of the field has no effect by itself.
 */
using Platform;

namespace QuelmEngine;

/// <summary>Sets the screen's sleep time-out when created.</summary>
public sealed class SetScreenSleepTimeout : Component
{
    public const string LOG_TAG = "[SetScreenSleepTimeout] ";

    public enum ESleepTimeout
    {
        NEVER_SLEEP = -1,
        SYSTEM_SETTING = -2,
    }

    public ESleepTimeout _sleepTimeout = ESleepTimeout.SYSTEM_SETTING;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.Lifecycle.SetScreenSleepTimeout((int)_sleepTimeout);
    }
}
