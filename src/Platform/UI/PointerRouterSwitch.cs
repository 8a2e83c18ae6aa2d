namespace Platform.UI;

/// <summary>
/// Gives the world's event system an object, so it can be switched, held and named like a component. The router is
/// on while no live switch exists or while at least one is enabled; each switch recomputes that in its enable, disable
/// and destroy hooks, so a switch destroyed while off gives input back and a world without one works as before. The
/// current switch is the live, enabled one enabled last.
/// </summary>
public sealed class PointerRouterSwitch : Component
{
    /// <summary>Between its enable and disable hooks.</summary>
    internal bool IsOn { get; private set; }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        IsOn = true;
        UserInterface.Of(World).Pointer.Switches.Enabled(this);
    }

    protected internal override void OnDisabled()
    {
        IsOn = false;
        UserInterface.Of(World).Pointer.Switches.Changed();
        base.OnDisabled();
    }

    protected internal override void OnDestroyed()
    {
        IsOn = false;
        UserInterface.Of(World).Pointer.Switches.Destroyed(this);
        base.OnDestroyed();
    }
}
