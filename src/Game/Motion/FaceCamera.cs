using Platform;
using Platform.Maths;

namespace Game;

/// <summary>Keeps its object turned the way the main camera looks, with the camera's up; without a main camera it stays.</summary>
public sealed class FaceCamera : Component
{
    protected override void OnFrame()
    {
        base.OnFrame();
        if (World.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        Transform view = camera.Transform;
        Transform.Rotation = Rotations.LookRotation(view.Forward, view.Up, Transform.Rotation);
    }
}
