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
    public float TargetSpeed;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    public Vector3 Point;
    public WarmStartCache? Cache;
    public float InverseMassA;
    public float InverseMassB;

    /// <summary>Where each side's velocities sit in the solver's dense arrays; a side without a body reads a zero slot.</summary>
    public int SlotA;
    public int SlotB;

    // Per direction (normal, tangent 1, tangent 2): the lever arm crossed with it, and that turned by the inverse inertia.
    public Axis AlongNormal;
    public Axis AlongTangent1;
    public Axis AlongTangent2;
}

/// <summary>One constraint direction's precomputed angular terms, so an iteration needs no cross products or inertia products.</summary>
internal struct Axis
{
    public Vector3 Direction;
    public Vector3 TurnA;
    public Vector3 TurnB;
    public Vector3 SpinA;
    public Vector3 SpinB;
    public float InverseMass;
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

    // Body velocities copied side by side for the iterations, which then touch no body objects.
    private Vector3[] _linear = new Vector3[64];
    private Vector3[] _angular = new Vector3[64];

    public int Count { get; private set; }

    // The used slots are wiped, not just forgotten: a stale slot would keep a removed body, and through it a whole
    // unloaded scene, reachable until a later step happens to overwrite it.
    public void Clear()
    {
        Array.Clear(_contacts, 0, Count);
        Count = 0;
    }

    public ref SolverContact Add()
    {
        if (Count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }

        _contacts[Count] = default;
        return ref _contacts[Count++];
    }

    public void Prepare(float dt, PhysicsSettings settings, List<RigidBody> bodies)
    {
        int still = bodies.Count;
        if (_linear.Length <= still)
        {
            _linear = new Vector3[still * 2 + 1];
            _angular = new Vector3[still * 2 + 1];
        }

        for (int i = 0; i < still; i++)
        {
            _linear[i] = bodies[i].LinearVelocity;
            _angular[i] = bodies[i].AngularVelocityValue;
        }

        _linear[still] = Vector3.Zero;
        _angular[still] = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            ref SolverContact c = ref _contacts[i];
            c.SlotA = c.A?.Index ?? still;
            c.SlotB = c.B?.Index ?? still;
            c.MovesA = c.A is { IsAwakeDynamic: true };
            c.MovesB = c.B is { IsAwakeDynamic: true };
            c.InverseMassA = c.MovesA ? 1f / c.A!.Mass : 0f;
            c.InverseMassB = c.MovesB ? 1f / c.B!.Mass : 0f;
            c.ArmA = c.A is null ? Vector3.Zero : c.Point - c.A.CenterOfMass;
            c.ArmB = c.B is null ? Vector3.Zero : c.Point - c.B.CenterOfMass;
            Basis(c.Normal, out c.Tangent1, out c.Tangent2);
            c.AlongNormal = MakeAxis(ref c, c.Normal);
            c.AlongTangent1 = MakeAxis(ref c, c.Tangent1);
            c.AlongTangent2 = MakeAxis(ref c, c.Tangent2);
            c.NormalMass = c.AlongNormal.InverseMass;

            float closing = Speed(ref c, ref c.AlongNormal);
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

                float limit = c.Friction * c.NormalImpulse;
                Friction(ref c, ref c.AlongTangent1, ref c.TangentImpulse1, limit);
                Friction(ref c, ref c.AlongTangent2, ref c.TangentImpulse2, limit);

                float lambda = (c.TargetSpeed - Speed(ref c, ref c.AlongNormal)) / c.NormalMass;
                float total = MathF.Max(0f, c.NormalImpulse + lambda);
                Apply(ref c, ref c.AlongNormal, total - c.NormalImpulse);
                c.NormalImpulse = total;
            }
        }
    }

    /// <summary>Hands the solved velocities back to the awake bodies.</summary>
    public void Finish(List<RigidBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i];
            if (body.IsAwakeDynamic)
            {
                body.LinearVelocity = _linear[i];
                body.AngularVelocityValue = _angular[i];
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

    private void WarmStart(ref SolverContact c)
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
                Apply(ref c, ref c.AlongNormal, c.NormalImpulse);
                Apply(ref c, ref c.AlongTangent1, c.TangentImpulse1);
                Apply(ref c, ref c.AlongTangent2, c.TangentImpulse2);
                return;
            }
        }
    }

    private void Friction(ref SolverContact c, ref Axis axis, ref float accumulated, float limit)
    {
        if (axis.InverseMass <= 0f)
        {
            return;
        }

        float lambda = -Speed(ref c, ref axis) / axis.InverseMass;
        float total = Math.Clamp(accumulated + lambda, -limit, limit);
        Apply(ref c, ref axis, total - accumulated);
        accumulated = total;
    }

    private static Axis MakeAxis(ref SolverContact c, Vector3 direction)
    {
        var axis = new Axis { Direction = direction, TurnA = Vector3.Cross(c.ArmA, direction), TurnB = Vector3.Cross(c.ArmB, direction) };
        if (c.MovesA)
        {
            axis.SpinA = c.A!.ApplyInverseInertia(axis.TurnA);
            axis.InverseMass += c.InverseMassA + Vector3.Dot(axis.TurnA, axis.SpinA);
        }

        if (c.MovesB)
        {
            axis.SpinB = c.B!.ApplyInverseInertia(axis.TurnB);
            axis.InverseMass += c.InverseMassB + Vector3.Dot(axis.TurnB, axis.SpinB);
        }

        return axis;
    }

    /// <summary>Speed of B's contact point against A's along the axis; a kinematic side counts with its own motion.</summary>
    private float Speed(ref SolverContact c, ref Axis axis) =>
        Vector3.Dot(_linear[c.SlotB], axis.Direction) + Vector3.Dot(_angular[c.SlotB], axis.TurnB)
        - Vector3.Dot(_linear[c.SlotA], axis.Direction) - Vector3.Dot(_angular[c.SlotA], axis.TurnA);

    /// <summary>Applies an impulse along the axis to B and its opposite to A.</summary>
    private void Apply(ref SolverContact c, ref Axis axis, float lambda)
    {
        if (c.MovesA)
        {
            _linear[c.SlotA] -= axis.Direction * (lambda * c.InverseMassA);
            _angular[c.SlotA] -= axis.SpinA * lambda;
        }

        if (c.MovesB)
        {
            _linear[c.SlotB] += axis.Direction * (lambda * c.InverseMassB);
            _angular[c.SlotB] += axis.SpinB * lambda;
        }
    }

    private static void Basis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }
}
