/*
 * Checks what cloning a scene object copies, what it redirects to the copy and when the copy's
 * hooks run. The tests build a small hierarchy in the world, clone it, then compare copy and
 * source by identity and by value. Small private components at the end supply the field shapes and
 * the clone hooks the tests need. Hook order is read from the shared Journal, which a test clears
 * after its setup where that setup has already logged entries.
 */
using System.Numerics;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class CloneTests : WorldTest
{
    [Fact]
    public void A_clone_copies_components_and_children_and_points_internal_references_at_the_copy()
    {
        // Stands outside the cloned hierarchy, so references to it must survive unchanged, while
        // those to the source or its lid must move to the copies.
        Marker outside = Make<Marker>("Outside");
        var source = new SceneObject(World, "Bin") { Tag = "Bin", Layer = 7 };
        source.Transform.LocalPosition = new Vector3(1, 2, 3);
        var lid = new SceneObject(World, "Lid", source.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        Marker lidMarker = lid.Attach<Marker>(m => m.Value = 5);
        Wiring wiring = source.Attach<Wiring>(w =>
        {
            w.Self = source;
            w.Child = lid;
            w.ChildTransform = lid.Transform;
            w.ChildMarker = lidMarker;
            w.External = outside;
            // Mixes an inner and an outer reference, so the copied list must redirect the first
            // element and keep the second. The array below does the same.
            w.Markers = new List<Marker> { lidMarker, outside };
            w.Array = new Component[] { lidMarker, outside };
            w.Numbers = new List<int> { 1, 2 };
            w.Boxed = lidMarker;
        });

        SceneObject copy = World.Clone(source);
        Wiring twin = copy.Get<Wiring>()!;
        SceneObject copiedLid = copy.Transform.GetChild(0).Owner;

        // The suffix goes on the root of the copy; the child keeps its plain name.
        Assert.Equal("Bin (Clone)", copy.Name);
        Assert.Equal("Lid", copiedLid.Name);
        Assert.Equal(("Bin", 7), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The copy's position (1, 2, 3) plus the lid's local (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), copiedLid.Transform.Position);
        Assert.NotSame(wiring, twin);
        Assert.Same(copy, twin.Self);
        Assert.Same(copiedLid, twin.Child);
        Assert.Same(copiedLid.Transform, twin.ChildTransform);
        Assert.Same(copiedLid.Get<Marker>(), twin.ChildMarker);
        Assert.Equal(5, twin.ChildMarker!.Value);
        Assert.Same(outside, twin.External);
        Assert.Same(copiedLid.Get<Marker>(), twin.Boxed);
        Assert.NotSame(wiring.Markers, twin.Markers);
        Assert.Equal(new Component[] { twin.ChildMarker, outside }, twin.Markers);
        Assert.NotSame(wiring.Array, twin.Array);
        Assert.Equal(new Component[] { twin.ChildMarker, outside }, twin.Array);
        Assert.NotSame(wiring.Numbers, twin.Numbers);
        Assert.Equal(new[] { 1, 2 }, twin.Numbers);
        // Redirecting must write to the copy's fields alone and leave the source wired to its own
        // lid.
        Assert.Same(lidMarker, wiring.ChildMarker);
    }

    [Fact]
    public void Collections_held_in_readonly_or_interface_typed_fields_are_copied_too()
    {
        var source = new SceneObject(World, "Pool");
        var child = new SceneObject(World, "Slot", source.Transform);
        Marker slot = child.Attach<Marker>();
        Holder holder = source.Attach<Holder>(h =>
        {
            h.Owned.Add(slot);
            h.Listed = new List<Marker> { slot };
            h.Contract = slot;
        });

        Holder twin = World.Clone(source).Get<Holder>()!;
        // Grows the copy's list to two entries; the source's list staying at one shows that they
        // are separate lists.
        twin.Owned.Add(twin.Owned[0]);

        Marker copiedSlot = twin.Owner.Transform.GetChild(0).Owner.Get<Marker>()!;
        Assert.Single(holder.Owned);
        Assert.Same(copiedSlot, twin.Owned[0]);
        Assert.NotSame(holder.Listed, twin.Listed);
        Assert.Same(copiedSlot, twin.Listed[0]);
        Assert.Same(copiedSlot, twin.Contract);
    }

    [Fact]
    public void An_active_copy_runs_its_creation_and_enable_hooks_inside_the_call_after_the_whole_copy_exists()
    {
        var source = new SceneObject(World, "Src");
        var child = new SceneObject(World, "Kid", source.Transform);
        source.Attach<Probe>();
        child.Attach<Probe>();
        // Drops the create and enable entries logged when the probes were attached to the live
        // source.
        Journal.Clear();
        var seenAtCreation = new List<bool>();
        // Set after the source's probe was created, so the source adds nothing here. The copied
        // probe carries the same delegate and adds one entry, which is true if the child and its
        // probe already existed when the create hook ran.
        source.Get<Probe>()!.WhenCreated = p => seenAtCreation.Add(p.Transform.ChildCount == 1 && p.Transform.GetChild(0).Owner.Get<Probe>() is not null);

        SceneObject copy = source.Clone(new Vector3(5, 0, 0));

        // Read before any step, so these hooks must have run inside Clone itself, parent before
        // child.
        Assert.Equal(new[] { "Src (Clone).Create", "Src (Clone).Enable", "Kid.Create", "Kid.Enable" }, Journal.Take());
        Assert.Equal(new[] { true }, seenAtCreation);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        World.Step(Frame60);
        // The source's objects come before the copy's. Kid appears twice because a cloned child
        // keeps its name.
        Assert.Equal(
            new[] { "Src.FirstFrame", "Kid.FirstFrame", "Src (Clone).FirstFrame", "Kid.FirstFrame" },
            Journal.Take().Where(e => e.EndsWith("FirstFrame", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_inactive_source_gives_an_inactive_copy_whose_hooks_wait_for_its_activation()
    {
        var source = new SceneObject(World, "Pooled");
        source.Attach<Probe>();
        // Switched off after the probe was created, so the source counts as created while its copy
        // must not.
        source.Active = false;
        Journal.Clear();

        SceneObject copy = World.Clone(source);
        World.Step(Frame60);

        Assert.False(copy.Active);
        Assert.Empty(Journal.Entries);
        Assert.False(copy.Get<Probe>()!.IsCreated);

        // The copy now gets the create hook it missed, followed by enable.
        copy.Active = true;
        Assert.Equal(new[] { "Pooled (Clone).Create", "Pooled (Clone).Enable" }, Journal.Take());
    }

    [Fact]
    public void A_template_cloned_by_a_pool_pattern_keeps_its_own_flag_and_gives_fresh_state()
    {
        World.Resources.RegisterTemplate("Items/Sponge", root =>
        {
            // The value 3 belongs to the template's built state and must reach the copy, while
            // having been created must not.
            root.Attach<Probe>(p => p.Calls = 3);
            new SceneObject("Foam", root.Transform).Attach<Marker>();
        });
        SceneObject template = World.Resources.LoadTemplate("Items/Sponge")!;

        // The flag is off just while the pooled copy is made, so that copy starts inactive and
        // runs no hooks. Turning it on again lets the next clone start live.
        template.Active = false;
        SceneObject pooled = World.Clone(template);
        template.Active = true;
        SceneObject live = World.Clone(template, Vector3.One, Quaternion.Identity);

        Assert.False(pooled.Active);
        Assert.False(pooled.Get<Probe>()!.IsCreated);
        Assert.True(live.Get<Probe>()!.IsCreated);
        Assert.Equal(3, live.Get<Probe>()!.Calls);
        Assert.False(template.Get<Probe>()!.IsCreated);
        Assert.Equal("Foam", live.Transform.GetChild(0).Name);
        // One pair of entries, from the live clone: neither the template nor the pooled copy has
        // run a hook.
        Assert.Equal(new[] { "Sponge (Clone).Create", "Sponge (Clone).Enable" }, Journal.Take());
    }

    [Fact]
    public void Cloning_by_component_answers_the_matching_component_of_the_copy()
    {
        var source = new SceneObject(World, "Two");
        source.Attach<Marker>(m => m.Value = 1);
        source.Attach<Marker>(m => m.Value = 2);
        // Picks the second of two components of one type; answering with the first match by type
        // would give the value 1 instead of 2.
        Marker second = source.GetAll<Marker>()[1];

        Marker copied = World.Clone(second);

        Assert.NotSame(second, copied);
        Assert.Equal(2, copied.Value);
        Assert.Equal("Two (Clone)", copied.Name);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_the_sources_local_placement_there()
    {
        var parent = new SceneObject(World, "Shelf");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var source = new SceneObject(World, "Cup");
        source.Transform.LocalPosition = new Vector3(0, 1, 0);

        // The local offset (0, 1, 0) is kept under a parent at (10, 0, 0), giving (10, 1, 0).
        // Keeping the world position would have given (0, 1, 0).
        SceneObject copy = World.Clone(source, parent: parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        Assert.Same(parent.Scene, copy.Scene);
    }

    [Fact]
    public void A_clone_made_from_a_clone_hook_leaves_the_outer_copy_whole()
    {
        var inner = new SceneObject(World, "Spark");
        inner.Attach<ClonedCount>();
        var source = new SceneObject(World, "Burst");
        // Starts a second clone from inside the first one's hook. If the two runs shared their
        // record of copied objects, the outer copy's references or hooks could be lost or
        // repeated.
        source.Attach<CloneOnCloned>(c => c.Template = inner);
        var child = new SceneObject(World, "Tail", source.Transform);
        ClonedCount tail = child.Attach<ClonedCount>();
        source.Attach<Wiring>(w => w.Child = child);

        SceneObject copy = World.Clone(source);
        CloneOnCloned spawner = copy.Get<CloneOnCloned>()!;

        // The hook must run once on the inner copy and once on the outer copy's child, and not at
        // all on the source's tail.
        Assert.Equal(1, spawner.Made!.Get<ClonedCount>()!.Times);
        Assert.Equal(1, copy.Transform.GetChild(0).Owner.Get<ClonedCount>()!.Times);
        Assert.Same(copy.Transform.GetChild(0).Owner, copy.Get<Wiring>()!.Child);
        Assert.Equal(0, tail.Times);
    }

    /// <summary>
    /// Counts clone hooks. The source's count stays 0, so a copy reading 1 had the hook run exactly
    /// once.
    /// </summary>
    private sealed class ClonedCount : Component
    {
        public int Times;

        protected internal override void OnCloned() => Times++;
    }

    /// <summary>
    /// Template must be set before cloning. It refers to an object outside the cloned hierarchy, so
    /// the copy's hook clones that same object.
    /// </summary>
    private sealed class CloneOnCloned : Component
    {
        public SceneObject? Template;
        public SceneObject? Made;

        protected internal override void OnCloned() => Made = World.Clone(Template!);
    }

    private sealed class Wiring : Component
    {
        public SceneObject? Self;
        public SceneObject? Child;
        public Transform? ChildTransform;
        public Marker? ChildMarker;
        public Marker? External;
        public List<Marker> Markers = new();
        /// <summary>
        /// The namespace is spelled out because the field named Array hides the type of that name
        /// inside this class.
        /// </summary>
        public Component[] Array = System.Array.Empty<Component>();
        public List<int> Numbers = new();
        /// <summary>
        /// Declared as object, so redirecting has to go by the value held and not by the field's
        /// type.
        /// </summary>
        public object? Boxed;
    }

    /// <summary>
    /// Covers fields whose declaration could make a copier pass them over: a readonly list, a list
    /// behind a read-only interface and a component held as object.
    /// </summary>
    private sealed class Holder : Component
    {
        public readonly List<Marker> Owned = new();
        public IReadOnlyList<Marker> Listed = new List<Marker>();
        public object? Contract;
    }
}
