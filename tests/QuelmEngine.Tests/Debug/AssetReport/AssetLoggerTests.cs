/*
 * Compares the text of an asset report, character by character, with expected layouts, and checks
 * the saved snapshots it can be compared against. Each test runs on a fresh framework world with a
 * hand-driven clock and a fixed list of assets, which the report reads in place of the world's
 * registry until that list is disposed. Tests fill the list, take or save a snapshot, and render
 * it or its difference from a saved one. Saved snapshots live in numbered slots reached through
 * static methods.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug;

/// <summary>The asset report's text, its grouping and order, and the difference against a saved snapshot.</summary>
public sealed class AssetLoggerTests : IDisposable
{
    /// <summary>
    /// Time moves only when a test advances it, so snapshot timestamps can be compared exactly.
    /// </summary>
    private readonly ManualWallClock _wallClock = new(new DateTime(2024, 5, 17, 9, 30, 0, DateTimeKind.Utc));
    private readonly FrameworkWorld _framework;
    private readonly FixedAssets _assets;

    public AssetLoggerTests()
    {
        _framework = new FrameworkWorld(new WorldOptions { WallClock = _wallClock });
        // These two totals are set by hand and don't follow the assets added; they come back as
        // the SceneObject and All lines of the report.
        _assets = new FixedAssets { LoadedSceneObjectCount = 12, LoadedObjectCount = 345 };
    }

    public void Dispose()
    {
        // The asset list goes before the framework it was set up on. One test has already disposed
        // it by then, so a second Dispose has to be harmless.
        _assets.Dispose();
        _framework.Dispose();
    }

    [Fact]
    public void A_report_groups_equal_assets_orders_each_kind_heaviest_first_and_lines_up_its_columns()
    {
        AddEveryKind();

        // Rows are ordered by the weight of the whole group, while the size shown is that of one
        // asset. Two Bricks of 8 KB weigh 16 KB and tie with the plain Target, so the earlier
        // added group comes first. Sound clips don't follow the memory shown: Music with 100 B
        // leads and Thump with 1 MB is last, in line with their lengths of 10, 0.5 and 0.2.
        Assert.Equal(Lines(
            "Texture:         5 (  72.0 KB)",
            "Shader:          2 (   0.0 B )",
            "SoundClip:       4 (   1.0 MB)",
            "Mesh:            1 (  72.0 B )",
            "Material:        2 ( 544.0 B )",
            "SceneObject:    12",
            "All:           345",
            "",
            Heading("Texture"),
            "",
            "  1 x   32.0 KB RenderTarget     64*64   format: R8G8B8A8+D24   name: Target",
            "  2 x    8.0 KB Texture          64*32   format: R8G8B8A8       name: Bricks",
            "  1 x   16.0 KB RenderTarget     64*64   format: R8G8B8A8       name: Target",
            "  1 x    8.0 KB Texture          32*64   format: R8G8B8A8       name: Bricks",
            "",
            "",
            Heading("Shader"),
            "",
            "  1 x    0.0 B  name: Lit",
            "  1 x    0.0 B  name: [no name]",
            "",
            "",
            Heading("SoundClip"),
            "",
            "  1 x  100.0 B  length: 10     channels: 2 loadType: Streaming          name: Music",
            "  2 x   15.6 KB length: 0.5    channels: 1 loadType: Decompressed       name: Pop",
            "  1 x    1.0 MB length: 0.2    channels: 1 loadType: Decompressed       name: Thump",
            "",
            "",
            Heading("Mesh"),
            "",
            "  1 x   72.0 B  vertexCount: 4     subMeshCount: 1    name: Quad",
            "",
            "",
            Heading("Material"),
            "",
            "  1 x  272.0 B  passCount: 1  name: Floor                                        shader: Lit",
            "  1 x  272.0 B  passCount: 1  name: Floor                                        shader: Unlit/Colour",
            "",
            ""), Report(() => AssetLogger.CreateSnapshot().ToString()));
    }

    [Fact]
    public void A_report_with_nothing_loaded_keeps_every_summary_line_and_heading()
    {
        _assets.LoadedSceneObjectCount = 0;
        _assets.LoadedObjectCount = 0;

        // An empty section is its heading and three blank lines. Entries would go after the first
        // of them, which is why a filled section in the other tests ends with two.
        Assert.Equal(Lines(
            "Texture:         0 (   0.0 B )",
            "Shader:          0 (   0.0 B )",
            "SoundClip:       0 (   0.0 B )",
            "Mesh:            0 (   0.0 B )",
            "Material:        0 (   0.0 B )",
            "SceneObject:     0",
            "All:             0",
            "",
            Heading("Texture"), "", "", "",
            Heading("Shader"), "", "", "",
            Heading("SoundClip"), "", "", "",
            Heading("Mesh"), "", "", "",
            Heading("Material"), "", "", ""), AssetLogger.CreateSnapshot().ToString(false));
    }

    [Fact]
    public void A_difference_against_an_unchanged_state_has_no_entries_and_grey_unsigned_zeros_everywhere()
    {
        // The state is saved and compared without a change in between, so each group cancels out
        // and must vanish from its section instead of being listed with a count of zero.
        AddEveryKind();
        AssetLogger.SaveSnapshot(0);

        // The padding sits inside the colour tags, so the visible columns line up once the tags
        // are rendered.
        const string zeroCount = "<color=#7F7F7F>    ±0</color>";
        const string zeroMemory = "<color=#7F7F7F>  ±0.0 B </color>";
        Assert.Equal(Lines(
            "Texture:     " + zeroCount + " (" + zeroMemory + ")",
            "Shader:      " + zeroCount + " (" + zeroMemory + ")",
            "SoundClip:   " + zeroCount + " (" + zeroMemory + ")",
            "Mesh:        " + zeroCount + " (" + zeroMemory + ")",
            "Material:    " + zeroCount + " (" + zeroMemory + ")",
            "SceneObject: " + zeroCount,
            "All:         " + zeroCount,
            "",
            Heading("Texture"), "", "", "",
            Heading("Shader"), "", "", "",
            Heading("SoundClip"), "", "", "",
            Heading("Mesh"), "", "", "",
            Heading("Material"), "", "", ""), Report(() => AssetLogger.GetDiffWithSavedSnapshot(0)!.ToString(true)));
    }

    [Fact]
    public void A_difference_shows_a_fall_in_white_with_its_old_size_and_a_rise_in_red_with_a_plus()
    {
        // The group keeps its first asset's size; a difference shows the saved group's, not the one left now.
        Texture gone = _assets.Add(new Texture(16, 16, name: "Gone"));
        // Same name and dimensions as the first, so both form one group in spite of the different
        // sizes.
        _assets.Add(new Texture(16, 16, name: "Gone"), size: 2048);
        _assets.Add(new Shader("Kept", []));
        AssetLogger.SaveSnapshot(1);
        _assets.Remove(gone);
        _assets.Add(new Texture(8, 8, name: "New"), size: 5000);
        _assets.Add(new Shader("Kept", []));
        _assets.Add(new Shader("Kept", []));
        _assets.Add(new SoundClip("Late", new float[8], 1, 8000));
        _assets.LoadedSceneObjectCount = 10;
        _assets.LoadedObjectCount = 350;

        string report = Report(() => AssetLogger.GetDiffWithSavedSnapshot(1)!.ToString(true));

        // Totals add up the real sizes: 1024 + 2048 before and 2048 + 5000 after, a rise of 3976
        // bytes or 3.9 KB. The texture count stays level because one left and one came, yet both
        // groups are listed. The new clip lasts 8 / 8000 of a second, which the length column
        // rounds to 0.
        Assert.Equal(Lines(
            "Texture:     <color=#7F7F7F>    ±0</color> (<color=#FF0000>  +3.9 KB</color>)",
            "Shader:      <color=#FF0000>    +2</color> (<color=#7F7F7F>  ±0.0 B </color>)",
            "SoundClip:   <color=#FF0000>    +1</color> (<color=#FF0000> +32.0 B </color>)",
            "Mesh:        <color=#7F7F7F>    ±0</color> (<color=#7F7F7F>  ±0.0 B </color>)",
            "Material:    <color=#7F7F7F>    ±0</color> (<color=#7F7F7F>  ±0.0 B </color>)",
            "SceneObject: <color=#FFFFFF>    -2</color>",
            "All:         <color=#FF0000>    +5</color>",
            "",
            Heading("Texture"),
            "",
            "<color=#FF0000>  +1 x</color>    4.9 KB Texture           8*8    format: R8G8B8A8       name: New",
            "<color=#FFFFFF>  -1 x</color>    1.0 KB Texture          16*16   format: R8G8B8A8       name: Gone",
            "",
            "",
            Heading("Shader"),
            "",
            "<color=#FF0000>  +2 x</color>    0.0 B  name: Kept",
            "",
            "",
            Heading("SoundClip"),
            "",
            "<color=#FF0000>  +1 x</color>   32.0 B  length: 0      channels: 1 loadType: Decompressed       name: Late",
            "",
            "",
            Heading("Mesh"), "", "", "",
            Heading("Material"), "", "", ""), report);
    }

    [Fact]
    public void Equal_weights_keep_the_registry_order_and_fifty_entries_sort_heaviest_first()
    {
        for (int i = 0; i < 50; i++)
        {
            // The weights repeat as 0, 2, 4, 1, 3 KB, giving ten shaders for each weight. With so
            // many ties, a sort that doesn't keep equal entries in order would be noticed; a short
            // list could hide it, since .NET's own unstable sort handles small ranges by
            // insertion.
            _assets.Add(new Shader("Shader " + i, []), size: (i * 7 % 5) * 1024);
        }

        // Takes the entry lines of the shader section and cuts off everything up to the name; 6 is
        // the length of "name: ".
        string[] names = AssetLogger.CreateSnapshot().ToString().Split('\n')
            .Where(l => l.Contains("name: Shader ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("name: ", StringComparison.Ordinal) + 6)..])
            .ToArray();

        // OrderByDescending is stable, so equal weights stay in the order of their index, the
        // order in which they were added.
        string[] byWeightThenOrder = Enumerable.Range(0, 50).OrderByDescending(i => i * 7 % 5).Select(i => "Shader " + i).ToArray();
        Assert.Equal(byWeightThenOrder, names);
    }

    [Fact]
    public void Saving_slot_2_first_leaves_slots_0_and_1_empty_and_saving_a_slot_again_keeps_the_newer_snapshot()
    {
        // Saving into slot 2 first must not fill the lower slots or fail because they are still
        // empty. Indices outside the slots, such as -1, 3 and 7, give null instead of an
        // exception.
        AssetLogger.SaveSnapshot(2);
        Assert.Null(AssetLogger.GetSavedSnapshot(0));
        Assert.Null(AssetLogger.GetSavedSnapshot(1));
        Assert.Null(AssetLogger.GetDiffWithSavedSnapshot(0));
        Assert.Null(AssetLogger.GetSavedSnapshot(-1));
        Assert.Null(AssetLogger.GetSavedSnapshot(3));
        Assert.Null(AssetLogger.GetDiffWithSavedSnapshot(7));

        // Kept so that the test can show later that the slot was given a new object and that the
        // old snapshot was not changed.
        AssetLogger.Snapshot first = AssetLogger.GetSavedSnapshot(2)!;
        _wallClock.Advance(TimeSpan.FromMinutes(5));
        _assets.LoadedObjectCount = 400;
        AssetLogger.SaveSnapshot(2);

        AssetLogger.Snapshot newer = AssetLogger.GetSavedSnapshot(2)!;
        Assert.NotSame(first, newer);
        // Equality of DateTime compares the ticks and ignores the kind, so these values match a
        // UTC clock without naming UTC.
        Assert.Equal((new DateTime(2024, 5, 17, 9, 35, 0), 400), (newer._timeStamp, newer._pTotalAssets));
        Assert.Equal((new DateTime(2024, 5, 17, 9, 30, 0), 345), (first._timeStamp, first._pTotalAssets));
        // The current total is 400, so zero proves that the newer snapshot was used; against the
        // first one it would be 55.
        Assert.Equal(0, AssetLogger.GetDiffWithSavedSnapshot(2)!._pTotalAssets);
    }

    [Fact]
    public void By_default_the_report_reads_the_world_registry()
    {
        // Disposing the fixed list hands the report back to the world's registry, so assets
        // created from here on are found without being added by hand.
        _assets.Dispose();
        var texture = new Texture(2, 2, "Registered pixels");
        new SceneObject(_framework.World, "Somebody");

        AssetLogger.Snapshot snapshot = AssetLogger.CreateSnapshot();

        Assert.Contains("Texture           2*2    format: R8G8B8A8       name: Registered pixels", snapshot.ToString(), StringComparison.Ordinal);
        // The registry's own counts serve as expected values, since the framework may hold objects
        // this test didn't create.
        Assert.Equal((_framework.World.Registry.LoadedSceneObjectCount, _framework.World.Registry.LoadedObjectCount), (snapshot._pTotalGameObjects, snapshot._pTotalAssets));
        Assert.True(texture.IsAlive);
    }

    /// <summary>
    /// The order of these calls matters, because groups of equal weight are listed as added. Some
    /// assets differ in ways that should not split a group, others in ways that should.
    /// </summary>
    private void AddEveryKind()
    {
        _assets.Add(new Texture(64, 32, name: "Bricks"));
        // Mips don't separate this texture from the one above, and they add nothing to its size:
        // the texture total stays at 72 KB. The next one, with width and height swapped, forms a
        // group of its own.
        _assets.Add(new Texture(64, 32, name: "Bricks") { HasMips = true });
        _assets.Add(new Texture(32, 64, name: "Bricks"));
        _assets.Add(new RenderTarget(64, withDepth: false, "Target"));
        // Differs from the one above only in its depth buffer, which changes the format and so
        // makes a separate group of double the size.
        _assets.Add(new RenderTarget(64, withDepth: true, "Target"));
        _assets.Add(new Shader("Lit", []));
        _assets.Add(new Shader("", []));
        _assets.Add(new SoundClip("Pop", new float[4000], 1, 8000, ClipLoading.Decompressed));
        // The load type doesn't split the group either; the report shows that of the clip added
        // first, Decompressed.
        _assets.Add(new SoundClip("Pop", new float[4000], 1, 8000, ClipLoading.Streaming));
        _assets.Add(new SoundClip("Thump", new float[1600], 1, 8000), size: 1_048_576);
        // 80,000 samples per channel at 8000 a second last 10 seconds, and two channels make the
        // 160,000 values of the loader. The size given here replaces the computed one.
        _assets.Add(SoundClip.Deferred("Music", 80_000, 2, 8000, ClipLoading.Streaming, () => new float[160_000]), size: 100);
        // The reported 72 bytes are 4 vertices of 12 bytes and 6 indices of 4 bytes.
        _assets.Add(new Mesh("Quad") { Vertices = new Vector3[4], Triangles = [0, 1, 2, 2, 1, 3] });
        _assets.Add(new Material("Lit", "Floor"));
        _assets.Add(new Material("Unlit/Colour", "Floor"));
    }

    private static string Heading(string label) => "---------------------------- " + label + " ----------------------------";

    /// <summary>
    /// Ends every line with "\n", including the last, so the expected text has the same line ends
    /// on each platform.
    /// </summary>
    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + "\n"));

    // Number formats must not follow the thread's culture.
    private static string Report(Func<string> render)
    {
        // German formatting writes a decimal comma, so a report that followed the thread's culture
        // would contain "72,0 KB" and fail the comparison. The finally block restores the culture
        // even if rendering throws, or later tests on this thread would inherit it.
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            return render();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
