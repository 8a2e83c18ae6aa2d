using System.Numerics;
using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// Plays the showcase's feedback on a timer, so every piece can be watched without input: the cube bounces, the
/// pedestal's child reappears, the column grows, the effects burst one after another, the dial eases and resets, the
/// ball pops, the bars fill and empty, and the banner slides in once, after which the lighting comes back.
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
    public const float GROW_INTERVAL = 3f;
    public const float EFFECT_INTERVAL = 0.8f;

    /// <summary>The dial steps to a new target this often; every fourth step is a reset.</summary>
    public const float DIAL_INTERVAL = 1.2f;

    private static readonly Func<SceneObject?>[] EffectsInTurn =
    {
        ParticleManager.Get_SparkleFX, ParticleManager.Get_ColorChangeFX, ParticleManager.Get_BubbleCleanFX,
        ParticleManager.Get_DirtSplashFX, ParticleManager.Get_DustCloudUpFX, ParticleManager.Get_MopSpawnFX,
        ParticleManager.GetPaintImpactFX, ParticleManager.Get_CelebrateConfettiFX,
    };

    public ReactBounce? _bounce;
    public DelayActive? _delayActive;
    public SceneObject? _popTarget;
    public SlideInFromLeft? _banner;
    public HealthBar? _healthBar;
    public ColorChangingProgressBar? _progressBar;
    public ReactGrow? _grow;
    public DialFill? _dial;
    public Vector3 _effectsAt;

    private float _lightsBackIn = -1f;
    private int _effectIndex;
    private int _dialStep;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _banner?.StartSlide(BANNER_DELAY);
        CallRepeating(nameof(Bounce), 0.5f, BOUNCE_INTERVAL);
        CallRepeating(nameof(Pop), 1f, POP_INTERVAL);
        CallRepeating(nameof(RestartDelay), 0.25f, DELAY_INTERVAL);
        CallRepeating(nameof(Grow), 0.75f, GROW_INTERVAL);
        CallRepeating(nameof(FireNextEffect), 0.4f, EFFECT_INTERVAL);
        CallRepeating(nameof(StepDial), 0.1f, DIAL_INTERVAL);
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

    private void Grow() => _grow?.Grow();

    private void FireNextEffect()
    {
        SceneObject? template = EffectsInTurn[_effectIndex++ % EffectsInTurn.Length]();
        if (template.IsAlive())
        {
            World.Clone(template!, _effectsAt, Quaternion.Identity);
        }
    }

    private void StepDial()
    {
        if (_dial is null)
        {
            return;
        }

        if (++_dialStep % 4 == 0)
        {
            _dial.Reset();
        }
        else
        {
            _dial.SetFill(0.25f * (_dialStep % 4) + 0.1f);
        }
    }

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
