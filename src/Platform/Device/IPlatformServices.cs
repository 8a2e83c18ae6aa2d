namespace Platform.Device;

/// <summary>
/// What a phone's host would answer about permissions, notifications and its own identifiers. Calls go straight
/// through: a failure inside one (the telephony id above all) reaches the caller.
/// </summary>
public interface IPlatformServices
{
    bool IsPermissionGranted(string permission);

    /// <summary>Asks for the permissions; any answer comes back later through the host, not through this call.</summary>
    void RequestPermissions(string[] permissions, int requestId);

    bool AreNotificationsEnabled();

    /// <summary>The telephony identifier, none or empty when there is none; may throw.</summary>
    string? GetTelephonyDeviceId();

    /// <summary>The platform's secure identifier, none or empty when there is none.</summary>
    string? GetSecureId();

    /// <summary>The first line of the network hardware address file, none when it cannot be read or holds no line.</summary>
    string? ReadHardwareAddressLine();
}
