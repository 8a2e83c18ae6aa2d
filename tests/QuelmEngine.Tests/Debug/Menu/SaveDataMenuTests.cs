/*
 * Walks the open menu to a key's page in the save-data facade and works it as a user would, by
 * clicking buttons by their text and typing into the value field. KeyPage stores a value before
 * the manager exists and opens that key's page; Type replaces what the field holds. Results are
 * read from three places: the drawn texts, the stored preferences and the log. Set and Delete All
 * also lock what they touch, so some tests then check that lock.
 */
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Rendering;
using Platform.Input;
using QuelmEngine.SaveData;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>The save-data pages as drawn by the menu: typing into a key's field, its buttons and the group's.</summary>
public sealed class SaveDataMenuTests
{
    [Fact]
    public void Typing_a_value_and_pressing_set_writes_it_locks_the_key_and_shows_the_new_entry()
    {
        using MenuWorld menu = KeyPage("CLEAN_DAY", 3);
        // An entry reads key, type and value, joined by bars.
        Assert.Contains("CLEAN_DAY|INT|3", menu.Texts);

        Type(menu, "3", "5");
        // The whole drawn text is compared, so this is the field itself, with the caret after the
        // typed digit while it has the keyboard.
        Assert.Contains("5|", menu.Texts);
        Assert.True(menu.World.Input.KeyboardTaken);
        menu.Click("Set");

        Assert.Equal(5, menu.World.Preferences.GetInt("CLEAN_DAY"));
        Assert.Contains("CLEAN_DAY|INT|5", menu.Texts);
        Assert.Contains("Unlock", menu.Texts);
        // Clearing the log first leaves only the warning that the locked key gives when code tries
        // to write 9 over the debug value.
        menu.Framework.Log.Clear();
        SaveDataFacade.SetInt("CLEAN_DAY", 9);
        Assert.Equal(["[SaveDataGroup(global)] SetInt( CLEAN_DAY ): Key debug locked"], menu.Framework.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Text_that_does_not_parse_stores_nothing_and_still_locks_and_cancel_refills_the_field()
    {
        using MenuWorld menu = KeyPage("CLEAN_DAY", 3);

        Type(menu, "3", "abc");
        menu.Click("Set");

        // The parse failure leaves the stored 3 alone, yet the key is locked all the same and the
        // field keeps the rejected text until Cancel reads the stored value back.
        Assert.Equal(3, menu.World.Preferences.GetInt("CLEAN_DAY"));
        Assert.Contains("[SaveDataGroup(global)] SetValue: Failed to parse value as int: abc", menu.Framework.Log.TextsAt(LogLevel.Error));
        Assert.Contains("Unlock", menu.Texts);
        Assert.Contains("abc", menu.Texts);
        menu.Click("Cancel");
        Assert.Contains("3", menu.Texts);
        Assert.DoesNotContain("abc", menu.Texts);
    }

    [Fact]
    public void Delete_in_a_locked_group_keeps_the_key_listed_once()
    {
        using MenuWorld menu = KeyPage("CLEAN_DAY", 3);
        // Locking the group directly makes it refuse the delete, so the key must survive in the
        // preferences and on the group page.
        SaveDataFacade._globalData._isDebugLocked = true;

        menu.Click("Delete");
        menu.Click("...");

        Assert.Single(menu.ButtonTexts, t => t == "CLEAN_DAY");
        Assert.Equal(3, menu.World.Preferences.GetInt("CLEAN_DAY"));
    }

    [Fact]
    public void Delete_all_empties_the_group_text_on_refresh_and_locks_the_group()
    {
        using MenuWorld menu = KeyPage("CLEAN_DAY", 3);
        // Back leads from the key's page to the group's page, whose text lists the entries.
        menu.Click("...");
        Assert.Contains(menu.Texts, t => t.StartsWith("CLEAN_DAY|INT|3", StringComparison.Ordinal));

        menu.Click("Delete All");
        // The group text is fetched again by this button, so the emptied list is checked after it
        // and not straight after the delete.
        menu.Click("Refresh Info");

        Assert.Equal("", menu.Top._debugText);
        Assert.DoesNotContain(menu.Texts, t => t.Contains("CLEAN_DAY|", StringComparison.Ordinal));
        Assert.True(SaveDataFacade._globalData._isDebugLocked);
    }

    [Fact]
    public void A_key_of_unknown_type_shows_an_empty_entry_and_field()
    {
        using var menu = new MenuWorld(beforeManager: w =>
        {
            SaveDataFacade.InitOnLoad();
            // Written straight into the preferences, past the facade, so no type is recorded for
            // the key; the facade still finds it by name.
            w.Preferences.SetInt("raw", 1);
            Assert.True(SaveDataFacade.HasKey("raw"));
        });
        menu.Walk("SAVE DATA FACADE", "global", "raw");
        // An empty field draws no text to look for, so it is recognised by the texture of its
        // backdrop.
        Texture field = menu.Manager._debugMenuSkin!.EditLine.Backdrop!;

        Assert.Contains(menu.Gui.Commands, c => c.Texture == field);
        Assert.DoesNotContain(menu.Texts, t => t.StartsWith("raw|", StringComparison.Ordinal));
        // The title is followed directly by the back button, which shows that no entry text was
        // drawn between them.
        Assert.Equal(["raw", "...", "Delete", "Lock", "Set", "Cancel"], menu.Texts.ToArray()[..6]);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    private static MenuWorld KeyPage(string key, int value)
    {
        // The value goes through the facade, so its type is recorded along with it, and the facade
        // is initialised first. The caller owns the returned world and must dispose it.
        var menu = new MenuWorld(beforeManager: _ =>
        {
            SaveDataFacade.InitOnLoad();
            SaveDataFacade.SetInt(key, value);
        });
        menu.Walk("SAVE DATA FACADE", "global", key);
        return menu;
    }

    /// <summary>Clicks the field showing <paramref name="shown"/>, clears it and types the text.</summary>
    private static void Type(MenuWorld menu, string shown, string text)
    {
        menu.Click(shown);
        // One Backspace per shown character empties the field. The key is released for a frame
        // each time so that the next one counts as a new press.
        for (int i = 0; i < shown.Length; i++)
        {
            menu.World.Input.SetKey(Key.Backspace, true);
            menu.Step();
            menu.World.Input.SetKey(Key.Backspace, false);
            menu.Step();
        }

        foreach (char typed in text)
        {
            menu.World.Input.AddTypedCharacter(typed);
        }

        // The typed characters wait in the input until a frame runs, and this one hands them to
        // the field.
        menu.Step();
    }
}
