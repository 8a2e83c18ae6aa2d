using System.Numerics;

namespace Platform.Physics;

/// <summary>One contact point as the solver sees it: both sides, lever arms, effective masses and accumulated impulses.</summary>
internal struct SolverContact
{
    public RigidBody? A;
    public RigidBody? B;
    public bool MovesA;
    public bool MovesB;
    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public Vector3 ArmA;
    public Vector3 ArmB;
    public float Separation;
    public float Friction;
    public float Bounce;
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;
    public float TargetSpeed;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    public Vector3 Point;
    public WarmStartCache? Cache;
    public int CacheSlot;
}

/// <summary>Impulses a contact pair kept from the last step, matched to new points by position.</summary>
internal sealed class WarmStartCache
{
    public long Key;
    public long Stamp;
    public int Count;

    /// <summary>The pair's relative speed at its contact point before the last step's solve.</summary>
    public float LastSpeed;
    public readonly Vector3[] Points = new Vector3[ContactManifold.Capacity];
    public readonly float[] Normal = new float[ContactManifold.Capacity];
    public readonly float[] Tangent1 = new float[ContactManifold.Capacity];
    public readonly float[] Tangent2 = new float[ContactManifold.Capacity];
}

/// <summary>
/// Sequential impulses over every contact of a step, warm-started from the last step. Contacts ahead of touching are
/// speculative: they let a body close at most the gap in one step, so fast bodies do not pass through thin walls.
/// </summary>
internal sealed class ContactSolver
{
    private const float PositionCorrection = 0.2f;
    private const float MaxCorrectionSpeed = 3f;
    private const float MatchDistanceSquared = 0.05f * 0.05f;

