/*
 * Checks the registry that hands out templates, data assets and text by path. Tests first register
 * content under a path, then load it back and compare the instance, the status and the captured
 * log. Loads that find nothing usable return null or a status instead of throwing, and the plain
 * Load forms add a warning where the Try forms stay silent. Paths are case-sensitive, and a
 * destroyed asset counts as missing.
 */
using Platform.Diagnostics;
using Platform.Resources;
using Platform.Routines;
using Platform.Tests.Support;

namespace Platform.Tests.Resources;

public class ResourceRegistryTests : WorldTest
{
    private ResourceRegistry Registry => World.Resources;

    [Fact]
    public void A_template_is_built_once_by_its_factory_named_after_its_path_and_never_activates()
    {
        // Counts factory runs: two loads must leave it at 1, because the first load's result is
        // kept and returned again.
        int builds = 0;
        Registry.RegisterTemplate("Effects/DebugFloatingText", root =>
        {
            builds++;
            root.Attach<Probe>();
            // The child shows that template status reaches the whole hierarchy, not just the root
            // that the registry passes in.
            new SceneObject("Label", root.Transform).Attach<Marker>();
        });

        SceneObject template = Registry.LoadTemplate("Effects/DebugFloatingText")!;

        Assert.Same(template, Registry.LoadTemplate("Effects/DebugFloatingText"));
        Assert.Equal(1, builds);
        // The name is the last segment of the path, without the folder.
        Assert.Equal("DebugFloatingText", template.Name);
        Assert.True(template.IsTemplate);
        Assert.True(template.Transform.GetChild(0).Owner.IsTemplate);
        Assert.False(template.IsActiveInHierarchy);
        // The empty journal shows that building and loading the template ran none of the probe's
        // journalled hooks.
        Assert.Empty(Journal.Entries);
        Assert.True(Registry.HasTemplate("Effects/DebugFloatingText"));
    }

    [Fact]
    public void A_template_loads_as_a_component_type_and_one_without_it_counts_as_missing()
    {
        Registry.RegisterTemplate("InitialisationFacade", root => root.Attach<Marker>(m => m.Value = 4));

        Assert.Equal(4, Registry.TryLoadTemplate<Marker>("InitialisationFacade")!.Value);
        // The template exists but has no Probe, so the typed load gives null just as it does for
        // the unregistered path below.
        Assert.Null(Registry.TryLoadTemplate<Probe>("InitialisationFacade"));
        Assert.Null(Registry.TryLoadTemplate<Marker>("AppSessionEvents"));
    }

