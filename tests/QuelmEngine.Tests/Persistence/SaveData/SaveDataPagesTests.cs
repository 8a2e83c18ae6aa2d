/*
 * Drives the debug menu pages for save data without any drawing: root page, group page, key page.
 * ShowGroupPage and ShowKeyPage walk down that path, calling Show at each level because a page
 * fills its button list there, and Press finds a button by its label. The tests then compare the
 * buttons, the stored preferences and the log. Much of what they pin is the debug locks that the
 * pages leave behind, which turn later writes by the game into warnings.
 */
using Platform.Diagnostics;
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Persistence;

public class SaveDataPagesTests
{
    [Fact]
    public void The_facade_page_is_a_root_page_before_any_menu_and_lists_the_groups_in_table_order_on_each_show()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.InitOnLoad();
        QuelmDebugMenu page = Assert.Single(QuelmDebugMenuManager._pRootMenus);
        Assert.Equal("SAVE DATA FACADE", page._debugMenuName);
        Assert.Same(SaveDataFacade._pDebugMenu, page);

        SaveDataFacade.CreateSaveDataGroup("zeta", null);
        SaveDataFacade.CreateSaveDataGroup("alpha", null);
        page.Show(0);
        Assert.Equal(new[] { "...", "global", "zeta", "alpha" }, page._pButtons.Select(b => b._pButtonText));
        // Button 0 is the "..." entry, so the first group stands at index 1.
        QuelmDebugMenu firstGlobalPage = page._pButtons[1]._navigateToOnPress!;

