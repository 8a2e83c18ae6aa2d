using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// Plays the showcase's feedback on a timer, so every piece can be watched without input: the cube bounces, the
/// pedestal's child reappears, the ball pops, the bars fill and empty, and the banner slides in once, after which the
/// lighting comes back.
/// </summary>
public sealed class FeedbackShowcaseDriver : Component
{
    public const float BOUNCE_INTERVAL = 1.5f;
    public const float POP_INTERVAL = 2f;
    public const float DELAY_INTERVAL = 3f;
    public const float BANNER_DELAY = 1.5f;
    public const float LIGHTS_BACK_AFTER = 1f;

    /// <summary>The capsule's bar fills over this long, then hides for <see cref="BAR_HIDDEN_SECONDS"/>.</summary>
    public const float BAR_FILL_SECONDS = 4f;
    public const float BAR_HIDDEN_SECONDS = 1.5f;
    public const float PROGRESS_PERIOD = 5f;

    public ReactBounce? _bounce;
    public DelayActive? _delayActive;
    public SceneObject? _popTarget;
    public SlideInFromLeft? _banner;
    public HealthBar? _healthBar;
    public ColorChangingProgressBar? _progressBar;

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
        MoveBars(World.Time.GameTime);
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

    private void MoveBars(float time)
    {
        if (_healthBar.IsAlive())
        {
            float cycle = time % (BAR_FILL_SECONDS + BAR_HIDDEN_SECONDS);
            _healthBar!.SetHealthFrac(cycle < BAR_FILL_SECONDS ? 0.1f + 0.9f * cycle / BAR_FILL_SECONDS : 0f);
        }

        if (_progressBar.IsAlive())
        {
            _progressBar!.SetProgress(0.5f - 0.5f * MathF.Cos(time * MathF.Tau / PROGRESS_PERIOD));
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
