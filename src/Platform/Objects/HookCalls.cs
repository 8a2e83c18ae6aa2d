namespace Platform;

/// <summary>
/// One per-frame hook as a type argument: a walk generic over a struct call is compiled once per hook with the
/// override called directly, where a delegate would add an indirect call per component.
/// </summary>
internal interface IHookCall
{
    void Run(Component component);
}

internal readonly struct FrameHookCall : IHookCall
{
    public void Run(Component component) => component.OnFrame();
}

internal readonly struct LateFrameHookCall : IHookCall
{
    public void Run(Component component) => component.OnLateFrame();
}

internal readonly struct PhysicsStepHookCall : IHookCall
{
    public void Run(Component component) => component.OnPhysicsStep();
}
