/*
 * Tests the static UserTrackingFacade: which user identifier it settles on, how it keeps that
 * choice, and how consent is recorded. The first request for an identifier picks a kind and stores
 * kind and text in the world's preferences; later requests give back what is stored. The tests
 * look at the results, the preference keys and the exact log lines. Since the facade is static, a
 * test reaches it through static members and counts on its new world to start without a stored
 * user or consent.
 */
using Platform.Diagnostics;
using static QuelmEngine.UserTrackingFacade;

namespace QuelmEngine.Tests;

public sealed class UserTrackingFacadeTests : IDisposable
{
    private readonly FrameworkWorld _world = new();

    private IEnumerable<string> Logged(LogLevel level) => _world.Log.TextsAt(level);

    /// <summary>
    /// The first call logs two messages and writes both preference keys. The log is then cleared,
    /// so its staying empty proves that the second call does not initialize again.
    /// </summary>
    [Fact]
    public void A_fresh_install_stores_the_device_identifier_once_and_then_gives_it_silently()
    {
        string device = _world.World.Device.UniqueIdentifier;

        Assert.True(TryGetUserID(out string? first));
        Assert.Equal(device, first);
        Assert.Equal(
            new[] { "[UserTrackingFacade] TryInitializeUserID", "[UserTrackingFacade] TryInitializeUserID: Using Kelvra device unique ID: " + device },
            Logged(LogLevel.Message));
        Assert.Equal((int)EUserIDType.KELVRA_DEVICE_UID, _world.World.Preferences.GetInt("UTF_UIDT"));
        Assert.Equal(device, _world.World.Preferences.GetString("UTF_UIDC"));

        _world.Log.Clear();
        Assert.True(TryGetUserID(out string? again));
        Assert.Equal(device, again);
        Assert.Empty(_world.Log.Entries);
    }

    [Fact]
    public void A_device_without_an_identifier_gets_a_hyphenated_lower_case_guid_that_is_kept()
    {
        // An empty answer from this replaceable source counts as failure, which logs an error and
        // moves on to the GUID.
        DeviceUniqueIdentifier = static () => "";

        Assert.True(TryGetUserID(out string? id));

        // The 4 that opens the third group is the version digit of a random GUID.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(EUserIDType.QUELM_GUID, _pUserIDType);
        Assert.Contains("[UserTrackingFacade] TryGetKelvraDeviceUniqueIDUserID: Unable to get device unique ID", Logged(LogLevel.Error));
        Assert.Contains("[UserTrackingFacade] TryInitializeUserID: Using Quelm GUID: " + id, Logged(LogLevel.Message));
        Assert.Equal(id, _pUserID);
    }

    /// <summary>
    /// The first TryGetUserID settles on the device kind, so the assignment finds another kind
    /// already set and logs an error, but still replaces it. The second change meets the
    /// app-specific kind and passes without an error. The log line shows that the property setter
    /// goes through SetAppSpecificUserID.
    /// </summary>
    [Fact]
    public void An_app_specific_identifier_replaces_the_device_one_with_an_error_and_reads_back()
    {
        Assert.True(TryGetUserID(out _));

        _pUserID = "player-7";

        Assert.Contains("[UserTrackingFacade] SetAppSpecificUserID: User ID type already set: KELVRA_DEVICE_UID", Logged(LogLevel.Error));
        Assert.Equal("player-7", _pUserID);
        Assert.Equal((EUserIDType.APP_SPECIFIC, "player-7"), (_pUserIDType, _pCachedUserID));
        Assert.Equal((int)EUserIDType.APP_SPECIFIC, _world.World.Preferences.GetInt("UTF_UIDT"));

        _world.Log.Clear();
        SetAppSpecificUserID("player-8");
        Assert.Equal("player-8", _pUserID);
        Assert.Empty(Logged(LogLevel.Error));
    }

    /// <summary>
    /// The device identifier is fetched first, so that there is something a refused call could have
    /// damaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_app_specific_identifier_is_refused_and_changes_nothing(string? empty)
    {
        Assert.True(TryGetUserID(out string? device));

        SetAppSpecificUserID(empty);

        Assert.Equal(new[] { "[UserTrackingFacade] SetAppSpecificUserID: Null or empty user ID" }, Logged(LogLevel.Error));
        Assert.Equal((EUserIDType.KELVRA_DEVICE_UID, device), (_pUserIDType, _pCachedUserID));
    }

    /// <summary>
    /// Setting the kind directly skips the choice made on first use. The value 9 is outside the
    /// kinds the facade handles, and IDFA is known but not available on this platform. Both give
    /// false and a null identifier, with an error of their own.
    /// </summary>
    [Fact]
    public void Unexpected_and_unavailable_kinds_fail_without_an_identifier()
    {
        _pUserIDType = (EUserIDType)9;
        Assert.False(TryGetUserID(out string? unexpected));
        _pUserIDType = EUserIDType.IOS_IDFA;
        Assert.False(TryGetUserID(out string? idfa));

        Assert.Equal((null, null), (unexpected, idfa));
        Assert.Equal(
            new[] { "[UserTrackingFacade] TryGetUserID: Unexpected user ID type: 9", "[UserTrackingFacade] TryGetiOSIDFAUserID: Can't use IDFA on this platform" },
            Logged(LogLevel.Error));
        Assert.Null(_pUserID);
    }

    /// <summary>
    /// The preferences are filled before the facade is asked, so it finds a kind already chosen;
    /// the empty log shows that no initialization ran.
    /// </summary>
    [Fact]
    public void A_stored_identifier_is_read_back_from_the_preference_store()
    {
        _world.World.Preferences.SetInt("UTF_UIDT", (int)EUserIDType.APP_SPECIFIC);
        _world.World.Preferences.SetString("UTF_UIDC", "kept");

        Assert.Equal("kept", _pUserID);
        Assert.Empty(_world.Log.Entries);
    }

    /// <summary>
    /// The first call logs its own line and the change line, while the repeat logs just its own,
    /// since the state is already the same. Moving on to denied is a real change and brings the
    /// count to 2.
    /// </summary>
    [Fact]
    public void Consent_changes_raise_the_event_once_per_change_and_a_repeat_raises_nothing()
    {
        int raised = 0;
        _OnUserConsentStateChanged += () => raised++;
        Assert.False(_pIsUserConsentDetermined);

        SetUserConsentGiven();
        SetUserConsentGiven();

        Assert.Equal(1, raised);
        Assert.Equal(
            new[] { "[UserTrackingFacade] SetUserConsentGiven", "[UserTrackingFacade] OnUserConsentChanged: CONSENT_GIVEN", "[UserTrackingFacade] SetUserConsentGiven" },
            Logged(LogLevel.Message));
        Assert.Equal((true, true, false), (_pIsUserConsentDetermined, _pIsUserConsentGiven, _pIsUserConsentDenied));
        Assert.Equal((int)EUserConsentState.CONSENT_GIVEN, _world.World.Preferences.GetInt("UTF_UCS"));

        SetUserConsentDenied();
        Assert.Equal((2, true), (raised, _pIsUserConsentDenied));
    }

    /// <summary>
    /// The test sets no region or consent, so the answer here depends on the law passed in.
    /// </summary>
    [Theory]
    [InlineData(EDataProtectionLaw.GDPR, true)]
    [InlineData(EDataProtectionLaw.CCPA, false)]
    [InlineData(EDataProtectionLaw.NULL, false)]
    public void Only_the_european_law_applies(EDataProtectionLaw law, bool subject)
    {
        Assert.Equal(subject, IsUserSubjectToDataProtectionLaw(law));
    }

    public void Dispose() => _world.Dispose();
}
