/*
 * Checks how scene objects and components are found: across the world by type, tag or name, and
 * within one hierarchy by walking up or down it. Two small scenes are registered for each test,
 * and a test loads the ones it needs. Marker values identify the components, so an expected list
 * of numbers shows both which ones were found and in what order. Several tests create or attach
 * things in an order unlike the expected one, which tells the ordering rules apart.
 */
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class SearchTests : WorldTest
{
    /// <summary>
    /// Tens stand for the scene and units for the place in it. A2 is inactive and holds 12; A3
    /// holds a DerivedMarker, which a search for Marker must find as well. Registering does not
    /// load anything yet.
    /// </summary>
    public SearchTests()
    {
        World.Scenes.Catalog.Register("A", b =>
        {
            b.Object("A1").Attach<Marker>(m => m.Value = 11);
            SceneObject hidden = b.Object("A2");
            hidden.Active = false;
            hidden.Attach<Marker>(m => m.Value = 12);
            b.Object("A3").Attach<DerivedMarker>(m => m.Value = 13);
        });
        World.Scenes.Catalog.Register("B", b => b.Object("B1").Attach<Marker>(m => m.Value = 21));
    }

    [Fact]
    public void Type_searches_go_through_the_kept_set_then_the_scenes_in_load_order_each_in_creation_order()
    {
        World.Scenes.Load("A");
        World.Scenes.Load("B", SceneLoadMode.Additive);
        var late = new SceneObject(World, "Late");
        late.Attach<Marker>(m => m.Value = 1);
        // Late is created last, but moving it to the kept set puts its value 1 ahead of both
        // scenes.
        late.KeepAcrossLoads();

        // The inactive A2 is why 12 is missing here and present in the next list.
        Assert.Equal(new[] { 1, 11, 13, 21 }, World.FindAll<Marker>().Select(m => m.Value));
        Assert.Equal(new[] { 1, 11, 12, 13, 21 }, World.FindAll<Marker>(includeInactive: true).Select(m => m.Value));
        Assert.Equal(1, World.FindFirst<Marker>()!.Value);
        Assert.Equal(13, World.FindFirst<DerivedMarker>()!.Value);
        Assert.Equal(12, World.FindAll<Marker>(includeInactive: true).Single(m => !m.Owner.IsActiveInHierarchy).Value);
    }

    [Fact]
    public void Type_searches_skip_a_pending_object_while_tag_searches_still_count_it()
    {
        World.Scenes.Load("A");
        SceneObject first = World.FindObject("A1")!;
        first.Tag = "RubbishBag";
        World.FindObject("A3")!.Tag = "RubbishBag";
        var counts = new List<string>();
        // The check runs inside a frame, because a destroyed object stays pending until later in
        // the step and would be gone if the searches ran after it.
        new SceneObject(World, "Actor").Attach<FrameProbe>(p => p.WhenFrame = _ =>
        {
            first.Destroy();
            // Gives "13 1 2": with A1 pending and A2 inactive, A3 is the one marker left for type
            // searches, while the tag still counts A1 and A3.
            counts.Add($"{World.FindFirst<Marker>()!.Value} {World.FindAll<Marker>().Count} {World.CountWithTag("RubbishBag")}");
            counts.Add(string.Join(",", World.FindAllWithTag("RubbishBag").Select(o => o.Name)));
        });

        World.Step(0f);

        Assert.Equal(new[] { "13 1 2", "A1,A3" }, counts);
        // Once the step is over the pending object is really gone, and the tag count drops to one.
        Assert.Equal(1, World.CountWithTag("RubbishBag"));
    }

    [Fact]
    public void Tag_searches_list_only_active_objects_in_creation_order()
    {
        World.Scenes.Load("A");
        var later = new SceneObject(World, "Later") { Tag = "Waypoint" };
        var off = new SceneObject(World, "Off") { Tag = "Waypoint", Active = false };
        var earlier = World.FindObject("A3")!;
        // A3 is tagged after Later but was created before it, so its first place in the results
        // follows creation, not tagging.
        earlier.Tag = "Waypoint";

        Assert.Equal(new[] { "A3", "Later" }, World.FindAllWithTag("Waypoint").Select(o => o.Name));
        // The list starts with an object that does not match, to show that the search empties it
        // before filling it.
        var reused = new List<SceneObject> { off };
        World.FindAllWithTag("Waypoint", reused);
        Assert.Equal(new[] { "A3", "Later" }, reused.Select(o => o.Name));
        Assert.Equal("A3", World.FindFirstWithTag("Waypoint")!.Name);
        Assert.Equal(2, World.CountWithTag("Waypoint"));
        // Tags are compared with case, so the lower-case spelling finds nothing.
        Assert.Null(World.FindFirstWithTag("waypoint"));
        Assert.False(off.IsActiveInHierarchy);
        Assert.True(later.HasTag("Waypoint"));
    }

    [Fact]
    public void Name_search_finds_the_first_active_object_with_exactly_that_name()
    {
        World.Scenes.Load("A");

        Assert.Equal("A1", World.FindObject("A1")!.Name);
        // A2 exists but is inactive; the next search fails on case alone.
        Assert.Null(World.FindObject("A2"));
        Assert.Null(World.FindObject("a1"));
    }

    [Fact]
    public void Templates_are_never_found_by_searches()
    {
        World.Resources.RegisterTemplate("Items/Bag", root =>
        {
            root.Tag = "RubbishBag";
            root.Attach<Marker>();
        });
        // The template exists with its tag and marker, so the empty results below come from the
        // searches passing it over, even when inactive objects are included.
        SceneObject template = World.Resources.LoadTemplate("Items/Bag")!;

        Assert.Null(World.FindFirst<Marker>(includeInactive: true));
        Assert.Equal(0, World.CountWithTag("RubbishBag"));
        Assert.Null(World.FindObject("Bag"));
        Assert.False(template.Get<Marker>()!.IsCreated);
    }

    /// <summary>
    /// The tree is Root (1) with children A (4) and B (3), and the inactive A1 (2) below A. Markers
    /// are attached in another order, so 1, 4, 2, 3 can come only from visiting each parent before
    /// its children.
    /// </summary>
    [Fact]
    public void Object_queries_walk_the_hierarchy_in_pre_order()
    {
        var root = new SceneObject(World, "Root");
        var a = new SceneObject(World, "A", root.Transform);
        var a1 = new SceneObject(World, "A1", a.Transform) { Active = false };
        var b = new SceneObject(World, "B", root.Transform);
        a1.Attach<Marker>(m => m.Value = 2);
        b.Attach<Marker>(m => m.Value = 3);
        root.Attach<Marker>(m => m.Value = 1);
        a.Attach<DerivedMarker>(m => m.Value = 4);

        Assert.Equal(new[] { "A", "A1", "B" }, root.Transform.Descendants().Select(t => t.Name));
        Assert.Equal(new[] { 1, 4, 2, 3 }, root.GetAllInTree<Marker>().Select(m => m.Value));
        Assert.Equal(new[] { 1, 4, 3 }, root.GetAllInTree<Marker>(includeInactive: false).Select(m => m.Value));
        // The search in children leaves out the object it starts from: the answer is A's 4, not
        // Root's 1.
        Assert.Equal(4, root.GetInChildren<Marker>()!.Value);
        Assert.Equal(4, a1.GetInAncestors<DerivedMarker>()!.Value);
        Assert.Equal(b.Transform, root.Transform.FindChild("B"));
        // FindChild looks at direct children and does not read the name as a path, so neither a
        // grandchild nor "Root/A" is found.
        Assert.Null(root.Transform.FindChild("A1"));
        Assert.Null(root.Transform.FindChild("Root/A"));
    }

    [Fact]
    public void The_first_component_in_a_tree_is_found_depth_first_and_inactive_branches_are_passed_over_on_request()
    {
        var root = new SceneObject(World, "Root");
        var x = new SceneObject(World, "X", root.Transform);
        var x1 = new SceneObject(World, "X1", x.Transform) { Active = false };
        // X1a is itself switched on, but its parent is not. Searches that leave out inactive
        // objects must pass over the whole branch, not just X1.
        new SceneObject(World, "X1a", x1.Transform).Attach<Marker>(m => m.Value = 2);
        new SceneObject(World, "X2", x.Transform).Attach<Marker>(m => m.Value = 3);
        new SceneObject(World, "Y", root.Transform).Attach<Marker>(m => m.Value = 4);
        x1.Attach<Marker>(m => m.Value = 1);

        // X1's marker is attached last and still comes first, as depth-first order reaches X1
        // before X1a, X2 and Y.
        Assert.Equal(1, root.GetInTree<Marker>()!.Value);
        Assert.Equal(3, root.GetInTree<Marker>(includeInactive: false)!.Value);
        Assert.Equal(2, x1.GetInChildren<Marker>()!.Value);
        Assert.Equal(3, x.GetInChildren<Marker>(includeInactive: false)!.Value);
        // The rule holds for the starting object too: an inactive start yields nothing.
        Assert.Null(x1.GetInTree<Marker>(includeInactive: false));
        Assert.Null(root.GetInTree<DerivedMarker>());
    }

    [Fact]
    public void Sibling_index_moves_a_child_and_clamps_to_the_child_count()
    {
        var root = new SceneObject(World, "Root");
        var a = new SceneObject(World, "A", root.Transform);
        new SceneObject(World, "B", root.Transform);
        new SceneObject(World, "C", root.Transform);

        // With three children the last place is 2, so 99 ends there and -5 ends at 0.
        a.Transform.SiblingIndex = 99;
        Assert.Equal(new[] { "B", "C", "A" }, root.Transform.Children.Select(t => t.Name));
        a.Transform.SiblingIndex = -5;
        Assert.Equal(new[] { "A", "B", "C" }, root.Transform.Children.Select(t => t.Name));
        Assert.Equal(0, a.Transform.SiblingIndex);
    }
}
