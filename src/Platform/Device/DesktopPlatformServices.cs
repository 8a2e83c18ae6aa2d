using Platform.Diagnostics;

namespace Platform.Device;

/// <summary>
/// The desktop form: every permission is granted, a request is logged and never answered, notifications are a
/// setting (off unless set), there is no telephony id, and both the secure id and the hardware address are the
/// device identifier, so no real hardware identifier is ever read.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly Func<string> _deviceIdentifier;

    public DesktopPlatformServices(Func<string> deviceIdentifier)
    {
        _deviceIdentifier = deviceIdentifier;
    }

    public bool NotificationsEnabled { get; set; }

    public bool IsPermissionGranted(string permission) => true;

    public void RequestPermissions(string[] permissions, int requestId) =>
        Log.Info($"[Device] Permission request {requestId} for {permissions.Length} permission(s) is not answered on the desktop");

    public bool AreNotificationsEnabled() => NotificationsEnabled;

    public string? GetTelephonyDeviceId() => null;

    public string? GetSecureId() => _deviceIdentifier();

    public string? ReadHardwareAddressLine() => _deviceIdentifier();
}
