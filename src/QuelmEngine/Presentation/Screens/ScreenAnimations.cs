using Platform;
using Platform.Animation;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// A screen tweener that plays a named clip on the clip player of its object: the show clip when its screen shows,
/// the exit clip when it exits. An empty clip name means no automatic tween that way. It counts as tweening while its
/// clip plays, so the screen waits for the clip's end; without a clip player nothing plays and nothing waits.
/// </summary>
public sealed class ScreenAnimations : Component, IScreenTweener
{
    private const string LOG_TAG = "[ScreenAnimations] ";

    public enum EAnimState
    {
        NULL = 0,
        SHOW = 1,
        EXIT = 2,
    }

    /// <summary>Set in content: the clip played on a show.</summary>
    public string _showScreenAnimID = "";

    /// <summary>Set in content: the clip played on an exit.</summary>
    public string _exitScreenAnimID = "";

    /// <summary>Set in content: the screen's soft exit waits for the exit clip.</summary>
    public bool _isExitScreenAnimBlocking = true;

    private ClipPlayer? _animation;
    private EAnimState _animState;

    public bool _pIsAutoTweenIn => !string.IsNullOrEmpty(_showScreenAnimID);

    public bool _pIsAutoTweenOut => !string.IsNullOrEmpty(_exitScreenAnimID);

    public bool _pIsAutoTweenOutBlocking => _isExitScreenAnimBlocking;

    public bool _pIsTweeningIn => _animState == EAnimState.SHOW && IsClipPlaying;

    public bool _pIsTweeningOut => _animState == EAnimState.EXIT && IsClipPlaying;

    internal EAnimState _pAnimState => _animState;

    private bool IsClipPlaying => _animation is not null && _animation.IsPlaying;

    public void BeginAutoTweenIn()
    {
        _animState = EAnimState.SHOW;
        _animation?.Play(_showScreenAnimID);
    }

    public void BeginAutoTweenOut()
    {
        _animState = EAnimState.EXIT;
        _animation?.Play(_exitScreenAnimID);
    }

    public void ForceEndTween()
    {
        _animState = EAnimState.NULL;
        _animation?.Stop();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _animation = Owner.Get<ClipPlayer>();
        if (_animation is null)
        {
            Log.Error(LOG_TAG + Name + " has no clip player", this);
        }
    }
}
