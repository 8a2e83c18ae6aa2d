/*
 * Checks the arithmetic of transforms: parenting, maps between local and world space, Euler
 * angles, looking at a point and orbiting one. Many tests use the parent from MakeParent, whose
 * offset, quarter turn and scale of two differ enough that a part left out or applied in the wrong
 * order shows in the result. Vectors are compared by distance, because rotations leave small
 * rounding errors.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class TransformTests : WorldTest
{
    /// <summary>
    /// The largest distance allowed between two vectors. It is absolute, and applies to angles in
    /// degrees just as to positions.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void Close(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"expected {expected} but got {actual}");
    }

    /// <summary>
    /// Under this parent a local point (x, y, z) lies at (10 + 2z, 2y, -2x) in the world. The local
    /// point (0, 0, 1) is therefore at (12, 0, 0), a pair several tests rely on.
    /// </summary>
    private Transform MakeParent()
    {
        var parent = new SceneObject(World, "Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.AxisAngle(Vector3.UnitY, 90f);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent.Transform;
    }

    [Fact]
    public void Parenting_keeps_the_world_placement_by_default()
    {
        Transform parent = MakeParent();
        var child = new SceneObject(World, "Child").Transform;
        child.Position = new Vector3(10, 0, 4);
        child.Rotation = Rotations.AxisAngle(Vector3.UnitY, 30f);

        child.SetParent(parent);

        Close(new Vector3(10, 0, 4), child.Position);
        Close(new Vector3(0, 30, 0), child.EulerAngles);
        Close(Vector3.One, child.WorldScale);
        // Solving 10 + 2z = 10 and -2x = 4 for the unchanged world position gives x = -2 and z =
        // 0. The local scale halves to cancel the parent's two.
        Close(new Vector3(-2, 0, 0), child.LocalPosition);
        Close(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
    }

    [Fact]
    public void Parenting_without_keeping_the_world_placement_keeps_the_local_values()
    {
        Transform parent = MakeParent();
        var child = new SceneObject(World, "Child").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        child.SetParent(parent, keepWorldPlacement: false);

        Close(new Vector3(0, 0, 1), child.LocalPosition);
        // The local values stay, so the world placement is what changes: 10 + 2 · 1 = 12, and the
        // scale doubles.
        Close(new Vector3(12, 0, 0), child.Position);
        Close(new Vector3(2, 2, 2), child.WorldScale);
    }

    [Fact]
    public void Unparenting_keeps_the_world_placement()
    {
        Transform parent = MakeParent();
        var child = new SceneObject(World, "Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        child.SetParent(null);

        Assert.Null(child.Parent);
        Close(new Vector3(12, 0, 0), child.Position);
        // Without a parent, local and world position are the same, so the local value has to be
        // rewritten from 1 along z to 12 along x.
        Close(new Vector3(12, 0, 0), child.LocalPosition);
        Assert.Contains(child.Owner, World.RootObjects());
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_descendant_nor_a_leaf_under_itself()
    {
        var root = new SceneObject(World, "Root").Transform;
        var leaf = new SceneObject(World, "Leaf", new SceneObject(World, "Mid", root).Transform).Transform;

        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
        Assert.Throws<InvalidOperationException>(() => leaf.SetParent(leaf));
        // The refused moves must leave the hierarchy as it was, with Root still at the top.
        Assert.Same(root, leaf.Root);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_in_the_world()
    {
        Transform parent = MakeParent();
        var child = new SceneObject(World, "Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Reads the world position before the parent moves, so that a result remembered from this
        // read would show up as wrong below.
        _ = child.Position;

        parent.Position = new Vector3(0, 5, 0);

        Close(new Vector3(2, 5, 0), child.Position);
    }

    /// <summary>
    /// A point takes scale, turn and offset; a vector takes scale and turn; a direction takes the
    /// turn alone. The same input (0, 0, 1) thus gives (12, 0, 0), (2, 0, 0) and (1, 0, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> LocalToWorldMaps => new()
    {
        { "point", new Vector3(0, 0, 1), new Vector3(12, 0, 0) },
        { "direction", new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { "vector", new Vector3(0, 0, 1), new Vector3(2, 0, 0) },
        { "point", new Vector3(1, 1, 0), new Vector3(10, 2, -2) },
        { "direction", new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
        { "vector", new Vector3(0, 3, 0), new Vector3(0, 6, 0) },
    };

    [Theory]
    [MemberData(nameof(LocalToWorldMaps))]
    public void Local_and_world_maps_are_each_others_inverse(string kind, Vector3 local, Vector3 world)
    {
        Transform t = MakeParent();
        (Func<Vector3, Vector3> toWorld, Func<Vector3, Vector3> toLocal) = kind switch
        {
            "point" => ((Func<Vector3, Vector3>)t.LocalToWorldPoint, (Func<Vector3, Vector3>)t.WorldToLocalPoint),
            "direction" => (t.LocalToWorldDirection, t.WorldToLocalDirection),
            _ => (t.LocalToWorldVector, t.WorldToLocalVector),
        };

        Close(world, toWorld(local));
        Close(local, toLocal(world));
    }

    [Fact]
    public void The_matrices_are_row_vector_forms_of_the_same_maps()
    {
        Transform t = MakeParent();
        var p = new Vector3(1, 2, 3);

        // Vector3.Transform multiplies the point as a row on the left of the matrix, so a matrix
        // laid out for column vectors would fail here. The point (1, 2, 3) goes to (16, 4, -2).
        Close(t.LocalToWorldPoint(p), Vector3.Transform(p, t.LocalToWorld));
        Close(p, Vector3.Transform(Vector3.Transform(p, t.LocalToWorld), t.WorldToLocal));
        Close(new Vector3(10, 0, 0), t.LocalToWorld.Translation);
    }

    [Fact]
    public void A_positive_turn_about_plus_y_takes_plus_z_to_plus_x()
    {
        var t = new SceneObject(World, "Turner").Transform;

        t.RotateAboutWorldAxis(Vector3.UnitY, 90f);

        Close(Vector3.UnitX, t.Forward);
        // The same turn carries +X to -Z, which together with the line above fixes the direction
        // of positive angles.
        Close(-Vector3.UnitZ, t.Right);
        Close(Vector3.UnitY, t.Up);
        Close(new Vector3(0, 90, 0), t.EulerAngles);
    }

    /// <summary>
    /// Angles are compared as numbers, so they must come back in the form they were given: 300, not
    /// -60. Every pitch stays short of straight up or down, where yaw and roll can no longer be
    /// told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(80f, 350f, 5f)]
    [InlineData(300f, 120f, 90f)]
    public void Euler_angles_round_trip_through_a_transform_in_world_and_local_space(float x, float y, float z)
    {
        Transform parent = MakeParent();
        var child = new SceneObject(World, "Child", parent).Transform;
        var euler = new Vector3(x, y, z);

        child.EulerAngles = euler;
        // Read before the next write replaces the rotation. The parent is turned by 90 degrees, so
        // the world and the local setter must store different rotations for the same angles.
        Vector3 world = child.EulerAngles;
        child.LocalEulerAngles = euler;
        Vector3 local = child.LocalEulerAngles;

        Close(euler, world);
        Close(euler, local);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var t = new SceneObject(World, "Ordered").Transform;

        t.EulerAngles = new Vector3(90f, 90f, 0f);

        // Pitch 90 turns forward down to -Y; the yaw that follows leaves a vertical forward vertical.
        Close(-Vector3.UnitY, t.Forward);
        // The pitch takes up to +Z, and the yaw then takes +Z to +X.
        Close(Vector3.UnitX, t.Up);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-3f, 4f, 0f)]
    [InlineData(1f, -2f, -3f)]
    public void Look_at_turns_forward_towards_the_point_with_up_leaning_to_world_up(float x, float y, float z)
    {
        var t = new SceneObject(World, "Eye").Transform;
        t.Position = new Vector3(0, 0, 0);
        var target = new Vector3(x, y, z);

        t.LookAt(target);

        Close(Vector3.Normalize(target), t.Forward);
        // Facing the target leaves the roll open; up pointing above the horizon and a level right
        // settle it. No row looks straight up or down, where right would have no fixed direction.
        Assert.True(t.Up.Y > 0f, $"up {t.Up} leans down");
        Assert.True(MathF.Abs(t.Right.Y) <= Tolerance, $"right {t.Right} is not level");
    }

    [Fact]
    public void Look_at_its_own_position_keeps_the_previous_rotation()
    {
        var t = new SceneObject(World, "Eye").Transform;
        t.Rotation = Rotations.AxisAngle(Vector3.UnitY, 45f);

        // The direction to its own position has length zero and cannot give a forward, so the 45
        // degree turn must survive.
        t.LookAt(t.Position);

        Close(new Vector3(0, 45, 0), t.EulerAngles);
    }

    [Fact]
    public void Rotate_around_a_point_moves_and_turns_the_object()
    {
        var t = new SceneObject(World, "Orbit").Transform;
        t.Position = new Vector3(0, 0, 5);

        // Carries the position a quarter turn round the origin, from 5 along z to 5 along x, and
        // turns the object by the same angle.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);

        Close(new Vector3(5, 0, 0), t.Position);
        Close(Vector3.UnitX, t.Forward);
    }
}
