using QuelmEngine;

namespace Game;

/// <summary>The game screen: it gathers the HUD layers, which show and exit with it.</summary>
public sealed class ScreenGame : ScreenBase<ScreenGame>
{
    protected override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        AddLayer(ScreenLayerCurrency._pInstance);
        AddLayer(ScreenLayerPlayerControl._pInstance);
        AddLayer(ScreenLayerInventory._pInstance);
        AddLayer(ScreenLayerDynamicGroups._pInstance);
        AddLayer(ScreenLayerUIEffects._pInstance);
    }
}
