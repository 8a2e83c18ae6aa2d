using System.Numerics;

namespace Platform.Tweening;

/// <summary>Starting the common transform tweens on the transform's world runner.</summary>
public static class TransformTweens
{
    public static ValueTween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Play(transform, new ValueTween(transform, () => ValueTween.Of(transform.LocalScale), v => transform.LocalScale = AsVector3(v), ValueTween.Of(end), duration));

    public static ValueTween TweenPosition(this Transform transform, Vector3 worldEnd, float duration) =>
        Play(transform, new ValueTween(transform, () => ValueTween.Of(transform.Position), v => transform.Position = AsVector3(v), ValueTween.Of(worldEnd), duration));

    public static ValueTween TweenLocalPosition(this Transform transform, Vector3 localEnd, float duration) =>
        Play(transform, new ValueTween(transform, () => ValueTween.Of(transform.LocalPosition), v => transform.LocalPosition = AsVector3(v), ValueTween.Of(localEnd), duration));

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> and returns exactly to where it started.</summary>
    public static ValueTween TweenScalePunch(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Play(transform, Punch(transform, strength, duration, vibrato, elasticity));

    /// <summary>A punch that is not yet playing, for a sequence.</summary>
    public static ValueTween Punch(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(transform, () => ValueTween.Of(transform.LocalScale), v => transform.LocalScale = AsVector3(v), ValueTween.Of(strength), duration, TweenShape.Punch)
        {
            Vibrato = vibrato,
            Elasticity = elasticity,
        };

    /// <summary>Hops to a world point; positions are not rounded.</summary>
    public static ValueTween TweenJump(this Transform transform, Vector3 worldEnd, float height, int jumps, float duration) =>
        Play(transform, Jump(transform, worldEnd, height, jumps, duration, local: false));

    public static ValueTween TweenLocalJump(this Transform transform, Vector3 localEnd, float height, int jumps, float duration) =>
        Play(transform, Jump(transform, localEnd, height, jumps, duration, local: true));

    /// <summary>A jump that is not yet playing, for a sequence. Jumps run linearly unless eased otherwise.</summary>
    public static ValueTween Jump(Transform transform, Vector3 end, float height, int jumps, float duration, bool local)
    {
        Func<Vector4> read = local ? () => ValueTween.Of(transform.LocalPosition) : () => ValueTween.Of(transform.Position);
        Action<Vector4> write = local ? v => transform.LocalPosition = AsVector3(v) : v => transform.Position = AsVector3(v);
        return new ValueTween(transform, read, write, ValueTween.Of(end), duration, TweenShape.Jump)
        {
            JumpHeight = height,
            JumpCount = jumps,
            Curve = Curve.Linear,
        };
    }

    /// <summary>Scale-to, not yet playing.</summary>
    public static ValueTween Scale(Transform transform, Vector3 end, float duration) =>
        new(transform, () => ValueTween.Of(transform.LocalScale), v => transform.LocalScale = AsVector3(v), ValueTween.Of(end), duration);

    /// <summary>Move-to in world space, not yet playing.</summary>
    public static ValueTween Move(Transform transform, Vector3 worldEnd, float duration) =>
        new(transform, () => ValueTween.Of(transform.Position), v => transform.Position = AsVector3(v), ValueTween.Of(worldEnd), duration);

    /// <summary>Turns the local rotation to an end rotation along the shorter arc.</summary>
    public static ValueTween TweenLocalRotation(this Transform transform, Quaternion localEnd, float duration)
    {
        Quaternion start = transform.LocalRotation;
        return Play(transform, new ValueTween(
            transform,
            () =>
            {
                start = transform.LocalRotation;
                return Vector4.Zero;
            },
            v => transform.LocalRotation = v.X >= 1f ? localEnd : Quaternion.Slerp(start, localEnd, v.X),
            Vector4.UnitX,
            duration));
    }

    /// <summary>Any float reached through a getter and setter, targeting <paramref name="target"/> for liveness and by-target calls.</summary>
    public static ValueTween Value(EngineObject? target, Func<float> read, Action<float> write, float end, float duration) =>
        new(target, () => ValueTween.Of(read()), v => write(v.X), ValueTween.Of(end), duration);

    private static ValueTween Play(Transform transform, ValueTween tween) => TweenRunner.Of(transform.Owner.World).Play(tween);

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
