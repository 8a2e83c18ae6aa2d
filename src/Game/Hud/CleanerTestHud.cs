using QuelmEngine;

namespace Game;

/// <summary>The test room's HUD screen: a plain screen that carries the inventory layer once the screens are registered.</summary>
public sealed class CleanerTestHud : ScreenBase<CleanerTestHud>
{
    public const string SCREEN_NAME = "CleanerTestHud";

    protected override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        AddLayer(ScreenLayerInventory._pInstance);
    }
}
