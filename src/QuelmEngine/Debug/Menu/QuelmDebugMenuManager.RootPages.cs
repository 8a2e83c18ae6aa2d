using System.Globalization;
using Platform.Scenes;

namespace QuelmEngine;

/// <summary>
/// The menu's own root pages, registered after those other subsystems registered earlier: SYSTEM INFO, BUILD INFO,
/// SCENE HIERARCHY, SCENE LOADER and ASSET REPORT. The last two keep no state beyond their buttons; the report page's
/// text is what its last action set.
/// </summary>
public sealed partial class QuelmDebugMenuManager
{
    public const string ASSET_REPORT_FILE_NAME_FORMAT = "asset_report_{0:dd-MM-yy_HH.mm.ss}.txt";
    private const int SNAPSHOT_SLOT_COUNT = 3;

    private void RegisterBuiltInRootPages()
    {
        RegisterRootDebugMenu(new QuelmDebugMenu_SystemInfo("SYSTEM INFO"));
        RegisterRootDebugMenu(new QuelmDebugMenu_BuildInfo("BUILD INFO"));
        RegisterRootDebugMenu(new QuelmDebugMenu_SceneHierarchy("SCENE HIERARCHY"));
        RegisterRootDebugMenu(AddSceneLoaderMenu());
        RegisterRootDebugMenu(AddAssetLoggerMenu());
    }

    /// <summary>One button per scene of the build, in build order; a load applies at the frame's end under the open menu.</summary>
    private QuelmDebugMenu AddSceneLoaderMenu()
    {
        var page = new QuelmDebugMenu("SCENE LOADER", false);
        SceneCatalog catalog = World.Scenes.Catalog;
        for (int i = 0; i < catalog.Count; i++)
        {
            int buildIndex = i;
            page.AddButton(new QuelmDebugMenuButton(page, catalog.At(i)!.FileName, () => World.Scenes.Load(buildIndex)));
        }

        return page;
    }

    private QuelmDebugMenu AddAssetLoggerMenu()
    {
        var page = new QuelmDebugMenu("ASSET REPORT", false);
        page.AddButton(new QuelmDebugMenuButton(page, "Show asset report", () => page._pInfoText = AssetLogger.CreateSnapshot().ToString(false)));
        page.AddButton(new QuelmDebugMenuButton(page, "Save asset report to file", () => page._pInfoText = SaveAssetReport()));
        page.AddButton(new QuelmDebugMenuButton(page, "Unload unused assets", () => page._pInfoText = UnloadUnusedAssets()));
        for (int i = 0; i < SNAPSHOT_SLOT_COUNT; i++)
        {
            int slot = i;
            string number = (slot + 1).ToString(CultureInfo.InvariantCulture);
            page.AddButton(new QuelmDebugMenuButton(page, () => SnapshotButtonText(slot, number), () => AssetLogger.SaveSnapshot(slot)));
            page.AddButton(new QuelmDebugMenuButton(page, "Diff with snapshot " + number, () => page._pInfoText = AssetLogger.GetDiffWithSavedSnapshot(slot)?.ToString(true)));
        }

        return page;
    }

    /// <summary>Writes a new report to a stamped file in the data folder and says whether the write succeeded.</summary>
    private string SaveAssetReport()
    {
        string fileName = string.Format(CultureInfo.InvariantCulture, ASSET_REPORT_FILE_NAME_FORMAT, World.WallClock.LocalNow);
        string path = FileHelper.CombinePaths(World.Paths.PersistentData, fileName);
        bool written = FileHelper.TryWriteTextFile(path, AssetLogger.CreateSnapshot().ToString(false));
        return (written ? "File saved to \"" : "Failed to save file to \"") + path + "\"";
    }

    // The unload is synchronous, so the two counts around it differ by what it freed.
    private string UnloadUnusedAssets()
    {
        int before = World.Registry.LoadedObjectCount;
        World.Resources.UnloadUnused();
        int after = World.Registry.LoadedObjectCount;
        return "Assets unloaded: " + (before - after).ToString(CultureInfo.InvariantCulture);
    }

    private static string SnapshotButtonText(int slot, string number) =>
        AssetLogger.GetSavedSnapshot(slot) is { } snapshot
            ? "Save snapshot " + number + "\n" + snapshot._timeStamp.ToString("G", CultureInfo.InvariantCulture)
            : "Save snapshot " + number;
}
