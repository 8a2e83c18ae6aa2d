/*
 * Checks the device identifier as a world exposes it, through creation, storage, replacement and
 * failure to store. A fresh World over the same data folder plays the part of a program restart,
 * so an identifier that two worlds share must have come from disk. The captured log shows whether
 * a path was silent or gave its one warning.
 */
using Platform.Device;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Tests.Storage;

namespace Platform.Tests.Device;

public sealed class DeviceIdentifierTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly CaptureLog _logged = Log.Capture();

    /// <summary>
    /// Builds a new world on each call, so nothing held in memory by an earlier world can supply
    /// the answer.
    /// </summary>
    private string IdentifierOfNewWorld(string folder) =>
        new World(new WorldOptions { Paths = new AppPaths(folder) }).MakeCurrent().Device.UniqueIdentifier;

    [Fact]
    public void A_new_provider_over_the_same_folder_gives_the_same_identifier()
    {
        string first = IdentifierOfNewWorld(_root.Root);

        Assert.Equal(first, IdentifierOfNewWorld(_root.Root));
        // The file must hold the 32 digits and nothing else; a trailing newline would fail this
        // comparison.
        Assert.Equal(first, File.ReadAllText(_root.PathOf(DeviceIdentifier.FileName)));
        Assert.Empty(_logged.Entries);
    }

    /// <summary>
    /// The cases are an empty file, 32 digits in upper case, 31 digits in lower case, and bytes
    /// that are not text. Only 32 lower-case hex digits count as valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("\u00ff\u00fe\u0000binary")]
    public void An_unreadable_or_malformed_file_is_replaced_with_a_new_identifier_and_a_warning(string stored)
    {
        // Latin1 writes one byte per character, so U+00FF is stored as the single byte 0xFF, which
        // cannot occur in UTF-8.
        File.WriteAllText(_root.PathOf(DeviceIdentifier.FileName), stored, System.Text.Encoding.Latin1);

        string made = IdentifierOfNewWorld(_root.Root);

        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, File.ReadAllText(_root.PathOf(DeviceIdentifier.FileName)));
        Assert.Single(_logged.TextsAt(LogLevel.Warning));
        Assert.Equal(made, IdentifierOfNewWorld(_root.Root));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_an_identifier_for_this_run_only_with_a_warning()
    {
        // A file where the folder should be: not even root can create the folder there.
        string blocked = _root.PathOf("blocked");
        File.WriteAllText(blocked, "");
        string folder = Path.Combine(blocked, "data");
        var world = new World(new WorldOptions { Paths = new AppPaths(folder) }).MakeCurrent();

        string id = world.Device.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Nothing was stored, so the second read shows that the world holds the identifier in
        // memory for its own lifetime.
        Assert.Equal(id, world.Device.UniqueIdentifier);
        // Checked before the second world is made below, since that world cannot store its
        // identifier either.
        string warning = Assert.Single(_logged.TextsAt(LogLevel.Warning));
        Assert.StartsWith("[Device] The device identifier could not be stored at ", warning);
        Assert.NotEqual(id, IdentifierOfNewWorld(folder));
    }

    public void Dispose()
    {
        _logged.Dispose();
        _root.Dispose();
    }
}
