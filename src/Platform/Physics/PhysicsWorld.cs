/*
 * Advances the bodies by one fixed step in Simulate and registers event dispatch as a separate
 * world system. Index pairs from the broad phase pass through FindContacts, which filters them, to
 * Collide, which feeds the solver; the solved velocities and pushes then move the bodies in
 * IntegratePositions, and WriteBack copies the poses to the transforms. Collider positions and
 * body indices serve as keys throughout the step, so both lists must stay unchanged from the
 * opening Refresh until the positions are integrated. _stepIndex stamps moved colliders and
 * warm-start caches, and rises at the end of the step.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>
/// The world's rigid-body simulation, stepped inside the fixed physics stage: forces and gravity, a sweep-and-prune
/// broad phase, contacts for every pair of shapes, sequential impulses, sleeping, the pose write-back, then the
/// overlap and touch events. Everything runs in creation order with no randomness, so the same steps give
/// bit-identical poses. Queries and mover moves see each collider where its transform is now.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The gap within which contacts are sought before shapes meet; WakeAround grows its box by the
    /// same amount.
    /// </summary>
    private const float ContactMargin = 0.02f;
    /// <summary>
    /// The largest separation that still counts as touching for waking, sleep islands and events.
    /// Contacts farther apart go to the solver alone.
    /// </summary>
    private const float TouchTolerance = 0.01f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<PoseWatch> _stale = new();
    private readonly BroadPhase _broadPhase = new();
    private readonly ColliderGrid _grid = new();
    private readonly ContactSolver _solver = new();
    private readonly ContactEvents _events = new();
    private readonly WarmStartPool _caches = new();
    private readonly SleepIslands _islands = new();
    /// <summary>
    /// Body indices laid out flat in twos: entries 0 and 1 are one touching pair, 2 and 3 the next.
    /// </summary>
    private readonly List<int> _touchingBodies = new();
    private readonly List<RigidBody> _teleported = new();
    private bool _ownershipStale;
    private bool _writingBack;
    private long _stepIndex;

    internal PhysicsWorld(World world)
    {
        _world = world;
        world.AddSystem(EngineSystems.PhysicsSimulation, Simulate);
        world.AddSystem(EngineSystems.PhysicsContacts, _events.Dispatch);
    }

    public PhysicsSettings Settings { get; } = new();

    /// <summary>Gravity, (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>The step the simulation advances by: the frame clock's fixed step.</summary>
    public float Step => _world.Time.FixedStep;

    /// <summary>Every collider in the world, in creation order; a list, so walking it allocates no enumerator.</summary>
    internal List<Collider> Colliders => _colliders;

    internal IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Contact points the solver has been given since the world began, for benchmarks that relate a step's cost to its work.</summary>
    internal long ContactPointsSoFar { get; private set; }

    /// <summary>Fills <paramref name="into"/> with the solid colliders whose box meets [min, max], in creation order; call <see cref="Refresh"/> first.</summary>
    internal void SolidsNear(Vector3 min, Vector3 max, List<Collider> into) => _grid.Query(min, max, into);

    // The step.

    private void Simulate()
    {
        float dt = Step;
        // Must come first: the rest of the step relies on current shapes, owners and body indices.
        Refresh();
        FollowKinematics(dt);
        NoteHandlers();
        // Velocities advance before contacts are found, so the solver already sees this step's
        // gravity and forces and can cancel them at a resting contact.
        IntegrateVelocities(dt);
        _broadPhase.Update(_colliders, dt);
        _solver.Clear();
        _events.Begin();
        _touchingBodies.Clear();
        FindContacts(dt);
        ContactPointsSoFar += _solver.Count;
        _solver.Prepare(dt, Settings, _bodies);
        _solver.Solve(Settings.SolverIterations);
        _solver.Finish(_bodies);
        _solver.Store(_stepIndex);
        // Runs after Collide has asked for this step's caches under the same index, which tells
        // pairs still near each other from those that have parted.
        _caches.DropUnused(_stepIndex);
        IntegratePositions(dt);
        _islands.Update(_bodies, _touchingBodies, Settings, dt);
        WriteBack();
        // Reads the transforms, so it has to follow WriteBack, or the motion noted for drawing
        // would lack this step.
        EndStep();
        _events.Gather();
        _stepIndex++;
    }

    /// <summary>
    /// Derives a kinematic body's velocities from how far its pose moved since it was last read, so
    /// that contacts feel the motion. A move of 0.1 in a step of 0.02 gives a speed of 5; a body
    /// that stayed put gets zero, replacing any velocity it held.
    /// </summary>
    private void FollowKinematics(float dt)
    {
        foreach (RigidBody body in _bodies)
        {
            if (!body.IsKinematic)
            {
                continue;
            }

            Vector3 previous = body.CenterOfMass;
            Quaternion previousRotation = body.Orientation;
            BodyMass.ReadPose(body);
            body.LinearVelocity = (body.CenterOfMass - previous) / dt;
            Quaternion turn = body.Orientation * Quaternion.Conjugate(previousRotation);
            // A quaternion and its negative are the same rotation. Choosing W of 0 or more takes
            // the shorter way round; otherwise a slight turn could read as almost a full circle.
            if (turn.W < 0f)
            {
                turn = -turn;
            }

            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            float sin = axis.Length();
            // The vector part's length is the sine of half the angle and W its cosine. A quarter
            // turn has both near 0.707, so Atan2 gives π/4 and the doubled angle π/2, which is
            // then divided by dt. Below 1e-6 the axis is too poorly defined to divide by.
            body.AngularVelocityValue = sin > 1e-6f ? axis / sin * (2f * MathF.Atan2(sin, turn.W) / dt) : Vector3.Zero;
        }
    }

    /// <summary>
    /// Reads the hooks again each step, so components added or removed since are noticed. Pairs
    /// where neither side handles contacts then skip the event work. Only components on the
    /// collider's own object are looked at.
    /// </summary>
    private void NoteHandlers()
    {
        foreach (Collider collider in _colliders)
        {
            bool handles = false;
            IReadOnlyList<Component> components = collider.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if ((components[i].Hooks & HookSet.Contacts) != 0)
                {
                    handles = true;
                    break;
                }
            }

            collider.HasContactHandler = handles;
        }
    }

    private void IntegrateVelocities(float dt)
    {
        Vector3 gravity = Settings.Gravity;
        float maxSpin = Settings.MaxAngularSpeed;
        foreach (RigidBody body in _bodies)
        {
            // Forces gathered on a sleeping or kinematic body are dropped here, so they cannot
            // pile up and act all at once later.
            if (!body.IsAwakeDynamic)
            {
                body.ForceSum = Vector3.Zero;
                body.TorqueSum = Vector3.Zero;
                continue;
            }

            body.UpdateWorldInertia();
            Vector3 v = body.LinearVelocity + (body.ForceSum / body.Mass) * dt;
            if (body.UseGravity)
            {
                v += gravity * dt;
            }

            Vector3 w = body.FreezeRotation ? Vector3.Zero : body.AngularVelocityValue + body.ApplyInverseInertia(body.TorqueSum) * dt;
            // Dividing keeps strong drag from reversing the motion: drag 100 over 0.02 leaves a
            // third of the speed, whereas multiplying by 1 − 2 would flip its sign.
            body.LinearVelocity = v / (1f + body.Drag * dt);
            w /= 1f + body.AngularDrag * dt;
            float spin = w.Length();
            // Scales the whole vector, so the axis is kept: a spin of 100 under a limit of 50 is
            // halved.
            body.AngularVelocityValue = spin > maxSpin ? w * (maxSpin / spin) : w;
            body.ForceSum = Vector3.Zero;
            body.TorqueSum = Vector3.Zero;
        }
    }

    private void FindContacts(float dt)
    {
        CollisionMatrix matrix = Settings.Matrix;
        int pairCount = _broadPhase.PairCount;
        for (int p = 0; p < pairCount; p++)
        {
            (int first, int second) = _broadPhase.PairAt(p);
            // The broad phase pairs only colliders that take part, and nothing has changed since it ran.
            Collider a = _colliders[first], b = _colliders[second];
            if (a.Owner == b.Owner || !matrix.Meets(a.Owner.Layer, b.Owner.Layer))
            {
                continue;
            }

            RigidBody? bodyA = a.AttachedBody, bodyB = b.AttachedBody;
            // Colliders of one body move as one, so contacts between them could do nothing but
            // fight the body's own shape.
            if ((bodyA is not null && bodyA == bodyB) || SameMoverHierarchy(a, b))
            {
                continue;
            }

            // Handled before the dynamic test, so a trigger also reports overlaps between two
            // sides that no force can move. Trigger pairs never reach the solver.
            if (a.IsTrigger || b.IsTrigger)
            {
                if ((a.HasContactHandler || b.HasContactHandler) && ShapeContacts.Overlap(a.Shape, b.Shape))
                {
                    _events.Add(PairRecord.For(a, b, trigger: true));
                }

                continue;
            }

            bool dynamicA = bodyA is { IsDynamic: true }, dynamicB = bodyB is { IsDynamic: true };
            // Impulses move neither side of such a pair, so there is nothing to solve, and no
            // touch event is recorded.
            if (!dynamicA && !dynamicB)
            {
                continue;
            }

            bool awakeA = bodyA is { IsAwakeDynamic: true } || (!dynamicA && MovesNow(a, bodyA));
            bool awakeB = bodyB is { IsAwakeDynamic: true } || (!dynamicB && MovesNow(b, bodyB));
            // Nothing on either side has moved, so the shapes are not collided again. The pair's
            // touch is carried over instead, so that falling asleep need not look like parting.
            if (!awakeA && !awakeB)
            {
                if (a.HasContactHandler || b.HasContactHandler)
                {
                    _events.CarryIfTouching(a, b);
                }

                continue;
            }

            Collide(a, b, bodyA, bodyB, dt);
        }
    }

    private void Collide(Collider a, Collider b, RigidBody? bodyA, RigidBody? bodyB, float dt)
    {
        Vector3 velocityA = bodyA?.LinearVelocity ?? Vector3.Zero, velocityB = bodyB?.LinearVelocity ?? Vector3.Zero;
        // Widens the search by the distance the pair can cover relative to each other in this
        // step, so a fast body gets its contact before it passes through. At a relative speed of
        // 10 and a dt of 0.02 the margin is 0.02 + 0.2 = 0.22.
        float margin = ContactMargin + (velocityB - velocityA).Length() * dt;
        var manifold = default(ContactManifold);
        if (!ShapeContacts.Collide(a.Shape, b.Shape, margin, ref manifold))
        {
            return;
        }

        long key = PairRecord.KeyOf(a, b);
        WarmStartCache cache = _caches.For(key, _stepIndex);
        Vector3 arm = manifold.Point0;
        // Velocity at the first contact point, spin included; a side without a body counts as
        // still.
        Vector3 pointA = bodyA is null ? Vector3.Zero : bodyA.LinearVelocity + Vector3.Cross(bodyA.AngularVelocityValue, arm - bodyA.CenterOfMass);
        Vector3 pointB = bodyB is null ? Vector3.Zero : bodyB.LinearVelocity + Vector3.Cross(bodyB.AngularVelocityValue, arm - bodyB.CenterOfMass);
        float speed = (pointB - pointA).Length();
        // A speculative contact slows the pair on the step before it touches: report the speed it came in with.
        float arrival = MathF.Max(speed, cache.LastSpeed);
        // Stores this step's own speed and not the larger one, so an earlier speed counts for one
        // step only. A pair that came in at 10 and was slowed to 2 reports 10 now and leaves 2 for
        // the next step.
        cache.LastSpeed = speed;
        bool touching = manifold.MinSeparation <= TouchTolerance;
        if (touching)
        {
            // Waking comes before the test below, so a body woken by this touch is linked to the
            // other one in the same step.
            WakeOnTouch(bodyA, bodyB);
            // Only two dynamic bodies are linked; a shared floor must not tie everything standing
            // on it into one sleeping group.
            if (bodyA is { IsAwakeDynamic: true } && bodyB is { IsAwakeDynamic: true })
            {
                _touchingBodies.Add(bodyA.Index);
                _touchingBodies.Add(bodyB.Index);
            }
        }

        float friction = (a.Friction + b.Friction) * 0.5f, bounce = (a.Bounce + b.Bounce) * 0.5f;
        float rollRadius = RollRadius(a.Shape, b.Shape);
        // Points that are still apart are added too, with their separation, so the solver can
        // limit the approach before the surfaces meet.
        for (int i = 0; i < manifold.Count; i++)
        {
            ref SolverContact contact = ref _solver.Add();
            contact.A = bodyA;
            contact.B = bodyB;
            // The solver's slots: read here, where the bodies are at hand, so that preparing reads no body. The slot
            // past the last body stands for no body.
            contact.SlotA = bodyA?.Index ?? _bodies.Count;
            contact.SlotB = bodyB?.Index ?? _bodies.Count;
            contact.Normal = manifold.Normal;
            contact.Point = manifold.PointAt(i);
            contact.Separation = manifold.SeparationAt(i);
            contact.Friction = friction;
            contact.Bounce = bounce;
            contact.RollRadius = rollRadius;
            contact.Cache = cache;
        }

        if (touching && (a.HasContactHandler || b.HasContactHandler))
        {
            PairRecord record = PairRecord.For(a, b, trigger: false);
            record.Point = manifold.Point0;
            record.Normal = manifold.Normal;
            record.RelativeSpeed = arrival;
            _events.Add(record);
        }
    }

    /// <summary>A sleeping body wakes when something awake or moving touches it.</summary>
    private static void WakeOnTouch(RigidBody? a, RigidBody? b)
    {
        if (a is { IsDynamic: true, IsSleeping: true })
        {
            a.WakeUp();
        }

        if (b is { IsDynamic: true, IsSleeping: true })
        {
            b.WakeUp();
        }
    }

    /// <summary>The radius a pair rolls on: the smaller rounded shape's, none between two boxes.</summary>
    private static float RollRadius(in WorldShape a, in WorldShape b) => (a.Form, b.Form) switch
    {
        (ShapeForm.Round, ShapeForm.Round) => MathF.Min(a.Radius, b.Radius),
        (ShapeForm.Round, _) => a.Radius,
        (_, ShapeForm.Round) => b.Radius,
        _ => 0f,
    };

    /// <summary>
    /// For a side that is not dynamic: true if code moved the collider since the last step ended,
    /// or if its kinematic body has a linear velocity.
    /// </summary>
    private bool MovesNow(Collider collider, RigidBody? body) =>
        collider.MovedOnStep == _stepIndex || (body is not null && body.LinearVelocity != Vector3.Zero);

    /// <summary>
    /// A mover's collider has no attached body, so the same-body test cannot catch it meeting
    /// colliders of its own hierarchy; comparing the roots does.
    /// </summary>
    private static bool SameMoverHierarchy(Collider a, Collider b) =>
        (a.IsMover || b.IsMover) && a.Transform.Root == b.Transform.Root;

    private void IntegratePositions(float dt)
    {
        foreach (RigidBody body in _bodies)
        {
            if (!body.IsAwakeDynamic)
            {
                continue;
            }

            // The push shifts the pose for this step but is not added to the stored velocity, so
            // separating overlapping bodies leaves them no extra speed.
            _solver.PushOf(body.Index, out Vector3 push, out Vector3 pushSpin);
            body.CenterOfMass += (body.LinearVelocity + push) * dt;
            if (!body.FreezeRotation)
            {
                Vector3 w = body.AngularVelocityValue + pushSpin;
                // Adds half of spin times orientation times dt, then normalises, since the sum
                // drifts off unit length. From no rotation, a spin of 1 about Z over 0.02 gives Z
                // 0.01 and W 1, a turn of about 0.02 radians.
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f);
                Quaternion q = body.Orientation;
                Quaternion change = spin * q;
                q = new Quaternion(q.X + change.X * 0.5f * dt, q.Y + change.Y * 0.5f * dt, q.Z + change.Z * 0.5f * dt, q.W + change.W * 0.5f * dt);
                body.Orientation = Quaternion.Normalize(q);
            }
            else
            {
                // Clears any spin left by the solver's impulses, so it does not carry into the
                // next step.
                body.AngularVelocityValue = Vector3.Zero;
            }

            CheckFinite(body);
        }
    }

    private void WriteBack()
    {
        _writingBack = true;
        try
        {
            foreach (RigidBody body in _bodies)
            {
                // A negative timer on a sleeping body marks one whose last pose is still to be
                // written. Resetting it to 0 below makes this happen once, and later steps skip
                // the body.
                bool justSlept = body.IsSleeping && body.SleepTimer < 0f;
                if (!body.IsAwakeDynamic && !justSlept)
                {
                    continue;
                }

                if (justSlept)
                {
                    body.SleepTimer = 0f;
                }

                Transform t = body.Transform;
                t.Rotation = body.Orientation;
                // The body turns about its centre of mass, so the transform's position is the
                // centre less the rotated offset. With the centre at (0, 5, 0) and offset (0, 1,
                // 0), a quarter turn about Z rotates the offset to (−1, 0, 0) and gives (1, 5, 0).
                t.Position = body.CenterOfMass - Vector3.Transform(body.CenterOffset, body.Orientation);
            }
        }
        finally
        {
            // Reset even if a transform setter throws; left set, later moves by scripts would pass
            // for the simulation's own.
            _writingBack = false;
        }

        // Rebuilds the shapes of the bodies just placed, so that whatever follows in the step sees
        // the new poses.
        Refresh();
    }

    /// <summary>A hash of every body's position, rotation and velocities, in creation order, to show runs are identical.</summary>
    internal ulong PoseHash()
    {
        ulong hash = 14695981039346656037UL;
        foreach (RigidBody body in _bodies)
        {
            Vector3 p = body.CenterOfMass, v = body.LinearVelocity, w = body.AngularVelocityValue;
            Quaternion q = body.Orientation;
            foreach (float f in stackalloc[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z })
            {
                // Mixes in the raw bits, so a difference in the last digit, or between 0 and −0,
                // changes the hash. The multiplication makes the order of values count and wraps
                // on overflow.
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return hash;
    }

    /// <summary>
    /// Calls to this are left out of builds without the DEBUG symbol, so nothing may depend on it
    /// throwing.
    /// </summary>
    [Conditional("DEBUG")]
    private static void CheckFinite(RigidBody body)
    {
        // The orientation's four parts are checked through their sum, which is not finite if any
        // part is infinite or NaN.
        if (!VectorMath.IsFinite(body.CenterOfMass) || !VectorMath.IsFinite(body.LinearVelocity)
            || !VectorMath.IsFinite(body.AngularVelocityValue)
            || !float.IsFinite(body.Orientation.X + body.Orientation.Y + body.Orientation.Z + body.Orientation.W))
        {
            throw new InvalidOperationException($"[Physics] Body {body.Owner} reached a non-finite pose or velocity.");
        }
    }
}
