/*
 * Checks when a skinned drawer counts as visible and how its single material relates to its
 * material array. Visibility is read after a world step, then again after a second step with
 * BuildHeadless on, and both answers must agree. The material test needs no step.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class SkinnedMeshRendererTests : WorldTest
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0, true)]
    [InlineData(0f, 0f, -10f, 0, false)]
    [InlineData(0f, 0f, 10f, 4, false)]
    public void Is_visible_inside_the_view_of_a_camera_that_draws_its_layer(float x, float y, float z, int layer, bool expected)
    {
        // Mask 1 has only bit 0 set, so layer 0 is drawn; layer 4 has the bit value 16, and 1 & 16
        // is 0.
        new SceneObject(World, "Camera").Attach<Camera>(c => c.CullingMask = 1u);
        var body = new SceneObject(World, "Body") { Layer = layer };
        body.Transform.Position = new Vector3(x, y, z);
        SkinnedMeshDrawer skin = body.Attach<SkinnedMeshDrawer>();
        skin.SharedMesh = Primitives.Capsule;

        World.Step(Frame60);
        Assert.Equal(expected, skin.IsVisible);

        World.Planner.BuildHeadless = true;
        World.Step(Frame60);
        Assert.Equal(expected, skin.IsVisible);
    }

    [Fact]
    public void Replacing_the_shared_material_keeps_the_others()
    {
        SkinnedMeshDrawer skin = new SceneObject(World, "Body").Attach<SkinnedMeshDrawer>();
        var first = new Material(ColorF.Red);
        var second = new Material(ColorF.Blue);
        var replacement = new Material(ColorF.Green);
        skin.Materials = new[] { first, second };

        // Setting Material swaps element 0 and leaves the second element in place.
        skin.Material = replacement;

        Assert.Equal(new[] { replacement, second }, skin.Materials);
        Assert.Same(skin.Materials, skin.Owner.Get<MeshDrawer>()!.Materials);
    }
}
