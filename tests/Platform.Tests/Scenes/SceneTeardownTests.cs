/*
 * Checks that an object made by a component's destroy hook while its scene is being replaced joins
 * the incoming scene, and is destroyed in turn when a third scene loads.
 */
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

public class SceneTeardownTests : WorldTest
{
    private sealed class LeavesAMarkWhenDestroyed : Component
    {
        protected internal override void OnDestroyed() => new SceneObject(World, "Mark");
    }

    public SceneTeardownTests()
    {
        World.Scenes.Catalog.Register("Old", b => b.Object("Leaver").Attach<LeavesAMarkWhenDestroyed>());
        World.Scenes.Catalog.Register("New", b => b.Object("NewRoot"));
        World.Scenes.Catalog.Register("Later", b => b.Object("LaterRoot"));
    }

    [Fact]
    public void What_a_destroy_hook_creates_while_its_scene_is_replaced_lands_in_the_new_scene_and_goes_with_it()
    {
        World.Scenes.Load("Old");

        // Replacing Old destroys Leaver, whose hook adds Mark in the middle of the switch, when
        // Old is going and New is arriving.
        World.Scenes.Load("New");

        SceneObject mark = World.FindObject("Mark")!;
        Assert.NotNull(mark);
        Assert.Equal("New", mark.Scene!.Name);
        Assert.True(mark.Scene.IsLoaded);

        World.Scenes.Load("Later");

        Assert.False(mark.IsAlive());
        Assert.Equal(new[] { "Later" }, World.Scenes.Loaded.Select(s => s.Name));
    }
}
