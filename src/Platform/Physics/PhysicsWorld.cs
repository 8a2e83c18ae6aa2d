using System.Diagnostics;
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The world's rigid-body simulation, stepped inside the fixed physics stage: forces and gravity, a sweep-and-prune
/// broad phase, contacts for every pair of shapes, sequential impulses, sleeping, the pose write-back, then the
/// overlap and touch events. Everything runs in creation order with no randomness, so the same steps give
/// bit-identical poses. Queries and mover moves see each collider where its transform is now.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float ContactMargin = 0.02f;
    private const float TouchTolerance = 0.01f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<PoseWatch> _stale = new();
    private readonly BroadPhase _broadPhase = new();
    private readonly ContactSolver _solver = new();
    private readonly ContactEvents _events = new();
    private readonly Dictionary<long, WarmStartCache> _caches = new();
    private readonly List<WarmStartCache> _liveCaches = new();
    private readonly Stack<WarmStartCache> _spareCaches = new();
    private readonly List<int> _touchingBodies = new();
    private readonly List<RigidBody> _teleported = new();
    private int[] _islandParent = new int[64];
    private bool[] _islandAwake = new bool[64];
    private bool _ownershipStale;
    private bool _writingBack;
    private long _stepIndex;

    internal PhysicsWorld(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.PhysicsSimulation, Simulate);
        world.AddSystem(FramePhase.PhysicsSimulation, _events.Dispatch);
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

    // Membership.

    internal void Add(Collider collider)
    {
        if (collider.IsInWorld)
        {
            return;
        }

        InsertById(_colliders, collider);
        collider.IsInWorld = true;
        collider.Watch = WatchFor(collider.Transform);
        collider.Watch.Colliders.Add(collider);
        collider.Shape = collider.BuildShape();
        _broadPhase.MarkMembershipChanged();
        _ownershipStale = true;
    }

    internal void Remove(Collider collider)
    {
        if (!collider.IsInWorld)
        {
            return;
        }

        _colliders.Remove(collider);
        collider.IsInWorld = false;
        collider.Presence++;
        if (collider.Watch is { } watch)
        {
            watch.Colliders.Remove(collider);
            ReleaseWatch(watch);
            collider.Watch = null;
        }

        WakeAround(collider.Shape.Min, collider.Shape.Max);
        _broadPhase.MarkMembershipChanged();
        _ownershipStale = true;
    }

    internal void Add(RigidBody body)
    {
        if (body.IsInWorld)
        {
            return;
        }

        InsertById(_bodies, body);
        body.IsInWorld = true;
        body.Watch = WatchFor(body.Transform);
        body.Watch.Body = body;
        body.WakeUp();
        _ownershipStale = true;
    }

    internal void Remove(RigidBody body)
    {
        if (!body.IsInWorld)
        {
            return;
        }

        _bodies.Remove(body);
        body.IsInWorld = false;
        if (body.Watch is { } watch)
        {
            watch.Body = null;
            ReleaseWatch(watch);
            body.Watch = null;
        }

        _ownershipStale = true;
    }

    internal void ShapeChanged(Collider collider)
    {
        if (collider.IsInWorld)
        {
            collider.Shape = collider.BuildShape();
            _ownershipStale = true;
        }
    }

    internal void MassChanged(RigidBody body)
    {
        if (body.IsInWorld)
        {
            _ownershipStale = true;
        }
    }

    internal void KinematicChanged(RigidBody body)
    {
        if (body.IsInWorld)
        {
            ReadPose(body);
            body.WakeUp();
            _ownershipStale = true;
        }
    }

    internal void PoseChanged(PoseWatch watch)
    {
        if (!_writingBack)
        {
            watch.MovedByCode = true;
        }

        if (!watch.Queued)
        {
            watch.Queued = true;
            _stale.Add(watch);
        }
    }

    /// <summary>Brings every moved collider and teleported body up to date; cheap when nothing moved.</summary>
    internal void Refresh()
    {
        if (_ownershipStale)
        {
            _ownershipStale = false;
            ResolveOwnership();
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            PoseWatch watch = _stale[i];
            watch.Queued = false;
            bool byCode = watch.MovedByCode;
            watch.MovedByCode = false;
            foreach (Collider collider in watch.Colliders)
            {
                Vector3 oldMin = collider.Shape.Min, oldMax = collider.Shape.Max;
                collider.Shape = collider.BuildShape();
                if (byCode)
                {
                    collider.MovedOnStep = _stepIndex;
                    if (collider.AttachedBody is not { IsDynamic: true } && !collider.IsTrigger)
                    {
                        // Whatever rested on or against it may have lost its support.
                        WakeAround(Vector3.Min(oldMin, collider.Shape.Min), Vector3.Max(oldMax, collider.Shape.Max));
                    }
                }
            }

            // Reading the placement marks it fresh, so the next change is reported again.
            _ = watch.Transform.LocalToWorld;
            // A kinematic body reads its pose at the step, where the change gives its velocity.
            if (byCode && watch.Body is { IsInWorld: true, IsDynamic: true } body)
            {
                _teleported.Add(body);
            }
        }

        _stale.Clear();
        foreach (RigidBody body in _teleported)
        {
            ComputeMass(body);
            body.WakeUp();
        }

        _teleported.Clear();
    }

    // The step.

    private void Simulate()
    {
        float dt = Step;
        Refresh();
        FollowKinematics(dt);
        NoteHandlers();
        IntegrateVelocities(dt);
        _broadPhase.Update(_colliders, dt);
        _solver.Clear();
        _events.Begin();
        _touchingBodies.Clear();
        FindContacts(dt);
        _solver.Prepare(dt, Settings);
        _solver.Solve(Settings.SolverIterations);
        _solver.Store(_stepIndex);
        DropStaleCaches();
        IntegratePositions(dt);
        UpdateSleep(dt);
        WriteBack();
        _events.Gather();
        _stepIndex++;
    }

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
            ReadPose(body);
            body.LinearVelocity = (body.CenterOfMass - previous) / dt;
            Quaternion turn = body.Orientation * Quaternion.Conjugate(previousRotation);
            if (turn.W < 0f)
            {
                turn = -turn;
            }

            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            float sin = axis.Length();
            body.AngularVelocityValue = sin > 1e-6f ? axis / sin * (2f * MathF.Atan2(sin, turn.W) / dt) : Vector3.Zero;
        }
    }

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
            body.LinearVelocity = v / (1f + body.Drag * dt);
            w /= 1f + body.AngularDrag * dt;
            float spin = w.Length();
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
            Collider a = _colliders[first], b = _colliders[second];
            if (!a.Takes || !b.Takes || a.Owner == b.Owner || !matrix.Meets(a.Owner.Layer, b.Owner.Layer))
            {
                continue;
            }

            RigidBody? bodyA = a.AttachedBody, bodyB = b.AttachedBody;
            if ((bodyA is not null && bodyA == bodyB) || SameMoverHierarchy(a, b))
            {
                continue;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                if ((a.HasContactHandler || b.HasContactHandler) && ShapeContacts.Overlap(a.Shape, b.Shape))
                {
                    _events.Add(PairRecord.For(a, b, trigger: true));
                }

                continue;
            }

            bool dynamicA = bodyA is { IsDynamic: true }, dynamicB = bodyB is { IsDynamic: true };
            if (!dynamicA && !dynamicB)
            {
                continue;
            }

            bool awakeA = bodyA is { IsAwakeDynamic: true } || (!dynamicA && MovesNow(a, bodyA));
            bool awakeB = bodyB is { IsAwakeDynamic: true } || (!dynamicB && MovesNow(b, bodyB));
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
        float margin = ContactMargin + (velocityB - velocityA).Length() * dt;
        var manifold = default(ContactManifold);
        if (!ShapeContacts.Collide(a.Shape, b.Shape, margin, ref manifold))
        {
            return;
        }

        long key = PairRecord.KeyOf(a, b);
        WarmStartCache cache = CacheFor(key);
        Vector3 arm = manifold.Point0;
        Vector3 pointA = bodyA is null ? Vector3.Zero : bodyA.LinearVelocity + Vector3.Cross(bodyA.AngularVelocityValue, arm - bodyA.CenterOfMass);
        Vector3 pointB = bodyB is null ? Vector3.Zero : bodyB.LinearVelocity + Vector3.Cross(bodyB.AngularVelocityValue, arm - bodyB.CenterOfMass);
        float speed = (pointB - pointA).Length();
        // A speculative contact slows the pair on the step before it touches: report the speed it came in with.
        float arrival = MathF.Max(speed, cache.LastSpeed);
        cache.LastSpeed = speed;
        bool touching = manifold.MinSeparation <= TouchTolerance;
        if (touching)
        {
            WakeOnTouch(bodyA, bodyB);
            if (bodyA is { IsAwakeDynamic: true } && bodyB is { IsAwakeDynamic: true })
            {
                _touchingBodies.Add(bodyA.Index);
                _touchingBodies.Add(bodyB.Index);
            }
        }

        float friction = (a.Friction + b.Friction) * 0.5f, bounce = (a.Bounce + b.Bounce) * 0.5f;
        for (int i = 0; i < manifold.Count; i++)
        {
            ref SolverContact contact = ref _solver.Add();
            contact.A = bodyA;
            contact.B = bodyB;
            contact.Normal = manifold.Normal;
            contact.Point = manifold.PointAt(i);
            contact.Separation = manifold.SeparationAt(i);
            contact.Friction = friction;
            contact.Bounce = bounce;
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

    private bool MovesNow(Collider collider, RigidBody? body) =>
        collider.MovedOnStep == _stepIndex || (body is not null && body.LinearVelocity != Vector3.Zero);

    private static bool SameMoverHierarchy(Collider a, Collider b) =>
        (a.IsMover || b.IsMover) && a.Transform.Root == b.Transform.Root;

    private WarmStartCache CacheFor(long key)
    {
        if (!_caches.TryGetValue(key, out WarmStartCache? cache))
        {
            cache = _spareCaches.Count > 0 ? _spareCaches.Pop() : new WarmStartCache();
            cache.Key = key;
            cache.Count = 0;
            cache.LastSpeed = 0f;
            cache.Stamp = _stepIndex - 1;
            _caches.Add(key, cache);
            _liveCaches.Add(cache);
        }

        return cache;
    }

    private void DropStaleCaches()
    {
        for (int i = _liveCaches.Count - 1; i >= 0; i--)
        {
            WarmStartCache cache = _liveCaches[i];
            if (cache.Stamp == _stepIndex)
            {
                continue;
            }

            _caches.Remove(cache.Key);
            _liveCaches.RemoveAt(i);
            _spareCaches.Push(cache);
        }
    }

    private void IntegratePositions(float dt)
    {
        foreach (RigidBody body in _bodies)
        {
            if (!body.IsAwakeDynamic)
            {
                continue;
            }

            body.CenterOfMass += body.LinearVelocity * dt;
            if (!body.FreezeRotation)
            {
                Vector3 w = body.AngularVelocityValue;
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f);
                Quaternion q = body.Orientation;
                Quaternion change = spin * q;
                q = new Quaternion(q.X + change.X * 0.5f * dt, q.Y + change.Y * 0.5f * dt, q.Z + change.Z * 0.5f * dt, q.W + change.W * 0.5f * dt);
                body.Orientation = Quaternion.Normalize(q);
            }
            else
            {
                body.AngularVelocityValue = Vector3.Zero;
            }

            CheckFinite(body);
        }
    }

    /// <summary>Bodies slow for long enough sleep, but only together with every awake body they touch.</summary>
    private void UpdateSleep(float dt)
    {
        int count = _bodies.Count;
        if (_islandParent.Length < count)
        {
            _islandParent = new int[count * 2];
            _islandAwake = new bool[count * 2];
        }

        float linear = Settings.SleepLinearSpeed, angular = Settings.SleepAngularSpeed;
        for (int i = 0; i < count; i++)
        {
            RigidBody body = _bodies[i];
            _islandParent[i] = i;
            _islandAwake[i] = false;
            if (!body.IsAwakeDynamic)
            {
                continue;
            }

            bool slow = body.LinearVelocity.LengthSquared() < linear * linear && body.AngularVelocityValue.LengthSquared() < angular * angular;
            body.SleepTimer = slow ? body.SleepTimer + dt : 0f;
        }

        for (int i = 0; i + 1 < _touchingBodies.Count; i += 2)
        {
            int rootA = Root(_touchingBodies[i]), rootB = Root(_touchingBodies[i + 1]);
            if (rootA != rootB)
            {
                _islandParent[Math.Max(rootA, rootB)] = Math.Min(rootA, rootB);
            }
        }

        float delay = Settings.SleepDelay;
        for (int i = 0; i < count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.IsAwakeDynamic && body.SleepTimer < delay)
            {
                _islandAwake[Root(i)] = true;
            }
        }

        for (int i = 0; i < count; i++)
        {
            RigidBody body = _bodies[i];
            if (body.IsAwakeDynamic && !_islandAwake[Root(i)])
            {
                body.Sleep();
                // The last step's pose still has to be written.
                body.SleepTimer = -1f;
            }
        }
    }

    private int Root(int i)
    {
        while (_islandParent[i] != i)
        {
            _islandParent[i] = _islandParent[_islandParent[i]];
            i = _islandParent[i];
        }

        return i;
    }

    private void WriteBack()
    {
        _writingBack = true;
        try
        {
            foreach (RigidBody body in _bodies)
            {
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
                t.Position = body.CenterOfMass - Vector3.Transform(body.CenterOffset, body.Orientation);
            }
        }
        finally
        {
            _writingBack = false;
        }

        Refresh();
    }

    // Ownership and mass.

    private void ResolveOwnership()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
            _bodies[i].Index = i;
        }

        foreach (Collider collider in _colliders)
        {
            collider.AttachedBody = collider.IsMover ? null : OwningBody(collider.Transform);
            collider.AttachedBody?.Colliders.Add(collider);
        }

        foreach (RigidBody body in _bodies)
        {
            ComputeMass(body);
        }
    }

    private static RigidBody? OwningBody(Transform transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<RigidBody>() is { IsInWorld: true } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Centre of mass and inertia from the owned colliders' combined box, in the body's own axes.</summary>
    private static void ComputeMass(RigidBody body)
    {
        Transform t = body.Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Collider collider in body.Colliders)
        {
            ref WorldShape s = ref collider.Shape;
            if (s.Form == ShapeForm.Box)
            {
                for (int corner = 0; corner < 8; corner++)
                {
                    var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                    Vector3 local = Vector3.Transform(s.ToWorld(sign * s.HalfExtents) - origin, inverse);
                    min = Vector3.Min(min, local);
                    max = Vector3.Max(max, local);
                }
            }
            else
            {
                foreach (Vector3 end in stackalloc[] { s.SegmentStart, s.SegmentEnd })
                {
                    Vector3 local = Vector3.Transform(end - origin, inverse);
                    min = Vector3.Min(min, local - new Vector3(s.Radius));
                    max = Vector3.Max(max, local + new Vector3(s.Radius));
                }
            }
        }

        if (body.Colliders.Count == 0)
        {
            min = new Vector3(-0.5f);
            max = new Vector3(0.5f);
        }

        body.CenterOffset = (min + max) * 0.5f;
        Vector3 size = Vector3.Max(max - min, new Vector3(0.01f));
        float m = body.Mass;
        Vector3 squares = size * size;
        body.InverseInertiaLocal = new Vector3(
            12f / (m * (squares.Y + squares.Z)),
            12f / (m * (squares.X + squares.Z)),
            12f / (m * (squares.X + squares.Y)));
        body.Orientation = rotation;
        body.CenterOfMass = origin + Vector3.Transform(body.CenterOffset, rotation);
        body.UpdateWorldInertia();
    }

    private static void ReadPose(RigidBody body)
    {
        Transform t = body.Transform;
        body.Orientation = t.Rotation;
        body.CenterOfMass = t.Position + Vector3.Transform(body.CenterOffset, body.Orientation);
    }

    private void WakeAround(Vector3 min, Vector3 max)
    {
        var around = Maths.Bounds.FromMinMax(min - new Vector3(ContactMargin), max + new Vector3(ContactMargin));
        foreach (RigidBody body in _bodies)
        {
            if (!body.IsSleeping)
            {
                continue;
            }

            foreach (Collider collider in body.Colliders)
            {
                if (collider.IsInWorld && around.Intersects(collider.Shape.Bounds))
                {
                    body.WakeUp();
                    break;
                }
            }
        }
    }

    private PoseWatch WatchFor(Transform transform)
    {
        if (transform.Watcher is PoseWatch watch && watch.Physics == this)
        {
            return watch;
        }

        watch = new PoseWatch(this, transform);
        transform.Watcher = watch;
        _ = transform.LocalToWorld;
        return watch;
    }

    private static void ReleaseWatch(PoseWatch watch)
    {
        if (watch.IsEmpty && watch.Transform.Watcher == watch)
        {
            watch.Transform.Watcher = null;
        }
    }

    private static void InsertById<T>(List<T> list, T item) where T : EngineObject
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Id < item.Id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, item);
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
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return hash;
    }

    [Conditional("DEBUG")]
    private static void CheckFinite(RigidBody body)
    {
        if (!IsFinite(body.CenterOfMass) || !IsFinite(body.LinearVelocity) || !IsFinite(body.AngularVelocityValue)
            || !float.IsFinite(body.Orientation.X + body.Orientation.Y + body.Orientation.Z + body.Orientation.W))
        {
            throw new InvalidOperationException($"[Physics] Body {body.Owner} reached a non-finite pose or velocity.");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
