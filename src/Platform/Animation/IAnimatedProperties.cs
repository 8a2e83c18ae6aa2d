namespace Platform.Animation;

/// <summary>
/// A component whose numbers clips may drive, such as a UI rectangle's "anchoredPosition.x" and "sizeDelta.y", a
/// group's "alpha", or an image's "color.r". Unknown names return false and are skipped.
/// </summary>
public interface IAnimatedProperties
{
    bool TryReadAnimated(string property, out float value);

    bool TryWriteAnimated(string property, float value);
}
