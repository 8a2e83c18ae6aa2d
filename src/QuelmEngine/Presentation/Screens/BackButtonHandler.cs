using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Turns the device's back key (Escape on the desktop) into one static event per press, whose handlers share one
/// handled flag in subscription order, each under its own guard. Any source may block the key; it stays blocked
/// until that same source withdraws. One live handler: a second one removes itself with an error.
/// </summary>
public sealed class BackButtonHandler : Component
{
    public const string LOG_TAG = "[BackButtonHandler] ";

    public delegate void DOnDeviceBackButtonPressed(ref bool isHandled);

    private static BackButtonHandler? _instance;
    private static DOnDeviceBackButtonPressed? _sOnDeviceBackButtonPressed;
    private static bool _sIsHandled;
    private static readonly Action<DOnDeviceBackButtonPressed> _sCallHandler = static handler => handler(ref _sIsHandled);

    private BooleanStateRequests? _backButtonDisableRequests;
    private bool _isBackButtonDisabled;

    static BackButtonHandler() => FrameworkStatics.OnReset(static () =>
    {
        _instance = null;
        _sOnDeviceBackButtonPressed = null;
    });

    public static event DOnDeviceBackButtonPressed? _pOnDeviceBackButtonPressed
    {
        add => _sOnDeviceBackButtonPressed += value;
        remove => _sOnDeviceBackButtonPressed -= value;
    }

    private static BackButtonHandler? _pInstance
    {
        get => _instance;
        set => _instance = value;
    }

    /// <summary>Blocks the key on behalf of the source, or withdraws that source's block.</summary>
    public static void BlockBackButton(bool wantBlocked, object? source)
    {
        if (!_pInstance.IsAlive())
        {
            Log.Warning(LOG_TAG + "BlockBackButton: No handler");
            return;
        }

        _pInstance!.BlockBackButtonInternal(wantBlocked, source);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_pInstance.IsAlive() && _pInstance != this)
        {
            Log.Error(LOG_TAG + "Instance already exists", this);
            Destroy();
            return;
        }

        _pInstance = this;
        _backButtonDisableRequests = new BooleanStateRequests(value => _isBackButtonDisabled = value, () => _isBackButtonDisabled, false);
    }

    protected override void OnDestroyed()
    {
        if (_pInstance == this)
        {
            _pInstance = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        HandleDeviceBackButton();
    }

    private void HandleDeviceBackButton()
    {
        if (!_isBackButtonDisabled && World.Input.BackWentDown)
        {
            OnDeviceBackButtonPressed();
        }
    }

    private static void OnDeviceBackButtonPressed()
    {
        _sIsHandled = false;
        HandlerGuard.InvokeEach(_sOnDeviceBackButtonPressed, _sCallHandler);
    }

    private void BlockBackButtonInternal(bool wantBlocked, object? source)
    {
        Log.Info(LOG_TAG + "BlockBackButton: " + (wantBlocked ? "True" : "False") + ", " + source);
        _backButtonDisableRequests?.RequestState(wantBlocked, source, BooleanStateRequests.DEFAULT_PRIORITY, true);
    }
}
