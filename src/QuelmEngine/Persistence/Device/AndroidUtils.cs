using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform;
using Platform.Device;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// Permission, notification and device-identifier calls to the host platform's services (on the desktop, a stand-in
/// that reads no real hardware identifier). Only the telephony id and the hardware address are guarded: the first
/// decides the source, the second falls back to zeros; any other failure reaches the caller.
/// </summary>
public static class AndroidUtils
{
    public const string LOG_TAG = "[AndroidUtils] ";

    public const string NO_HARDWARE_ADDRESS = "00000000000000000000000000000000";

    private static IPlatformServices Services => World.Current.Device.Services;

    public static bool IsPermissionGranted(string perm) => Services.IsPermissionGranted(perm);

    public static void RequestPermissions(IReadOnlyList<string> perms, int requestId)
    {
        if (perms.Count == 0)
        {
            Log.Error(LOG_TAG + "RequestPermissions: No permissions given");
            return;
        }

        string[] array = perms.ToArray();
        Log.Info(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Calling requestPermissions with {0} perms ({1}, ...), and request ID {2}", array.Length, array[0], requestId));
        Services.RequestPermissions(array, requestId);
    }

    public static bool AreNotificationsEnabled() => Services.AreNotificationsEnabled();

    /// <summary>The hash of the telephony id, the secure id or the hardware address, whichever the table picks.</summary>
    public static string GetDeviceUniqueIdentifier_ReadPhoneState(bool oldBehaviour)
    {
        IPlatformServices services = Services;
        string telephony;
        bool telephonyFailed = false;
        try
        {
            telephony = services.GetTelephonyDeviceId() ?? "";
        }
        catch (Exception)
        {
            telephony = "";
            telephonyFailed = true;
        }

        // No answer and a failed call pick opposite sources; the old behaviour swaps the two.
        bool hardwareAddressOnly = telephonyFailed == oldBehaviour;
        string chosen = telephony.Length > 0 ? telephony
            : hardwareAddressOnly ? HardwareAddress(services)
            : SecureIdOrHardwareAddress(services);
        return GetMd5Hash(chosen);
    }

    public static string GetMd5Hash(string input)
    {
        if (input.Length == 0)
        {
            return "";
        }

        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(input));
        return Convert.ToHexStringLower(digest);
    }

    private static string SecureIdOrHardwareAddress(IPlatformServices services) =>
        services.GetSecureId() is { Length: > 0 } secure ? secure : HardwareAddress(services);

    private static string HardwareAddress(IPlatformServices services)
    {
        try
        {
            return services.ReadHardwareAddressLine() is { } line ? line.Replace(":", "", StringComparison.Ordinal) : NO_HARDWARE_ADDRESS;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return NO_HARDWARE_ADDRESS;
        }
    }
}
