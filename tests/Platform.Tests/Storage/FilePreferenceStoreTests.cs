/*
 * Checks the file-backed preference store against real files, mostly by saving through one store
 * and reading through a second one built on the same path, so a result does not rest on what the
 * first store holds in memory. xUnit builds the class anew for each test case and disposes it
 * afterwards, so the cases share no folder. Failed writes are provoked in two ways: a directory
 * placed at the file's own path, or the AtFlushStep hook, which runs code in the middle of a
 * flush. Such flushes run under a log capture, and the test then looks at the disk, the dirty flag
 * and a later retry.
 */
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>Saving to and loading from the file: round trips, when the disk is written, and failed writes.</summary>
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    /// <summary>
    /// Only the folder exists at this point, so a store built on this path starts from a missing
    /// file unless the test saves one first.
    /// </summary>
    public FilePreferenceStoreTests() => _path = _folder.PathOf("prefs.json");

    /// <summary>
    /// Values that a careless text format would change: both zeros, the non-finite values, the
    /// smallest subnormal, and 3.4028233e38, the float just below MaxValue. The literal 16777217f
    /// is already 16777216 when the store sees it, as 2^24 + 1 has no float of its own.
    /// </summary>
    public static TheoryData<float> EdgeFloats => new()
    {
        0.1f, 1.5f, -0f, 0f, float.MaxValue, float.MinValue, float.Epsilon, 1e-38f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 16777217f, 3.4028233e38f,
    };

    /// <summary>
    /// Each text serves as a key as well as a value, so the escaping of quotes, backslashes,
    /// control characters and surrogate pairs has to work on both sides of an entry. One of them is
    /// itself JSON and must come back as plain text.
    /// </summary>
    public static TheoryData<string> AwkwardTexts => new()
    {
        "",
        "plain",
        "with \"quotes\"",
        "back\\slash\\",
        "line\nbreak\r\nand\ttab",
        "ü€𝄞",
        "{\"format\":1,\"entries\":{}}",
        "\0nul",
        "  padded  ",
    };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(EdgeFloats))]
    public void Floats_keep_every_bit_whatever_the_culture(float value)
    {
        // German uses a decimal comma, so a culture-dependent write or read would show here. The
        // same file is then read again under en-US, which must give the same bits.
        using (new CultureScope("de-DE"))
        {
            var store = new FilePreferenceStore(_path);
            store.SetFloat("f", value);
            store.Flush();

            // The default of 123 is not among the tested values, so an entry that is lost or fails
            // to parse cannot pass for a good one.
            Assert.Equal(Bits(value), Bits(new FilePreferenceStore(_path).GetFloat("f", 123f)));
        }

        using (new CultureScope("en-US"))
        {
            Assert.Equal(Bits(value), Bits(new FilePreferenceStore(_path).GetFloat("f", 123f)));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_survive_a_new_instance(int value)
    {
        using var culture = new CultureScope("de-DE");
        var store = new FilePreferenceStore(_path);
        store.SetInt("i", value);
        store.Flush();

        // Zero is one of the cases and also what GetInt returns for a missing key when no default
        // is given, hence the explicit 12345.
        Assert.Equal(value, new FilePreferenceStore(_path).GetInt("i", 12345));
    }

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void Awkward_keys_and_texts_survive_a_new_instance(string text)
    {
        using var culture = new CultureScope("de-DE");
        var store = new FilePreferenceStore(_path);
        store.SetString(text, text);
        // The suffix keeps the second key apart from the first even when the text is empty, so
        // exactly two keys must come back.
        store.SetInt(text + "#n", 5);
        store.Flush();

        var reloaded = new FilePreferenceStore(_path);

        Assert.Equal(text, reloaded.GetString(text, "missing"));
        Assert.Equal(5, reloaded.GetInt(text + "#n"));
        Assert.Equal(2, reloaded.Keys.Count);
    }

    [Fact]
    public void The_file_holds_invariant_text_under_a_comma_culture()
    {
        using var culture = new CultureScope("de-DE");
        var store = new FilePreferenceStore(_path);
        store.SetFloat("volume", 0.5f);
        store.Flush();

        string text = File.ReadAllText(_path);

        // The quotes belong to the expectation: the number is stored as a quoted string, not as a
        // bare JSON number.
        Assert.Contains("\"0.5\"", text);
        Assert.DoesNotContain("0,5", text);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_flush()
    {
        var first = new FilePreferenceStore(_path);
        first.SetInt("score", 10);
        first.Flush();

        first.SetInt("score", 20);
        first.SetString("extra", "x");

        Assert.True(first.IsDirty);
        // Opened while the first store holds unsaved changes, this one sees only the last flushed
        // state: 10, and no "extra".
        var meanwhile = new FilePreferenceStore(_path);
        Assert.Equal(10, meanwhile.GetInt("score"));
        Assert.False(meanwhile.HasKey("extra"));

        first.Flush();

        Assert.False(first.IsDirty);
        Assert.Equal(20, new FilePreferenceStore(_path).GetInt("score"));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_and_the_first_flush_creates_it_and_its_folder()
    {
        string nested = Path.Combine(_folder.Root, "user", "data", "prefs.json");
        var store = new FilePreferenceStore(nested);

        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);

        // The store is not dirty here, yet this flush must still write, because no file exists so
        // far. It also has to create the two missing folder levels.
        store.Flush();

        Assert.True(File.Exists(nested));
        Assert.Empty(new FilePreferenceStore(nested).Keys);
    }

    [Fact]
    public void Each_saving_flush_keeps_the_previous_file_as_the_backup()
    {
        var store = new FilePreferenceStore(_path);
        store.SetInt("level", 1);
        store.Flush();
        byte[] firstVersion = File.ReadAllBytes(_path);

        // Nothing has changed since the last save, so this flush must not write. A second save
        // would have turned the first file into a backup, which is why the missing .bak proves the
        // skip.
        store.Flush();
        Assert.False(File.Exists(_path + ".bak"));

        store.SetInt("level", 2);
        store.Flush();

        Assert.Equal(firstVersion, File.ReadAllBytes(_path + ".bak"));
        Assert.Equal(2, new FilePreferenceStore(_path).GetInt("level"));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void Deleting_everything_is_saved_too()
    {
        var store = new FilePreferenceStore(_path);
        store.SetInt("a", 1);
        store.Flush();

        store.DeleteAll();

        // Deleting counts as a change. Without the dirty flag the next flush would be skipped, and
        // the old entry would return on the next load.
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Empty(new FilePreferenceStore(_path).Keys);
    }

    [Fact]
    public void A_failed_write_is_logged_not_thrown_and_the_values_stay_dirty_for_the_next_flush()
    {
        // The store is built before the directory takes its path, so loading finds nothing wrong
        // and only the flush fails. A directory that is there from the start is a different case,
        // with its own test below.
        var store = new FilePreferenceStore(_path);
        store.SetInt("coins", 99);
        Directory.CreateDirectory(_path); // the rename onto the file's path cannot succeed

        using (var log = Log.Capture())
        {
            store.Flush();

            LogEntry error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
            Assert.StartsWith("[Preferences] ", error.Text);
        }

        Assert.True(store.IsDirty);
        Assert.Equal(99, store.GetInt("coins"));

        // This non-recursive delete succeeds only on an empty directory, so it also shows that the
        // failed flush left nothing inside. With the path free again, the values that stayed dirty
        // can be written.
        Directory.Delete(_path);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(99, new FilePreferenceStore(_path).GetInt("coins"));
    }

    [Fact]
    public void A_folder_at_the_file_path_is_reported_once_never_written_to_and_left_alone()
    {
        Directory.CreateDirectory(_path);
        File.WriteAllText(Path.Combine(_path, "theirs.txt"), "keep me");

        // The capture starts before the store is built, so the single expected error covers the
        // load and all five flushes together.
        using var log = Log.Capture();
        var store = new FilePreferenceStore(_path);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            store.Flush();
        }

        string error = Assert.Single(log.TextsAt(LogLevel.Error));
        Assert.Contains(_path, error, StringComparison.Ordinal);
        Assert.Contains("in memory only for this run", error, StringComparison.Ordinal);
        Assert.Equal(4, store.GetInt("coins"));
        // The parent folder may hold nothing but the directory itself, which rules out a leftover
        // .tmp or .bak file beside it.
        Assert.Equal(new[] { _path }, Directory.GetFileSystemEntries(Path.GetDirectoryName(_path)!));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_path, "theirs.txt")));
    }

    [Fact]
    public void A_flush_that_fails_after_writing_the_temporary_file_leaves_no_temporary_file()
    {
        var store = new FilePreferenceStore(_path);
        store.SetInt("coins", 1);
        // The hook runs inside Flush once the temporary file is written. Blocking the target path
        // at that moment makes the flush fail while there is a temporary file to clean up.
        store.AtFlushStep = (step, _) =>
        {
            if (step == FilePreferenceStore.FlushStep.TemporaryWritten)
            {
                Directory.CreateDirectory(_path);
            }
        };

        using (Log.Capture())
        {
            store.Flush();
        }

        Assert.False(File.Exists(_path + ".tmp"));
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Without an earlier save the failure must leave no file at all; with one, the earlier file
    /// must stay the same byte for byte.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disk_failure_mid_flush_leaves_the_old_file_complete(bool hadSavedBefore)
    {
        var store = new FilePreferenceStore(_path);
        byte[]? before = null;
        if (hadSavedBefore)
        {
            store.SetInt("level", 1);
            store.SetString("name", "old");
            store.Flush();
            before = File.ReadAllBytes(_path);
        }

        store.SetInt("level", 2);
        store.SetString("name", "new");
        store.AtFlushStep = (step, temporaryPath) =>
        {
            if (step == FilePreferenceStore.FlushStep.TemporaryWritten)
            {
                Assert.True(File.Exists(temporaryPath));
                // Flush has to treat this like a real write error and not let it out, since
                // nothing here catches it.
                throw new IOException("simulated disk failure");
            }
        };
        using (Log.Capture())
        {
            store.Flush();
        }

        // A fresh store plays the part of the next program run after the failure.
        var afterCrash = new FilePreferenceStore(_path);
        if (hadSavedBefore)
        {
            Assert.Equal(before, File.ReadAllBytes(_path));
            Assert.Equal(1, afterCrash.GetInt("level"));
            Assert.Equal("old", afterCrash.GetString("name"));
        }
        else
        {
            Assert.False(File.Exists(_path));
            Assert.Empty(afterCrash.Keys);
        }

        // With the hook gone the same store saves without the values being set again, so the
        // failed flush must have kept them.
        store.AtFlushStep = null;
        store.Flush();

        var afterRetry = new FilePreferenceStore(_path);
        Assert.Equal(2, afterRetry.GetInt("level"));
        Assert.Equal("new", afterRetry.GetString("name"));
    }

    /// <summary>
    /// Comparing bits tells apart what comparing values does not: 0f and -0f are equal as floats,
    /// but their bits are 0 and int.MinValue.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
