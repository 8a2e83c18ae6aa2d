using System.Numerics;
using Platform;
using Platform.Animation;

namespace QuelmEngine;

/// <summary>
/// An elastic upward grow: on activation the object is squashed to 38.2 % of its height; each <see cref="Grow"/>
/// wobbles the height back from 0.618 while lifting the object by the same amount, and from the first grow on the
/// whole scale keeps easing onto the recorded base.
/// </summary>
public sealed class ReactGrow : Component
{
    public const float SQUASHED_HEIGHT = 0.382f;
    public const float SMOOTH_TIME = 0.161f;

    public float reactAnimTime;
    public Vector3 baseScale;
    public float animSpeed = 1f;
    public Vector3 baseLocalPosition;
    public Vector3 growVel;
    public bool growing;

    public void Grow()
    {
        reactAnimTime = 1f;
        growing = true;
    }

    public void SetBaseScale(Vector3 scale) => baseScale = scale;

    protected override void OnCreate()
    {
        base.OnCreate();
        baseScale = Transform.LocalScale;
        baseLocalPosition = Transform.LocalPosition;
        Vector3 squashed = baseScale;
        squashed.Y *= SQUASHED_HEIGHT;
        Transform.LocalScale = squashed;
    }

    protected override void OnFrame()
    {
        if (reactAnimTime > 0f)
        {
            float f = ReactionCurve.Factor(reactAnimTime);
            Vector3 scale = Transform.LocalScale;
            scale.Y = f * baseScale.Y;
            Transform.LocalScale = scale;
            Vector3 position = Transform.LocalPosition;
            position.Y = baseLocalPosition.Y + f - 1f;
            Transform.LocalPosition = position;
            reactAnimTime -= World.Time.Delta * animSpeed;
            if (reactAnimTime <= 0f)
            {
                reactAnimTime = 0f;
            }
        }
        else if (growing)
        {
            Transform.LocalScale = Smoothing.Approach(Transform.LocalScale, baseScale, ref growVel, SMOOTH_TIME, World.Time.Delta);
        }
    }
}
