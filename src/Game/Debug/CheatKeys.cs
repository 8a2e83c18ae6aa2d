using Platform;
using Platform.Diagnostics;
using Platform.Input;

namespace Game;

/// <summary>
/// With developer tools on, F5 to F8 run the cheats of the <see cref="CheatCodes"/> beside it, once per key-down.
/// F12 and Ctrl+F12 belong to the window library's captures and the camera cheats keep 'c', 'f' and 's'.
/// </summary>
public sealed class CheatKeys : Component
{
    public const string LOG_TAG = "[CheatKeys] ";

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!World.Lifecycle.DeveloperMode || Get<CheatCodes>() is not { } cheats)
        {
            return;
        }

        if (Pressed(Key.F5, "GiveMoney(1000)"))
        {
            cheats.GiveMoney(1000);
        }

        if (Pressed(Key.F6, "GiveGems(100)"))
        {
            cheats.GiveGems(100);
        }

        if (Pressed(Key.F7, "ClearCurrency(0)"))
        {
            cheats.ClearCurrency(0);
        }

        if (Pressed(Key.F8, "ClearSaveData()"))
        {
            cheats.ClearSaveData();
        }
    }

    private bool Pressed(Key key, string action)
    {
        if (!World.Input.WentDown(key))
        {
            return false;
        }

        Log.Info(LOG_TAG + key + ": " + action, this);
        return true;
    }
}
