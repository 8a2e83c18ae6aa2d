/*
 * Checks the filled shapes of DebugDraw at two stages: as batches recorded in the world's
 * Immediate drawing right after a call, and as passes of the frame plan after a step. Direct tests
 * call DebugDraw and read Batches, where a shape's face comes before its edges. Frame tests put
 * the calls in the Caller's Update or Late callbacks, step the frame, then read the passes, which
 * hold the latest frame only. The DebugDraw calls name no world, so the DrawingWorld has to exist
 * before the first of them.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine.Tests.Debug.Drawing;

/// <summary>Immediate shapes as recorded batches, and every kind of shape in the frame plan of the frame it was drawn in.</summary>
public sealed class DebugDrawImmediateTests : IDisposable
{
    private static readonly ColorF Face = new(0.9f, 0.3f, 0.2f, 0.5f);
    private static readonly ColorF EdgeInk = new(0.1f, 0.2f, 0.9f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so batches, log and plan start
    /// afresh and Dispose ends the world after the case.
    /// </summary>
    private readonly DrawingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Listed in order round the unit square, so neighbours share an edge and the first three serve
    /// as the triangle.
    /// </summary>
    private static readonly Vector3[] Corners = { Vector3.Zero, Vector3.UnitX, new(1f, 1f, 0f), Vector3.UnitY };

    /// <summary>
    /// An alpha of 0 leaves out that part's batch altogether, so with both at 0 the joined topology
    /// names are the empty string.
    /// </summary>
    public static TheoryData<int, float, float, string> Alphas => new()
    {
        // corners, face alpha, edge alpha, batches drawn
        { 3, 0.5f, 1f, "Triangles Lines" },
        { 3, 0f, 1f, "Lines" },
        { 3, 0.5f, 0f, "Triangles" },
        { 3, 0f, 0f, "" },
        { 4, 0.5f, 1f, "Quads Lines" },
        { 4, 0f, 1f, "Lines" },
        { 4, 1f, 0f, "Quads" },
        { 4, 0f, 0f, "" },
    };

    /// <summary>
    /// Shape points pass through the point function first and the pushed transform second: corner
    /// (1, 1, 0) doubles to (2, 2, 0) and lands at (2, 2, 5). The translation is pushed by the test
    /// itself, so a shape that popped once too often would lose it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alphas))]
    public void A_triangle_or_quad_draws_its_face_only_with_alpha_its_edges_in_order_and_balances_its_push(int corners, float faceAlpha, float edgeAlpha, string batches)
    {
        ImmediateDrawing draw = _w.World.Immediate;
        draw.Push(Matrix4x4.CreateTranslation(0f, 0f, 5f));
        draw.Color(ColorF.Red);
        Draw(corners, Face.WithAlpha(faceAlpha), EdgeInk.WithAlpha(edgeAlpha), p => p * 2f);
        // This extra line is recorded under the caller's push after the shape has ended. It is the
        // last batch, which is why SkipLast(1) below leaves just the shape's own.
        draw.Begin(ImmediateTopology.Lines);
        draw.Vertex(Vector3.Zero);
        draw.Vertex(Vector3.UnitX);
        draw.End();
        draw.Pop();

        List<ImmediateBatch> shape = draw.Batches.SkipLast(1).ToList();
        Assert.Equal(batches, string.Join(" ", shape.Select(b => b.Topology)));
        Assert.All(shape, b => Assert.Equal(b.Topology == ImmediateTopology.Lines ? EdgeInk.WithAlpha(edgeAlpha) : Face.WithAlpha(faceAlpha), b.Color));
        // The colour is carried by the batch while the vertices stay white.
        Assert.All(draw.Vertices.Take(shape.Sum(b => b.Count)), v => Assert.Equal(ColorF.White, v.Color));
        Vector3[] moved = Corners.Take(corners).Select(c => c * 2f + new Vector3(0f, 0f, 5f)).ToArray();
        // The pattern also fails for a missing batch, so rows that draw no face skip the position
        // check; the topology check above has already covered its absence.
        if (shape.FirstOrDefault(b => b.Topology != ImmediateTopology.Lines) is { Count: > 0 } face)
        {
            Assert.Equal(moved, _w.Positions(face));
        }

        if (shape.FirstOrDefault(b => b.Topology == ImmediateTopology.Lines) is { Count: > 0 } edges)
        {
            // Edges are separate point pairs that wrap round by the remainder: three corners give
            // 0-1, 1-2, 2-0.
            Assert.Equal(moved.SelectMany((c, i) => new[] { c, moved[(i + 1) % corners] }), _w.Positions(edges));
        }

        // The caller's own batch after the shape still has the caller's push, and nothing is left pushed.
        Assert.Equal(new Vector3(0f, 0f, 5f), _w.Positions(draw.Batches[^1])[0]);
        Assert.Equal(Matrix4x4.Identity, draw.Transform);
    }

    /// <summary>
    /// The arc is pi/2, about 1.57 long, and at most 0.5 per edge needs 4 segments, hence 5 outer
    /// points. With an inner radius of 0 the inner arc shrinks to the centre, so the fill is 4
    /// triangles and the outline is 4 arc segments plus 2 straight sides.
    /// </summary>
    [Fact]
    public void A_quarter_pie_has_one_inner_and_five_outer_vertices_and_four_triangles_sharing_the_centre()
    {
        var centre = new Vector3(1f, 2f, 3f);
        Quaternion turn = Rotations.FromEuler(0f, 90f, 0f);

        DebugDraw.DrawCircleSectorImmediate(centre, turn, 0f, 1f, 0f, MathF.PI / 2f, 0.5f, Face, EdgeInk);

        (ImmediateBatch fill, ImmediateBatch edges) = (_w.World.Immediate.Batches[0], _w.World.Immediate.Batches[1]);
        Vector3[] triangles = _w.Positions(fill);
        Assert.Equal(4 * 3, triangles.Length);
        Assert.All(triangles.Chunk(3), t => Assert.Contains(centre, t));
        Vector3[] lines = _w.Positions(edges);
        Assert.Equal(2 * (4 + 2), lines.Length);
        // Distinct compares exactly, so this also requires neighbouring segments and the sides to
        // reuse the very same outer points.
        Assert.Equal(5, lines.Where(p => MathF.Abs(Vector3.Distance(p, centre) - 1f) < 1e-4f).Distinct().Count());
        // Angle 0 lies along the local +X, which the quarter turn about +Y takes to -Z.
        AssertNear(centre + new Vector3(0f, 0f, -1f), lines[^3]);
        // The two sides are the last two lines and each ends on the outer arc, so index ^3 is the
        // outer end at the start angle and ^1 the one at the end angle. The turn about +Y leaves
        // the latter at +Y.
        AssertNear(centre + Vector3.UnitY, lines[^1]);
    }

    /// <summary>
    /// Arcs of 15.7 and 31.4 at 0.5 per edge need 32 and 63 segments, so 33 and 64 points. The cut
    /// keeps 21 and 42, 63 in total as in the next test, in roughly the same proportion, and no
    /// warning is logged.
    /// </summary>
    [Fact]
    public void A_half_ring_needing_more_than_the_buffer_is_cut_to_21_inner_and_42_outer_vertices()
    {
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 5f, 10f, 0f, MathF.PI, 0.5f, Face, EdgeInk);

        Vector3[] lines = _w.Positions(_w.World.Immediate.Batches[1]);
        // Points 21 and 42 make 20 and 41 segments; the 2 sides complete the outline, and each
        // line takes two positions.
        Assert.Equal(2 * (20 + 41 + 2), lines.Length);
        Assert.Equal(21, lines.Where(p => MathF.Abs(p.Length() - 5f) < 1e-3f).Distinct().Count());
        Assert.Equal(42, lines.Where(p => MathF.Abs(p.Length() - 10f) < 1e-3f).Distinct().Count());
        AssertNear(new Vector3(-10f, 0f, 0f), lines[^1]);
        Assert.Equal(0, _w.Fw.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_fill_that_runs_past_the_inner_arc_stops_with_a_warning_and_the_edges_are_still_drawn()
    {
        // 13 inner and 65 outer vertices are cut to 10 and 53 at the ratio 0.2, whose fan reaches inner vertex 10 at outer 50.
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 6f, 32f, 0f, 1f, 0.5f, Face, EdgeInk);

        // With 10 inner points the last valid index is 9, so the fan gives up when it asks for
        // index 10.
        Assert.Equal(new[] { "[DebugDraw.DrawCircleSectorImmediate] Inner vertex overflow for outer vertex 50" }, _w.Fw.Log.TextsAt(LogLevel.Warning));
        List<ImmediateBatch> batches = _w.World.Immediate.Batches.ToList();
        Assert.Equal(new[] { ImmediateTopology.Triangles, ImmediateTopology.Lines }, batches.Select(b => b.Topology));
        Assert.Equal(2 * (9 + 52 + 2), batches[1].Count);
        // A complete fill would take one triangle per segment of either arc, 52 + 9 in all.
        Assert.True(batches[0].Count < 3 * (52 + 9), "the fill stopped early");
        // The early stop must still undo the shape's own push, or later shapes would inherit its
        // transform.
        Assert.Equal(Matrix4x4.Identity, _w.World.Immediate.Transform);
    }

    [Fact]
    public void A_material_destroyed_by_unloading_unused_assets_is_replaced_at_the_next_shape()
    {
        // Clear edges add no batch, so each triangle records exactly one and the second triangle's
        // face is Batches[1].
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Face, ColorF.Clear);
        Material first = _w.World.Immediate.Batches[0].Material!;

        _w.World.Resources.UnloadUnused();
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Face, ColorF.Clear);

        Material second = _w.World.Immediate.Batches[1].Material!;
        // The first batch still refers to its material after the unload, which shows that a
        // recorded batch does not keep a material alive; DebugDraw has to check its cached one
        // before reuse.
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive && second.ShaderName == ShaderLibrary.DebugDraw);
    }

    [Fact]
    public void Without_the_flat_shader_immediate_shapes_draw_nothing_and_only_the_shader_library_warns_once()
    {
        // The shader has to go before the first immediate shape, while no material has been made
        // from it.
        _w.World.Destroy(_w.World.Shaders.Find(ShaderLibrary.DebugDraw));
        _w.Caller.Update = () =>
        {
            // The first triangle uses up this override even though it cannot draw, so the line at
            // the end of the callback lands in the DebugLines pass.
            DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
            DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Face, EdgeInk);
            DebugDraw.DrawQuadImmediate(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Face, EdgeInk);
            DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 0f, 1f, 0f, 1f, 0.1f, Face, EdgeInk);
            DebugDraw.DrawLine(Vector3.Zero, Vector3.One, EdgeInk);
        };

        _w.Fw.Step(3);

        Assert.Empty(_w.Passes(PassKind.Immediate));
        // Three frames of three shapes each produce one message in the whole log, so the failed
        // lookup is neither repeated aloud nor echoed by DebugDraw.
        Assert.Equal(new[] { "[Shaders] No shader named \"DebugDrawShader\"." }, _w.Fw.Log.Texts);
        // One line, not three, because the passes describe only the last of the three frames.
        Assert.Single(_w.Passes(PassKind.DebugLines).SelectMany(p => p.Lines));
    }

    [Fact]
    public void A_box_drawn_in_an_update_and_a_quad_in_a_late_update_are_in_that_frames_plan_and_gone_from_the_next()
    {
        _w.Caller.Update = () => DebugDraw.DrawBox(Vector3.Zero, Vector3.One, EdgeInk);
        _w.Caller.Late = () => DebugDraw.DrawQuadImmediate(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Face, EdgeInk);

        _w.Fw.Step();
        // Without callbacks the second frame draws nothing, so whatever appeared in its plan would
        // be left over from the first. The first frame's results are taken before that step
        // replaces them.
        _w.Caller.Update = _w.Caller.Late = null;
        int lines = _w.Passes(PassKind.DebugLines).SelectMany(p => p.Lines).Count();
        List<ImmediateBatch> batches = _w.PlannedBatches;
        _w.Fw.Step();

        Assert.Equal(12, lines);
        Assert.Equal(new[] { (ImmediateTopology.Quads, Face), (ImmediateTopology.Lines, EdgeInk) }, batches.Select(b => (b.Topology, b.Color)));
        Assert.Empty(_w.Passes(PassKind.DebugLines));
        Assert.Empty(_w.Passes(PassKind.Immediate));
    }

    /// <summary>
    /// If a shape's colour were stored on the shared material, the last one set would show in all
    /// four batches; the expected list needs each batch to keep its own.
    /// </summary>
    [Fact]
    public void Every_shape_of_a_frame_reaches_the_plan_in_its_own_colours_though_they_share_one_material()
    {
        var second = new ColorF(0.2f, 0.9f, 0.3f, 0.7f);
        _w.Caller.Update = () =>
        {
            DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Face, EdgeInk);
            DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 0.5f, 1f, 0f, 2f, 0.25f, second, ColorF.White);
        };

        _w.Fw.Step();

        List<ImmediateBatch> batches = _w.PlannedBatches;
        Assert.Equal(new[] { Face, EdgeInk, second, ColorF.White }, batches.Select(b => b.Color));
        Assert.Single(batches.Select(b => b.Material).Distinct());
    }

    /// <summary>
    /// Both switches are needed. With either one off the box is dropped, not redirected, which is
    /// why the DebugLines pass is checked in each case.
    /// </summary>
    [Theory]
    [InlineData(true, true, 12)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Gizmo_boxes_reach_the_plan_only_with_developer_tools_on_and_gizmos_switched_on(bool developer, bool gizmos, int planned)
    {
        _w.World.Lifecycle.DeveloperMode = developer;
        _w.World.DebugLines.GizmosEnabled = gizmos;
        _w.Caller.Update = () =>
        {
            DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
            DebugDraw.DrawBox(Vector3.Zero, Vector3.One, EdgeInk);
        };

        _w.Fw.Step();

        Assert.Equal(planned, _w.Passes(PassKind.Gizmos).SelectMany(p => p.Lines).Count());
        Assert.Empty(_w.Passes(PassKind.DebugLines));
    }

    private static void Draw(int corners, ColorF face, ColorF edge, Func<Vector3, Vector3> fn)
    {
        if (corners == 3)
        {
            DebugDraw.DrawTriImmediate(Corners[0], Corners[1], Corners[2], face, edge, fn);
        }
        else
        {
            DebugDraw.DrawQuadImmediate(Corners[0], Corners[1], Corners[2], Corners[3], face, edge, fn);
        }
    }

    /// <summary>
    /// The tolerance absorbs rounding from sines, cosines and rotations, which exact equality would
    /// report as a failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
