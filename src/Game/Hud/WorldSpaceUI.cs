using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Gives its world-space canvas the main camera, so it is hit through the camera that shows it.</summary>
public sealed class WorldSpaceUI : Component
{
    public UiCanvas? _canvas;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_canvas.IsAlive())
        {
            _canvas!.Camera = World.Rendering.MainCamera;
        }
    }
}
