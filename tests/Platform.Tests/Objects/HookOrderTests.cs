/*
 * Checks the order and timing of component hooks: create, enable, first frame, disable and
 * destroyed. Creation waits until the object is active in its hierarchy, enabling also needs the
 * component's own flag, and the first-frame hook comes in a later world step. The tests change
 * flags, parents or scenes and compare the Journal after each stage; Take is followed by fresh
 * expectations, so an assertion covers just the hooks logged since the previous one.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class HookOrderTests : WorldTest
{
    [Fact]
    public void Scene_load_builds_everything_then_creates_the_active_ones_in_creation_order_and_starts_them_next_batch()
    {
        var seenDuringBuild = new List<string>();
        World.Scenes.Catalog.Register("Level", b =>
        {
            SceneObject first = b.Object("First");
            // Runs after the build function has returned, so it can already see Last, which is
            // made further down.
            first.Attach<Probe>(p => p.WhenCreated = _ => seenDuringBuild.Add($"Last exists: {b.World.FindObject("Last") is not null}"));
            SceneObject hidden = b.Object("Hidden");
            // Inactive before its probe is attached, so Hidden is missing from the expected hooks.
            hidden.Active = false;
            hidden.Attach<Probe>();
            b.Object("Child", first.Transform).Attach<Probe>();
            b.Object("Last").Attach<Probe>();
            first.Attach<Marker>();

            // Searches by type find components that are attached but not yet created, so build
            // code can look up what it has made.
            Marker? found = b.World.FindFirst<Marker>();
            seenDuringBuild.Add($"found before creation: {found is { IsCreated: false }}");
            seenDuringBuild.Add($"hooks so far: {Journal.Entries.Count}");
        });

        World.Scenes.Load("Level");

        // The first two entries come from the end of the build and the third from First's create
        // hook, which shows that creation started after the build.
        Assert.Equal(new[] { "found before creation: True", "hooks so far: 0", "Last exists: True" }, seenDuringBuild);
        Assert.Equal(
            new[] { "First.Create", "First.Enable", "Child.Create", "Child.Enable", "Last.Create", "Last.Enable" },
            Journal.Take());

        World.Step(Frame60);

        Assert.Equal(new[] { "First.FirstFrame", "Child.FirstFrame", "Last.FirstFrame" }, Journal.Take());
    }

    [Fact]
    public void Attaching_to_an_active_object_creates_and_enables_inside_the_call_with_configured_fields_already_set()
    {
        var sceneObject = new SceneObject(World, "Live");
        // A value no configuration sets, so it would remain if the create hook did not run.
        int valueSeenByCreate = -1;

        sceneObject.Attach<Probe>(p =>
        {
            // The configuring callback runs before creation, which is why the create hook can read
            // Calls as 7.
            Assert.False(p.IsCreated);
            p.Calls = 7;
            p.WhenCreated = self => valueSeenByCreate = self.Calls;
        });

        Assert.Equal(new[] { "Live.Create", "Live.Enable" }, Journal.Take());
        Assert.Equal(7, valueSeenByCreate);

        World.Step(Frame60);
        World.Step(Frame60);

        // Two steps were made, yet the hook appears once.
        Assert.Equal(new[] { "Live.FirstFrame" }, Journal.Take());
    }

    /// <summary>
    /// Three ways for the child to become active for the first time. The names also steer the
    /// setup, so they must match the text compared in the test.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject>> FirstActivations => new()
    {
        { "own flag", (parent, child) => child.Active = true },
        { "parent flag", (parent, child) => parent.Active = true },
        { "taken out from under the inactive parent", (parent, child) => child.Transform.SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(FirstActivations))]
    public void Components_on_an_inactive_object_wait_for_first_activation_and_are_created_once_per_life(
        string way, Action<SceneObject, SceneObject> activate)
    {
        var parent = new SceneObject(World, "Parent") { Active = false };
        // In the "own flag" case both flags start off; in the others the child's own flag is on
        // and just the parent holds it back.
        var child = new SceneObject(World, "Child", parent.Transform) { Active = way != "own flag" };
        child.Attach<Probe>();
        child.Attach<Marker>();

        Assert.Empty(Journal.Entries);
        Assert.False(child.Get<Probe>()!.IsCreated);

        if (way == "own flag")
        {
            // Activating the parent alone must do nothing while the child's own flag is still off.
            parent.Active = true;
            Assert.Empty(Journal.Entries);
        }

        activate(parent, child);
        Assert.Equal(new[] { "Child.Create", "Child.Enable" }, Journal.Take());
        Assert.True(child.Get<Marker>()!.IsCreated);

        child.Active = false;
        // Switched off and on before its first frame, and again after it: enable and disable
        // repeat, while create does not return and the first-frame hook appears once.
        child.Active = true;
        World.Step(Frame60);
        child.Active = false;
        child.Active = true;
        World.Step(Frame60);

        Assert.Equal(
            new[] { "Child.Disable", "Child.Enable", "Child.FirstFrame", "Child.Disable", "Child.Enable" },
            Journal.Take());
    }

    [Fact]
    public void Components_on_one_object_are_created_in_component_order_at_activation()
    {
        var sceneObject = new SceneObject(World, "Box") { Active = false };
        var order = new List<string>();
        sceneObject.Attach<Probe>(p => p.WhenCreated = _ => order.Add("probe"));
        // Attached second, so its create hook must follow the other's even though both are
        // released by the same activation.
        sceneObject.Attach<FrameProbe>(p => p.WhenCreated = _ => order.Add("frame probe"));

        sceneObject.Active = true;

        Assert.Equal(new[] { "probe", "frame probe" }, order);
    }

    [Fact]
    public void A_component_disabled_before_activation_is_created_but_neither_enabled_nor_started()
    {
        var sceneObject = new SceneObject(World, "Off") { Active = false };
        // Creation follows the object's active state and enabling follows the component's flag, so
        // activation yields create alone.
        Probe probe = sceneObject.Attach<Probe>(p => p.Enabled = false);

        sceneObject.Active = true;
        World.Step(Frame60);

        Assert.Equal(new[] { "Off.Create" }, Journal.Take());
        Assert.False(probe.IsActiveAndEnabled);

        // Enabling later supplies the missing enable hook, and the next step the first-frame hook,
        // without a second create.
        probe.Enabled = true;
        World.Step(Frame60);

        Assert.Equal(new[] { "Off.Enable", "Off.FirstFrame" }, Journal.Take());
    }

    [Fact]
    public void Removing_one_component_runs_its_disable_then_destroy_hook_and_leaves_the_object()
    {
        Probe probe = MakeProbe("Holder");
        Journal.Clear();

        // Passing the component and not its owner removes that component alone; the object stays
        // alive and no longer finds it.
        World.Destroy(probe);

        Assert.Equal(new[] { "Holder.Disable", "Holder.Destroyed" }, Journal.Take());
        Assert.True(probe.Owner.IsAlive);
        Assert.Null(probe.Owner.Get<Probe>());
    }
}
