using System.Numerics;

namespace Platform.Physics;

/// <summary>The two sides' velocities while one contact is solved.</summary>
internal struct PairVelocities
{
    public Vector3 LinearA;
    public Vector3 AngularA;
    public Vector3 LinearB;
    public Vector3 AngularB;

    public PairVelocities(Vector3 linearA, Vector3 angularA, Vector3 linearB, Vector3 angularB)
    {
        LinearA = linearA;
        AngularA = angularA;
        LinearB = linearB;
        AngularB = angularB;
    }

    /// <summary>Speed of B's contact point against A's along the axis.</summary>
    public readonly float Speed(in Axis axis) =>
        Vector3.Dot(LinearB - LinearA, axis.Direction) + Vector3.Dot(AngularB, axis.TurnB) - Vector3.Dot(AngularA, axis.TurnA);

    /// <summary>An impulse along the axis to B and its opposite to A.</summary>
    public void Apply(in Axis axis, float lambda, float inverseMassA, float inverseMassB)
    {
        LinearA -= axis.Direction * (lambda * inverseMassA);
        AngularA -= axis.SpinA * lambda;
        LinearB += axis.Direction * (lambda * inverseMassB);
        AngularB += axis.SpinB * lambda;
    }
}
