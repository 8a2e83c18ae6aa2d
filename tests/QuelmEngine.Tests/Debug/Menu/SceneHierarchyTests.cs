/*
 * Opens the scene hierarchy page over a small scene built by Level and follows it by clicking the
 * names it lists. The page keeps a current object: with none it lists the roots, otherwise it
 * offers a toggle, a way up, the children and the components of that object. A click changes the
 * current object and rebuilds the buttons, and the tests read them back together with the title,
 * which carries the object's path. The root list is read when the page is shown, so changes to the
 * scene appear only after leaving and returning.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>SCENE HIERARCHY over a small level: the roots, one object's toggle, parent, children and components.</summary>
public sealed class SceneHierarchyTests
{
    [Fact]
    public void Roots_are_every_loaded_parentless_object_sorted_without_case_less_those_flagged_exactly_one_way()
    {
        using MenuWorld menu = Level(out _);
        // The scene creates Level, Beta, alpha and Zed in that order, so the expected list proves
        // the sorting, and alpha ahead of Beta proves that case is ignored.
        menu.Walk("SCENE HIERARCHY");

        // The menu's own object and the profiler host its main page made are kept across loads, so they count too.
        Assert.Equal(["...", "alpha", "Beta", "BothFlags", "Level", "QuelmDebugMenuManager", "QuelmEngine.MainProfiler", "Zed"], menu.ButtonTexts);
        Assert.Equal("SCENE HIERARCHY", menu.Top._debugMenuName);
    }

    [Fact]
    public void An_inactive_root_reads_off_and_its_toggle_switches_it_on()
    {
        using MenuWorld menu = Level(out _);
        SceneObject zed = menu.World.Registry.SceneObjects().Single(o => o.Name == "Zed");
        menu.Walk("SCENE HIERARCHY", "Zed");
        Assert.Equal("SCENE HIERARCHY: /Zed", menu.Top._debugMenuName);
        // A root has the "^" button too; it leads back to the list of roots. Components follow it,
        // marked with "#".
        Assert.Equal(["...", "[OFF]", "^", "# Marker"], menu.ButtonTexts);

        // The click switches the object and the label together, so the next click must look for
        // the opposite label.
        menu.Click("[OFF]");

        Assert.True(zed.Active);
        Assert.Contains("[ON]", menu.Texts);
        menu.Click("[ON]");
        Assert.False(zed.Active);
    }

    [Fact]
    public void Walking_down_and_up_rebuilds_the_buttons_mid_pass_without_a_fault_and_the_root_list_waits_for_the_next_showing()
    {
        using MenuWorld menu = Level(out _);
        menu.Walk("SCENE HIERARCHY", "Level", "Child");
        Assert.Equal("SCENE HIERARCHY: /Level/Child", menu.Top._debugMenuName);
        Assert.Contains("SCENE HIERARCHY: /Level/Child", menu.Texts);
        Assert.Equal(["...", "[ON]", "^", "Grandchild", "# Marker"], menu.ButtonTexts);

        // Created while the page is open. Going up twice still shows the earlier root list without
        // it; only closing and reopening the page brings it in, first after the back button.
        new SceneObject(menu.World, "aardvark");
        menu.Click("^");
        Assert.Equal(["...", "[ON]", "^", "Child"], menu.ButtonTexts);
        menu.Click("^");
        Assert.Equal(["...", "alpha", "Beta", "BothFlags", "Level", "QuelmDebugMenuManager", "QuelmEngine.MainProfiler", "Zed"], menu.ButtonTexts);
        Assert.Contains("Zed", menu.Texts);

        menu.Click("...");
        menu.Click("SCENE HIERARCHY");
        Assert.Equal("aardvark", menu.ButtonTexts[1]);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_destroyed_current_object_leaves_its_buttons_doing_nothing_and_brings_back_the_roots_when_shown_again()
    {
        using MenuWorld menu = Level(out SceneObject level);
        menu.Walk("SCENE HIERARCHY", "Level");
        // The page still holds buttons made for this object and its child, so clicking them must
        // cope with dead objects: the title stays and nothing is logged as an error.
        level.DestroyNow();

        menu.Click("[ON]");
        menu.Click("Child");
        Assert.Equal("SCENE HIERARCHY: /Level", menu.Top._debugMenuName);
        menu.Click("...");
        // On being shown again the page finds its current object gone and falls back to the roots,
        // where Level is now missing.
        menu.Click("SCENE HIERARCHY");

        Assert.Equal("SCENE HIERARCHY", menu.Top._debugMenuName);
        Assert.Equal(["...", "alpha", "Beta", "BothFlags", "QuelmDebugMenuManager", "QuelmEngine.MainProfiler", "Zed"], menu.ButtonTexts);
        Assert.DoesNotContain(menu.Framework.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_component_button_opens_the_inspector_at_the_objects_path()
    {
        using MenuWorld menu = Level(out _);
        menu.Walk("SCENE HIERARCHY", "Level", "Child", "# Marker");

        // The inspector's title is the object's path with the component added, and its text names
        // the object and the component's type.
        Assert.Equal("/Level/Child/Marker (Marker)", menu.Top._debugMenuName);
        Assert.Equal("Child (Marker)", menu.Top._debugText);
        // The hierarchy page kept its current object while the inspector lay on top, so back
        // returns to Child and not to the roots.
        menu.Click("...");
        Assert.Equal("SCENE HIERARCHY: /Level/Child", menu.Top._debugMenuName);
    }

    private static MenuWorld Level(out SceneObject level)
    {
        // The scene's builder fills this in while the world is being constructed, so it is set by
        // the time it is handed out below.
        SceneObject? built = null;
        var menu = new MenuWorld(beforeManager: w =>
        {
            w.Scenes.Catalog.Register("Level", scene =>
            {
                built = scene.Object("Level");
                SceneObject child = scene.Object("Child", built.Transform);
                child.Attach<Marker>();
                scene.Object("Grandchild", child.Transform);
                scene.Object("Beta");
                scene.Object("alpha");
                SceneObject zed = scene.Object("Zed");
                zed.Attach<Marker>();
                // An inactive root must still be listed, since the toggle test needs to reach it
                // and switch it on.
                zed.Active = false;
                // Either flag alone keeps an object off the root list, while the object with both
                // flags is listed; the three objects here cover those cases.
                scene.Object("NotEditable").Flags = ObjectFlags.NotEditable;
                scene.Object("Hidden").Flags = ObjectFlags.HiddenAndUnsaved;
                scene.Object("BothFlags").Flags = ObjectFlags.NotEditable | ObjectFlags.HiddenAndUnsaved;
            });
            w.Scenes.Load("Level");
        });
        level = built!;
        return menu;
    }

    private sealed class Marker : Component
    {
    }
}
