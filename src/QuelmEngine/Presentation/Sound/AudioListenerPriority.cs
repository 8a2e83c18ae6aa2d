using Platform;
using Platform.Audio;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Keeps exactly one listener enabled among the objects that carry one of these: the highest priority whose
/// component is enabled on an active object, the earliest registered among equals. An object without a listener of
/// its own loses this component with an error.
/// </summary>
public sealed class AudioListenerPriority : Component
{
    private static readonly List<AudioListenerPriority> _instances = new();
    private static int _noRefreshCounter;

    public int _priority;
    public SoundListener? _listener;

    static AudioListenerPriority() => FrameworkStatics.OnReset(static () =>
    {
        _instances.Clear();
        _noRefreshCounter = 0;
    });

    protected override void OnCreate()
    {
        base.OnCreate();
        _listener = Get<SoundListener>();
        if (_listener is null)
        {
            Log.Error("There is no AudioListener attached to this object", this);
            Destroy();
            return;
        }

        if (!_instances.Contains(this))
        {
            _instances.Add(this);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Refresh();
    }

    protected override void OnDestroyed()
    {
        _instances.Remove(this);
        base.OnDestroyed();
    }

    private static void Refresh()
    {
        if (_noRefreshCounter > 0)
        {
            return;
        }

        AudioListenerPriority? chosen = null;
        foreach (AudioListenerPriority instance in _instances)
        {
            if (instance.IsActiveAndEnabled && (chosen is null || instance._priority > chosen._priority))
            {
                chosen = instance;
            }
        }

        _noRefreshCounter++;
        try
        {
            foreach (AudioListenerPriority instance in _instances.ToArray())
            {
                if (instance._listener.IsAlive())
                {
                    instance._listener!.Enabled = ReferenceEquals(instance, chosen);
                }
            }
        }
        finally
        {
            _noRefreshCounter--;
        }
    }
}
