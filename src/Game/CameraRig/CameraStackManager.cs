using Platform;
using Platform.Rendering;
using QuelmEngine;

namespace Game;

/// <summary>
/// Stacks the screen service's UI camera over the game camera for as long as it is enabled, and puts the UI camera
/// back to a base camera when disabled, which is also when the level unloads. Without either camera it does nothing.
/// </summary>
public sealed class CameraStackManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[CameraStackManager] ";

    private Camera? _uiCamera;
    private Camera? _gameCamera;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _gameCamera = World.Rendering.MainCamera;
        _uiCamera = Facades<ScreenFacade>.Instance?._pMainUICamera;
        if (!_gameCamera.IsAlive() || !_uiCamera.IsAlive())
        {
            return;
        }

        _uiCamera!.Kind = CameraKind.Overlay;
        if (!_gameCamera!.Overlays.Contains(_uiCamera))
        {
            _gameCamera.Overlays.Add(_uiCamera);
        }

        _gameCamera.Kind = CameraKind.Base;
    }

    protected override void OnDisabled()
    {
        if (_gameCamera.IsAlive() && _uiCamera.IsAlive())
        {
            _uiCamera!.Kind = CameraKind.Base;
            _gameCamera!.Overlays.Remove(_uiCamera);
        }

        base.OnDisabled();
    }
}
