using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// Sequential impulses over every contact of a step, warm-started from the last step, swept from the lowest contact
/// up and back down in turn. Contacts ahead of touching are speculative: they let a body close at most the gap in one
/// step, so fast bodies do not pass through thin walls, and a bounce waits for the touch. Overlap is pushed out by a
/// separate push that moves the bodies this step and is then dropped, so correcting it never sets anything moving.
/// </summary>
internal sealed class ContactSolver
{
    private const float PositionCorrection = 0.2f;
    private const float MaxCorrectionSpeed = 3f;
    private const float MatchDistanceSquared = 0.05f * 0.05f;

    // Torque against rolling and spinning, as a share of the contact's load times the rolling radius.
    private const float RollingResistance = 0.005f;

    private SolverContact[] _contacts = new SolverContact[256];

    // The solving order, by height, and the part of it that has overlap to push out.
    private int[] _order = new int[256];
    private float[] _heights = new float[256];
    private int[] _pushing = new int[256];
    private int _pushCount;

    // Body velocities copied side by side for the iterations, which then touch no body objects.
    private Vector3[] _linear = new Vector3[64];
    private Vector3[] _angular = new Vector3[64];
    private Vector3[] _pushLinear = new Vector3[64];
    private Vector3[] _pushAngular = new Vector3[64];

    // What the contacts read of their bodies, copied side by side once a step: a large pile's bodies are scattered in
    // memory, and reading them contact by contact cost more per contact the larger the pile.
    private BodyState[] _states = new BodyState[64];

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

