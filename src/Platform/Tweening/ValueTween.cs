using System.Numerics;
using Platform.Maths;

namespace Platform.Tweening;

/// <summary>What a value tween does between its start and end.</summary>
public enum TweenShape
{
    /// <summary>Eased from the start value to the end value.</summary>
    To,
    /// <summary>Shakes around the start value, dying away, and lands exactly back on it.</summary>
    Punch,
    /// <summary>Moves to the end in hops of a height along +Y, landing exactly on the end.</summary>
    Jump,
}

/// <summary>
/// A tween over a <see cref="Vector4"/> read and written through a getter and a setter, so floats, vectors and
/// colours share one shape code. Punch: start + S × (1 − u) × w(u), w(u) = sin(π v u) with its negative lobes
/// scaled by the elasticity. Jump: lerp(start, end, eased u) + up × h × 4f(1 − f), f the fraction of u × n.
/// </summary>
public sealed class ValueTween : Tween
{
    private readonly Func<Vector4> _read;
    private readonly Action<Vector4> _write;
    private readonly TweenShape _shape;
    private readonly Vector4 _endOrStrength;
    private Vector4 _start;

    public ValueTween(EngineObject? target, Func<Vector4> read, Action<Vector4> write, Vector4 end, float duration, TweenShape shape = TweenShape.To)
        : base(target, duration)
    {
        _read = read;
        _write = write;
        _endOrStrength = end;
        _shape = shape;
    }

    public int Vibrato { get; init; } = 10;

    public float Elasticity { get; init; } = 1f;

    public float JumpHeight { get; init; }

    public int JumpCount { get; init; } = 1;

    protected override void Begin() => _start = _read();

    protected override void Apply(float progress) => _write(ValueAt(progress));

    protected override void Land() => _write(_shape == TweenShape.Punch ? _start : _endOrStrength);

    private Vector4 ValueAt(float u)
    {
        switch (_shape)
        {
            case TweenShape.Punch:
            {
                float wave = MathF.Sin(MathF.PI * Vibrato * u);
                if (wave < 0f)
                {
                    wave *= Elasticity;
                }

                return _start + _endOrStrength * ((1f - u) * wave);
            }
            case TweenShape.Jump:
            {
                Vector4 along = Vector4.Lerp(_start, _endOrStrength, Curves.Evaluate(Curve, u));
                float hops = u * Math.Max(1, JumpCount);
                float f = hops - MathF.Floor(hops);
                along.Y += JumpHeight * 4f * f * (1f - f);
                return along;
            }
            default:
                return Vector4.Lerp(_start, _endOrStrength, Curves.Evaluate(Curve, u));
        }
    }

    internal static Vector4 Of(Vector3 v) => new(v, 0f);

    internal static Vector4 Of(float v) => new(v, 0f, 0f, 0f);

    internal static Vector4 Of(ColorF c) => c.ToVector4();

    internal static ColorF ColorOf(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
