using Platform;
using Platform.Input;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A touch source whose touch count and touches a caller may replace with functions; without them it passes the
/// device's touches through. Hover and wheel are always the device's. The first live instance is
/// <see cref="_pInstance"/> until it is destroyed.
/// </summary>
public sealed class OverridableInput : Component, ITouchSource
{
    public const string LOG_TAG = "[OverridableInput] ";

    private InputTouchSource? _device;

    static OverridableInput() => FrameworkStatics.OnReset(static () => _pInstance = null);

    public static OverridableInput? _pInstance { get; private set; }

    public Func<int>? _pGetTouchCountOverride { private get; set; }

    public Func<int, Touch>? _pGetTouchOverride { private get; set; }

    public int TouchCount => _pGetTouchCountOverride is { } count ? count() : Device.TouchCount;

    public float Wheel => Device.Wheel;

    private InputTouchSource Device => _device ??= new InputTouchSource(World.Input);

    public Touch GetTouch(int index) => _pGetTouchOverride is { } touch ? touch(index) : Device.GetTouch(index);

    public bool TryGetHover(out System.Numerics.Vector2 position) => Device.TryGetHover(out position);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_pInstance.IsAlive())
        {
            _pInstance = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_pInstance, this))
        {
            _pInstance = null;
        }

        base.OnDestroyed();
    }
}
