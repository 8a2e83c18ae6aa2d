using Platform;
using Platform.Animation;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// A screen tweener that drives the state-machine animator of its object through its bool "SHOW": set on a show,
/// cleared on an exit. It counts as tweening while the animator's first layer is in a transition, so the machine's
/// transitions are the tweens. Animation events on its clips, or state behaviours, end its state early; a forced end
/// leaves the animator where it is.
/// </summary>
public sealed class ScreenAnimator : Component, IScreenTweener
{
    private const string LOG_TAG = "[ScreenAnimator] ";
    private const string SHOW_PARAMETER = "SHOW";

    public enum EAnimState
    {
        NULL = 0,
        SHOW = 1,
        EXIT = 2,
    }

    /// <summary>Set in content.</summary>
    public bool _isAutoTweenIn;

    /// <summary>Set in content.</summary>
    public bool _isAutoTweenOut;

    /// <summary>Set in content: the screen's soft exit waits for this tweener's tween-out.</summary>
    public bool _isAutoTweenOutBlocking;

    private StateAnimator? _animator;
    private EAnimState _animState;

    public bool _pIsAutoTweenIn => _isAutoTweenIn;

    public bool _pIsAutoTweenOut => _isAutoTweenOut;

    public bool _pIsAutoTweenOutBlocking => _isAutoTweenOutBlocking;

    public bool _pIsTweeningIn => _animState == EAnimState.SHOW && IsInTransition;

    public bool _pIsTweeningOut => _animState == EAnimState.EXIT && IsInTransition;

    internal EAnimState _pAnimState => _animState;

    private bool IsInTransition => _animator is not null && _animator.InTransition(0);

    public void BeginAutoTweenIn()
    {
        _animState = EAnimState.SHOW;
        _animator?.WriteBool(SHOW_PARAMETER, true);
    }

    public void BeginAutoTweenOut()
    {
        _animState = EAnimState.EXIT;
        _animator?.WriteBool(SHOW_PARAMETER, false);
    }

    public void ForceEndTween() => _animState = EAnimState.NULL;

    /// <summary>Placed on a show clip: ends a tween-in, and only a tween-in.</summary>
    [MessageReceiver]
    public void ANIM_EVENT_EndTweenIn()
    {
        if (_animState == EAnimState.SHOW)
        {
            _animState = EAnimState.NULL;
        }
    }

    /// <summary>Placed on an exit clip: ends a tween-out, and only a tween-out.</summary>
    [MessageReceiver]
    public void ANIM_EVENT_EndTweenOut()
    {
        if (_animState == EAnimState.EXIT)
        {
            _animState = EAnimState.NULL;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _animator = Owner.Get<StateAnimator>();
        if (_animator is null)
        {
            Log.Error(LOG_TAG + Name + " has no animator", this);
        }
    }
}
