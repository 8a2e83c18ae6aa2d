using System.Numerics;
using Platform;

namespace Game;

/// <summary>Turns the front and back wheels about their own forward axes by the distance the object moved each frame.</summary>
public sealed class WheelController : Component
{
    public Transform? _wheelsFront;
    public Transform? _wheelsBack;
    public float _power = 1f;
    public Vector3 _prevPos;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _prevPos = Transform.Position;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Vector3 position = Transform.Position;
        float degrees = Vector3.Distance(position, _prevPos) * _power * World.Time.Delta;
        _prevPos = position;
        _wheelsFront?.RotateAboutLocalAxis(Vector3.UnitZ, degrees);
        _wheelsBack?.RotateAboutLocalAxis(Vector3.UnitZ, degrees);
    }
}
