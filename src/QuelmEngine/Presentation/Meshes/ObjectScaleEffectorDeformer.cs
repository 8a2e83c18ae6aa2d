using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Swells its children near the effector: each child's local scale eases to its start scale plus the fall-off amount
/// times (<see cref="ScaleX"/>, <see cref="ScaleY"/>, <see cref="ScaleZ"/>), or, with <see cref="UseAsMultiplier"/>,
/// to its start scale times those per axis times the amount (so an axis left at 0 goes to 0).
/// </summary>
public sealed class ObjectScaleEffectorDeformer : ObjectEffectorDeformer
{
    public float ScaleX;
    public float ScaleY = 1f;
    public float ScaleZ;
    public float[] oriScaleX = Array.Empty<float>();
    public float[] oriScaleY = Array.Empty<float>();
    public float[] oriScaleZ = Array.Empty<float>();
    public bool UseAsMultiplier;

    protected override void RecordStartValues(Transform[] children)
    {
        oriScaleX = new float[children.Length];
        oriScaleY = new float[children.Length];
        oriScaleZ = new float[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            Vector3 scale = children[i].LocalScale;
            (oriScaleX[i], oriScaleY[i], oriScaleZ[i]) = (scale.X, scale.Y, scale.Z);
        }
    }

    protected override Vector3 StartValue(int child) => new(oriScaleX[child], oriScaleY[child], oriScaleZ[child]);

    protected override Vector3 Target(int child, float amount)
    {
        var scale = new Vector3(ScaleX, ScaleY, ScaleZ);
        return UseAsMultiplier ? StartValue(child) * scale * amount : StartValue(child) + amount * scale;
    }

    protected override void Ease(Transform child, Vector3 towards, float fraction) =>
        child.LocalScale = Interp.Lerp(child.LocalScale, towards, fraction);
}
