using System.Numerics;
using Platform;

namespace Game;

/// <summary>Circles its object about its start position in the world x–y plane, <see cref="RotateSpeed"/> radians per second.</summary>
public sealed class RotateAroundCenterOrigin : Component
{
    public float RotateSpeed = 5f;
    public float Radius = 0.1875f;
    public Vector3 _centre;
    public float _angle;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _centre = Transform.Position;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        _angle += RotateSpeed * World.Time.Delta;
        Transform.Position = _centre + new Vector3(MathF.Sin(_angle) * Radius, MathF.Cos(_angle) * Radius, 0f);
    }
}
