/*
 * Feeds damaged preference files to FilePreferenceStore and checks what it keeps, what it logs and
 * what it leaves on disk. A test writes the bytes first, opens a log capture, and only then builds
 * the store, because loading and its messages happen in the constructor. Damage to the file as a
 * whole moves it aside and falls back to the backup or to defaults, while damage to single entries
 * drops just those and keeps a copy. Further tests pin down the byte excerpt that the error
 * message quotes.
 */
using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Loading a damaged file: it is moved aside untouched, and the backup or the defaults take over.</summary>
public sealed class FilePreferenceStoreCorruptionTests : IDisposable
{
    /// <summary>
    /// Holds one entry of each kind, with the float written as a string. It serves as the good
    /// backup, and its first half as the truncated file.
    /// </summary>
    private const string ValidFile = """{"format":1,"entries":{"level":{"int":4},"volume":{"float":"0.25"},"name":{"string":"Ada"}}}""";

    /// <summary>
    /// A fixed clock makes the moved-aside name predictable: this moment gives the suffix
    /// .corrupt-20310203040506.
    /// </summary>
    private static readonly DateTime Now = new(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public FilePreferenceStoreCorruptionTests() => _path = _folder.PathOf("prefs.json");

    /// <summary>
    /// Each shape makes the file unusable as a whole, so no entry may survive from it, not even a
    /// well-formed "level" under an unknown format. Latin1 writes one byte per character, which
    /// puts a raw 0xFF on disk where UTF-8 would have encoded it as two bytes.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80 } },
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes(ValidFile[..(ValidFile.Length / 2)]) },
        { "top-level array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "top-level text", Encoding.UTF8.GetBytes("\"level\"") },
        { "no format", Encoding.UTF8.GetBytes("""{"entries":{"level":{"int":4}}}""") },
        { "unknown format", Encoding.UTF8.GetBytes("""{"format":2,"entries":{"level":{"int":4}}}""") },
        { "entries not an object", Encoding.UTF8.GetBytes("""{"format":1,"entries":[{"int":4}]}""") },
        { "newlines and control bytes", Encoding.Latin1.GetBytes("{\"format\":1,\n\"entries\":\u001b[31m\n\u0007\u00ff\r\nrest") },
        { "a broken literal across lines", Encoding.Latin1.GetBytes("{\"format\":1,\"entries\":tru\n\u001b[31me\u0007\u00ff}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void The_unreadable_file_error_is_one_printable_line_with_a_short_escaped_excerpt(string shape, byte[] bytes)
    {
        File.WriteAllBytes(_path, bytes);

        using var log = Log.Capture();
        _ = new FilePreferenceStore(_path, () => Now);

        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        // Space to tilde only: a line break or escape byte copied from the file would split the
        // log line or colour a terminal.
        Assert.True(error.All(c => c is >= ' ' and < (char)0x7F), $"{shape}: {error}");
        // The excerpt is optional, since some shapes have no position to quote. The 6 skips the
        // marker itself, near and its opening quote, so just the excerpt is measured.
        int quoted = error.IndexOf("near \"", StringComparison.Ordinal);
        if (quoted >= 0)
        {
            string excerpt = error[(quoted + 6)..error.IndexOf("\")", quoted, StringComparison.Ordinal)];
            Assert.InRange(excerpt.Length, 0, 40);
        }
    }

    /// <summary>
    /// An escaped byte takes four characters, such as \x0A, while a quote or backslash gains one
    /// backslash. A start outside the array is accepted: -5 reads from the first byte, and 9 on a
    /// one-byte array gives an empty excerpt.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'a', (byte)'b' }, 0, "ab")]
    [InlineData(new byte[] { (byte)'a', 0x0A, (byte)'b', 0x1B, 0xFF }, 0, "a\\x0Ab\\x1B\\xFF")]
    [InlineData(new byte[] { (byte)'"', (byte)'\\' }, 0, "\\\"\\\\")]
    [InlineData(new byte[] { (byte)'a', (byte)'b', (byte)'c' }, 1, "bc")]
    [InlineData(new byte[] { (byte)'a' }, -5, "a")]
    [InlineData(new byte[] { (byte)'a' }, 9, "")]
    public void An_excerpt_shows_printable_ascii_as_it_is_and_escapes_every_other_byte(byte[] bytes, int start, string expected)
    {
        Assert.Equal(expected, PreferenceFileReader.Excerpt(bytes, start));
    }

    [Fact]
    public void An_excerpt_stops_before_40_characters_without_cutting_an_escape()
    {
        string fromText = PreferenceFileReader.Excerpt(Encoding.ASCII.GetBytes(new string('x', 100)), 0);
        string fromControls = PreferenceFileReader.Excerpt(Enumerable.Repeat((byte)0x01, 100).ToArray(), 0);

        Assert.Equal(new string('x', 40), fromText);
        // Each escape is four characters, so ten of them fill the 40 exactly.
        Assert.Equal(string.Concat(Enumerable.Repeat("\\x01", 10)), fromControls);
    }

    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so every case works in
    /// a TempFolder of its own.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_with_its_bytes_and_the_store_starts_from_defaults(string shape, byte[] bytes)
    {
        File.WriteAllBytes(_path, bytes);
        string aside = _path + ".corrupt-20310203040506";

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Empty(store.Keys);
        Assert.Equal(7, store.GetInt("level", 7));
        // The damaged file is renamed and not copied, which leaves the path free for the next
        // flush.
        Assert.False(File.Exists(_path), shape);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.StartsWith("[Preferences] ", error);
        Assert.EndsWith("moved aside to " + aside, error);

        // Saving after the recovery must create a fresh main file without touching the evidence
        // set aside.
        store.SetInt("level", 1);
        store.Flush();

        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(1, new FilePreferenceStore(_path).GetInt("level"));
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_valid_backup_replaces_a_corrupt_file(string shape, byte[] bytes)
    {
        File.WriteAllBytes(_path, bytes);
        File.WriteAllText(_path + ".bak", ValidFile);

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.True(File.Exists(_path + ".corrupt-20310203040506"), shape);
        Assert.Equal(1, log.Count(LogLevel.Error));
        string warning = Assert.Single(log.TextsAt(LogLevel.Warning));
        Assert.StartsWith("[Preferences] restored 3 entries from the backup", warning);

        store.Flush();

        Assert.Equal(4, new FilePreferenceStore(_path).GetInt("level"));
        // The flush writes the restored set to the main path, and the backup keeps its exact text:
        // the corrupt file must not be rotated into it.
        Assert.Equal(ValidFile, File.ReadAllText(_path + ".bak"));
    }

    [Fact]
    public void A_corrupt_backup_as_well_leaves_the_defaults()
    {
        File.WriteAllText(_path, "{ nope");
        File.WriteAllText(_path + ".bak", "also { nope");

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Empty(store.Keys);
        Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Contains(log.TextsAt(LogLevel.Warning), w => w.StartsWith("[Preferences] the backup", StringComparison.Ordinal));
        // A bad backup is only warned about and stays where it is; the single error belongs to the
        // main file.
        Assert.Equal("also { nope", File.ReadAllText(_path + ".bak"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        using var log = Log.Capture();
        File.WriteAllText(_path, "first");
        _ = new FilePreferenceStore(_path, () => Now);
        // The first start moved its file away, so the path is free again. With the clock standing
        // still both files want the same name, and the second gets -2 instead of overwriting the
        // first.
        File.WriteAllText(_path, "second");
        _ = new FilePreferenceStore(_path, () => Now);

        Assert.Equal("first", File.ReadAllText(_path + ".corrupt-20310203040506"));
        Assert.Equal("second", File.ReadAllText(_path + ".corrupt-20310203040506-2"));
    }

    [Fact]
    public void Malformed_entries_are_skipped_with_a_warning_and_the_rest_kept()
    {
        const string file = """
            {"format":1,"entries":{
              "good int":{"int":5},
              "good float":{"float":"-2.5E-3"},
              "good text":{"string":"ok"},
              "int as text":{"int":"5"},
              "int with fraction":{"int":1.5},
              "int too big":{"int":3000000000},
              "float as number":{"float":1.5},
              "float not a number":{"float":"abc"},
              "text as number":{"string":5},
              "no value":{},
              "two values":{"int":1,"string":"x"},
              "bare value":5,
              "unknown kind":{"bool":true},
              "broken text":{"string":"\uDC00"}
            }}
            """;
        File.WriteAllText(_path, file);

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Equal(new[] { "good float", "good int", "good text" }, store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(5, store.GetInt("good int"));
        Assert.Equal(-0.0025f, store.GetFloat("good float"));
        Assert.Equal("ok", store.GetString("good text"));
        // Eleven skipped entries give one warning each, and one more warning comes on top.
        Assert.Equal(12, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, $"[Preferences] skipped the malformed entry \"float as number\" in {_path}"));
        Assert.True(log.Contains(LogLevel.Warning, "[Preferences] skipped the malformed entry \"broken text\" in " + _path));
        Assert.Equal(0, log.Count(LogLevel.Error));
        // Loading changes nothing at the main path: the flawed text stays there and a copy goes
        // aside. The store is dirty, so the next flush writes the reduced set.
        Assert.Equal(file, File.ReadAllText(_path));
        Assert.Equal(file, File.ReadAllText(_path + ".corrupt-20310203040506"));
        Assert.True(store.IsDirty);
    }

    public static TheoryData<string, string, string?> OneFlaw => new()
    {
        { "a byte-order mark", "\uFEFF" + """{"format":1,"entries":{"day":{"int":7},"name":{"string":"Ada"}}}""", null },
        { "a key with a lone surrogate", """{"format":1,"entries":{"day":{"int":7},"\uD800x":{"int":4},"name":{"string":"Ada"}}}""", "\\uD800x" },
        { "a value nested 100 deep", """{"format":1,"entries":{"day":{"int":7},"deep":""" + new string('[', 100) + new string(']', 100) + ""","name":{"string":"Ada"}}}""", "deep" },
    };

    [Theory]
    [MemberData(nameof(OneFlaw))]
    public void One_flaw_drops_only_its_entry_with_a_warning_naming_the_key_and_a_copy_kept_aside(string shape, string file, string? droppedKey)
    {
        // The encoder adds no byte-order mark of its own, so the only one on disk is that inside
        // the first case's text.
        File.WriteAllText(_path, file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path, () => Now);

        Assert.Equal(7, store.GetInt("day"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(2, store.Keys.Count);
        Assert.Equal(0, log.Count(LogLevel.Error));
        string aside = _path + ".corrupt-20310203040506";
        if (droppedKey is null)
        {
            Assert.Equal(0, log.Count(LogLevel.Warning));
            Assert.False(File.Exists(aside), shape);
            return;
        }

        Assert.True(log.Contains(LogLevel.Warning, $"[Preferences] skipped the malformed entry \"{droppedKey}\" in {_path}"), shape);
        Assert.Equal(file, File.ReadAllText(aside));
        store.Flush();
        // The flush has written a clean set, so this start must find nothing to set aside. The
        // clock is a second later so that another copy would get a new name and be counted.
        _ = new FilePreferenceStore(_path, () => Now.AddSeconds(1));
        Assert.Single(Directory.GetFiles(_folder.Root, "*.corrupt-*"));
    }
}
