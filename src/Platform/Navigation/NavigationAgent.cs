using System.Numerics;
using Platform.Maths;

namespace Platform.Navigation;

/// <summary>
/// Walks its object along planned corners at the floor height of the cell it is over, once per frame after the
/// updates. Planning happens inside <see cref="SetDestination"/>; an unreachable destination gives the route to the
/// nearest reachable cell, which <see cref="PathStatus"/> reports as partial. At an off-mesh link the agent stops and
/// reports it until code completes the link. There is no avoidance between agents.
/// </summary>
public sealed class NavigationAgent : Component
{
    private GridPath? _route;
    private int _nextCorner;
    private Vector3 _position;
    private Vector3? _destination;
    private float _speedNow;
    private bool _placed;
    private bool _replanAfterRebuild;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    /// <summary>Crosses links by itself instead of waiting for code to complete them.</summary>
    public bool AutoCrossLinks { get; set; }

    /// <summary>While off, the agent still walks its route but leaves the transform alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public bool IsStopped { get; set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>The grid's agent radius: one grid serves every agent.</summary>
    public float Radius => World.Navigation.Grid?.AgentRadius ?? 0f;

    public bool HasPath => _destination is not null && Route.Corners.Count > 0;

    /// <summary>How far the planned route goes; <see cref="PathStatus.None"/> with no route.</summary>
    public PathStatus PathStatus => !HasPath ? PathStatus.None : Route.Reaches ? PathStatus.Complete : PathStatus.Partial;

    /// <summary>True only while a grid rebuild is waiting to be planned over.</summary>
    public bool PathPending => _destination is not null && World.Navigation.Grid is { RebuildPending: true };

    public bool IsOnLink { get; private set; }

    /// <summary>The far end of the link the agent is waiting at.</summary>
    public Vector3 CurrentLinkEnd { get; private set; }

    /// <summary>Whether the agent stands over a walkable cell.</summary>
    public bool IsOnNavigation
    {
        get
        {
            Place();
            return World.Navigation.SamplePosition(_position, 0.01f, uint.MaxValue, out _);
        }
    }

    /// <summary>The simulated position; written to the transform only while position updates are on.</summary>
    public Vector3 NextPosition
    {
        get
        {
            Place();
            return _position;
        }
        set
        {
            _placed = true;
            _position = value;
        }
    }

    /// <summary>The route's corners, from where it was planned.</summary>
    internal IReadOnlyList<Vector3> Corners => Route.Corners;

    /// <summary>Length of the rest of the route; 0 with no route.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            Place();
            float total = 0f;
            Vector3 from = _position;
            for (int i = _nextCorner; i < Route.Corners.Count; i++)
            {
                total += Vector3.Distance(Flat(from), Flat(Route.Corners[i]));
                from = Route.Corners[i];
            }

            return total;
        }
    }

    /// <summary>Plans a route at once. False when there is no grid or no walkable cell near either end.</summary>
    public bool SetDestination(Vector3 destination)
    {
        _destination = destination;
        return Replan();
    }

    /// <summary>Moves the agent to a point at once, dropping its route.</summary>
    public bool Warp(Vector3 position)
    {
        Route.Corners.Clear();
        _destination = null;
        IsOnLink = false;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
        _position = position;
        _placed = true;
        Transform.Position = position;
        return World.Navigation.SamplePosition(position, 0.01f, uint.MaxValue, out _);
    }

    /// <summary>Ends the wait at a link; the agent goes on to its destination from wherever it now is.</summary>
    public void CompleteLink()
    {
        if (!IsOnLink)
        {
            return;
        }

        IsOnLink = false;
        _placed = false;
        Replan();
    }

    internal void Advance(float dt)
    {
        Place();
        if (_replanAfterRebuild && World.Navigation.Grid is { RebuildPending: false })
        {
            _replanAfterRebuild = false;
            Replan();
        }

        if (!HasPath || IsStopped || IsOnLink || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            if (IsStopped)
            {
                _speedNow = 0f;
            }

            return;
        }

        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance + 1e-4f)
        {
            Arrive();
            return;
        }

        // Accelerate towards the speed, and slow down in time to stop at the end.
        float brake = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
        float target = MathF.Min(Speed, brake);
        _speedNow = _speedNow < target ? MathF.Min(target, _speedNow + Acceleration * dt) : target;
        float budget = MathF.Min(_speedNow * dt, remaining - StoppingDistance);
        Vector3 start = _position;
        Vector3 heading = Vector3.Zero;
        while (budget > 1e-6f && _nextCorner < Route.Corners.Count)
        {
            Vector3 corner = Route.Corners[_nextCorner];
            Vector3 toCorner = Flat(corner) - Flat(_position);
            float distance = toCorner.Length();
            if (distance <= budget)
            {
                _position = new Vector3(corner.X, _position.Y, corner.Z);
                budget -= distance;
                _nextCorner++;
                heading = distance > 1e-6f ? toCorner / distance : heading;
                continue;
            }

            heading = toCorner / distance;
            _position += heading * budget;
            budget = 0f;
        }

        _position.Y = World.Navigation.FloorHeightAt(_position) ?? _position.Y;
        Velocity = (_position - start) / dt;
        if (UpdatePosition)
        {
            Transform.Position = _position;
        }

        if (UpdateRotation && heading != Vector3.Zero)
        {
            Quaternion facing = Rotations.LookRotation(heading, Vector3.UnitY, Transform.Rotation);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }

        if (_nextCorner >= Route.Corners.Count)
        {
            Arrive();
        }
    }

    internal void GridRebuildRequested() => _replanAfterRebuild = _destination is not null;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _placed = false;
        World.Navigation.AgentEnabled(this);
    }

    protected internal override void OnDisabled()
    {
        World.Navigation.AgentDisabled(this);
        _speedNow = 0f;
        Velocity = Vector3.Zero;
        base.OnDisabled();
    }

    private void Arrive()
    {
        if (Route.Link is not null && _nextCorner >= Route.Corners.Count)
        {
            IsOnLink = true;
            CurrentLinkEnd = Route.LinkEnd;
            if (AutoCrossLinks)
            {
                NextPosition = CurrentLinkEnd;
                if (UpdatePosition)
                {
                    Transform.Position = CurrentLinkEnd;
                }

                CompleteLink();
            }

            return;
        }

        _nextCorner = Route.Corners.Count;
        Velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    private bool Replan()
    {
        Place();
        _nextCorner = 1;
        if (_destination is not { } destination || !World.Navigation.Plan(_position, destination, Route))
        {
            Route.Corners.Clear();
            return false;
        }

        return true;
    }

    /// <summary>Takes the transform's position as the agent's own unless code placed it since.</summary>
    private void Place()
    {
        if (_placed)
        {
            return;
        }

        _placed = true;
        _position = Transform.Position;
    }

    private GridPath Route => _route ??= new GridPath();

    /// <summary>The route belongs to this instance only: a copy starts with none.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _route = null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
