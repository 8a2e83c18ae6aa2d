using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceKind
{
    /// <summary>Acts over the next physics step, then is cleared.</summary>
    Continuous,

    /// <summary>Changes the velocity at once: impulse ÷ mass (through the inertia for torque).</summary>
    Impulse,
}

/// <summary>
/// Makes its object a simulated body owning the colliders on the object and on descendants without a body of their
/// own. A dynamic body writes its object's world pose after each step; writing the transform teleports it and keeps
/// its velocity. A kinematic body follows its transform and pushes dynamic ones with its pose change over the step.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _drawInterpolated;

    internal Vector3 CenterOfMass;
    internal Quaternion Orientation = Quaternion.Identity;
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVelocityValue;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;

    /// <summary>Centre of mass relative to the object's position, in the body's rotated frame.</summary>
    internal Vector3 CenterOffset;

    /// <summary>How far the body's solid shapes reach from its centre of mass: turning at ω moves its farthest point at ω × this.</summary>
    internal float Reach;

    internal SymmetricMatrix InverseInertiaLocal;
    internal SymmetricMatrix InverseInertiaWorld;
    internal StepMotion Motion;
    internal Vector3 SimulatedLocalPosition;
    internal Quaternion SimulatedLocalRotation;
    internal bool ShowsDrawnPose;
    internal float SleepTimer;
    internal int Island;
    internal int Index;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"[Physics] Mass {value} of {Owner} must be above 0; kept {_mass}.");
                return;
            }

            _mass = value;
            World.Physics.MassChanged(this);
        }
    }

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body follows its transform. Turned dynamic, it starts at rest where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            LinearVelocity = Vector3.Zero;
            AngularVelocityValue = Vector3.Zero;
            ForceSum = Vector3.Zero;
            TorqueSum = Vector3.Zero;
            World.Physics.KinematicChanged(this);
        }
    }

    /// <summary>Keeps the orientation and holds the angular velocity at zero.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (value)
            {
                AngularVelocityValue = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Drawn at the pose between its last two physics steps, by how far the frame has got into the next one, so it
    /// moves smoothly at any frame rate; scripts and queries still read the simulated pose. Moves made by code between
    /// steps show at once.
    /// </summary>
    public bool DrawInterpolated
    {
        get => _drawInterpolated;
        set
        {
            if (_drawInterpolated != value)
            {
                _drawInterpolated = value;
                World.Physics.InterpolationChanged(this);
            }
        }
    }

    /// <summary>The world position the body is drawn at this frame (the simulated one unless it is drawn between steps).</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            World.Physics.DrawnPose(this, out Vector3 position, out _);
            return position;
        }
    }

    /// <summary>The world rotation the body is drawn at this frame.</summary>
    public Quaternion DrawnRotation
    {
        get
        {
            World.Physics.DrawnPose(this, out _, out Quaternion rotation);
            return rotation;
        }
    }

    public bool IsSleeping { get; internal set; }

    internal bool IsDynamic => !_isKinematic;

    internal bool IsAwakeDynamic => !_isKinematic && !IsSleeping;

    internal bool IsInWorld { get; set; }

    internal float InverseMass => _isKinematic || IsSleeping ? 0f : 1f / _mass;

    internal List<Collider> Colliders { get; } = new();

    internal PoseWatch? Watch { get; set; }

    /// <summary>Metres per second. Writing it wakes the body; on a kinematic body it does nothing.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            LinearVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityValue;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            AngularVelocityValue = _freezeRotation ? Vector3.Zero : value;
            WakeUp();
        }
    }

    public float Speed => LinearVelocity.Length();

    /// <summary>The object's world position; writing it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Continuous)
    {
        if (_isKinematic)
        {
            return;
        }

        if (kind == ForceKind.Impulse)
        {
            LinearVelocity += force / _mass;
        }
        else
        {
            ForceSum += force;
        }

        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceKind kind = ForceKind.Continuous)
    {
        if (_isKinematic)
        {
            return;
        }

        if (kind == ForceKind.Impulse)
        {
            World.Physics.Refresh();
            if (!_freezeRotation)
            {
                AngularVelocityValue += ApplyInverseInertia(torque);
            }
        }
        else
        {
            TorqueSum += torque;
        }

        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        if (_isKinematic)
        {
            return;
        }

        IsSleeping = true;
        LinearVelocity = Vector3.Zero;
        AngularVelocityValue = Vector3.Zero;
    }

    internal Vector3 ApplyInverseInertia(Vector3 v) => InverseInertiaWorld.Times(v);

    /// <summary>Turns the local inverse inertia into world axes for the current orientation.</summary>
    internal void UpdateWorldInertia() =>
        InverseInertiaWorld = _freezeRotation || _isKinematic ? default : InverseInertiaLocal.Turned(Orientation);

    /// <summary>A copy starts out of the world and joins it when its own enable hook runs.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        IsInWorld = false;
        Watch = null;
        ShowsDrawnPose = false;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        World.Physics.Add(this);
    }

    protected internal override void OnDisabled()
    {
        World.Physics.Remove(this);
        base.OnDisabled();
    }
}
