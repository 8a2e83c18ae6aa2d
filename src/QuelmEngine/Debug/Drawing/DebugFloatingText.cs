using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A developer label in the 3D world for one frame. <see cref="Draw"/> takes a label from the pool, places it and
/// turns it parallel to the given camera's view; the pool takes every label back at the frame's end, after rendering
/// and the GUI. So a label asked for in an update or late update is drawn in that frame and gone in the next unless
/// asked for again, and one asked for in a GUI pass or at the end of the frame is taken back before it is drawn.
/// Without the template, or on a template without a text element, nothing (or only an empty label) shows.
/// </summary>
public sealed class DebugFloatingText : Component
{
    public const string LOG_TAG = "[DebugFloatingText] ";

    /// <summary>The text element that shows the label.</summary>
    public UiLabel? _uiText;

    private Transform? _cameraTrans;

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="position"/> for this frame, moved by
    /// <paramref name="camSpaceOffset"/> along the camera's own axes when a live camera is given.
    /// </summary>
    public static void Draw(Vector3 position, Vector3 camSpaceOffset, string? text, ColorF colour, Transform? cameraTrans)
    {
        DebugFloatingTextPool pool = DebugFloatingTextPool._pInstance;
        if (!pool._pIsInitialised || pool.InstantiateTyped() is not { } label)
        {
            return;
        }

        Transform? camera = cameraTrans.IsAlive() ? cameraTrans : null;
        label.Transform.Position = camera is null ? position : position + camera.LocalToWorldVector(camSpaceOffset);
        label.SetText(text);
        label.SetColour(colour);
        label.SetCamera(camera);
    }

    public void SetText(string? newText)
    {
        if (_uiText.IsAlive())
        {
            _uiText!.Text = newText ?? "";
        }
    }

    public void SetColour(ColorF newColour)
    {
        if (_uiText.IsAlive())
        {
            _uiText!.Color = newColour;
        }
    }

    /// <summary>A camera that is not alive counts as none; a change of camera turns the label to it at once.</summary>
    public void SetCamera(Transform? newCameraTrans)
    {
        Transform? camera = newCameraTrans.IsAlive() ? newCameraTrans : null;
        if (ReferenceEquals(camera, _cameraTrans))
        {
            return;
        }

        _cameraTrans = camera;
        FaceCamera();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        FaceCamera();
    }

    /// <summary>Without a live camera the label keeps the rotation it has.</summary>
    internal void FaceCamera()
    {
        if (_cameraTrans.IsAlive())
        {
            Transform.Rotation = Rotations.LookRotation(_cameraTrans!.Forward, _cameraTrans.Up, Transform.Rotation);
        }
    }
}
