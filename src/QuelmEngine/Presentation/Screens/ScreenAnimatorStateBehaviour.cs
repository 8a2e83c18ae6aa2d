using Platform.Animation;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Sits on an animator state that plays a screen's tween: when the state is left, the screen animator on the
/// animator's object ends its tween of the matching kind (a tween-in state ends only a tween-in).
/// </summary>
public sealed class ScreenAnimatorStateBehaviour : StateBehaviour
{
    private const string LOG_TAG = "[ScreenAnimatorStateBehaviour] ";

    public enum EAnimationType
    {
        NULL = 0,
        TWEEN_IN = 1,
        TWEEN_OUT = 2,
    }

    /// <summary>Set in content.</summary>
    public EAnimationType _animationType;

    public override void Left(StateAnimator animator, StateInfo state, int layerIndex)
    {
        base.Left(animator, state, layerIndex);
        ScreenAnimator? screenAnimator = animator.Owner.Get<ScreenAnimator>();
        if (screenAnimator is null)
        {
            Log.Error(LOG_TAG + "Expected ScreenAnimator component", animator);
            return;
        }

        switch (_animationType)
        {
            case EAnimationType.TWEEN_IN:
                screenAnimator.ANIM_EVENT_EndTweenIn();
                break;
            case EAnimationType.TWEEN_OUT:
                screenAnimator.ANIM_EVENT_EndTweenOut();
                break;
        }
    }
}
