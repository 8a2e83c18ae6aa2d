/*
 * Tests the static AndroidUtils against the platform services of the world's device. A test either
 * installs a FakeServices with scripted answers or keeps the desktop services that the world
 * starts with, then calls AndroidUtils and compares results, recorded requests and log lines.
 * AndroidUtils is given no world or services as an argument, so the fake has to be installed
 * before the call. The identifier tests compare hashes, and a separate test pins the hash function
 * to known values.
 */
using Platform.Device;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public sealed class AndroidUtilsTests : IDisposable
{
    // Written out, not taken from the code: other builds hash this very text when no hardware address can be read.
    private const string ThirtyTwoZeros = "00000000000000000000000000000000";

    private readonly FrameworkWorld _world = new();

    /// <summary>
    /// Telephony and the hardware address are delegates so that a case can make them throw;
    /// requests are recorded in call order.
    /// </summary>
    private sealed class FakeServices : IPlatformServices
    {
        public Func<string?> Telephony { get; init; } = static () => null;

        public string? SecureId { get; init; }

        public Func<string?> HardwareAddress { get; init; } = static () => null;

        public List<(string[] Permissions, int RequestId)> Requests { get; } = new();

        /// <summary>
        /// Just this one word counts as granted, which lets a test see both answers.
        /// </summary>
        public bool IsPermissionGranted(string permission) => permission == "granted";

        public void RequestPermissions(string[] permissions, int requestId) => Requests.Add((permissions, requestId));

        /// <summary>
        /// True, unlike the desktop services at their start, so the value seen through AndroidUtils
        /// must come from the fake.
        /// </summary>
        public bool AreNotificationsEnabled() => true;

        public string? GetTelephonyDeviceId() => Telephony();

        public string? GetSecureId() => SecureId;

        public string? ReadHardwareAddressLine() => HardwareAddress();
    }

    /// <summary>
    /// Attribute arguments cannot be delegates, so the rows name an answer by a word; a word not
    /// listed, such as "throws", raises the exception.
    /// </summary>
    private static string? Answer(string telephony) => telephony switch
    {
        "text" => "imei-1",
        "empty" => "",
        "none" => null,
        _ => throw new InvalidOperationException("no telephony service"),
    };

    /// <summary>
    /// A telephony text wins whatever the flag. After an empty or null answer the flag decides: off
    /// goes to the hardware address, on tries the secure ID first. After an exception it is the
    /// other way round: off tries the secure ID first, on goes straight to the address. An empty or
    /// null secure ID falls through to the address, whose colons are removed, so aa:bb becomes
    /// aabb. An address that is null or throws ends in the 32 zeros.
    /// </summary>
    [Theory]
    [InlineData("text", false, "secure", "aa:bb", "imei-1")]
    [InlineData("text", true, "secure", "aa:bb", "imei-1")]
    [InlineData("empty", false, "secure", "aa:bb", "aabb")]
    [InlineData("none", false, "secure", "aa:bb", "aabb")]
    [InlineData("empty", true, "secure", "aa:bb", "secure")]
    [InlineData("none", true, "", "aa:bb", "aabb")]
    [InlineData("throws", false, "secure", "aa:bb", "secure")]
    [InlineData("throws", false, null, "aa:bb", "aabb")]
    [InlineData("throws", true, "secure", "aa:bb", "aabb")]
    [InlineData("empty", false, "secure", null, ThirtyTwoZeros)]
    [InlineData("throws", true, "secure", "unreadable", ThirtyTwoZeros)]
    [InlineData("none", true, null, null, ThirtyTwoZeros)]
    public void The_identifier_source_follows_the_telephony_answer_and_the_old_behaviour_flag(
        string telephony, bool oldBehaviour, string? secure, string? address, string chosen)
    {
        _world.World.Device.Services = new FakeServices
        {
            Telephony = () => Answer(telephony),
            SecureId = secure,
            HardwareAddress = () => address == "unreadable" ? throw new IOException("gone") : address,
        };

        // The method returns the MD5 of the chosen text, so the row's text is hashed in the same
        // way before comparing.
        Assert.Equal(AndroidUtils.GetMd5Hash(chosen), AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(oldBehaviour));
    }

    /// <summary>
    /// The "é" row fixes the encoding: UTF-8 turns it into two bytes, where a single-byte encoding
    /// would give one and another hash.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void The_hash_is_the_lower_case_md5_of_the_utf8_text_and_empty_for_empty(string input, string hash)
    {
        Assert.Equal(hash, AndroidUtils.GetMd5Hash(input));
    }

    /// <summary>
    /// The empty list logs an error and goes no further, which the single recorded request proves.
    /// For the second call the message gives the count but names just the first permission, with
    /// dots for the rest, while the services receive both names in order.
    /// </summary>
    [Fact]
    public void Permission_requests_are_logged_and_passed_on_and_an_empty_list_is_refused()
    {
        var services = new FakeServices();
        _world.World.Device.Services = services;

        AndroidUtils.RequestPermissions(Array.Empty<string>(), 3);
        AndroidUtils.RequestPermissions(new List<string> { "camera", "mic" }, 4);

        Assert.Equal(new[] { "[AndroidUtils] RequestPermissions: No permissions given" }, _world.Log.TextsAt(LogLevel.Error));
        Assert.Equal(new[] { "[AndroidUtils] Calling requestPermissions with 2 perms (camera, ...), and request ID 4" }, _world.Log.TextsAt(LogLevel.Message));
        (string[] permissions, int requestId) = Assert.Single(services.Requests);
        Assert.Equal(new[] { "camera", "mic" }, permissions);
        Assert.Equal(4, requestId);
        Assert.Equal((true, false, true), (AndroidUtils.IsPermissionGranted("granted"), AndroidUtils.IsPermissionGranted("other"), AndroidUtils.AreNotificationsEnabled()));
    }

    /// <summary>
    /// The expected hash is computed from the device's own identifier, so the test does not depend
    /// on the machine. Both flag values must lead to it, although telephony has nothing to give.
    /// </summary>
    [Fact]
    public void The_desktop_grants_everything_has_no_telephony_and_hashes_the_device_identifier()
    {
        IPlatformServices desktop = _world.World.Device.Services;

        Assert.True(desktop.IsPermissionGranted("android.permission.CAMERA"));
        Assert.False(desktop.AreNotificationsEnabled());
        ((DesktopPlatformServices)desktop).NotificationsEnabled = true;
        Assert.True(AndroidUtils.AreNotificationsEnabled());
        Assert.Null(desktop.GetTelephonyDeviceId());
        string expected = AndroidUtils.GetMd5Hash(_world.World.Device.UniqueIdentifier);
        Assert.Equal(expected, AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(false));
        Assert.Equal(expected, AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(true));

        AndroidUtils.RequestPermissions(new[] { "android.permission.CAMERA" }, 5);
        // Looks for one line among the messages, because AndroidUtils logs its own line for the
        // request as well.
        Assert.Contains("[Device] Permission request 5 for 1 permission(s) is not answered on the desktop", _world.Log.TextsAt(LogLevel.Message));
    }

    public void Dispose() => _world.Dispose();
}
