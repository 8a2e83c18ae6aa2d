/*
 * Checks how a mesh drawer gets a private copy of a mesh that other drawers may share. The tests
 * build drawers through one helper, ask for the private mesh with OwnMesh, and then compare
 * instances, liveness or the registry's mesh count. The private mesh takes the shared one's place
 * on its drawer and ends with the drawer's object.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class RendererMeshesTests : WorldTest
{
    private MeshDrawer Drawer(string name, Mesh mesh) =>
        new SceneObject(World, name).Attach<MeshDrawer>(d =>
        {
            d.Mesh = mesh;
            d.Material = new Material(ColorF.White);
        });

    [Fact]
    public void A_drawers_own_mesh_is_made_once_and_editing_it_leaves_the_shared_mesh_and_its_other_user_untouched()
    {
        Mesh shared = Primitives.Box.Copy();
        // A separate array holds the starting vertices, so a change made in place to the shared
        // mesh would still show in the comparison.
        Vector3[] sharedVertices = (Vector3[])shared.Vertices.Clone();
        MeshDrawer edited = Drawer("Edited", shared);
        MeshDrawer other = Drawer("Other", shared);

        Mesh own = edited.OwnMesh()!;
        Vector3[] moved = own.Vertices;
        for (int i = 0; i < moved.Length; i++)
        {
            moved[i] += Vector3.UnitY;
        }

        own.Vertices = moved;

        Assert.NotSame(shared, own);
        Assert.Same(own, edited.Mesh);
        Assert.Same(own, edited.OwnMesh());
        Assert.Same(shared, other.Mesh);
        Assert.Equal(sharedVertices, shared.Vertices);
        Assert.Equal(sharedVertices, other.Mesh!.Vertices);
        Assert.Null(Drawer("Empty", null!).OwnMesh());
    }

    [Fact]
    public void Destroying_the_object_releases_its_own_mesh_and_the_mesh_count_comes_back()
    {
        Mesh shared = Primitives.Sphere.Copy();
        MeshDrawer edited = Drawer("Edited", shared);
        // Counted once the shared copy exists, so the private mesh alone accounts for the rise by
        // one.
        int before = World.Registry.Assets<Mesh>().Count;

        Mesh own = edited.OwnMesh()!;
        Assert.Equal(before + 1, World.Registry.Assets<Mesh>().Count);
        edited.Owner.Destroy();
        World.Step(Frame60);

        Assert.False(own.IsAlive);
        Assert.True(shared.IsAlive);
        Assert.Equal(before, World.Registry.Assets<Mesh>().Count);
    }

    [Fact]
    public void A_clone_makes_its_own_copy_and_destroying_it_keeps_the_sources()
    {
        MeshDrawer source = Drawer("Source", Primitives.Box);
        Mesh sourceOwn = source.OwnMesh()!;

        // The source already holds its own mesh here, so the clone must copy again instead of
        // adopting that instance.
        SceneObject clone = World.Clone(source.Owner);
        Mesh cloneOwn = clone.Get<MeshDrawer>()!.OwnMesh()!;
        clone.DestroyNow();

        Assert.NotSame(sourceOwn, cloneOwn);
        Assert.False(cloneOwn.IsAlive);
        Assert.True(sourceOwn.IsAlive);
        Assert.Same(sourceOwn, source.Mesh);
    }
}
