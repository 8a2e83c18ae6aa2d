/*
 * OnFirstFrame stores the rest position and starts the repeating call; Hop only refills _hopLeft,
 * which OnFrame then spends on the motion.
 */
using System.Numerics;
using Platform;

namespace App.Demo;

/// <summary>Hops a quarter turn every so often, driven by a repeating delayed call.</summary>
public sealed class TimedHop : Component
{
    public float Interval = 1.5f;

    private Vector3 _rest;
    private float _hopLeft;

    protected override void OnFirstFrame()
    {
        _rest = Transform.LocalPosition;
        CallRepeating(nameof(Hop), Interval, Interval);
    }

    protected override void OnFrame()
    {
        if (_hopLeft <= 0f)
        {
            return;
        }

        _hopLeft = MathF.Max(0f, _hopLeft - World.Time.Delta);
        float t = 1f - _hopLeft / HopSeconds;
        // The arc 4t(1 - t) is 0 at both ends and 1 at t = 0.5, so the hop peaks at 0.8 and the
        // clamped last step lands on _rest.
        Transform.LocalPosition = _rest + new Vector3(0f, 4f * t * (1f - t) * 0.8f, 0f);
        Transform.RotateAboutWorldAxis(Vector3.UnitY, 90f * World.Time.Delta / HopSeconds);
    }

    private const float HopSeconds = 0.45f;

    private void Hop() => _hopLeft = HopSeconds;
}
