using System.Numerics;
using Platform;
using Platform.Diagnostics;
using QuelmEngine;

namespace Game;

/// <summary>
/// A scale "pop" of its object: eased up from 1 to <see cref="_popScale"/> over <see cref="_popTime"/>, then back to 1
/// over <see cref="_unpopTime"/>, times the scale the object had when this component was created. A pop always ends,
/// at the latest when the unpop time is up, and then fires its one-shot end callbacks once.
/// </summary>
public sealed class ScalePopper : Component
{
    public const string LOG_TAG = "[ScalePopper] ";

    public float _popScale = 2f;
    public float _popTime;
    public float _unpopTime = 0.2f;
    public Easing.EaseType _popEasing = Easing.EaseType.EaseInSine;
    public Easing.EaseType _unpopEasing = Easing.EaseType.EaseInSine;
    public Vector3 _baseScale = Vector3.One;
    public float _currentScale;
    public float _popClock;
    public bool _isPopping;

    private Action? _onNextPopEnd;

    /// <summary>Adds a popper to <paramref name="obj"/> for one pop; at its end the popper is removed, then <paramref name="onEndPop"/> runs.</summary>
    public static void Pop(
        SceneObject obj, float popScale, float popTime, float unpopTime, Easing.EaseType popEasing, Easing.EaseType unpopEasing, Action? onEndPop)
    {
        var popper = obj.Attach<ScalePopper>();
        popper._popScale = popScale;
        popper._popTime = popTime;
        popper._unpopTime = unpopTime;
        popper._popEasing = popEasing;
        popper._unpopEasing = unpopEasing;
        popper.TriggerPop(() =>
        {
            popper.Destroy();
            onEndPop?.Invoke();
        });
    }

    /// <summary>Starts a pop from its beginning; <paramref name="onEnd"/> runs once, when this pop (or a later restart) ends.</summary>
    public void TriggerPop(Action? onEnd = null)
    {
        _isPopping = true;
        _popClock = 0f;
        if (onEnd is not null)
        {
            _onNextPopEnd += onEnd;
        }
    }

    public void UpdatePop(float dt)
    {
        float scale = 1f;
        if (_isPopping)
        {
            _popClock += dt;
            if (_popTime > _popClock)
            {
                scale = Easing.Ease(_popEasing, _popClock, _popTime, 1f, _popScale);
            }
            else if (HasUnpopEnded(ref scale))
            {
                _isPopping = false;
                scale = 1f;
                Action? ended = _onNextPopEnd;
                _onNextPopEnd = null;
                HandlerGuard.Invoke(ended);
            }

            scale = MathF.Min(MathF.Max(scale, 1f), _popScale);
        }

        _currentScale = scale;
        Transform.LocalScale = _baseScale * scale;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _baseScale = Transform.LocalScale;
    }

    protected override void OnFrame() => UpdatePop(World.Time.Delta);

    /// <summary>
    /// The unpop's scale, and whether the pop is over: back at 1, or out of time. A curve that peaks exactly when the
    /// time is up and falls away after it would otherwise never come back down to 1, and no unpop time at all would
    /// divide by zero.
    /// </summary>
    private bool HasUnpopEnded(ref float scale)
    {
        float unpopClock = _popClock - _popTime;
        if (_unpopTime <= 0f)
        {
            return true;
        }

        scale = Easing.Ease(_unpopEasing, unpopClock, _unpopTime, _popScale, 1f);
        return scale <= 1f || unpopClock >= _unpopTime;
    }
}