        SaveDataFacade.DeleteSaveDataGroup("zeta");
        page.Show(0);
        Assert.Equal(new[] { "...", "global", "alpha" }, page._pButtons.Select(b => b._pButtonText));
        // Show builds new group pages, so a page object kept from an earlier show is no longer the
        // one the button leads to.
        Assert.NotSame(firstGlobalPage, page._pButtons[1]._navigateToOnPress);
    }

    [Fact]
    public void The_group_page_lists_its_actions_then_its_keys_and_delete_all_leaves_the_group_locked()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetInt("CLEAN_DAY", 3);
        SaveDataFacade.SetBool("tutorialComplete", true);
        QuelmDebugMenu page = ShowGroupPage();

        Assert.Equal(new[] { "...", "Refresh Info", "Save", "Delete All", "CLEAN_DAY", "SDGKLK", "tutorialComplete" }, page._pButtons.Select(b => b._pButtonText));
        Assert.StartsWith("CLEAN_DAY|INT|3\n", page._debugText, StringComparison.Ordinal);

        Press(page, "Save");
        Assert.Equal(1, ((Platform.Storage.MemoryPreferenceStore)fixture.World.Preferences).FlushCount);

        // The lock can be set only after the deletion, because a locked group refuses DeleteAll.
        // It then keeps the game from filling the emptied group again, as the refused SetInt below
        // shows.
        Press(page, "Delete All");
        Press(page, "Refresh Info");
        Assert.Equal("", page._debugText);
        Assert.Empty(fixture.World.Preferences.Keys);

        fixture.Log.Clear();
        SaveDataFacade.SetInt("CLEAN_DAY", 4);
        Assert.Equal(new[] { "[SaveDataGroup(global)] SetInt( CLEAN_DAY ): Group debug locked" }, fixture.Log.TextsAt(LogLevel.Warning));
        Assert.False(fixture.World.Preferences.HasKey("CLEAN_DAY"));
    }

    [Fact]
    public void Set_on_the_key_page_writes_only_parsed_text_and_leaves_the_key_locked_either_way()
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetInt("CLEAN_DAY", 3);
        SaveDataGroup.DebugMenu_Key page = ShowKeyPage("CLEAN_DAY");
        Assert.Equal(("CLEAN_DAY|INT|3", "3"), (page._serialized, page._valueStrInput));
        Assert.Equal(new[] { "...", "Delete", "Lock" }, page._pButtons.Select(b => b._pButtonText));

        // The text does not parse, so the stored 3 stays, yet the key still ends up locked.
        page._valueStrInput = "abc";
        page.Set();
        Assert.Equal(3, fixture.World.Preferences.GetInt("CLEAN_DAY"));
        Assert.True(page._keyData._isDebugLocked);
        Assert.Contains("[SaveDataGroup(global)] SetValue: Failed to parse value as int: abc", fixture.Log.TextsAt(LogLevel.Error));

        // This write succeeds although the first Set left the key locked, so the page must get
        // past its own lock. A plain SetInt on the facade is refused further down.
        page._valueStrInput = "5";
        page.Set();
        Assert.Equal(5, fixture.World.Preferences.GetInt("CLEAN_DAY"));
        Assert.Equal("CLEAN_DAY|INT|5", page._serialized);
        Assert.True(page._keyData._isDebugLocked);

        // Cancel drops the typed text and takes the stored value again, here the 5 from the last
        // successful Set.
        page._valueStrInput = "9";
        page.Cancel();
        Assert.Equal("5", page._valueStrInput);

        fixture.Log.Clear();
        SaveDataFacade.SetInt("CLEAN_DAY", 6);
        Assert.Equal(new[] { "[SaveDataGroup(global)] SetInt( CLEAN_DAY ): Key debug locked" }, fixture.Log.TextsAt(LogLevel.Warning));
        // The label of the lock button is brought up to date by showing the page again. Pressing
        // the button changes the label at once, without another Show.
        page.Show(1);
        Assert.Equal("Unlock", page._pButtons[2]._pButtonText);
        page._pButtons[2].Press();
        Assert.Equal("Lock", page._pButtons[2]._pButtonText);
        Assert.False(page._keyData._isDebugLocked);
    }

    [Fact]
    public void Set_on_an_unknown_key_reports_the_type_and_still_locks()
    {
        using var fixture = new FrameworkWorld();
        // Stored past the facade, so the key is known to it only as UNKNOWN once HasKey has found
        // it. Such a key has no serialized text, and Set cannot choose a parser for it.
        fixture.World.Preferences.SetInt("raw", 1);
        Assert.True(SaveDataFacade.HasKey("raw"));
        SaveDataGroup.DebugMenu_Key page = ShowKeyPage("raw");
        page._valueStrInput = "2";

        page.Set();

        Assert.Null(page._serialized);
        Assert.Contains("[SaveDataGroup(global)] SetValue: Unexpected value type: UNKNOWN", fixture.Log.TextsAt(LogLevel.Error));
        Assert.True(page._keyData._isDebugLocked);
        Assert.Equal(1, fixture.World.Preferences.GetInt("raw"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_on_the_key_page_keeps_the_key_listed_once_and_locked(bool groupLocked)
    {
        using var fixture = new FrameworkWorld();
        SaveDataFacade.SetInt("CLEAN_DAY", 3);
        SaveDataGroup.DebugMenu_Key page = ShowKeyPage("CLEAN_DAY");
        // The lock is set after the page has been opened, so the refusal comes from the press and
        // not from building the page.
        SaveDataFacade._globalData._isDebugLocked = groupLocked;

        Press(page, "Delete");

        Assert.Single(SaveDataFacade._globalData._pKeyDataList, k => k._key == "CLEAN_DAY");
        Assert.True(page._keyData._isDebugLocked);
        Assert.Equal(groupLocked, fixture.World.Preferences.HasKey("CLEAN_DAY"));
        // The default of 0 tells the cases apart: the value 3 survives a refused delete and is
        // gone after a real one.
        Assert.Equal(groupLocked ? 3 : 0, SaveDataFacade.GetInt("CLEAN_DAY", 0));
        // Two refusals come from one press, the delete itself and the attempt to store the
        // registry afterwards.
        string[] refusals = { "[SaveDataGroup(global)] DeleteKey( CLEAN_DAY ): Group debug locked", "[SaveDataGroup(global)] SetString( SDGKLK ): Group debug locked" };
        Assert.Equal(groupLocked ? refusals : Array.Empty<string>(), fixture.Log.TextsAt(LogLevel.Warning));
        // Without the group lock the key is removed and listed again, which moves it behind
        // SDGKLK. With the lock the stored registry keeps its text from the first SetInt, written
        // before SDGKLK was listed.
        Assert.Equal(groupLocked ? "CLEAN_DAY:INT" : "SDGKLK:STRING;CLEAN_DAY:INT", fixture.World.Preferences.GetString("SDGKLK"));
    }

    private static QuelmDebugMenu ShowGroupPage()
    {
        SaveDataFacade.DebugMenu root = new();
        root.Show(0);
        QuelmDebugMenu page = root._pButtons[1]._navigateToOnPress!;
        page.Show(1);
        return page;
    }

    /// <summary>
    /// The key must already be listed by the group, because Single throws when no button or more
    /// than one bears its name.
    /// </summary>
    private static SaveDataGroup.DebugMenu_Key ShowKeyPage(string key)
    {
        QuelmDebugMenu group = ShowGroupPage();
        var page = (SaveDataGroup.DebugMenu_Key)group._pButtons.Single(b => b._pButtonText == key)._navigateToOnPress!;
        page.Show(2);
        return page;
    }

    private static void Press(QuelmDebugMenu page, string text) => page._pButtons.Single(b => b._pButtonText == text).Press();
}
