using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// The grow for UI pieces that must keep their proportions: <see cref="Grow"/> wobbles the height and the rectangle's
/// size from 0.618 and lifts the object by the same amount; from the first grow on, the height and the rectangle's
/// height also ease onto their recorded values every frame, the width left as it is. No squash on activation.
/// </summary>
public sealed class ReactGrowOriginalAspect : Component
{
    public const float SMOOTH_TIME = 0.161f;

    public float reactAnimTime;
    public Vector3 baseScale;
    public Vector2 baseRectSize;
    public float animSpeed = 1f;
    public Vector3 baseLocalPosition;
    public Vector3 growVel;
    public bool growing;
    public UiRect? rectTrans;
    public Vector2 growRectVel;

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
        rectTrans = Owner.Get<UiRect>();
        if (rectTrans is not null)
        {
            baseRectSize = rectTrans.Size;
        }

        baseLocalPosition = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        float dt = World.Time.Delta;
        if (reactAnimTime > 0f)
        {
            float f = ReactionCurve.Factor(reactAnimTime);
            Vector3 scale = Transform.LocalScale;
            scale.Y = f * baseScale.Y;
            Transform.LocalScale = scale;
            if (rectTrans.IsAlive())
            {
                rectTrans!.SetAxisSize(0, f * baseRectSize.X);
                rectTrans.SetAxisSize(1, f * baseRectSize.Y);
            }

            Vector3 position = Transform.LocalPosition;
            position.Y = baseLocalPosition.Y + f - 1f;
            Transform.LocalPosition = position;
            reactAnimTime -= dt * animSpeed;
            if (reactAnimTime <= 0f)
            {
                reactAnimTime = 0f;
            }
        }

        if (!growing)
        {
            return;
        }

        Vector3 smoothed = Transform.LocalScale;
        float velocityY = growVel.Y;
        smoothed.Y = Smoothing.Approach(smoothed.Y, baseScale.Y, ref velocityY, SMOOTH_TIME, dt);
        growVel.Y = velocityY;
        Transform.LocalScale = smoothed;
        if (rectTrans.IsAlive())
        {
            float velocity = growRectVel.Y;
            rectTrans!.SetAxisSize(1, Smoothing.Approach(rectTrans.Height, baseRectSize.Y, ref velocity, SMOOTH_TIME, dt));
            growRectVel.Y = velocity;
        }
    }
}