    private SolverContact[] _contacts = new SolverContact[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref SolverContact Add()
    {
        if (Count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[Count] = default;
        return ref _contacts[Count++];
    }

    public void Prepare(float dt, PhysicsSettings settings)
    {
        for (int i = 0; i < Count; i++)
        {
            ref SolverContact c = ref _contacts[i];
            c.MovesA = c.A is { IsAwakeDynamic: true };
            c.MovesB = c.B is { IsAwakeDynamic: true };
            c.ArmA = c.A is null ? Vector3.Zero : c.Point - c.A.CenterOfMass;
            c.ArmB = c.B is null ? Vector3.Zero : c.Point - c.B.CenterOfMass;
            Basis(c.Normal, out c.Tangent1, out c.Tangent2);
            c.NormalMass = InverseEffectiveMass(ref c, c.Normal);
            c.TangentMass1 = InverseEffectiveMass(ref c, c.Tangent1);
            c.TangentMass2 = InverseEffectiveMass(ref c, c.Tangent2);

            float closing = Vector3.Dot(RelativeVelocity(ref c), c.Normal);
            float bounce = closing < -settings.BounceThreshold ? -c.Bounce * closing : 0f;
            if (c.Separation > 0f)
            {
                // Ahead of touching: close at most the gap this step, or bounce now if the gap closes within it.
                bool reaches = closing * dt < -c.Separation;
                c.TargetSpeed = reaches && bounce > 0f ? bounce : -c.Separation / dt;
            }
            else
            {
                float push = MathF.Min(PositionCorrection * MathF.Max(0f, -c.Separation - settings.Slop) / dt, MaxCorrectionSpeed);
                c.TargetSpeed = MathF.Max(push, bounce);
            }

            WarmStart(ref c);
        }
    }

    public void Solve(int iterations)
    {
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            for (int i = 0; i < Count; i++)
            {
                ref SolverContact c = ref _contacts[i];
                if (c.NormalMass <= 0f)
                {
                    continue;
                }

                Vector3 relative = RelativeVelocity(ref c);
                float limit = c.Friction * c.NormalImpulse;
                ApplyFriction(ref c, relative, c.Tangent1, c.TangentMass1, ref c.TangentImpulse1, limit);
                ApplyFriction(ref c, RelativeVelocity(ref c), c.Tangent2, c.TangentMass2, ref c.TangentImpulse2, limit);

                float speed = Vector3.Dot(RelativeVelocity(ref c), c.Normal);
                float lambda = (c.TargetSpeed - speed) / c.NormalMass;
                float total = MathF.Max(0f, c.NormalImpulse + lambda);
                lambda = total - c.NormalImpulse;
                c.NormalImpulse = total;
                Apply(ref c, c.Normal * lambda);
            }
        }
    }

    /// <summary>Keeps the impulses for the next step's warm start.</summary>
    public void Store(long stamp)
    {
        for (int i = 0; i < Count; i++)
        {
            ref SolverContact c = ref _contacts[i];
            WarmStartCache? cache = c.Cache;
            if (cache is null)
            {
                continue;
            }

            if (cache.Stamp != stamp)
            {
                cache.Stamp = stamp;
                cache.Count = 0;
            }

            int slot = cache.Count++;
            if (slot >= ContactManifold.Capacity)
            {
                continue;
            }

            cache.Points[slot] = c.Point;
            cache.Normal[slot] = c.NormalImpulse;
            cache.Tangent1[slot] = c.TangentImpulse1;
            cache.Tangent2[slot] = c.TangentImpulse2;
        }
    }

    private static void WarmStart(ref SolverContact c)
    {
        WarmStartCache? cache = c.Cache;
        if (cache is null)
        {
            return;
        }

        for (int k = 0; k < cache.Count && k < ContactManifold.Capacity; k++)
        {
            if (Vector3.DistanceSquared(cache.Points[k], c.Point) < MatchDistanceSquared)
            {
                c.NormalImpulse = cache.Normal[k];
                c.TangentImpulse1 = cache.Tangent1[k];
                c.TangentImpulse2 = cache.Tangent2[k];
                Apply(ref c, c.Normal * c.NormalImpulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2);
                return;
            }
        }
    }

    private static void ApplyFriction(ref SolverContact c, Vector3 relative, Vector3 tangent, float mass, ref float accumulated, float limit)
    {
        if (mass <= 0f)
        {
            return;
        }

        float lambda = -Vector3.Dot(relative, tangent) / mass;
        float total = Math.Clamp(accumulated + lambda, -limit, limit);
        lambda = total - accumulated;
        accumulated = total;
        Apply(ref c, tangent * lambda);
    }

    /// <summary>Velocity of B's contact point relative to A's.</summary>
    private static Vector3 RelativeVelocity(ref SolverContact c)
    {
        Vector3 va = c.A is null ? Vector3.Zero : c.A.LinearVelocity + Vector3.Cross(c.A.AngularVelocityValue, c.ArmA);
        Vector3 vb = c.B is null ? Vector3.Zero : c.B.LinearVelocity + Vector3.Cross(c.B.AngularVelocityValue, c.ArmB);
        return vb - va;
    }

    /// <summary>Applies an impulse to B and its opposite to A.</summary>
    private static void Apply(ref SolverContact c, Vector3 impulse)
    {
        if (c.MovesA)
        {
            RigidBody a = c.A!;
            a.LinearVelocity -= impulse / a.Mass;
            a.AngularVelocityValue -= a.ApplyInverseInertia(Vector3.Cross(c.ArmA, impulse));
        }

        if (c.MovesB)
        {
            RigidBody b = c.B!;
            b.LinearVelocity += impulse / b.Mass;
            b.AngularVelocityValue += b.ApplyInverseInertia(Vector3.Cross(c.ArmB, impulse));
        }
    }

    private static float InverseEffectiveMass(ref SolverContact c, Vector3 direction)
    {
        float k = 0f;
        if (c.MovesA)
        {
            Vector3 arm = Vector3.Cross(c.ArmA, direction);
            k += 1f / c.A!.Mass + Vector3.Dot(arm, c.A.ApplyInverseInertia(arm));
        }

        if (c.MovesB)
        {
            Vector3 arm = Vector3.Cross(c.ArmB, direction);
            k += 1f / c.B!.Mass + Vector3.Dot(arm, c.B.ApplyInverseInertia(arm));
        }

        return k;
    }

    private static void Basis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }
}
