using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// Plays the showcase's feedback on a timer, so every piece can be watched without input: the cube bounces, the
/// pedestal's child reappears, the ball pops, and the banner slides in once, after which the lighting comes back.
/// </summary>
public sealed class FeedbackShowcaseDriver : Component
{
    public const float BOUNCE_INTERVAL = 1.5f;
    public const float POP_INTERVAL = 2f;
    public const float DELAY_INTERVAL = 3f;
    public const float BANNER_DELAY = 1.5f;
    public const float LIGHTS_BACK_AFTER = 1f;

    public ReactBounce? _bounce;
    public DelayActive? _delayActive;
    public SceneObject? _popTarget;
    public SlideInFromLeft? _banner;

    private float _lightsBackIn = -1f;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _banner?.StartSlide(BANNER_DELAY);
        CallRepeating(nameof(Bounce), 0.5f, BOUNCE_INTERVAL);
        CallRepeating(nameof(Pop), 1f, POP_INTERVAL);
        CallRepeating(nameof(RestartDelay), 0.25f, DELAY_INTERVAL);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_banner is null || !_banner._slideFinished || _lightsBackIn == 0f)
        {
            return;
        }

        if (_lightsBackIn < 0f)
        {
            _lightsBackIn = LIGHTS_BACK_AFTER;
        }

        _lightsBackIn = MathF.Max(0f, _lightsBackIn - World.Time.Delta);
        if (_lightsBackIn == 0f)
        {
            _banner.ResetGlobalLighting();
        }
    }

    private void Bounce() => _bounce?.Bounce();

    private void Pop()
    {
        if (_popTarget.IsAlive() && _popTarget!.Get<ScalePopper>() is null)
        {
            ScalePopper.Pop(_popTarget, 1.6f, 0.12f, 0.35f, Easing.EaseType.EaseOutSine, Easing.EaseType.EaseInSine, null);
        }
    }

    private void RestartDelay()
    {
        if (_delayActive is null)
        {
            return;
        }

        if (_delayActive._childToActivate.IsAlive())
        {
            _delayActive._childToActivate!.Active = false;
        }

        _delayActive.StartDelay();
    }
}
