/*
 * Decides which identifier stands for the user and remembers it, along with the consent answer,
 * through three preference handles. TryGetUserID branches on the stored kind; while that is NULL
 * it initialises, trying the device identifier, then a GUID, and storing the kind that worked.
 * Both of those paths share one helper, which makes an identifier only when the cached text is
 * empty. Consent changes go through the _pUserConsent setter, which stores the state and then
 * raises _OnUserConsentStateChanged. A framework reset rebuilds the handles and drops the event's
 * subscribers.
 */
using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// The user's identifier (its kind and text) and data-protection consent, kept in the preference store. The first
/// identifier is the engine's device identifier (a random per-install id, never derived from the machine), or a new
/// GUID when the device gives none; an app-specific id may replace it. Failures are logged and reported by a false
/// result; nothing is thrown.
/// </summary>
public static class UserTrackingFacade
{
    public const string LOG_TAG = "[UserTrackingFacade] ";

    /// <summary>
    /// Saved as a plain number under USER_ID_TYPE_KEY, so renumbering a member would change the
    /// meaning of preferences already stored.
    /// </summary>
    public enum EUserIDType
    {
        NULL = 0,
        APP_SPECIFIC = 1,
        QUELM_GUID = 2,
        KELVRA_DEVICE_UID = 3,
        IOS_IDFA = 4,
    }

    /// <summary>
    /// Saved by number as well, so existing members must keep their values.
    /// </summary>
    public enum EUserConsentState
    {
        NOT_DETERMINED = 0,
        CONSENT_GIVEN = 1,
        CONSENT_DENIED = 2,
    }

    public enum EDataProtectionLaw
    {
        NULL = 0,
        GDPR = 1,
        CCPA = 2,
    }

    private const string USER_ID_TYPE_KEY = "UTF_UIDT";
    private const string CACHED_USER_ID_KEY = "UTF_UIDC";
    private const string USER_CONSENT_STATE_KEY = "UTF_UCS";

    private static PlayerPrefsValue<int> _userIDType;
    private static PlayerPrefsValue<string?> _cachedUserID;
    private static PlayerPrefsValue<int> _userConsentState;

    static UserTrackingFacade()
    {
        MakeHandles();
        FrameworkStatics.OnReset(static () =>
        {
            // This also puts DeviceUniqueIdentifier back to its default, so a test's substitute
            // does not outlive a reset.
            MakeHandles();
            // Listeners have to subscribe again after a reset.
            _OnUserConsentStateChanged = null;
        });
    }

    public static event Action? _OnUserConsentStateChanged;

    public static string? _pUserID
    {
        // Reading can write: while the kind is NULL, a read creates an identifier and stores it
        // with its kind.
        get => TryGetUserID(out string? userID) ? userID : null;
        // Null or empty is logged and ignored, so assigning null does not clear the identifier.
        set => SetAppSpecificUserID(value);
    }

    public static EUserIDType _pUserIDType
    {
        get => (EUserIDType)_userIDType._pValue;
        set => _userIDType._pValue = (int)value;
    }

    public static string? _pCachedUserID
    {
        get => _cachedUserID._pValue;
        set => _cachedUserID._pValue = value;
    }

    public static EUserConsentState _pUserConsent
    {
        get => (EUserConsentState)_userConsentState._pValue;
        set
        {
            // Repeating the current state neither writes nor notifies: giving consent twice in a
            // row raises the event once.
            if (_pUserConsent == value)
            {
                return;
            }

            // Stored before the event is raised, because the event carries no argument and
            // handlers must read the new state from here.
            _userConsentState._pValue = (int)value;
            OnUserConsentChanged(value);
        }
    }

    public static bool _pIsUserConsentDetermined => _pUserConsent.IsConsentDetermined();

    public static bool _pIsUserConsentGiven => _pUserConsent.IsConsentGiven();

    public static bool _pIsUserConsentDenied => _pUserConsent.IsConsentDenied();

    public static bool TryGetUserID(out string? userID)
    {
        EUserIDType type = _pUserIDType;
        switch (type)
        {
            case EUserIDType.NULL:
                return TryInitializeUserID(out userID);
            case EUserIDType.APP_SPECIFIC:
                // Returned unchecked; this relies on SetAppSpecificUserID refusing an empty text
                // before it stores this kind.
                userID = _pCachedUserID;
                return true;
            case EUserIDType.QUELM_GUID:
                return TryGetQuelmGuidUserID(out userID);
            case EUserIDType.KELVRA_DEVICE_UID:
                return TryGetKelvraDeviceUniqueIDUserID(out userID);
            case EUserIDType.IOS_IDFA:
                return TryGetiOSIDFAUserID(out userID);
            // Reached when the stored number matches no member, such as 7, since the cast from int
            // does not check it.
            default:
                Log.Error(LOG_TAG + "TryGetUserID: Unexpected user ID type: " + type);
                userID = null;
                return false;
        }
    }

    public static void SetAppSpecificUserID(string? userID)
    {
        Log.Info(LOG_TAG + "SetAppSpecificUserID: " + userID);
        if (string.IsNullOrEmpty(userID))
        {
            Log.Error(LOG_TAG + "SetAppSpecificUserID: Null or empty user ID");
            return;
        }

        EUserIDType type = _pUserIDType;
        // An earlier kind is logged but does not stop the change: the app's identifier still
        // replaces the cached one.
        if (type is not EUserIDType.NULL and not EUserIDType.APP_SPECIFIC)
        {
            Log.Error(LOG_TAG + "SetAppSpecificUserID: User ID type already set: " + type);
        }

        // The text goes in before the kind, so APP_SPECIFIC is not recorded ahead of the
        // identifier it refers to.
        _pCachedUserID = userID;
        _pUserIDType = EUserIDType.APP_SPECIFIC;
    }

