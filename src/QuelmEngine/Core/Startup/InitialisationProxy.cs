using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>Runs a neighbouring component that implements <see cref="ITarget"/> as a start-up job.</summary>
public sealed class InitialisationProxy : InitialisationObject
{
    public const string LOG_TAG = "[InitialisationProxy] ";

    /// <summary>The component to run; it must implement <see cref="ITarget"/>.</summary>
    public Component? _targetScript;

    private ITarget? _target;

    public interface ITarget
    {
        InitialisationState _pInitialisationState { get; set; }

        void OnStartInitialising();

        InitialisationState OnUpdateInitialising();
    }

    internal override bool _pCanBeQueued => _target is not null;

    /// <summary>Whether a proxy on the component's own object runs it.</summary>
    public static bool IsProxied(Component? script)
    {
        if (script is null)
        {
            return false;
        }

        foreach (Component sibling in script.Owner.Components)
        {
            if (sibling is InitialisationProxy proxy && ReferenceEquals(proxy._targetScript, script))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreate()
    {
        if (_targetScript is null)
        {
            Log.Error(LOG_TAG + "No target script on '" + Name + "'; the proxy is not queued", this);
            return;
        }

        if (_targetScript is not ITarget target)
        {
            Log.Error(LOG_TAG + "Target script '" + _targetScript + "' does not implement ITarget interface", this);
            return;
        }

        _target = target;
        _target._pInitialisationState = InitialisationState.WAITING_TO_START;
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        if (_target is not null)
        {
            _target._pInitialisationState = InitialisationState.FINISHED;
        }

        base.OnDestroyed();
    }

    protected override void startInitialising()
    {
        if (_target is null)
        {
            return;
        }

        _target.OnStartInitialising();
        _currentState = _target._pInitialisationState;
    }

    /// <summary>Called in the pass the job starts too, so a target that finished at its start answers FINISHED again.</summary>
    protected override InitialisationState updateInitialisation() => _target?.OnUpdateInitialising() ?? _currentState;
}
