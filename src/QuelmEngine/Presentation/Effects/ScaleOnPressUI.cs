using System.Numerics;
using Platform.Tweening;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A short press punch on a click: down to <see cref="_scale"/> of the scale the object first had, and back, in
/// 0.1 s each. A button on the same object that is not interactable (by itself or a group above) stops it.
/// </summary>
public class ScaleOnPressUI : ButtonUI
{
    public const float PUNCH_STEP_SECONDS = 0.1f;

    public Vector3 _baseScale;
    public float _scale = 0.9f;

    public override void OnPointerClick(PointerInfo eventData)
    {
        base.OnPointerClick(eventData);
        if (Owner.Get<UiButton>() is { } button && !button.IsInteractable)
        {
            return;
        }

        var punch = new TweenSequence(Transform)
            .Then(TransformTweens.Scale(Transform, _baseScale * _scale, PUNCH_STEP_SECONDS))
            .Then(TransformTweens.Scale(Transform, _baseScale, PUNCH_STEP_SECONDS));
        TweenRunner.Of(World).Play(punch);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _baseScale = Transform.LocalScale;
    }
}
