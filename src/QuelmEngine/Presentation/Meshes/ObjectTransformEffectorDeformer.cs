using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Lifts its children near the effector: each child's world position eases to its start position plus the fall-off
/// amount times (<see cref="TranslateX"/>, <see cref="TranslateY"/>, <see cref="TranslateZ"/>), in world space.
/// </summary>
public sealed class ObjectTransformEffectorDeformer : ObjectEffectorDeformer
{
    public float TranslateX;
    public float TranslateY = 1f;
    public float TranslateZ;

    protected override void RecordStartValues(Transform[] children)
    {
    }

    protected override Vector3 StartValue(int child) => originalPositions[child];

    protected override Vector3 Target(int child, float amount) =>
        originalPositions[child] + amount * new Vector3(TranslateX, TranslateY, TranslateZ);

    protected override void Ease(Transform child, Vector3 towards, float fraction) =>
        child.Position = Interp.Lerp(child.Position, towards, fraction);
}
