using System.Numerics;
using Platform;

namespace App.Demo;

/// <summary>Circles its object round a centre at a steady height, so a trail behind it draws a ring.</summary>
public sealed class OrbitMotion : Component
{
    public Vector3 Centre = new(0f, 1.5f, 1.5f);

    public float Radius = 2.2f;

    public float TurnsPerSecond = 0.35f;

    private float _angle;

    protected override void OnFrame()
    {
        _angle += World.Time.Delta * TurnsPerSecond * MathF.Tau;
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2f) * 0.3f, MathF.Sin(_angle) * Radius);
    }
}
