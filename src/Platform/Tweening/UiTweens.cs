using Platform.UI;

namespace Platform.Tweening;

/// <summary>Alpha fades on canvas groups and images, on the target's world runner.</summary>
public static class UiTweens
{
    /// <summary>Fades a group, replacing the fade running on it; the new fade starts from the current alpha.</summary>
    public static ValueTween TweenAlpha(this UiGroup group, float alpha, float duration) =>
        TweenRunner.Of(group.World).PlayFade(group, new ValueTween(group, () => ValueTween.Of(group.Alpha), v => group.Alpha = v.X, ValueTween.Of(alpha), duration));

    /// <summary>Fades an image's colour alpha, replacing the fade running on it.</summary>
    public static ValueTween TweenAlpha(this UiDrawable graphic, float alpha, float duration) =>
        TweenRunner.Of(graphic.World).PlayFade(graphic, new ValueTween(
            graphic, () => ValueTween.Of(graphic.Color.A), v => graphic.Color = graphic.Color.WithAlpha(v.X), ValueTween.Of(alpha), duration));
}
