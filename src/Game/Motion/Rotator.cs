using System.Numerics;
using Platform;
using Platform.Maths;

namespace Game;

/// <summary>Spins its object about an axis of its own frame at <see cref="_rotateSpeed"/> turns per second.</summary>
public sealed class Rotator : Component
{
    public Vector3 _rotateAround;
    public float _rotateSpeed;
    public bool _local;

    public void Setup(Vector3 rotateAround, float rotateSpeed, bool local)
    {
        _rotateAround = rotateAround;
        _rotateSpeed = rotateSpeed;
        _local = local;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Quaternion turn = Rotations.AxisAngle(_rotateAround, _rotateSpeed * 360f * World.Time.Delta);
        if (_local)
        {
            Transform.LocalRotation *= turn;
        }
        else
        {
            Transform.Rotation *= turn;
        }
    }
}
