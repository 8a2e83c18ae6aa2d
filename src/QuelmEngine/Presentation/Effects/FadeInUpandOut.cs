using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Rises its world-space text (or, without one, its own object and image) by <see cref="_fadeInDistance"/> with a
/// bounce while fading in, holds it, then floats it up <see cref="_fadeOutDistance"/> more while fading out. The
/// object is then destroyed, or with <see cref="_repeat"/> the whole rise plays again from its start.
/// </summary>
public sealed class FadeInUpandOut : Component
{
    public float _fadeInAnimTime = 1f;
    public float _fadeOutAnimTime;
    public float _textHoldAnimTime;
    public float _fadeInLength = 0.5f;
    public float _fadeOutLength = 0.5f;
    public float _textHoldLength = 1f;
    public bool _repeat;
    public float _fadeInTimeFrac = 1f;
    public float _fadeOutTimeFrac = 1f;
    public float _textHoldTimeFrac = 1f;
    public float _fadeInDistance = 2f;
    public float _fadeOutDistance = 2f;
    public UiLabel? _textWorldSpace;
    public Vector3 _startPos;
    public Vector3 _holdPos;
    public UiImage? _image;

    /// <summary>Plays the whole rise again from the start.</summary>
    public void Repeat()
    {
        _textHoldAnimTime = 0f;
        _fadeInAnimTime = 1f;
        _fadeOutAnimTime = 0f;
    }

    private Transform Target => _textWorldSpace.IsAlive() ? _textWorldSpace!.Transform : Transform;

    private UiDrawable? Faded => _textWorldSpace.IsAlive() ? _textWorldSpace : _image.IsAlive() ? _image : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        _image = Owner.Get<UiImage>();
        _fadeInTimeFrac = 1f / _fadeInLength;
        _fadeOutTimeFrac = 1f / _fadeOutLength;
        _textHoldTimeFrac = 1f / _textHoldLength;

        // A UI element's first layout would put it back where its rectangle says, undoing the move below.
        Target.Owner.Get<UiRect>()?.EnsureLayout();
        _startPos = Target.Position - new Vector3(0f, _fadeInDistance, 0f);
        Target.Position = _startPos;
        if (Faded is null)
        {
            Log.Warning("[FadeInUpandOut] Nothing to fade: no world-space text or image on " + Name, this);
        }
    }

    protected override void OnFrame()
    {
        // Each phase that ends hands over to the next within the same frame; a timer that lands exactly on 0 ends it.
        float dt = World.Time.Delta;
        if (_fadeInAnimTime > 0f)
        {
            _fadeInAnimTime -= dt * _fadeInTimeFrac;
            if (_fadeInAnimTime <= 0f)
            {
                _fadeInAnimTime = 0f;
                _textHoldAnimTime = 1f;
            }

            float b = Easing.Ease(Easing.EaseType.EaseOutBounce, _fadeInAnimTime, 1f, 0f, 1f);
            SetHeight(b * _startPos.Y + (1f - b) * (_startPos.Y + _fadeInDistance));
            SetAlpha((1f - b) * (1f - b));
        }

        if (_textHoldAnimTime > 0f)
        {
            _textHoldAnimTime -= dt * _textHoldTimeFrac;
            if (_textHoldAnimTime <= 0f)
            {
                _fadeOutAnimTime = 1f;
                _textHoldAnimTime = 0f;
                _holdPos = Target.Position;
            }
        }

        if (_fadeOutAnimTime > 0f)
        {
            float u = MathF.Max(0f, _fadeOutAnimTime - dt * _fadeOutTimeFrac);
            _fadeOutAnimTime = u;
            SetHeight(u * _holdPos.Y + (1f - u) * (_holdPos.Y + _fadeOutDistance));
            SetAlpha(u * u);
            if (u <= 0f)
            {
                if (_repeat)
                {
                    Repeat();
                }
                else
                {
                    Owner.Destroy();
                }
            }
        }
    }

    private void SetHeight(float y)
    {
        Transform target = Target;
        Vector3 position = target.Position;
        position.Y = y;
        target.Position = position;
    }

    private void SetAlpha(float alpha)
    {
        if (Faded is { } faded)
        {
            faded.Color = faded.Color.WithAlpha(alpha);
        }
    }
}
