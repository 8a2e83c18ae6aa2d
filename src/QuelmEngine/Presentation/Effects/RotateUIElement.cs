using System.Numerics;
using Platform;

namespace QuelmEngine;

/// <summary>Turns its object about its own Z axis at <see cref="speed"/> turns per second, on the physics step.</summary>
public sealed class RotateUIElement : Component
{
    public float speed = 1f;

    protected override void OnPhysicsStep() =>
        Transform.RotateAboutLocalAxis(Vector3.UnitZ, World.Time.Delta * 360f * speed);
}