    [Fact]
    public void A_missing_template_gives_none_and_a_warning_naming_the_path()
    {
        Assert.Null(Registry.LoadTemplate("Nowhere/Thing"));
        Assert.Null(Registry.TryLoadTemplate("Nowhere/Thing"));

        // Two lookups failed but one warning is expected: LoadTemplate reports the miss and
        // TryLoadTemplate does not.
        Assert.Equal(new[] { "[Resources] No template at \"Nowhere/Thing\"." }, Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_template_whose_factory_throws_is_reported_and_still_usable()
    {
        Registry.RegisterTemplate("Broken", root =>
        {
            // Attached before the throw, so finding it later proves that the partly built template
            // is kept.
            root.Attach<Marker>();
            throw new InvalidOperationException("half built");
        });

        SceneObject? template = Registry.LoadTemplate("Broken");

        Assert.NotNull(template!.Get<Marker>());
        Assert.Contains("[Resources] Template \"Broken\" failed to build.", Logged.TextsAt(LogLevel.Error));
        // The failure is logged twice over: an error that names the template, and the exception
        // itself at its own level.
        Assert.Single(Logged.TextsAt(LogLevel.Exception));
    }

    [Fact]
    public void Load_all_answers_every_asset_of_the_type_under_a_folder_in_path_order()
    {
        // Registered out of path order, so the sorted result cannot come from registration order.
        // The other entries each test one exclusion: readme has the wrong type, broom sits in a
        // folder that merely shares the prefix, and gone is destroyed.
        Registry.Register("InventoryItemData/sponge", new ItemData { Key = "sponge" });
        Registry.Register("InventoryItemData/bucket", new ItemData { Key = "bucket" });
        Registry.Register("InventoryItemData/rare/mop", new ItemData { Key = "mop" });
        Registry.Register("InventoryItemData/readme", new OtherData());
        Registry.Register("InventoryItemDataExtra/broom", new ItemData { Key = "broom" });
        var gone = new ItemData { Key = "gone" };
        Registry.Register("InventoryItemData/gone", gone);
        gone.Destroy();

        Assert.Equal(new[] { "bucket", "mop", "sponge" }, Registry.LoadAll<ItemData>("InventoryItemData").Select(d => d.Key));
        // A trailing slash makes no difference to the folder, whereas a change of case finds
        // nothing.
        Assert.Equal(new[] { "bucket", "mop", "sponge" }, Registry.LoadAll<ItemData>("InventoryItemData/").Select(d => d.Key));
        Assert.Empty(Registry.LoadAll<ItemData>("inventoryitemdata"));
    }

    /// <summary>
    /// Each row gives the path, the status expected from TryLoad and the warning expected from
    /// Load, with null for no warning.
    /// </summary>
    public static TheoryData<string, ResourceStatus, string?> LoadCases => new()
    {
        { "Settings/Game", ResourceStatus.Present, null },
        { "Settings/Other", ResourceStatus.WrongKind, "[Resources] \"Settings/Other\" is not a ItemData." },
        { "Settings/Missing", ResourceStatus.Missing, "[Resources] Nothing at \"Settings/Missing\"." },
        { "Settings/Destroyed", ResourceStatus.Missing, "[Resources] Nothing at \"Settings/Destroyed\"." },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void Loading_by_path_tells_present_wrong_kind_and_missing_apart(string path, ResourceStatus expected, string? warning)
    {
        Registry.Register("Settings/Game", new ItemData { Key = "game" });
        Registry.Register("Settings/Other", new OtherData());
        var destroyed = DataAsset.CreateBlank<ItemData>();
        Registry.Register("Settings/Destroyed", destroyed);
        // Destroyed after registration, so the path still has an entry whose asset is dead; it
        // must read as Missing, not as Present.
        destroyed.Destroy();

        ResourceStatus status = Registry.TryLoad(path, out ItemData? tried);
        ItemData? loaded = Registry.Load<ItemData>(path);

        Assert.Equal(expected, status);
        Assert.Equal(expected == ResourceStatus.Present, loaded is not null && tried is not null);
        // Both TryLoad and Load have run by now, so a single warning also proves that TryLoad
        // logged nothing.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, Logged.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Text_assets_tell_missing_not_text_and_present_apart()
    {
        Registry.RegisterText("BuildInfo", "1.2.3");
        Registry.Register("Sprites/Star", new OtherData());
        Registry.RegisterTemplate("AppSessionEvents", _ => { });

        Assert.Equal(ResourceStatus.Present, Registry.TryLoadText("BuildInfo", out string text));
        Assert.Equal("1.2.3", text);
        Assert.Equal(ResourceStatus.WrongKind, Registry.TryLoadText("Sprites/Star", out string notText));
        Assert.Equal("", notText);
        // A template occupies its path for text lookups too, so the answer is WrongKind and not
        // Missing.
        Assert.Equal(ResourceStatus.WrongKind, Registry.TryLoadText("AppSessionEvents", out _));
        Assert.Equal(ResourceStatus.Missing, Registry.TryLoadText("buildinfo", out _));
        // The same rule holds the other way round: a text entry asked for as a data asset is
        // WrongKind.
        Assert.Equal(ResourceStatus.WrongKind, Registry.TryLoad("BuildInfo", out ItemData? _));
    }

    [Fact]
    public void A_data_asset_reads_from_json_with_the_invariant_culture_and_names_itself_after_its_path()
    {
        // Registers the parsed asset under the path and also returns it, so the later Load must
        // give the same instance.
        ItemData? loaded = Registry.RegisterJson<ItemData>("InventoryItemData/mop", "{\"Key\":\"mop\",\"Price\":12.5}");

        Assert.Equal(("mop", 12.5f, "mop"), (loaded!.Key, loaded.Price, loaded.Name));
        Assert.Same(loaded, Registry.Load<ItemData>("InventoryItemData/mop"));
        // Malformed JSON gives null and one logged error; no exception reaches the caller.
        Assert.Null(Registry.RegisterJson<ItemData>("Bad", "{ not json"));
        Assert.Single(Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Unloading_unused_assets_completes_at_once()
    {
        IEngineOperation operation = Registry.UnloadUnused();

        // The operation is finished on return, so a caller may read it without stepping the world.
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
    }

    public sealed class ItemData : DataAsset
    {
        public string Key = "";
        public float Price;
    }

    /// <summary>
    /// Exists to be an asset of some type other than ItemData, for the wrong-kind and filtering
    /// cases.
    /// </summary>
    private sealed class OtherData : DataAsset
    {
    }
}
