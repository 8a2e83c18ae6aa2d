/*
 * Pins down the geometry of the line-drawing shapes: how many lines each one emits, in what order,
 * in which colour and between which points. Each test calls DebugDraw directly and reads the
 * DrawingWorld's Lines without stepping a frame, so the lines of successive calls pile up in one
 * list. Tests that draw twice therefore copy the first result and use Skip or a fixed index to
 * reach the second. Exact equality is used where the arithmetic gives exact values, and AssertNear
 * where angles or fractional steps bring rounding.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug.Drawing;

/// <summary>
/// Many assertions index into Lines, so changing the order in which a shape emits its lines breaks
/// them even if the picture looks the same.
/// </summary>
public sealed class DebugDrawLineShapeTests : IDisposable
{
    private static readonly ColorF Ink = new(0.2f, 0.6f, 0.9f);

    private readonly DrawingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The keys must match those in Counts, since a name missing here throws in the theory. The
    /// lambdas run only when looked up and invoked, by which time the test's world exists.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["circle r1 arc 1"] = () => DebugDraw.DrawCircle(Vector3.Zero, 1f, 1f, Ink),
        ["circle r1 arc 100"] = () => DebugDraw.DrawCircle(Vector3.Zero, 1f, 100f, Ink),
        ["circle XZ r1 arc 1"] = () => DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, 1f, Ink),
        ["cylinder r1 arc 1"] = () => DebugDraw.DrawCylinder(Vector3.Zero, 1f, 2f, 1f, Ink),
        ["cylinder r3 arc 0.5"] = () => DebugDraw.DrawCylinder(Vector3.Zero, 3f, 2f, 0.5f, Ink),
        ["box"] = () => DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink),
        ["star"] = () => DebugDraw.DrawStar(Vector3.Zero, 0.2f, 1f, Ink),
        ["rectangle"] = () => DebugDraw.DrawRectangleXZ(Vector3.Zero, 2f, 1f, Ink),
        ["transform"] = () => DebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One),
        ["plane size 3"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 3f, Ink),
        ["plane size 4"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 4f, Ink),
        ["plane size 2 res 0.1"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 2f, Ink, res: 0.1f),
        ["plane4 size 3"] = () => DebugDraw.DrawPlane4(Vector3.Zero, new Vector4(0f, 1f, 0f, 0f), 3f, Ink),
        ["plane zero normal"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.Zero, 3f, Ink),
        ["plane normal along hint"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitX, 3f, Ink, fwdHint: new Vector3(2f, 0f, 0f)),
        ["plane normal below 1e-5"] = () => DebugDraw.DrawPlane(Vector3.Zero, new Vector3(0f, 5e-6f, 0f), 3f, Ink),
    };

    /// <summary>
    /// Circle segments are the circumference over the arc, rounded up, with no fewer than 4: 6.28 /
    /// 1 gives 7 and 6.28 / 100 gives 4. A cylinder has three lines per segment, so radius 3 at arc
    /// 0.5 needs 18.85 / 0.5, rounded up to 38, times 3. A plane has size / res + 1 lines each way,
    /// rounded down first: 3 gives 4 + 4. A normal that is zero, tiny or parallel to the forward
    /// hint gives no usable axes and so no lines.
    /// </summary>
    public static TheoryData<string, int> Counts => new()
    {
        { "circle r1 arc 1", 7 },
        { "circle r1 arc 100", 4 },
        { "circle XZ r1 arc 1", 7 },
        { "cylinder r1 arc 1", 21 },
        { "cylinder r3 arc 0.5", 3 * 38 },
        { "box", 12 },
        { "star", 24 },
        { "rectangle", 4 },
        { "transform", 3 },
        { "plane size 3", 8 },
        { "plane size 4", 10 },
        { "plane size 2 res 0.1", 42 },
        { "plane4 size 3", 8 },
        { "plane zero normal", 0 },
        { "plane normal along hint", 0 },
        { "plane normal below 1e-5", 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Each_shape_draws_its_number_of_debug_lines_in_one_colour(string call, int lines)
    {
        Calls[call]();

        Assert.Equal(lines, _w.Lines.Count);
        Assert.Empty(_w.Gizmos);
        // DrawTransform takes no colour and paints its three axes differently, so the one-colour
        // rule does not apply to it.
        if (call != "transform")
        {
            Assert.All(_w.Lines, l => Assert.Equal(Ink, l.Color));
        }
    }

    /// <summary>
    /// The low edge is half the size rounded down to whole cells: 3 / 2 gives 1 cell, so lines
    /// start at -1 and the remaining length falls on the positive side, up to 2.
    /// </summary>
    public static TheoryData<float, float, float[]> GridOffsets => new()
    {
        // size, spacing, offsets of the lines across each direction
        { 3f, 1f, new[] { -1f, 0f, 1f, 2f } },
        { 4f, 1f, new[] { -2f, -1f, 0f, 1f, 2f } },
        { 2.5f, 1f, new[] { -1f, 0f, 1f } },
        { 2f, 0.1f, Enumerable.Range(0, 21).Select(i => -1f + i * 0.1f).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GridOffsets))]
    public void A_grid_is_counted_from_its_low_edge_and_spans_size_reaching_further_on_the_positive_side(float size, float res, float[] offsets)
    {
        var pos = new Vector3(10f, 1f, 20f);

        DebugDraw.DrawPlane(pos, Vector3.UnitY, size, Ink, res: res);

        // Normal up with the world-forward hint: right is +X, forward +Z; first the lines along forward, then across.
        float lo = offsets[0], hi = offsets[0] + size;
        DebugLine[] expected = offsets.Select(t => new DebugLine(pos + new Vector3(t, 0f, lo), pos + new Vector3(t, 0f, hi), Ink))
            .Concat(offsets.Select(t => new DebugLine(pos + new Vector3(lo, 0f, t), pos + new Vector3(hi, 0f, t), Ink)))
            .ToArray();
        // The count is compared first, so the loop below cannot index past the drawn lines or
        // overlook extra ones.
        Assert.Equal(expected.Length, _w.Lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertNear(expected[i].From, _w.Lines[i].From);
            AssertNear(expected[i].To, _w.Lines[i].To);
        }
    }

    /// <summary>
    /// Normal +Y at distance 1 is the plane y = 1, and the point nearest to (3, 7, 2) is (3, 1, 2).
    /// A size of 2 starts one cell lower on both axes, at (2, 1, 1). The four-component form writes
    /// the same plane with the distance negated, y - 1 = 0, so its fourth value is -1.
    /// </summary>
    [Fact]
    public void The_distance_and_four_component_forms_draw_the_grid_on_their_plane_around_the_nearest_point()
    {
        var pos = new Vector3(3f, 7f, 2f);

        DebugDraw.DrawPlane(pos, Vector3.UnitY, 1f, 2f, Ink);
        DebugLine[] byDistance = _w.Lines.ToArray();
        DebugDraw.DrawPlane4(pos, new Vector4(0f, 1f, 0f, -1f), 2f, Ink);
        DebugLine[] byPlane = _w.Lines.Skip(byDistance.Length).ToArray();

        Assert.Equal(6, byDistance.Length);
        Assert.All(byDistance, l => Assert.Equal((1f, 1f), (l.From.Y, l.To.Y)));
        Assert.Equal(new Vector3(2f, 1f, 1f), byDistance[0].From);
        // Compared exactly, so both forms have to reach the same centre and axes without a
        // rounding difference.
        Assert.Equal(byDistance, byPlane);
    }

    [Fact]
    public void A_box_without_a_transform_lists_its_twelve_edges_from_corner_0_at_minus_extents()
    {
        DebugDraw.DrawBox(Vector3.Zero, new Vector3(1f, 2f, 3f), Ink);

        // Takes the sign of each axis and scales it by the extents 1, 2 and 3, so C(-1, -1, -1) is
        // the corner (-1, -2, -3). The expected list has four edges along Z, then four along Y,
        // then four along X, each from the low end to the high end.
        Vector3 C(int x, int y, int z) => new(x, 2 * y, 3 * z);
        var expected = new (Vector3, Vector3)[]
        {
            (C(-1, -1, -1), C(-1, -1, 1)), (C(-1, 1, -1), C(-1, 1, 1)), (C(1, -1, -1), C(1, -1, 1)), (C(1, 1, -1), C(1, 1, 1)),
            (C(-1, -1, -1), C(-1, 1, -1)), (C(-1, -1, 1), C(-1, 1, 1)), (C(1, -1, -1), C(1, 1, -1)), (C(1, -1, 1), C(1, 1, 1)),
            (C(-1, -1, -1), C(1, -1, -1)), (C(-1, -1, 1), C(1, -1, 1)), (C(-1, 1, -1), C(1, 1, -1)), (C(-1, 1, 1), C(1, 1, 1)),
        };
        Assert.Equal(expected, _w.Lines.Select(l => (l.From, l.To)));
    }

    [Fact]
    public void A_box_and_a_star_under_a_turned_scaled_transform_take_its_axes_scale_and_placement()
    {
        // A quarter turn about +Y takes +Z to +X and +X to -Z; the scale doubles the local X.
        var holder = new SceneObject(_w.World, "Holder");
        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        holder.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        holder.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        // The local centre (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2) and then moved
        // by 5 along X. Scaling after the turn would stretch the wrong world axis.
        DebugDraw.DrawBox(new Vector3(1f, 0f, 0f), new Vector3(1f, 2f, 3f), Ink, holder.Transform);
        DebugLine[] box = _w.Lines.ToArray();
        DebugDraw.DrawStar(Vector3.Zero, 0.5f, 1.5f, Ink, holder.Transform);
        DebugLine[] star = _w.Lines.Skip(12).ToArray();

        // Centre (5, 0, -2); R = (0, 0, -2), U = (0, 2, 0), F = (3, 0, 0).
        AssertNear(new Vector3(2f, -2f, 0f), box[0].From);
        AssertNear(new Vector3(8f, -2f, 0f), box[0].To);
        AssertNear(new Vector3(8f, 2f, -4f), box[11].To);
        Assert.Equal(24, star.Length);
        // The star has four lines to each of its six tips, in the order -X, +X, -Y, +Y, -Z, +Z, so
        // indices 0, 4, 12 and 23 sample four tips. Only the local X tips are stretched, to 1.5 *
        // 2 = 3.
        AssertNear(new Vector3(5f, 0f, 3f), star[0].To);
        AssertNear(new Vector3(5f, 0f, -3f), star[4].To);
        AssertNear(new Vector3(5f, 1.5f, 0f), star[12].To);
        AssertNear(new Vector3(6.5f, 0f, 0f), star[23].To);
        // Each line starts on an inner cube corner. The local (-0.5, -0.5, -0.5) becomes (-1,
        // -0.5, -0.5) by scale, and the turn and move take it to (4.5, -0.5, 1).
        AssertNear(new Vector3(4.5f, -0.5f, 1f), star[0].From);
    }

    /// <summary>
    /// The position and scale are set to values that would show: had the dead transform been used,
    /// the first corner would be (2, -3, -3) and not (-1, -1, -1).
    /// </summary>
    [Fact]
    public void A_destroyed_transform_counts_as_none_so_the_box_uses_the_world_axes()
    {
        var holder = new SceneObject(_w.World, "Holder");
        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        holder.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        holder.Destroy();

        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink, holder.Transform);
        DebugDraw.DrawStar(Vector3.Zero, 0.5f, 1f, Ink, holder.Transform);

        Assert.Equal((new Vector3(-1f), new Vector3(-1f, -1f, 1f)), (_w.Lines[0].From, _w.Lines[0].To));
        Assert.Equal(new Vector3(-1f, 0f, 0f), _w.Lines[12].To);
    }

    [Fact]
    public void Circles_start_on_their_first_axis_turn_the_stated_way_and_close()
    {
        var centre = new Vector3(1f, 2f, 3f);

        DebugDraw.DrawCircle(centre, 2f, 1f, Ink);
        DebugLine[] circle = _w.Lines.ToArray();
        DebugDraw.DrawCircleXZ(centre, 2f, 1f, Ink);
        DebugLine[] flat = _w.Lines.Skip(circle.Length).ToArray();

        // A radius of 2 has a circumference of 12.57, which rounds up to 13 segments at arc 1.
        Assert.Equal(13, circle.Length);
        Assert.Equal(centre + new Vector3(2f, 0f, 0f), circle[0].From);
        Assert.True(circle[0].To.Y > centre.Y && circle[0].To.Z == centre.Z);
        // The last point comes from the angle of a full turn, whose sine and cosine are not exact,
        // so closing is checked within the tolerance.
        AssertNear(circle[0].From, circle[^1].To);
        Assert.Equal(centre + new Vector3(0f, 0f, 2f), flat[0].From);
        Assert.True(flat[0].To.X > centre.X && flat[0].To.Y == centre.Y);
        AssertNear(flat[0].From, flat[^1].To);
    }

    [Fact]
    public void A_cylinder_joins_bottom_and_top_rings_with_an_upright_at_each_previous_point()
    {
        DebugDraw.DrawCylinder(new Vector3(0f, 1f, 0f), 1f, 2f, 1f, Ink, p => p + new Vector3(10f, 0f, 0f));

        Assert.Equal(21, _w.Lines.Count);
        Assert.Equal((new Vector3(10f, 0f, 1f), 0f), (_w.Lines[0].From, _w.Lines[0].To.Y));
        Assert.Equal((new Vector3(10f, 2f, 1f), 2f), (_w.Lines[1].From, _w.Lines[1].To.Y));
        Assert.Equal((new Vector3(10f, 0f, 1f), new Vector3(10f, 2f, 1f)), (_w.Lines[2].From, _w.Lines[2].To));
        Assert.True(_w.Lines[0].To.X > 10f, "the ring turns from +Z towards +X");
    }

    [Fact]
    public void A_rectangle_runs_A_B_C_D_through_the_point_function()
    {
        DebugDraw.DrawRectangleXZ(new Vector3(1f, 2f, 3f), 4f, 2f, Ink, p => p + new Vector3(0f, 10f, 0f));

        // Size 4 by 2 around (1, 2, 3) spans X from -1 to 3 and Z from 2 to 4, and the point
        // function lifts Y from 2 to 12. The outline goes up Z first, then along X.
        Vector3 a = new(-1f, 12f, 2f), b = new(-1f, 12f, 4f), c = new(3f, 12f, 4f), d = new(3f, 12f, 2f);
        Assert.Equal(new[] { (a, b), (b, c), (c, d), (d, a) }, _w.Lines.Select(l => (l.From, l.To)));
    }

    [Fact]
    public void Transform_axes_are_red_right_green_up_and_blue_forward_of_right_cross_up()
    {
        DebugDraw.DrawTransform(Vector3.One, Quaternion.Identity, new Vector3(1f, 2f, 3f));
        DebugDraw.DrawTransform(Vector3.Zero, Rotations.FromEuler(new Vector3(0f, 90f, 0f)), Vector3.One);

        // Each axis is as long as its scale component, starting at (1, 1, 1): right ends at 1 + 1,
        // up at 1 + 2 and forward at 1 + 3.
        Assert.Equal(
            new[] { (new Vector3(2f, 1f, 1f), ColorF.Red), (new Vector3(1f, 3f, 1f), ColorF.Green), (new Vector3(1f, 1f, 4f), ColorF.Blue) },
            _w.Lines.Take(3).Select(l => (l.To, l.Color)));
        Assert.All(_w.Lines.Take(3), l => Assert.Equal(Vector3.One, l.From));
        // The second call's axes follow at indices 3 to 5. A quarter turn about +Y takes right to
        // -Z and forward to +X.
        AssertNear(new Vector3(0f, 0f, -1f), _w.Lines[3].To);
        AssertNear(new Vector3(1f, 0f, 0f), _w.Lines[5].To);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
