/*
 * Keeps a named surface's friction and bounce, passing both setters through one range check so
 * that a stored value lies within 0..1 whatever is assigned.
 */
using Platform.Diagnostics;

namespace Platform.Physics;

/// <summary>Surface friction and bounce, each kept within 0..1. A pair of colliders uses the average of their two values.</summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;
    public const float DefaultBounce = 0f;

    private float _friction = DefaultFriction;
    private float _bounce = DefaultBounce;

    public PhysicsMaterial(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; }

    public float Friction
    {
        get => _friction;
        set => _friction = InRange(value, nameof(Friction));
    }

    public float Bounce
    {
        get => _bounce;
        set => _bounce = InRange(value, nameof(Bounce));
    }

    private float InRange(float value, string what)
    {
        // NaN fails both comparisons and so takes the warning path; Math.Clamp would hand it back
        // as NaN, hence the separate 0. For example, 1.5 is stored as 1.
        if (value is >= 0f and <= 1f)
        {
            return value;
        }

        Log.Warning($"[Physics] {what} {value} of material {Name} is outside 0..1 and was clamped.");
        return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
