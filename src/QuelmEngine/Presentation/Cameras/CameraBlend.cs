using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// Drives a camera from one state to another over a duration with an easing curve. It never stops itself: once at its
/// end it holds the target and invokes its completion on every further update. A duration of 0 or less is complete at
/// once, so no division by zero reaches the camera.
/// </summary>
public sealed class CameraBlend
{
    public const string LOG_TAG = "[CameraBlend] ";

    private readonly Camera? _blendCamera;
    private readonly float _duration;
    private readonly Easing.EaseType _easeType;
    private readonly Action? _onComplete;
    private readonly CameraState _startState;
    private readonly CameraState _targetState;
    private readonly CameraState _blendState;
    private float _clock;

    public CameraBlend(Camera? blendCamera, CameraState start, CameraState target, float duration, Easing.EaseType easeType, Action? onComplete)
    {
        _startState = new CameraState(start);
        _targetState = new CameraState(target);
        _blendState = new CameraState(start);
        _blendCamera = blendCamera;
        _duration = duration;
        _easeType = easeType;
        _onComplete = onComplete;
        _clock = 0f;
        if (_blendCamera is not null)
        {
            _blendState.CopyTo(_blendCamera);
        }
    }

    /// <summary>Follows a moving target: its current pose becomes the goal, then the blend steps.</summary>
    public void Update(Camera target, float dt)
    {
        _targetState.CopyFrom(target);
        Update(dt);
    }

    public void Update(float dt)
    {
        _clock = Math.Min(_clock + dt, _duration);
        float eased = _duration > 0f ? Easing.Ease(_easeType, _clock, _duration, 0f, 1f) : 1f;
        _blendState.Lerp(_startState, _targetState, eased);
        if (_blendCamera is not null)
        {
            _blendState.CopyTo(_blendCamera);
        }

        if (_clock >= _duration)
        {
            _onComplete?.Invoke();
        }
    }
}
