using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>Draws the canvas code's plan items: world-space and camera-space ones inside a camera's pass, overlay ones on the screen.</summary>
public interface ICanvasDrawer
{
    /// <param name="camera">The camera drawing, or none for a screen-overlay canvas.</param>
    void Draw(object canvas, Camera? camera);
}
