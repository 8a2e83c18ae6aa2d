using System.Numerics;
using Platform.Maths;

namespace Platform.Cameras;

/// <summary>
/// One fired shake: smooth value noise at a frequency on three position and three rotation channels, drawn from the
/// random source when fired, scaled by (1 - t / duration)^2 so it reaches zero at its duration.
/// </summary>
public sealed class ShakeImpulse
{
    private const int Channels = 6;

    private readonly double _start;
    private readonly float _duration;
    private readonly float _frequency;
    private readonly float _positionAmplitude;
    private readonly float _rotationAmplitude;
    private readonly float[] _knots;
    private readonly int _knotsPerChannel;

    internal ShakeImpulse(double start, ShakeSource source, RandomSource random)
    {
        _start = start;
        _duration = MathF.Max(1e-4f, source.Duration);
        _frequency = MathF.Max(0f, source.Frequency);
        _positionAmplitude = source.PositionAmplitude;
        _rotationAmplitude = source.RotationAmplitude;
        _knotsPerChannel = (int)MathF.Ceiling(_duration * _frequency) + 2;
        _knots = new float[Channels * _knotsPerChannel];
        for (int i = 0; i < _knots.Length; i++)
        {
            _knots[i] = random.Range(-1f, 1f);
        }
    }

    internal bool IsOver(double now) => now - _start >= _duration;

    /// <summary>The position offset (world units) and rotation offset (Euler degrees) at a game time.</summary>
    internal (Vector3 Offset, Vector3 EulerDegrees) Sample(double now)
    {
        float t = (float)(now - _start);
        if (t < 0f || t >= _duration)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        float fade = 1f - t / _duration;
        fade *= fade;
        float along = t * _frequency;
        var offset = new Vector3(Channel(0, along), Channel(1, along), Channel(2, along)) * (_positionAmplitude * fade);
        var euler = new Vector3(Channel(3, along), Channel(4, along), Channel(5, along)) * (_rotationAmplitude * fade);
        return (offset, euler);
    }

    private float Channel(int channel, float along)
    {
        int knot = Math.Min((int)along, _knotsPerChannel - 2);
        int first = channel * _knotsPerChannel + knot;
        return Interp.SmoothStep(_knots[first], _knots[first + 1], along - knot);
    }
}
