using System.Collections;
using Platform;
using Platform.Routines;

namespace QuelmEngine;

/// <summary>
/// A self-making pool of one-frame debug visuals: while it is active and enabled, every instance handed out during a
/// frame comes back at that frame's end, after rendering and the GUI. Switched off, it stops taking them back until it
/// is switched on again; then it still grows by doubling whenever it runs out.
/// </summary>
public abstract class DebugRenderPrefabPool<PoolType, PrefabType> : OnDemandPrefabPool<PoolType, PrefabType>
    where PoolType : DebugRenderPrefabPool<PoolType, PrefabType>, new()
    where PrefabType : Component
{
    public new const string LOG_TAG = "[DebugRenderPrefabPool] ";

    private Wait? _waitForEndOfFrame;

    protected override void OnCreate()
    {
        base.OnCreate();
        _waitForEndOfFrame = Wait.EndOfFrame;
    }

    /// <summary>Routines stop when the pool is switched off, so each switch-on starts the return anew.</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        StartRoutine(EndOfFrameChecker());
    }

    private IEnumerator EndOfFrameChecker()
    {
        while (IsActiveAndEnabled)
        {
            yield return _waitForEndOfFrame;
            DestroyAllInstances();
        }
    }
}
