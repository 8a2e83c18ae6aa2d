using System.Numerics;

namespace Platform.Physics;

/// <summary>One contact point as the solver sees it: both sides, effective masses, targets and accumulated impulses.</summary>
internal struct SolverContact
{
    public RigidBody? A;
    public RigidBody? B;
    public bool MovesA;
    public bool MovesB;
    public Vector3 Normal;
    public Vector3 Point;
    public float Separation;
    public float Friction;
    public float Bounce;

    /// <summary>The rolling radius where a rounded shape touches, 0 between boxes: rolling and spinning meet resistance.</summary>
    public float RollRadius;
    public WarmStartCache? Cache;
    public float InverseMassA;
    public float InverseMassB;

    /// <summary>Where each side's velocities sit in the solver's dense arrays; a side without a body reads a zero slot.</summary>
    public int SlotA;
    public int SlotB;

    public float NormalMass;
    public float TargetSpeed;

    /// <summary>How fast overlap beyond the slop is pushed out, by a push that moves the bodies but leaves their velocities.</summary>
    public float PushSpeed;

    /// <summary>How fast the pair would meet if this step closes its gap: kept for the bounce on the next step.</summary>
    public float Arrival;
    public float NormalImpulse;
    public float PushImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;

    // Per direction (normal, tangent 1, tangent 2): the lever arm crossed with it, and that turned by the inverse inertia.
    public Axis AlongNormal;
    public Axis AlongTangent1;
    public Axis AlongTangent2;

    /// <summary>The one axis rolling resistance works along this step: the pair's relative turn when the step began.</summary>
    public Vector3 RollAxis;
    public Vector3 RollSpinA;
    public Vector3 RollSpinB;
    public float RollInverseMass;
    public float RollImpulse;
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
