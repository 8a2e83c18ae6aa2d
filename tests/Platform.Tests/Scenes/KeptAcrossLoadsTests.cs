/*
 * Checks which objects survive a scene load after KeepAcrossLoads, and where they stand in
 * searches. The constructor registers two scenes and loads the first before each test, so a test
 * can mark an object, load the second scene and look at what is left.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

public class KeptAcrossLoadsTests : WorldTest
{
    public KeptAcrossLoadsTests()
    {
        World.Scenes.Catalog.Register("First", b =>
        {
            SceneObject root = b.Object("Root");
            root.Attach<Marker>(m => m.Value = 1);
            SceneObject child = b.Object("Child", root.Transform);
            b.Object("Grandchild", child.Transform).Attach<Probe>();
            b.Object("Other").Attach<Probe>();
        });
        World.Scenes.Catalog.Register("Second", b => b.Object("Fresh").Attach<Marker>(m => m.Value = 2));
        World.Scenes.Load("First");
    }

    [Theory]
    [InlineData("Root")]
    [InlineData("Child")]
    [InlineData("Grandchild")]
    public void Marking_any_object_keeps_its_whole_root_hierarchy_through_a_load(string marked)
    {
        SceneObject target = World.FindObject(marked)!;
        // Drops the creation entries of the constructor's load. Grandchild carries a probe as
        // well, so its absence from the expected entries shows that a kept hierarchy is not
        // disabled on the way.
        Journal.Clear();

        target.KeepAcrossLoads();
        World.Scenes.Load("Second");

        Assert.Equal(new[] { "Other.Disable", "Other.Destroyed" }, Journal.Take());
        Assert.All(new[] { "Root", "Child", "Grandchild" }, name =>
        {
            SceneObject kept = World.FindObject(name)!;
            Assert.True(kept.IsAlive);
            Assert.True(kept.Scene!.IsKeptAcrossLoads);
        });
        Assert.Null(World.FindObject("Other"));
    }

    [Fact]
    public void The_kept_set_is_searched_before_the_loaded_scenes()
    {
        World.Scenes.Load("Second");
        Assert.Equal(2, World.FindFirst<Marker>()!.Value);

        World.Scenes.Load("First");
        // The marker on Root now outlives its scene, so values 1 and 2 exist together, and the
        // kept one comes first in single finds, full lists and root objects alike.
        World.FindObject("Root")!.KeepAcrossLoads();
        World.Scenes.Load("Second");

        Assert.Equal(1, World.FindFirst<Marker>()!.Value);
        Assert.Equal(new[] { 1, 2 }, World.FindAll<Marker>().Select(m => m.Value));
        Assert.Equal(new[] { "Root", "Fresh" }, World.RootObjects().Select(o => o.Name));
    }

    [Fact]
    public void An_object_parented_under_a_kept_object_is_kept_too()
    {
        var keeper = new SceneObject(World, "Keeper");
        keeper.KeepAcrossLoads();
        SceneObject other = World.FindObject("Other")!;

        // Other is never marked itself; moving it under the keeper takes it into the kept scene.
        other.Transform.SetParent(keeper.Transform);
        World.Scenes.Load("Second");

        Assert.True(other.IsAlive);
        Assert.True(other.Scene!.IsKeptAcrossLoads);
    }
}
