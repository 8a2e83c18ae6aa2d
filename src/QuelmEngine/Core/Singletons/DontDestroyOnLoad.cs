using Platform;

namespace QuelmEngine;

/// <summary>Marks its object (and so its whole root hierarchy) to survive scene loads.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
    }
}
