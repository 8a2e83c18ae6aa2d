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

    /// <summary>The rolling radius where a rounded shape touches, 0 between boxes: rolling and spinning meet resistance.</summary>
    public float RollRadius;
    public Vector3 RollAxis;
    public Vector3 RollSpinA;
    public Vector3 RollSpinB;
    public float RollInverseMass;
    public float RollImpulse;
    public float NormalMass;
    public float TargetSpeed;
    public float PushSpeed;

    /// <summary>How fast the pair would meet if this step closes its gap: kept for the bounce on the next step.</summary>
    public float Arrival;
    public float NormalImpulse;
    public float PushImpulse;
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

    // Torque against rolling and spinning, as a share of the contact's load times the rolling radius.
    private const float RollingResistance = 0.005f;

    private SolverContact[] _contacts = new SolverContact[256];
    private int[] _order = new int[256];
    private float[] _heights = new float[256];

    // Body velocities copied side by side for the iterations, which then touch no body objects.
    private Vector3[] _linear = new Vector3[64];
    private Vector3[] _angular = new Vector3[64];
    private Vector3[] _pushLinear = new Vector3[64];
    private Vector3[] _pushAngular = new Vector3[64];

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

    public void Prepare(float dt, PhysicsSettings settings, List<RigidBody> bodies)
    {
        int still = bodies.Count;
        if (_linear.Length <= still)
        {
            _linear = new Vector3[still * 2 + 1];
            _angular = new Vector3[still * 2 + 1];
            _pushLinear = new Vector3[still * 2 + 1];
            _pushAngular = new Vector3[still * 2 + 1];
        }

        for (int i = 0; i < still; i++)
        {
            _linear[i] = bodies[i].LinearVelocity;
            _angular[i] = bodies[i].AngularVelocityValue;
        }

        Array.Clear(_pushLinear, 0, still + 1);
        Array.Clear(_pushAngular, 0, still + 1);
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
            if (c.RollRadius > 0f)
            {
                PrepareRoll(ref c);
            }

            float closing = Speed(ref c, ref c.AlongNormal);
            float pull = Pull(ref c, settings.Gravity);
            // Ahead of touching, a contact lets the pair close at most the gap this step.
            c.TargetSpeed = c.Separation > 0f ? -c.Separation / dt : 0f;
            if (c.Separation > settings.Slop)
            {
                c.Arrival = closing * dt < -c.Separation ? ImpactSpeed(-closing, c.Separation, pull, dt) : 0f;
                continue;
            }

            // The step before the touch may have slowed the pair to land it: bounce on the speed it came in with.
            float approach = MathF.Max(closing < 0f ? ImpactSpeed(-closing, c.Separation, pull, dt) : 0f, c.Cache?.Approach ?? 0f);
            if (approach > settings.BounceThreshold)
            {
                c.TargetSpeed = MathF.Max(c.TargetSpeed, BounceSpeed(c.Bounce * approach, pull, dt));
            }

            c.PushSpeed = MathF.Min(PositionCorrection * MathF.Max(0f, -c.Separation - settings.Slop) / dt, MaxCorrectionSpeed);
        }

        // Only now, so every contact above read the speeds the bodies came in with.
        for (int i = 0; i < Count; i++)
        {
            WarmStart(ref _contacts[i]);
        }

        Order(settings.Gravity);
    }

    /// <summary>How fast gravity draws the pair together along the normal; 0 when it draws them apart.</summary>
    private static float Pull(ref SolverContact c, Vector3 gravity)
    {
        Vector3 onA = c.MovesA && c.A!.UseGravity ? gravity : Vector3.Zero, onB = c.MovesB && c.B!.UseGravity ? gravity : Vector3.Zero;
        return MathF.Max(0f, Vector3.Dot(onA - onB, c.Normal));
    }

    /// <summary>
    /// The speed a pair closing at a step's speed over a gap meets with, had it moved continuously: stepping moves
    /// each step at its end speed, so the speed alone over- or understates the fall by up to a step.
    /// </summary>
    private static float ImpactSpeed(float speed, float gap, float pull, float dt) =>
        MathF.Sqrt(MathF.Max(0f, speed * speed + 2f * pull * (gap - speed * dt * 0.5f)));

    /// <summary>The speed to leave at so that the stepped flight that follows rises as a continuous one leaving at the rebound would.</summary>
    private static float BounceSpeed(float rebound, float pull, float dt)
    {
        float half = pull * dt * 0.5f;
        return MathF.Sqrt(half * half + rebound * rebound) - half;
    }

    /// <summary>Contacts from the lowest up against gravity, so a sweep carries a stack's weight from one end to the other.</summary>
    private void Order(Vector3 gravity)
    {
        if (_order.Length < Count)
        {
            _order = new int[_contacts.Length];
            _heights = new float[_contacts.Length];
        }

        for (int i = 0; i < Count; i++)
        {
            _order[i] = i;
            _heights[i] = -Vector3.Dot(_contacts[i].Point, gravity);
        }

        Array.Sort(_heights, _order, 0, Count);
    }

    public void Solve(int iterations)
    {
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            // Sweeping both ways in turn favours neither end of a stack.
            bool forward = (iteration & 1) == 0;
            for (int n = 0; n < Count; n++)
            {
                ref SolverContact c = ref _contacts[_order[forward ? n : Count - 1 - n]];
                if (c.NormalMass <= 0f)
                {
                    continue;
                }

                Friction(ref c);

                if (c.RollInverseMass > 0f)
                {
                    Roll(ref c);
                }

                float lambda = (c.TargetSpeed - Speed(ref c, ref c.AlongNormal)) / c.NormalMass;
                float total = MathF.Max(0f, c.NormalImpulse + lambda);
                Apply(ref c, ref c.AlongNormal, total - c.NormalImpulse);
                c.NormalImpulse = total;
            }
        }

        SolvePush(iterations);
    }

    /// <summary>
    /// Overlap is pushed out by velocities of its own, spent on the position this step and then dropped, so
    /// correcting a contact never leaves a body moving.
    /// </summary>
    private void SolvePush(int iterations)
    {
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            bool forward = (iteration & 1) == 0;
            for (int n = 0; n < Count; n++)
            {
                ref SolverContact c = ref _contacts[_order[forward ? n : Count - 1 - n]];
                if (c.PushSpeed <= 0f || c.NormalMass <= 0f)
                {
                    continue;
                }

                float lambda = (c.PushSpeed - PushSpeedOf(ref c)) / c.NormalMass;
                float total = MathF.Max(0f, c.PushImpulse + lambda);
                ApplyPush(ref c, total - c.PushImpulse);
                c.PushImpulse = total;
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

    /// <summary>The push-out velocities a body moves by this step on top of its own, zero when nothing overlaps it.</summary>
    public void PushOf(int index, out Vector3 linear, out Vector3 angular)
    {
        linear = _pushLinear[index];
        angular = _pushAngular[index];
    }

    /// <summary>Keeps the impulses for the next step's warm start, and each pair's approach speed while not yet touching.</summary>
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
                cache.Approach = 0f;
            }

            cache.Approach = MathF.Max(cache.Approach, c.Arrival);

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

    /// <summary>
    /// Friction along both tangents at once, held within a circle of radius friction × load: clamping each tangent
    /// alone would let a slide along a diagonal meet √2 times the friction of one along an axis.
    /// </summary>
    private void Friction(ref SolverContact c)
    {
        if (c.AlongTangent1.InverseMass <= 0f || c.AlongTangent2.InverseMass <= 0f)
        {
            return;
        }

        float first = c.TangentImpulse1 - Speed(ref c, ref c.AlongTangent1) / c.AlongTangent1.InverseMass;
        float second = c.TangentImpulse2 - Speed(ref c, ref c.AlongTangent2) / c.AlongTangent2.InverseMass;
        float limit = c.Friction * c.NormalImpulse, size = MathF.Sqrt(first * first + second * second);
        if (size > limit)
        {
            float scale = limit / size;
            first *= scale;
            second *= scale;
        }

        Apply(ref c, ref c.AlongTangent1, first - c.TangentImpulse1);
        Apply(ref c, ref c.AlongTangent2, second - c.TangentImpulse2);
        c.TangentImpulse1 = first;
        c.TangentImpulse2 = second;
    }

    /// <summary>The turn of B against A this step sets the one axis the rolling resistance works along.</summary>
    private void PrepareRoll(ref SolverContact c)
    {
        Vector3 turn = _angular[c.SlotB] - _angular[c.SlotA];
        float rate = turn.Length();
        if (rate < 1e-6f)
        {
            return;
        }

        c.RollAxis = turn / rate;
        if (c.MovesA)
        {
            c.RollSpinA = c.A!.ApplyInverseInertia(c.RollAxis);
            c.RollInverseMass += Vector3.Dot(c.RollAxis, c.RollSpinA);
        }

        if (c.MovesB)
        {
            c.RollSpinB = c.B!.ApplyInverseInertia(c.RollAxis);
            c.RollInverseMass += Vector3.Dot(c.RollAxis, c.RollSpinB);
        }
    }

    /// <summary>Slows the turn along the roll axis, never past stopping, by at most the resistance the load allows.</summary>
    private void Roll(ref SolverContact c)
    {
        float rate = Vector3.Dot(_angular[c.SlotB] - _angular[c.SlotA], c.RollAxis);
        float limit = RollingResistance * c.RollRadius * c.NormalImpulse;
        float total = Math.Clamp(c.RollImpulse + rate / c.RollInverseMass, 0f, limit);
        float lambda = total - c.RollImpulse;
        c.RollImpulse = total;
        if (c.MovesA)
        {
            _angular[c.SlotA] += c.RollSpinA * lambda;
        }

        if (c.MovesB)
        {
            _angular[c.SlotB] -= c.RollSpinB * lambda;
        }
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

    private float PushSpeedOf(ref SolverContact c)
    {
        ref Axis axis = ref c.AlongNormal;
        return Vector3.Dot(_pushLinear[c.SlotB], axis.Direction) + Vector3.Dot(_pushAngular[c.SlotB], axis.TurnB)
            - Vector3.Dot(_pushLinear[c.SlotA], axis.Direction) - Vector3.Dot(_pushAngular[c.SlotA], axis.TurnA);
    }

    private void ApplyPush(ref SolverContact c, float lambda)
    {
        ref Axis axis = ref c.AlongNormal;
        if (c.MovesA)
        {
            _pushLinear[c.SlotA] -= axis.Direction * (lambda * c.InverseMassA);
            _pushAngular[c.SlotA] -= axis.SpinA * lambda;
        }

        if (c.MovesB)
        {
            _pushLinear[c.SlotB] += axis.Direction * (lambda * c.InverseMassB);
            _pushAngular[c.SlotB] += axis.SpinB * lambda;
        }
    }

    private static void Basis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }
}
