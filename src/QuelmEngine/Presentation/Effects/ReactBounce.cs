using System.Numerics;
using Platform;

namespace QuelmEngine;

/// <summary>
/// An elastic scale punch around the scale the object had when it first became active: <see cref="Bounce"/> squashes
/// it to 0.618 and it wobbles back over 1 ÷ <see cref="animSpeed"/> seconds of game time. A new bounce restarts it.
/// </summary>
public sealed class ReactBounce : Component
{
    public float reactAnimTime;
    public Vector3 baseScale;
    public float animSpeed = 1f;

    /// <summary>Recorded with the scale; the bounce does not move the object.</summary>
    public Vector3 baseLocalPosition;

    public void Bounce() => reactAnimTime = 1f;

    public void SetBaseScale(Vector3 scale) => baseScale = scale;

    protected override void OnCreate()
    {
        base.OnCreate();
        baseScale = Transform.LocalScale;
        baseLocalPosition = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (reactAnimTime <= 0f)
        {
            return;
        }

        Transform.LocalScale = baseScale * ReactionCurve.Factor(reactAnimTime);
        reactAnimTime -= World.Time.Delta * animSpeed;
        if (reactAnimTime <= 0f)
        {
            reactAnimTime = 0f;
        }
    }
}
