using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>
/// A capsule moved by code, never by forces. A move sweeps the capsule with collide-and-slide (at most four slides),
/// stops a skin short of what it meets, ignores triggers and its own hierarchy, and reports each collider hit once,
/// after the move, to the components on its object. For the simulation it is a kinematic capsule that bodies rest on.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 4;
    private const int MaxAdvanceSteps = 24;
    private const float MaxPushOut = 1f;

    // A contact normal this close to a box axis is that face; the lean it leaves a side face's normal is FaceLean.
    private const float FaceAlignment = 0.999f;
    private static readonly float FaceLean = MathF.Sqrt(1f - FaceAlignment * FaceAlignment);

    private readonly List<HitRecord> _hits = new();
    private readonly List<Collider> _nearby = new();
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _stepHeight = 0.3f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            World.Physics.ShapeChanged(this);
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            World.Physics.ShapeChanged(this);
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            World.Physics.ShapeChanged(this);
        }
    }

    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Surfaces steeper than this, in degrees, count as walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>
    /// The highest ledge, above the ground under the capsule, that a move climbs; a higher one is a wall. The round
    /// bottom climbs by riding the edge, so a height above the radius climbs no higher than the radius.
    /// </summary>
    public float StepHeight
    {
        get => _stepHeight;
        set => _stepHeight = MathF.Max(0f, value);
    }

    /// <summary>Whether the last move's downward motion was stopped by ground within the slope limit.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's actual displacement over the delta of the phase it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsMover => true;

    internal override WorldShape BuildShape() => CapsuleCollider.Capsule(Transform, _center, _radius, _height);

    /// <summary>Moves by a displacement with collide-and-slide. Does nothing while the mover is disabled or out of the world.</summary>
    public void Move(Vector3 displacement)
    {
        if (!Takes || !VectorMath.IsFinite(displacement))
        {
            if (!VectorMath.IsFinite(displacement))
            {
                Log.Warning($"[Physics] Mover {Owner} was asked to move by {displacement}; ignored.");
            }

            return;
        }

        if (displacement == Vector3.Zero)
        {
            return;
        }

        PhysicsWorld physics = World.Physics;
        physics.Refresh();
        Transform t = Transform;
        Vector3 start = t.Position;
        WorldShape shape = BuildShape();
        float cosLimit = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        float length = displacement.Length();
        // Slides never lengthen the rest of a move, so the whole move stays within its length and a push-out of the start.
        var reach = new Vector3(length + MaxPushOut + SkinWidth);
        physics.SolidsNear(shape.Min - reach, shape.Max + reach, _nearby);
        Vector3 offset = PushOut(physics, shape);
        Vector3 moveDirection = displacement / length;
        Vector3 remaining = displacement;
        bool grounded = false;
        _hits.Clear();

        for (int slide = 0; slide < MaxSlides && remaining.LengthSquared() > 1e-12f; slide++)
        {
            float distance = remaining.Length();
            Vector3 direction = remaining / distance;
            if (!Sweep(physics, shape.Moved(offset), direction, distance, out float travel, out Vector3 normal, out Vector3 point, out Collider? hit))
            {
                offset += remaining;
                break;
            }

            offset += direction * travel;
            Note(hit!, point, normal);
            Vector3 left = remaining - direction * travel;
            // An edge above the step height is a wall, however gently its contact leans.
            bool edge = normal.Y > 0f && IsEdge(hit!, normal) && BelowRoundBottom(shape, offset, point);
            bool tooHigh = edge && LedgeHeight(shape, offset, point, normal) > _stepHeight + 1e-3f;
            bool ground = normal.Y >= cosLimit && !tooHigh;
            if (ground && remaining.Y < 0f)
            {
                grounded = true;
            }

            if (ground)
            {
                // Ground holds the capsule: only the level part of the rest slides on, along the surface.
                left.Y = 0f;
            }

            // Walls and steep slopes are met with a level normal, so the slide never climbs them; an edge no higher
            // than the step height is ridden over along the real normal.
            bool ledge = !ground && edge && !tooHigh;
            if (ledge && left.Y < 0f)
            {
                // Pressing down into the edge would only pin the capsule against it.
                left.Y = 0f;
            }

            // A fall can meet a wall leaning up a little (a too-high edge below the round bottom's middle, or one so
            // slight it reads as a face) before the floor; the level normal would leave it pressing there for good,
            // so the fall slides off along the real normal, never up.
            bool fallsOff = left.Y < 0f && !ground && !ledge && (tooHigh || (normal.Y > 0f && normal.Y < FaceLean));
            Vector3 plane = ground || ledge || fallsOff || normal.Y < 0f ? normal : LevelNormal(normal);
            remaining = left - plane * Vector3.Dot(left, plane);
            if (fallsOff && remaining.Y > 0f)
            {
                remaining.Y = 0f;
            }
            if (Vector3.Dot(remaining, moveDirection) < 0f && !ground && !ledge)
            {
                // Sliding back against the asked direction would bounce between two walls.
                remaining -= moveDirection * Vector3.Dot(remaining, moveDirection);
            }
        }

        t.Position = start + offset;
        float delta = World.Time.Delta;
        Velocity = delta > 0f ? offset / delta : Vector3.Zero;
        IsGrounded = grounded;
        Report(moveDirection, length);
    }

    private static bool BelowRoundBottom(in WorldShape shape, Vector3 offset, Vector3 point) => point.Y < shape.SegmentStart.Y + offset.Y;

    /// <summary>How high the touched edge is above the ground the capsule hovers a skin over; the contact point lies half a skin off the edge.</summary>
    private float LedgeHeight(in WorldShape shape, Vector3 offset, Vector3 point, Vector3 normal)
    {
        float ground = shape.SegmentStart.Y + offset.Y - shape.Radius - SkinWidth;
        return point.Y - normal.Y * SkinWidth * 0.5f - ground;
    }

    /// <summary>Whether the capsule met a box on an edge or corner rather than flat on a face (a slope's face is a wall).</summary>
    private static bool IsEdge(Collider collider, Vector3 normal)
    {
        ref WorldShape shape = ref collider.Shape;
        if (shape.Form != ShapeForm.Box)
        {
            return true;
        }

        float x = MathF.Abs(Vector3.Dot(normal, shape.AxisX)), y = MathF.Abs(Vector3.Dot(normal, shape.AxisY)), z = MathF.Abs(Vector3.Dot(normal, shape.AxisZ));
        return MathF.Max(x, MathF.Max(y, z)) < FaceAlignment;
    }

    private static Vector3 LevelNormal(Vector3 normal)
    {
        var level = new Vector3(normal.X, 0f, normal.Z);
        float length = level.Length();
        return length > 1e-5f ? level / length : normal;
    }

    /// <summary>Pushes the capsule out of solid colliders that moved into it, along the shortest way, up to a unit in all.</summary>
    private Vector3 PushOut(PhysicsWorld physics, in WorldShape shape)
    {
        Vector3 offset = Vector3.Zero;
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            WorldShape placed = shape.Moved(offset);
            foreach (Collider other in _nearby)
            {
                if (WorldShape.BoxesApart(placed.Min, placed.Max, other.Shape.Min, other.Shape.Max) || !Blocks(physics, other))
                {
                    continue;
                }

                var manifold = default(ContactManifold);
                if (ShapeContacts.Collide(placed, other.Shape, 0f, ref manifold) && manifold.MinSeparation < 0f)
                {
                    Vector3 push = -manifold.Normal * (-manifold.MinSeparation + SkinWidth * 0.5f);
                    offset += push;
                    placed = shape.Moved(offset);
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        float pushed = offset.Length();
        return pushed > MaxPushOut ? offset * (MaxPushOut / pushed) : offset;
    }

    /// <summary>
    /// Advances the capsule towards each blocker: the gap between convex shapes along a line is convex, so a Newton
    /// step from the near side never passes the first touch.
    /// </summary>
    private bool Sweep(PhysicsWorld physics, in WorldShape shape, Vector3 direction, float distance, out float travel, out Vector3 normal, out Vector3 point, out Collider? hit)
    {
        travel = distance;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        hit = null;
        Vector3 sweptMin = Vector3.Min(shape.Min, shape.Min + direction * distance) - new Vector3(SkinWidth);
        Vector3 sweptMax = Vector3.Max(shape.Max, shape.Max + direction * distance) + new Vector3(SkinWidth);
        foreach (Collider other in _nearby)
        {
            ref WorldShape target = ref other.Shape;
            if (WorldShape.BoxesApart(sweptMin, sweptMax, target.Min, target.Max) || BeyondReach(shape, target, travel) || !Blocks(physics, other))
            {
                continue;
            }

            float t = 0f;
            for (int step = 0; step < MaxAdvanceSteps; step++)
            {
                var manifold = default(ContactManifold);
                ShapeContacts.Collide(shape.Moved(direction * t), target, float.MaxValue, ref manifold);
                float gap = manifold.MinSeparation;
                Vector3 away = -manifold.Normal;
                float approach = -Vector3.Dot(away, direction);
                if (gap <= SkinWidth + 1e-4f)
                {
                    if (approach > 1e-5f && t < travel)
                    {
                        travel = t;
                        normal = away;
                        point = manifold.Point0;
                        hit = other;
                    }

                    break;
                }

                if (approach <= 1e-6f)
                {
                    break;
                }

                t += (gap - SkinWidth) / approach;
                if (t >= travel)
                {
                    break;
                }
            }
        }

        return hit is not null;
    }

    /// <summary>A cheap lower bound on the gap, from the target's bounding sphere: too far to be met within the travel.</summary>
    private bool BeyondReach(in WorldShape shape, in WorldShape target, float travel)
    {
        float targetRadius = target.Form == ShapeForm.Box ? target.HalfExtents.Length() : target.HalfSegment + target.Radius;
        Vector3 core = Segments.ClosestPointOnSegment(shape.SegmentStart, shape.SegmentEnd, target.Center);
        float gap = Vector3.Distance(core, target.Center) - targetRadius - shape.Radius;
        return gap > travel + SkinWidth;
    }

    private bool Blocks(PhysicsWorld physics, Collider other) =>
        other != this && other.Takes && !other.IsTrigger && other.Transform.Root != Transform.Root
        && physics.Settings.Matrix.Meets(Owner.Layer, other.Owner.Layer);

    private void Note(Collider collider, Vector3 point, Vector3 normal)
    {
        foreach (HitRecord record in _hits)
        {
            if (record.Collider == collider)
            {
                return;
            }
        }

        _hits.Add(new HitRecord(collider, point, normal));
    }

    private void Report(Vector3 moveDirection, float moveLength)
    {
        if (_hits.Count == 0)
        {
            return;
        }

        IReadOnlyList<Component> components = Owner.Components;
        for (int h = 0; h < _hits.Count; h++)
        {
            HitRecord record = _hits[h];
            if (!record.Collider.Takes)
            {
                continue;
            }

            if (record.Collider.AttachedBody is { IsDynamic: true, IsSleeping: true } sleeper)
            {
                sleeper.WakeUp();
            }

            var hit = new MoverHit(this, record.Collider, record.Point, record.Normal, moveDirection, moveLength);
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if ((component.Hooks & HookSet.MoverHits) == 0 || !component.Is(ComponentState.Live) || component.DestroyRequested)
                {
                    continue;
                }

                try
                {
                    component.OnMoverHit(hit);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, component);
                }
            }
        }

        _hits.Clear();
    }

    private readonly record struct HitRecord(Collider Collider, Vector3 Point, Vector3 Normal);
}
