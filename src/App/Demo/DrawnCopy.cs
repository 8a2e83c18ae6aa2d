using System.Numerics;
using Platform;
using Platform.Maths;

namespace App.Demo;

/// <summary>Draws its object's meshes a second time, at an offset, every frame: a copy that exists only on screen.</summary>
public sealed class DrawnCopy : Component
{
    public Vector3 Offset = new(-1.8f, 0f, 0f);

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        Matrix4x4 placed = MatrixMath.Compose(Matrix4x4.CreateTranslation(Offset), Transform.LocalToWorld);
        Owner.Draw(placed);
    }
}
