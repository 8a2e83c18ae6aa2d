/*
 * Checks the size and place that box, sphere and capsule colliders take when attached. On an
 * object with a mesh they copy its local bounds, and without one they fall back to fixed defaults.
 * Their world bounds are then derived from the object's position, rotation and scale. The tests
 * build their object through one helper, attach colliders afterwards, and compare local values
 * first and world bounds second. The last test also asks a raycast, so that queries are held to
 * the same current scale.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Physics;

public class FittingTests : PhysicsScene
{
    /// <summary>A mesh whose bounds sit off the origin: centre (0.1, 0.3, 0.1), size (0.6, 0.6, 0.4).</summary>
    private static readonly Mesh Pebble = new("Pebble")
    {
        Vertices = new[] { new Vector3(-0.2f, 0f, -0.1f), new Vector3(0.4f, 0.6f, 0.3f), new Vector3(0f, 0.2f, 0f) },
    };

    /// <summary>
    /// The mesh goes on here and the collider later in the test, because the fit is expected to be
    /// in place as soon as the collider is attached.
    /// </summary>
    private SceneObject Meshed(Vector3 scale, float yawDegrees)
    {
        var item = new SceneObject(World, "Item");
        item.Transform.Position = new Vector3(5f, 0f, 0f);
        item.Transform.LocalScale = scale;
        item.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        item.Attach<MeshRenderer>(r => r.Mesh = Pebble);
        return item;
    }

    /// <summary>Shape, scale, yaw, expected local centre, local size (box) or radius and height, world bounds centre and size.</summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3, Vector3> Cases => new()
    {
        { "box", Vector3.One, 0f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.6f, 0.6f, 0.4f), new Vector3(5.1f, 0.3f, 0.1f), new Vector3(0.6f, 0.6f, 0.4f) },
        { "box", new Vector3(2f, 1f, 1f), 90f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.6f, 0.6f, 0.4f), new Vector3(5.1f, 0.3f, -0.2f), new Vector3(0.4f, 0.6f, 1.2f) },
        { "sphere", new Vector3(2f, 1f, 1f), 90f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.3f, 0f, 0f), new Vector3(5.1f, 0.3f, -0.2f), new Vector3(1.2f) },
        { "capsule", Vector3.One, 0f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.3f, 0.6f, 0f), new Vector3(5.1f, 0.3f, 0.1f), new Vector3(0.6f) },
        { "capsule", new Vector3(1f, 4f, 1f), 0f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.3f, 0.6f, 0f), new Vector3(5.1f, 1.2f, 0.1f), new Vector3(0.6f, 2.4f, 0.6f) },
        // Wider than it is tall once scaled: a sphere of the scaled radius.
        { "capsule", new Vector3(2f, 1f, 1f), 0f, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.3f, 0.6f, 0f), new Vector3(5.2f, 0.3f, 0.1f), new Vector3(1.2f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_added_to_a_meshed_object_takes_the_mesh_bounds_and_follows_scale_and_rotation(string shape, Vector3 scale, float yaw, Vector3 center, Vector3 size, Vector3 worldCenter, Vector3 worldSize)
    {
        // Worked through for the box scaled by (2, 1, 1) and turned 90 degrees: the centre (0.1,
        // 0.3, 0.1) scales to (0.2, 0.3, 0.1), the yaw takes X to -Z and Z to X, giving (0.1, 0.3,
        // -0.2), and the object's X of 5 makes it (5.1, 0.3, -0.2). The size (1.2, 0.6, 0.4) swaps
        // X and Z to become (0.4, 0.6, 1.2).
        SceneObject item = Meshed(scale, yaw);
        Collider collider;
        switch (shape)
        {
            case "box":
                var box = item.Attach<BoxCollider>();
                Near(center, box.Center, 1e-5f);
                Near(size, box.Size, 1e-5f);
                collider = box;
                break;
            case "sphere":
                var sphere = item.Attach<SphereCollider>();
                Near(center, sphere.Center, 1e-5f);
                // The fitted radius is half the largest side, 0.6 / 2 = 0.3. An X scale of 2 makes
                // it 0.6 in the world, hence bounds of 1.2 on each axis.
                Assert.Equal(size.X, sphere.Radius, 1e-5f);
                collider = sphere;
                break;
            default:
                var capsule = item.Attach<CapsuleCollider>();
                Near(center, capsule.Center, 1e-5f);
                // The radius is half the wider of X and Z, and the height includes the round ends:
                // 0.6 tall with a radius of 0.3 is already a ball, and a Y scale of 4 stretches
                // only the height, to 2.4.
                Assert.Equal(size.X, capsule.Radius, 1e-5f);
                Assert.Equal(size.Y, capsule.Height, 1e-5f);
                collider = capsule;
                break;
        }

        // No step has run since the collider was attached, so the bounds must come from the
        // transform as it stands now.
        Bounds bounds = collider.WorldBounds;
        Near(worldCenter, bounds.Center, 1e-4f);
        Near(worldSize, bounds.Size, 1e-4f);
    }

    [Fact]
    public void Without_a_mesh_the_shapes_start_as_a_unit_box_a_half_unit_sphere_and_a_two_unit_capsule()
    {
        var bare = new SceneObject(World, "Bare");
        var box = bare.Attach<BoxCollider>();
        var sphere = bare.Attach<SphereCollider>();
        var capsule = bare.Attach<CapsuleCollider>();

        Assert.Equal((Vector3.Zero, Vector3.One), (box.Center, box.Size));
        Assert.Equal((Vector3.Zero, 0.5f), (sphere.Center, sphere.Radius));
        Assert.Equal((Vector3.Zero, 0.5f, 2f), (capsule.Center, capsule.Radius, capsule.Height));
    }

    [Fact]
    public void A_prepared_item_gets_a_fitted_box_then_a_wide_trigger_capsule_set_from_it()
    {
        SceneObject item = Meshed(Vector3.One, 0f);
        var suck = new PhysicsMaterial("Suck") { Friction = 0.2f };
        // Drawing a mesh must not bring a collider with it; the ones below are there only because
        // the test attaches them.
        Assert.Null(item.Get<BoxCollider>());
        Assert.Null(item.Get<MeshCollider>());

        // The callback sets nothing but the material, so the size checked below is still the
        // fitted one.
        var box = item.Attach<BoxCollider>(b => b.Material = suck);
        var capsule = item.Attach<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.81f;
        // X and Z are set to zero, dropping the mesh's 0.1 offset, which is why the trigger is
        // expected at X = 5 while the box sits at 5.1.
        capsule.Center = new Vector3(0f, box.Center.Y, 0f);
        capsule.Height = box.Size.Y;

        Near(new Vector3(0.6f, 0.6f, 0.4f), box.WorldBounds.Size, 1e-5f);
        Assert.Same(suck, box.Material);
        // Shorter than its diameter, the trigger is a ball of 0.81 around the box's centre height.
        Near(new Vector3(5f, 0.3f, 0f), capsule.WorldBounds.Center, 1e-5f);
        Near(new Vector3(1.62f), capsule.WorldBounds.Size, 1e-5f);
    }

    [Fact]
    public void Shapes_follow_a_scale_change_made_between_steps()
    {
        SceneObject item = Meshed(Vector3.One, 0f);
        var box = item.Attach<BoxCollider>();
        // The step lets physics take in the box at full size before it shrinks. No step follows
        // the scale change, so a query relying on the old shape would give the wrong distance.
        World.Step(Step);

        item.Transform.LocalScale = new Vector3(0.5f);

        Near(new Vector3(0.3f, 0.3f, 0.2f), box.WorldBounds.Size, 1e-5f);
        Assert.True(Physics.Raycast(new Vector3(5.05f, 5f, 0.05f), -Vector3.UnitY, out RayHit hit));
        // Halved, the box's top drops from 0.6 to 0.3, so a ray from Y = 5 travels 4.7; the old
        // shape would give 4.4.
        Assert.Equal(5f - 0.3f, hit.Distance, 1e-4f);
    }
}
