using Platform;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// Makes its object's <see cref="OverridableInput"/> (added when missing) the world's touch source, so overrides reach
/// the event system. It uses the one already there, so the source the router reads is the one callers override. When
/// it is destroyed while the router still reads that source, the device's own source comes back.
/// </summary>
public sealed class OverridableInputModule : Component
{
    public const string LOG_TAG = "[OverridableInputModule] ";

    private OverridableInput? _input;

    protected override void OnCreate()
    {
        base.OnCreate();
        _input = Owner.GetOrAttach<OverridableInput>();
        UserInterface.Of(World).Pointer.Source = _input;
    }

    protected override void OnDestroyed()
    {
        PointerRouter router = UserInterface.Of(World).Pointer;
        if (_input is not null && ReferenceEquals(router.Source, _input))
        {
            router.Source = new InputTouchSource(World.Input);
        }

        base.OnDestroyed();
    }
}
