using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game;

/// <summary>Where a HUD element's centre shows in the window, in window pixels from the bottom-left.</summary>
public static class HudScreenPoint
{
    public static Vector2? Of(SceneObject? uiObject)
    {
        if (uiObject?.Get<UiRect>() is not { } rect)
        {
            return null;
        }

        Camera? camera = UiCanvas.Of(uiObject)?.Outermost is { EffectiveMode: CanvasMode.CameraPlane } canvas ? canvas.Camera : null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        return UserInterface.WorldToScreen(camera, (corners[0] + corners[2]) / 2f);
    }
}
