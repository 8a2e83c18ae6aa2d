using Platform;
using Platform.UI;

namespace Game;

/// <summary>
/// A radial fill that eases towards its target with critically damped smoothing; larger targets are approached more
/// slowly. <see cref="Reset"/> flashes it at 0.618 and lets it drain to empty.
/// </summary>
public sealed class DialFill : Component
{
    public const float RESET_FLASH = 0.618f;

    public UiImage? fillImage;
    public float fillTarget;
    public float fillVel;

    public void Reset()
    {
        fillTarget = 0f;
        fillVel = 0f;
        if (fillImage.IsAlive())
        {
            fillImage!.PieFraction = RESET_FLASH;
        }
    }

    public float GetFill() => fillImage.IsAlive() ? fillImage!.PieFraction : 0f;

    public void SetFill(float frac) => fillTarget = Math.Clamp(frac, 0f, 1f);

    protected override void OnFrame()
    {
        if (fillImage.IsAlive())
        {
            float smoothTime = fillTarget * 0.125f + 1f / 30f;
            fillImage!.PieFraction = Platform.Animation.Smoothing.Approach(fillImage.PieFraction, fillTarget, ref fillVel, smoothTime, World.Time.Delta);
        }
    }
}
