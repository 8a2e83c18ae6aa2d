using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Holds a child object inactive from the start and switches it on <see cref="_delaySec"/> seconds of game time after
/// <see cref="StartDelay"/>. A delay of 0 never switches it on.
/// </summary>
public sealed class DelayActive : Component
{
    public float _delaySec = 1f;
    public SceneObject? _childToActivate;
    public float _delayTime;

    public void StartDelay()
    {
        Log.Info("Delay Active: StartDelay()", this);
        _delayTime = _delaySec;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_childToActivate.IsAlive())
        {
            _childToActivate!.Active = false;
        }
    }

    protected override void OnFrame()
    {
        if (_delayTime <= 0f)
        {
            return;
        }

        _delayTime -= World.Time.Delta;
        if (_delayTime > 0f)
        {
            return;
        }

        // Ends on 0 too: a step that lands exactly on it would otherwise leave the child off for good.
        _delayTime = 0f;
        if (_childToActivate.IsAlive())
        {
            _childToActivate!.Active = true;
        }

        Log.Info("Delay Active: setActive TRUE", this);
    }
}
