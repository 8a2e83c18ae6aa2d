using Platform;

namespace QuelmEngine;

/// <summary>Calls its owner's action once a frame; its object survives scene loads.</summary>
public sealed class UpdateForwarder : Component
{
    public Action? OnUpdateFunction;

    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
    }

    protected override void OnFrame() => OnUpdateFunction?.Invoke();
}
