/*
 * Runs FileHelper against real files in a temporary folder. xUnit creates a new instance of the
 * class for each test, so each one gets its own root folder and log capture, and Dispose removes
 * both. Write sets up the files, while Listing and Tree turn a folder into sorted names for
 * comparison. FileHelper.s_moveDirectory is static state which one test replaces to make a move
 * fail, so it has to be put back after each test.
 */
using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence;

public sealed class FileHelperTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quelm-files-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLog _log = Log.Capture();

    public FileHelperTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        _log.Dispose();
        // Without this, the failing move set by one test would stay in place for the tests after
        // it.
        FileHelper.s_moveDirectory = Directory.Move;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Null and empty paths give the bare scheme, a leading slash is not doubled, and spaces and #
    /// are left unescaped.
    /// </summary>
    [Theory]
    [InlineData(null, "file:///")]
    [InlineData("", "file:///")]
    [InlineData("/sdcard/a.bundle", "file:///sdcard/a.bundle")]
    [InlineData("a/b", "file:///a/b")]
    [InlineData("/with space/a#b", "file:///with space/a#b")]
    public void Local_paths_become_file_urls(string? path, string url) => Assert.Equal(url, FileHelper.AddLocalFileUrlScheme(path));

    /// <summary>
    /// Empty parts are skipped, an existing trailing slash is not doubled, and a part that starts
    /// with a slash discards everything before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, "a/b")]
    [InlineData(new[] { "a/", "b" }, "a/b")]
    [InlineData(new[] { "", "a", "", "b" }, "a/b")]
    [InlineData(new[] { "a", "/abs", "c" }, "/abs/c")]
    public void Paths_join_with_a_slash(string[] parts, string joined) => Assert.Equal(joined, FileHelper.CombinePaths(parts));

    /// <summary>
    /// Each row holds a name, the action, the saved lines with spaces for line breaks, and the
    /// lines visited. The action's result is added to the normal step of one line, so 0 simply
    /// moves on.
    /// </summary>
    public static TheoryData<string, FileHelper.DForEachLineAction, string, string> LineWalks => new()
    {
        { "every line once", (lines, i) => 0, "a b c", "a,b,c" },
        {
            "inserted lines passed over",
            (lines, i) =>
            {
                if (lines[i] != "a")
                {
                    return 0;
                }

                lines.InsertRange(i + 1, new[] { "x", "y" });
                // With x and y inserted at 1 and 2, the next index is 0 + 1 + 2 = 3, which is b.
                return 2;
            },
            "a x y b c",
            "a,b,c"
        },
        {
            "removed line replaced by the next",
            (lines, i) =>
            {
                if (lines[i] != "b")
                {
                    return 0;
                }

                lines.RemoveAt(i);
                // Removing b at index 1 moves c into its place, and 1 + 1 - 1 = 1 visits c there.
                return -1;
            },
            "a c",
            "a,b,c"
        },
    };

    [Theory]
    [MemberData(nameof(LineWalks))]
    public void For_each_line_visits_lines_as_the_action_edits_them_and_saves_elsewhere(string name, FileHelper.DForEachLineAction action, string saved, string visited)
    {
        string source = Path.Combine(_root, "in.txt");
        // Three kinds of line ending are mixed: each must split a line, and the saved file must
        // use only \n.
        File.WriteAllText(source, "a\r\nb\rc\n");
        List<string> seen = new();

        FileHelper.ForEachLine(source, (lines, i) =>
        {
            // The line is recorded before the action runs, since the action may remove it or shift
            // the list.
            seen.Add(lines[i]);
            return action(lines, i);
        }, Path.Combine(_root, "out", "deeper", "out.txt"));

        Assert.True(string.Join(",", seen) == visited, name + ": " + string.Join(",", seen));
        Assert.Equal(saved.Replace(' ', '\n') + "\n", File.ReadAllText(Path.Combine(_root, "out", "deeper", "out.txt")));
        Assert.Equal("a\r\nb\rc\n", File.ReadAllText(source));
    }

    [Fact]
    public void For_each_line_refuses_a_result_that_would_go_below_the_first_line()
    {
        string source = Path.Combine(_root, "in.txt");
        File.WriteAllText(source, "a\nb\n");

        InvalidOperationException thrown = Assert.Throws<InvalidOperationException>(() => FileHelper.ForEachLine(source, (lines, i) => -2));

        Assert.Equal("ForEachLine: line index below zero: -1", thrown.Message);
    }

    [Fact]
    public void For_each_line_logs_a_missing_file_and_rethrows()
    {
        string missing = Path.Combine(_root, "missing.txt");

        Assert.Throws<FileNotFoundException>(() => FileHelper.ForEachLine(missing, (lines, i) => 0));

        Assert.Equal(new[] { "Failed to read file: " + missing }, _log.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Text_files_are_written_into_missing_folders_without_a_byte_order_mark_and_a_folder_path_only_warns()
    {
        string path = Path.Combine(_root, "a", "b", "report.txt");
        FileHelper.WriteTextFile(path, new[] { "one", "zwei ü" });
        // Comparing bytes would reveal a byte order mark or a \r, which reading the file as text
        // could hide. Given lines each end with \n, whereas a single text is written as it is.
        Assert.Equal(Encoding.UTF8.GetBytes("one\nzwei ü\n"), File.ReadAllBytes(path));

        string folder = Path.Combine(_root, "a");
        FileHelper.WriteTextFile(folder, "text");
        Assert.Equal(new[] { "[FileHelper] WriteTextFile: Failed to write file:" + folder }, _log.TextsAt(LogLevel.Warning));
        Assert.True(Directory.Exists(folder));
        Assert.False(FileHelper.TryWriteTextFile(folder, "text"));
        Assert.True(FileHelper.TryWriteTextFile(path, "replaced"));
        Assert.Equal("replaced", File.ReadAllText(path));
    }

    [Fact]
    public void Safe_copy_onto_an_existing_file_fails_and_changes_neither()
    {
        string from = Write("from.txt", "new");
        string to = Write("to.txt", "old");

        // An existing destination makes both calls return false instead of overwriting, and after
        // the refused move the source must still be there.
        Assert.False(FileHelper.SafeCopyFile(from, to));
        Assert.False(FileHelper.SafeMoveFile(from, to));

        Assert.Equal(("new", "old"), (File.ReadAllText(from), File.ReadAllText(to)));
        Assert.True(FileHelper.SafeCopyFile(from, Path.Combine(_root, "sub", "copy.txt")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(_root, "sub", "copy.txt")));
    }

    /// <summary>
    /// The columns are source, destination, extra, expected result, then what src and dst hold
    /// afterwards. The extra is a file to create, or "failing" to make the move itself fail. The
    /// rows cover a missing source, a folder onto itself, either folder inside the other, a
    /// successful move and a failed one.
    /// </summary>
    public static TheoryData<string, string, string?, bool, string, string> Moves => new()
    {
        { "nowhere", "dst", null, false, "new.txt", "old.txt" },
        { "src", "src", null, false, "new.txt", "old.txt" },
        { "src", "src/inner", "src/inner/keep.txt", false, "inner,new.txt", "old.txt" },
        { "dst/inner", "dst", "dst/inner/keep.txt", false, "new.txt", "inner,old.txt" },
        { "src", "dst", null, true, "<none>", "new.txt" },
        { "src", "dst", "failing", false, "new.txt", "old.txt" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moving_a_folder_replaces_the_destination_only_when_the_move_succeeds(string from, string to, string? extra, bool moved, string leftInSrc, string leftInDst)
    {
        Write("src/new.txt", "n");
        Write("dst/old.txt", "o");
        string fromPath = Path.Combine(_root, from);
        if (extra == "failing")
        {
            FileHelper.s_moveDirectory = (a, b) =>
            {
                // Only a move out of the source folder fails. Any other move still reaches
                // Directory.Move, so steps that set the old destination aside or bring it back can
                // succeed.
                if (a == fromPath)
                {
                    throw new IOException("disk full");
                }

                Directory.Move(a, b);
            };
        }
        else if (extra is not null)
        {
            Write(extra, "k");
        }

        Assert.Equal(moved, FileHelper.SafeMoveDirectory(fromPath, Path.Combine(_root, to)));

        Assert.Equal(leftInSrc, Listing("src"));
        Assert.Equal(leftInDst, Listing("dst"));
        // A successful move leaves only dst, and every refused one leaves src and dst. A temporary
        // folder left behind in the root would raise the count.
        Assert.Equal(moved ? 1 : 2, Directory.GetDirectories(_root).Length);
    }

    [Fact]
    public void Moving_contents_onto_itself_loses_nothing_and_a_clashing_file_stays_in_the_source()
    {
        Write("src/a.txt", "a");
        Write("src/clash.txt", "mine");
        Write("src/sub/deep.txt", "d");
        Write("dst/clash.txt", "theirs");

        FileHelper.SafeMoveDirectoryContents(Path.Combine(_root, "src"), Path.Combine(_root, "src"));
        Assert.Equal("a.txt,clash.txt,sub", Listing("src"));

        // Contents are merged entry by entry: a.txt and sub move over, while clash.txt exists on
        // both sides, so each side keeps its own.
        FileHelper.SafeMoveDirectoryContents(Path.Combine(_root, "src"), Path.Combine(_root, "dst"));
        Assert.Equal("clash.txt", Listing("src"));
        Assert.Equal("a.txt,clash.txt,sub", Listing("dst"));
        Assert.Equal("theirs", File.ReadAllText(Path.Combine(_root, "dst", "clash.txt")));
        Assert.Equal("d", File.ReadAllText(Path.Combine(_root, "dst", "sub", "deep.txt")));
    }

    [Fact]
    public void A_filtered_copy_renames_files_at_every_depth()
    {
        Write("src/a.txt", "a");
        Write("src/sub/b.txt", "b");
        Write("src/sub/deeper/c.txt", "c");

        // The filter receives the name by reference, so what it leaves in n becomes the target
        // file name. Folder names are not changed by it.
        FileHelper.DirectoryCopy(Path.Combine(_root, "src"), Path.Combine(_root, "dst"), true, (ref string n) =>
        {
            n += ".bak";
            return true;
        });

        Assert.Equal(new[] { "dst/a.txt.bak", "dst/sub/b.txt.bak", "dst/sub/deeper/c.txt.bak" }, Tree("dst"));
        // With false the copy stops at the top level, so the files under sub are left out.
        FileHelper.DirectoryCopy(Path.Combine(_root, "src"), Path.Combine(_root, "flat"), false);
        Assert.Equal(new[] { "flat/a.txt" }, Tree("flat"));
    }

    [Fact]
    public void A_copy_into_its_own_subfolder_ends_with_one_copy_of_the_original_tree()
    {
        Write("src/a.txt", "a");
        Write("src/sub/b.txt", "b");

        // The destination lies inside the tree being copied. The copy must not pick up its own
        // output, so there is no backup folder inside backup.
        FileHelper.DirectoryCopy(Path.Combine(_root, "src"), Path.Combine(_root, "src", "sub", "backup"));

        Assert.Equal(new[] { "src/a.txt", "src/sub/b.txt", "src/sub/backup/a.txt", "src/sub/backup/sub/b.txt" }, Tree("src"));
        FileHelper.DirectoryCopy(Path.Combine(_root, "src"), Path.Combine(_root, "src"));
        Assert.Equal(4, Tree("src").Length);
    }

    [Fact]
    public void A_filter_name_that_leaves_the_destination_is_refused()
    {
        Write("src/a.txt", "a");
        Write("src/b.txt", "b");

        FileHelper.DirectoryCopy(Path.Combine(_root, "src"), Path.Combine(_root, "dst"), true, (ref string n) =>
        {
            // One name points to a file beside the destination and the other to the parent folder
            // itself; both must be refused.
            n = n == "a.txt" ? "../x" : "..";
            return true;
        });

        Assert.Empty(Tree("dst"));
        Assert.False(File.Exists(Path.Combine(_root, "x")));
        // Sorting and reversing puts "../x" before "..", so the check does not depend on the order
        // in which the folder lists its files.
        Assert.Equal(new[] { "[FileHelper] DirectoryCopy: Refused file name: ../x", "[FileHelper] DirectoryCopy: Refused file name: .." }, _log.TextsAt(LogLevel.Warning).Order(StringComparer.Ordinal).Reverse());
    }

    [Fact]
    public void Walking_a_missing_folder_calls_nothing_and_a_match_filters()
    {
        int calls = 0;
        FileHelper.ForEachFileInDirectory(Path.Combine(_root, "missing"), _ => calls++);
        FileHelper.ForEachSubDirectory(Path.Combine(_root, "missing"), _ => calls++);
        Assert.Equal(0, calls);

        Write("w/a.txt", "a");
        Write("w/b.log", "b");
        Write("w/sub/c.txt", "c");
        List<string> seen = new();
        // The walk covers one level only: b.log fails the match, and c.txt is never reached
        // although its extension fits.
        FileHelper.ForEachFileInDirectory(Path.Combine(_root, "w"), f => seen.Add(f.Name), f => f.Extension == ".txt");
        FileHelper.ForEachSubDirectory(Path.Combine(_root, "w"), d => seen.Add(d.Name));
        Assert.Equal(new[] { "a.txt", "sub" }, seen);
    }

    private string Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private string Listing(string relative)
    {
        string path = Path.Combine(_root, relative);
        if (!Directory.Exists(path))
        {
            return "<none>";
        }

        return string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Lists files at every depth, relative to the test root, so results start with the folder's
    /// own name. Empty folders do not show, and a missing folder gives an empty array.
    /// </summary>
    private string[] Tree(string relative)
    {
        string path = Path.Combine(_root, relative);
        return Directory.Exists(path)
            ? Directory.GetFiles(path, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_root, f)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
    }
}