    public static bool TryInitializeUserID(out string? userID)
    {
        Log.Info(LOG_TAG + "TryInitializeUserID");
        // A text already cached makes this attempt succeed, and the kind becomes
        // KELVRA_DEVICE_UID. If the device gives nothing, the cache stays empty and the GUID
        // attempt below can fill it.
        if (TryGetKelvraDeviceUniqueIDUserID(out userID))
        {
            Log.Info(LOG_TAG + "TryInitializeUserID: Using Kelvra device unique ID: " + userID);
            _pUserIDType = EUserIDType.KELVRA_DEVICE_UID;
            return true;
        }

        if (TryGetQuelmGuidUserID(out userID))
        {
            Log.Info(LOG_TAG + "TryInitializeUserID: Using Quelm GUID: " + userID);
            _pUserIDType = EUserIDType.QUELM_GUID;
            return true;
        }

        Log.Error(LOG_TAG + "TryInitializeUserID: Failed to initialize user ID");
        _pUserIDType = EUserIDType.NULL;
        userID = null;
        return false;
    }

    public static bool TryGetQuelmGuidUserID(out string? userID) =>
        TryGetCachedOr(static () => Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture), "TryGetQuelmGuidUserID: Failed to create GUID user ID", out userID);

    public static bool TryGetKelvraDeviceUniqueIDUserID(out string? userID) =>
        TryGetCachedOr(DeviceUniqueIdentifier, "TryGetKelvraDeviceUniqueIDUserID: Unable to get device unique ID", out userID);

    /// <summary>
    /// Always fails, so a stored kind of IOS_IDFA yields no identifier; TryGetUserID does not fall
    /// back to another kind.
    /// </summary>
    public static bool TryGetiOSIDFAUserID(out string? userID)
    {
        Log.Error(LOG_TAG + "TryGetiOSIDFAUserID: Can't use IDFA on this platform");
        userID = null;
        return false;
    }

    public static void SetUserConsentGiven()
    {
        Log.Info(LOG_TAG + "SetUserConsentGiven");
        _pUserConsent = EUserConsentState.CONSENT_GIVEN;
    }

    public static void SetUserConsentDenied()
    {
        Log.Info(LOG_TAG + "SetUserConsentDenied");
        _pUserConsent = EUserConsentState.CONSENT_DENIED;
    }

    public static bool IsUserSubjectToDataProtectionLaw(EDataProtectionLaw law) => law == EDataProtectionLaw.GDPR;

    /// <summary>Where the device identifier comes from; tests stand in a device that gives none.</summary>
    internal static Func<string?> DeviceUniqueIdentifier { get; set; } = DefaultDeviceUniqueIdentifier;

    internal static string? DefaultDeviceUniqueIdentifier() => World.Current.Device.UniqueIdentifier;

    // A non-empty cached identifier wins, whatever wrote it: the kinds share one cached text.
    private static bool TryGetCachedOr(Func<string?> make, string failure, out string? userID)
    {
        if (string.IsNullOrEmpty(_pCachedUserID))
        {
            // Stored first and read back below, so later calls return this same identifier instead
            // of making another.
            _pCachedUserID = make();
        }

        userID = _pCachedUserID;
        if (string.IsNullOrEmpty(userID))
        {
            Log.Error(LOG_TAG + failure);
            // An empty text becomes null, so callers see one form of "no identifier".
            userID = null;
            return false;
        }

        return true;
    }

    private static void OnUserConsentChanged(EUserConsentState state)
    {
        Log.Info(LOG_TAG + "OnUserConsentChanged: " + state);
        _OnUserConsentStateChanged?.Invoke();
    }

    /// <summary>
    /// Has to run before any property is used, since they all read through these handles; the
    /// static constructor sees to that.
    /// </summary>
    private static void MakeHandles()
    {
        _userIDType = new PlayerPrefsValue<int>(USER_ID_TYPE_KEY, GetInt, SetInt, (int)EUserIDType.NULL, false);
        _cachedUserID = new PlayerPrefsValue<string?>(CACHED_USER_ID_KEY, GetString, SetString, (string?)null, false);
        _userConsentState = new PlayerPrefsValue<int>(USER_CONSENT_STATE_KEY, GetInt, SetInt, (int)EUserConsentState.NOT_DETERMINED, false);
        DeviceUniqueIdentifier = DefaultDeviceUniqueIdentifier;
    }

    private static int GetInt(string key, int defaultValue) => World.Current.Preferences.GetInt(key, defaultValue);

    private static void SetInt(string key, int value) => World.Current.Preferences.SetInt(key, value);

    private static string? GetString(string key, string? defaultValue) => World.Current.Preferences.GetString(key, defaultValue ?? "");

    /// <summary>
    /// Null is saved as an empty text, which is why the cached identifier is tested for both null
    /// and empty.
    /// </summary>
    private static void SetString(string key, string? value) => World.Current.Preferences.SetString(key, value ?? "");
}