        // Every slot from Count on is already clear: Clear wipes the used ones.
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
            _states = new BodyState[still * 2 + 1];
        }

        for (int i = 0; i < still; i++)
        {
            RigidBody body = bodies[i];
            _linear[i] = body.LinearVelocity;
            _angular[i] = body.AngularVelocityValue;
            _states[i] = new BodyState
            {
                CenterOfMass = body.CenterOfMass,
                Linear = body.LinearVelocity,
                Angular = body.AngularVelocityValue,
                InverseInertia = body.InverseInertiaWorld,
                InverseMass = body.InverseMass,
                Moves = body.IsAwakeDynamic,
                Pulled = body.UseGravity,
            };
        }

        _states[still] = default;

        Array.Clear(_pushLinear, 0, still + 1);
        Array.Clear(_pushAngular, 0, still + 1);
        _linear[still] = Vector3.Zero;
        _angular[still] = Vector3.Zero;
        // A pair's points share its normal, and so its tangents.
        Vector3 basisOf = Vector3.Zero, tangent1 = Vector3.Zero, tangent2 = Vector3.Zero;
        for (int i = 0; i < Count; i++)
        {
            ref SolverContact c = ref _contacts[i];
            ref BodyState a = ref _states[c.SlotA];
            ref BodyState b = ref _states[c.SlotB];
            c.MovesA = a.Moves;
            c.MovesB = b.Moves;
            c.InverseMassA = a.InverseMass;
            c.InverseMassB = b.InverseMass;
            Vector3 armA = c.A is null ? Vector3.Zero : c.Point - a.CenterOfMass;
            Vector3 armB = c.B is null ? Vector3.Zero : c.Point - b.CenterOfMass;
            if (i == 0 || c.Normal != basisOf)
            {
                basisOf = c.Normal;
                Basis(c.Normal, out tangent1, out tangent2);
            }

            c.AlongNormal = MakeAxis(ref c, a, b, c.Normal, armA, armB);
            c.AlongTangent1 = MakeAxis(ref c, a, b, tangent1, armA, armB);
            c.AlongTangent2 = MakeAxis(ref c, a, b, tangent2, armA, armB);
            c.NormalMass = c.AlongNormal.InverseMass;
            if (c.RollRadius > 0f)
            {
                PrepareRoll(ref c, a, b);
            }

            SetTargets(ref c, a, b, dt, settings);
            WarmStart(ref c);
        }

        Order(settings.Gravity);
    }

    public void Solve(int iterations)
    {
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            // Sweeping both ways in turn favours neither end of a stack.
            bool upwards = (iteration & 1) == 0;
            for (int n = 0; n < Count; n++)
            {
                ref SolverContact c = ref _contacts[_order[upwards ? n : Count - 1 - n]];
                if (c.NormalMass <= 0f)
                {
                    continue;
                }

                // Both sides' velocities in hand for the whole contact; a side that does not move has no mass or
                // spin terms, so it comes back unchanged.
                var pair = new PairVelocities(_linear[c.SlotA], _angular[c.SlotA], _linear[c.SlotB], _angular[c.SlotB]);
                Friction(ref c, ref pair);
                if (c.RollInverseMass > 0f)
                {
                    Roll(ref c, ref pair);
                }

                float lambda = (c.TargetSpeed - pair.Speed(c.AlongNormal)) / c.NormalMass;
                float total = MathF.Max(0f, c.NormalImpulse + lambda);
                pair.Apply(c.AlongNormal, total - c.NormalImpulse, c.InverseMassA, c.InverseMassB);
                c.NormalImpulse = total;
                PutBack(ref c, pair);
            }
        }

        SolvePush(iterations);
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

    /// <summary>Keeps the impulses for the next step's warm start, and each pair's arrival speed while not yet touching.</summary>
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

            ref WarmStartCache.KeptPoint kept = ref cache.Points[slot];
            kept.Point = c.Point;
            kept.Normal = c.NormalImpulse;
            kept.Tangent1 = c.TangentImpulse1;
            kept.Tangent2 = c.TangentImpulse2;
        }
    }

    /// <summary>
    /// What the normal aims for: ahead of touching, closing at most the gap; touching, the bounce on the speed the pair
    /// arrived with (the step before may have slowed it to land it) and the push that takes out overlap past the slop.
    /// </summary>
    private static void SetTargets(ref SolverContact c, in BodyState a, in BodyState b, float dt, PhysicsSettings settings)
    {
        // Read from the bodies as the step began, not the solver's copies, which the warm starts of earlier contacts
        // have moved on.
        float closing = Vector3.Dot(b.Linear - a.Linear, c.Normal)
            + Vector3.Dot(b.Angular, c.AlongNormal.TurnB) - Vector3.Dot(a.Angular, c.AlongNormal.TurnA);
        float pull = BounceSpeeds.Pull(c.MovesA && a.Pulled, c.MovesB && b.Pulled, c.Normal, settings.Gravity);
        c.TargetSpeed = c.Separation > 0f ? -c.Separation / dt : 0f;
        if (c.Separation > settings.Slop)
        {
            c.Arrival = closing * dt < -c.Separation ? BounceSpeeds.Impact(-closing, c.Separation, pull, dt) : 0f;
            return;
        }

        float approach = MathF.Max(closing < 0f ? BounceSpeeds.Impact(-closing, c.Separation, pull, dt) : 0f, c.Cache?.Approach ?? 0f);
        if (approach > settings.BounceThreshold)
        {
            c.TargetSpeed = MathF.Max(c.TargetSpeed, BounceSpeeds.Leave(c.Bounce * approach, pull, dt));
        }

        c.PushSpeed = MathF.Min(PositionCorrection * MathF.Max(0f, -c.Separation - settings.Slop) / dt, MaxCorrectionSpeed);
    }

    /// <summary>Contacts from the lowest up against gravity, so a sweep carries a stack's weight from one end to the other.</summary>
    private void Order(Vector3 gravity)
    {
        if (_order.Length < Count)
        {
            _order = new int[_contacts.Length];
            _heights = new float[_contacts.Length];
            _pushing = new int[_contacts.Length];
        }

        for (int i = 0; i < Count; i++)
        {
            _order[i] = i;
            _heights[i] = -Vector3.Dot(_contacts[i].Point, gravity);
        }

        Array.Sort(_heights, _order, 0, Count);
        _pushCount = 0;
        for (int n = 0; n < Count; n++)
        {
            ref SolverContact c = ref _contacts[_order[n]];
            if (c.PushSpeed > 0f && c.NormalMass > 0f)
            {
                _pushing[_pushCount++] = _order[n];
            }
        }
    }

    private void SolvePush(int iterations)
    {
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            bool upwards = (iteration & 1) == 0;
            for (int n = 0; n < _pushCount; n++)
            {
                ref SolverContact c = ref _contacts[_pushing[upwards ? n : _pushCount - 1 - n]];
                float lambda = (c.PushSpeed - PushSpeedOf(ref c)) / c.NormalMass;
                float total = MathF.Max(0f, c.PushImpulse + lambda);
                ApplyPush(ref c, total - c.PushImpulse);
                c.PushImpulse = total;
            }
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
            ref WarmStartCache.KeptPoint kept = ref cache.Points[k];
            if (Vector3.DistanceSquared(kept.Point, c.Point) < MatchDistanceSquared)
            {
                c.NormalImpulse = kept.Normal;
                c.TangentImpulse1 = kept.Tangent1;
                c.TangentImpulse2 = kept.Tangent2;
                var pair = new PairVelocities(_linear[c.SlotA], _angular[c.SlotA], _linear[c.SlotB], _angular[c.SlotB]);
                pair.Apply(c.AlongNormal, c.NormalImpulse, c.InverseMassA, c.InverseMassB);
                pair.Apply(c.AlongTangent1, c.TangentImpulse1, c.InverseMassA, c.InverseMassB);
                pair.Apply(c.AlongTangent2, c.TangentImpulse2, c.InverseMassA, c.InverseMassB);
                PutBack(ref c, pair);
                return;
            }
        }
    }

    /// <summary>
    /// Friction along both tangents at once, held within a circle of radius friction × load: clamping each tangent
    /// alone would let a slide along a diagonal meet √2 times the friction of one along an axis.
    /// </summary>
    private static void Friction(ref SolverContact c, ref PairVelocities pair)
    {
        if (c.AlongTangent1.InverseMass <= 0f || c.AlongTangent2.InverseMass <= 0f)
        {
            return;
        }

        float first = c.TangentImpulse1 - pair.Speed(c.AlongTangent1) / c.AlongTangent1.InverseMass;
        float second = c.TangentImpulse2 - pair.Speed(c.AlongTangent2) / c.AlongTangent2.InverseMass;
        float limit = c.Friction * c.NormalImpulse, size = MathF.Sqrt(first * first + second * second);
        if (size > limit)
        {
            float scale = limit / size;
            first *= scale;
            second *= scale;
        }

        pair.Apply(c.AlongTangent1, first - c.TangentImpulse1, c.InverseMassA, c.InverseMassB);
        pair.Apply(c.AlongTangent2, second - c.TangentImpulse2, c.InverseMassA, c.InverseMassB);
        c.TangentImpulse1 = first;
        c.TangentImpulse2 = second;
    }

    private static void PrepareRoll(ref SolverContact c, in BodyState a, in BodyState b)
    {
        Vector3 turn = b.Angular - a.Angular;
        float rate = turn.Length();
        if (rate < 1e-6f)
        {
            return;
        }

        c.RollAxis = turn / rate;
        if (c.MovesA)
        {
            c.RollSpinA = a.InverseInertia.Times(c.RollAxis);
            c.RollInverseMass += Vector3.Dot(c.RollAxis, c.RollSpinA);
        }

        if (c.MovesB)
        {
            c.RollSpinB = b.InverseInertia.Times(c.RollAxis);
            c.RollInverseMass += Vector3.Dot(c.RollAxis, c.RollSpinB);
        }
    }

    /// <summary>Slows the turn along the roll axis, never past stopping, by at most the resistance the load allows.</summary>
    // Inlined so that the pair's velocities stay in registers: as a call it put them on the stack for every contact.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Roll(ref SolverContact c, ref PairVelocities pair)
    {
        float rate = Vector3.Dot(pair.AngularB - pair.AngularA, c.RollAxis);
        float limit = RollingResistance * c.RollRadius * c.NormalImpulse;
        float total = Math.Clamp(c.RollImpulse + rate / c.RollInverseMass, 0f, limit);
        float lambda = total - c.RollImpulse;
        c.RollImpulse = total;
        pair.AngularA += c.RollSpinA * lambda;
        pair.AngularB -= c.RollSpinB * lambda;
    }

    private static Axis MakeAxis(ref SolverContact c, in BodyState a, in BodyState b, Vector3 direction, Vector3 armA, Vector3 armB)
    {
        var axis = new Axis { Direction = direction, TurnA = Vector3.Cross(armA, direction), TurnB = Vector3.Cross(armB, direction) };
        if (c.MovesA)
        {
            axis.SpinA = a.InverseInertia.Times(axis.TurnA);
            axis.InverseMass += c.InverseMassA + Vector3.Dot(axis.TurnA, axis.SpinA);
        }

        if (c.MovesB)
        {
            axis.SpinB = b.InverseInertia.Times(axis.TurnB);
            axis.InverseMass += c.InverseMassB + Vector3.Dot(axis.TurnB, axis.SpinB);
        }

        return axis;
    }

    /// <summary>Puts a contact's side velocities back; a side that does not move comes back as it was.</summary>
    private void PutBack(ref SolverContact c, in PairVelocities pair)
    {
        _linear[c.SlotA] = pair.LinearA;
        _angular[c.SlotA] = pair.AngularA;
        _linear[c.SlotB] = pair.LinearB;
        _angular[c.SlotB] = pair.AngularB;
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

    /// <summary>One body as its contacts see it this step; the slot past the last body stands for no body.</summary>
    private struct BodyState
    {
        public Vector3 CenterOfMass;
        public Vector3 Linear;
        public Vector3 Angular;
        public SymmetricMatrix InverseInertia;
        public float InverseMass;
        public bool Moves;
        public bool Pulled;
    }
}
