using Platform;
using Platform.Animation;

namespace QuelmEngine;

/// <summary>
/// The settings an effector object lends to the effector deformers that name it: its radius, how fast children ease,
/// whether it acts outside the radius instead, and the amount by normalised distance. An empty curve becomes full effect
/// across the radius when the effector first becomes active; one that never activates keeps its empty curve, which
/// gives no effect.
/// </summary>
public sealed class EffectorVal : Component
{
    public float EffectorDistance = 3f;
    public float EffectorRecoverySpeed = 10f;
    public bool Inverted;
    public KeyframeCurve FallOffCurve = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        FallOffCurve ??= new KeyframeCurve();
        if (FallOffCurve.Count == 0)
        {
            FallOffCurve.SetKeys(new[] { new CurveKey(0f, 1f), new CurveKey(1f, 1f) });
        }
    }
}
