using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Turns its children near the effector: each child's world Euler angles ease, each the shorter way round, to its start
/// angles plus the fall-off amount times (<see cref="RotateX"/>, <see cref="RotateY"/>, <see cref="RotateZ"/>) degrees.
/// The angles ease one by one, so with X past ±90° (where the angles read back as another triple) a turn may take a
/// detour; turns about Y alone are straight.
/// </summary>
public sealed class ObjectRotateEffectorDeformer : ObjectEffectorDeformer
{
    public float RotateX;
    public float RotateY = 60f;
    public float RotateZ;
    public float[] oriRotX = Array.Empty<float>();
    public float[] oriRotY = Array.Empty<float>();
    public float[] oriRotZ = Array.Empty<float>();

    /// <summary>Designer data; nothing reads it.</summary>
    public Vector3 RotationVector;

    protected override void RecordStartValues(Transform[] children)
    {
        oriRotX = new float[children.Length];
        oriRotY = new float[children.Length];
        oriRotZ = new float[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            Vector3 angles = children[i].EulerAngles;
            (oriRotX[i], oriRotY[i], oriRotZ[i]) = (angles.X, angles.Y, angles.Z);
        }
    }

    protected override Vector3 StartValue(int child) => new(oriRotX[child], oriRotY[child], oriRotZ[child]);

    protected override Vector3 Target(int child, float amount) => StartValue(child) + amount * new Vector3(RotateX, RotateY, RotateZ);

    protected override void Ease(Transform child, Vector3 towards, float fraction)
    {
        Vector3 current = child.EulerAngles;
        child.EulerAngles = new Vector3(
            Interp.LerpAngle(current.X, towards.X, fraction),
            Interp.LerpAngle(current.Y, towards.Y, fraction),
            Interp.LerpAngle(current.Z, towards.Z, fraction));
    }
}
