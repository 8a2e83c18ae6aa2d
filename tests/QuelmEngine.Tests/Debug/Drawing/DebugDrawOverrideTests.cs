/*
 * Tests two rules of DebugDraw: an assignment to DrawLineFunc holds for the next outermost draw
 * operation only, and a spacing that is unusable for its shape draws nothing. The tests set the
 * override, draw, and compare the world's Gizmos and Lines lists, which show where each line went.
 * The spacing cases combine both rules, because a refused operation must still use up a pending
 * override. Warnings in the log are part of the expected result throughout.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug.Drawing;

/// <summary>The one-shot line-function override and the spacing guard, read from the frame's line lists.</summary>
public sealed class DebugDrawOverrideTests : IDisposable
{
    private static readonly ColorF Ink = ColorF.Cyan;

    private readonly DrawingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A box has 12 edges. Were the override cleared per line and not per operation, one edge would
    /// be a gizmo and 23 would be debug lines.
    /// </summary>
    [Fact]
    public void A_gizmo_override_turns_all_twelve_lines_of_the_next_box_and_the_box_after_is_debug_lines_again()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);

        Assert.Equal(12, _w.Gizmos.Count);
        Assert.All(_w.Gizmos, g => Assert.Equal(Ink, g.Color));
        Assert.Equal(12, _w.Lines.Count);
    }

    [Fact]
    public void Asking_for_an_override_twice_warns_once_and_keeps_the_first()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Debug;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Ink);

        // Each of the two later assignments is refused and logs its own warning, including the
        // third, which asks for the value already pending. The single gizmo line shows that the
        // first request held.
        Assert.Equal(new[] { "Override draw-line function already set", "Override draw-line function already set" }, _w.Fw.Log.TextsAt(LogLevel.Warning));
        Assert.Single(_w.Gizmos);
        Assert.Empty(_w.Lines);
    }

    [Fact]
    public void Setting_the_override_to_none_clears_a_pending_one_quietly()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        // Null is accepted while another value is pending, which makes it the way to cancel an
        // override without drawing.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Null;
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Ink);

        Assert.Single(_w.Lines);
        Assert.Equal(0, _w.Fw.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// An immediate shape does not draw through the line function, yet it counts as an operation
    /// and uses up the override, so the box after it draws debug lines.
    /// </summary>
    [Fact]
    public void An_override_set_before_an_immediate_shape_ends_with_it()
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, ColorF.Red, ColorF.Clear);
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);

        Assert.Empty(_w.Gizmos);
        Assert.Equal(12, _w.Lines.Count);
    }

    /// <summary>
    /// Only the outermost operation may clear the override. If a nested one did, the axes would
    /// give a single gizmo and the rest would turn into debug lines.
    /// </summary>
    [Fact]
    public void Operations_called_inside_another_keep_the_override_until_the_outer_one_ends()
    {
        // Axes draw through three nested line operations, a plane by its four components through two nested forms,
        // and this circle's point function draws a line of its own before each point.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawPlane4(Vector3.Zero, new Vector4(0f, 1f, 0f, 0f), 2f, Ink);
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        // Arc 1 at radius 1 makes 7 segments from 8 points. The point function runs once per
        // point, so it adds 8 lines to the circle's 7.
        DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, 1f, Ink, p =>
        {
            DebugDraw.DrawLine(p, p + Vector3.UnitY, ColorF.Green);
            return p;
        });
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Ink);

        Assert.Equal(new[] { ColorF.Red, ColorF.Green, ColorF.Blue }, _w.Gizmos.Take(3).Select(g => g.Color));
        // Three axes, then a grid of size 2 with 3 lines each way, then the circle's 15, give 24.
        Assert.Equal(3 + 6 + (8 + 7), _w.Gizmos.Count);
        Assert.Single(_w.Lines);
        // No warning means each outer operation had cleared the override before the next
        // assignment.
        Assert.Equal(0, _w.Fw.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Gizmo_lines_are_dropped_without_developer_tools_or_the_switch()
    {
        _w.World.DebugLines.GizmosEnabled = false;
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);
        _w.World.DebugLines.GizmosEnabled = true;
        _w.World.Lifecycle.DeveloperMode = false;
        // Set again because the first box used up the override even though its lines were dropped.
        // The switch is back on by now, so developer mode alone accounts for the second drop.
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);

        Assert.Empty(_w.Gizmos);
        Assert.Empty(_w.Lines);
    }

    /// <summary>
    /// The keys pair up with BadSpacingWarnings. In the by-distance form the two numbers before the
    /// colour are the distance 0 and the size 2.
    /// </summary>
    private static readonly Dictionary<string, Action> BadSpacing = new()
    {
        ["DrawPlane res 0"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 2f, Ink, res: 0f),
        ["DrawPlane by distance res -1"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 0f, 2f, Ink, res: -1f),
        ["DrawPlane4 res NaN"] = () => DebugDraw.DrawPlane4(Vector3.Zero, new Vector4(0f, 1f, 0f, 0f), 2f, Ink, res: float.NaN),
        ["DrawCylinder arc 0"] = () => DebugDraw.DrawCylinder(Vector3.Zero, 1f, 1f, 0f, Ink),
        ["DrawCircle arc -1"] = () => DebugDraw.DrawCircle(Vector3.Zero, 1f, -1f, Ink),
        ["DrawCircleXZ arc infinite"] = () => DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, float.PositiveInfinity, Ink),
        ["DrawPlane res 1e-9"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, 2f, Ink, res: 1e-9f),
        ["DrawPlane size infinite"] = () => DebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, float.PositiveInfinity, Ink, res: 1f),
        ["DrawCylinder arc 1e-9"] = () => DebugDraw.DrawCylinder(Vector3.Zero, 1f, 1f, 1e-9f, Ink),
        ["DrawCircleXZ arc 1e-5"] = () => DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, 1e-5f, Ink),
        ["DrawCircleSectorImmediate edge -1"] = () => Sector(-1f),
        ["DrawCircleSectorImmediate edge NaN"] = () => Sector(float.NaN),
    };

    /// <summary>
    /// The other arguments describe a valid pie slice, so the edge length is the sole reason for a
    /// refusal.
    /// </summary>
    private static void Sector(float maxEdgeLength) =>
        DebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 0f, 1f, 0f, 1f, maxEdgeLength, ColorF.Red, ColorF.White);

    /// <summary>
    /// There are two refusals. A spacing that is zero, negative, NaN or infinite gets the first
    /// message. A positive, finite one gets the second when the length over the spacing exceeds
    /// 10000: a circumference of 6.28 at 1e-5 would need about 628,000 segments. An infinite size
    /// also falls under the second, as its spacing of 1 is acceptable.
    /// </summary>
    public static TheoryData<string, string> BadSpacingWarnings => new()
    {
        { "DrawPlane res 0", "[DebugDraw] DrawPlane: spacing must be above 0, got 0" },
        { "DrawPlane by distance res -1", "[DebugDraw] DrawPlane: spacing must be above 0, got -1" },
        { "DrawPlane4 res NaN", "[DebugDraw] DrawPlane4: spacing must be above 0, got NaN" },
        { "DrawCylinder arc 0", "[DebugDraw] DrawCylinder: spacing must be above 0, got 0" },
        { "DrawCircle arc -1", "[DebugDraw] DrawCircle: spacing must be above 0, got -1" },
        { "DrawCircleXZ arc infinite", "[DebugDraw] DrawCircleXZ: spacing must be above 0, got Infinity" },
        { "DrawPlane res 1e-9", "[DebugDraw] DrawPlane: spacing 1E-09 over 2 would draw more than 10000 lines" },
        { "DrawPlane size infinite", "[DebugDraw] DrawPlane: spacing 1 over Infinity would draw more than 10000 lines" },
        { "DrawCylinder arc 1e-9", "[DebugDraw] DrawCylinder: spacing 1E-09 over 6.2831855 would draw more than 10000 lines" },
        { "DrawCircleXZ arc 1e-5", "[DebugDraw] DrawCircleXZ: spacing 1E-05 over 6.2831855 would draw more than 10000 lines" },
        { "DrawCircleSectorImmediate edge -1", "[DebugDraw] DrawCircleSectorImmediate: spacing must be above 0, got -1" },
        { "DrawCircleSectorImmediate edge NaN", "[DebugDraw] DrawCircleSectorImmediate: spacing must be above 0, got NaN" },
    };

    /// <summary>
    /// Several rows name the same operation and each expects its own warning, so the record of
    /// warnings already given must start empty with each test's world.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSpacingWarnings))]
    public void A_spacing_not_above_zero_not_finite_or_too_fine_for_its_shape_draws_nothing_warns_once_and_still_ends_a_pending_override(string call, string warning)
    {
        DebugDraw.DrawLineFunc = DebugDraw.EDrawLineFunc.Gizmos;
        BadSpacing[call]();
        // The repeat must stay silent. The override was already used up by the first refused call,
        // so neither this call nor the box below sees it.
        BadSpacing[call]();
        DebugDraw.DrawBox(Vector3.Zero, Vector3.One, Ink);

        Assert.Equal(new[] { warning }, _w.Fw.Log.TextsAt(LogLevel.Warning));
        Assert.Empty(_w.Gizmos);
        Assert.Equal(12, _w.Lines.Count);
        // Matters for the sector rows, whose output would be immediate batches and not lines.
        Assert.Empty(_w.World.Immediate.Batches);
    }

    /// <summary>
    /// The record is kept by operation name: DrawCircle and DrawCircleXZ warn once each, and the
    /// third call is silent. Having warned does not disable the operation, so the last circle draws
    /// its 7 segments.
    /// </summary>
    [Fact]
    public void The_spacing_warning_is_once_per_operation_and_a_good_spacing_afterwards_draws()
    {
        DebugDraw.DrawCircle(Vector3.Zero, 1f, 0f, Ink);
        DebugDraw.DrawCircleXZ(Vector3.Zero, 1f, 0f, Ink);
        DebugDraw.DrawCircle(Vector3.Zero, 1f, 0f, Ink);
        DebugDraw.DrawCircle(Vector3.Zero, 1f, 1f, Ink);

        Assert.Equal(2, _w.Fw.Log.Count(LogLevel.Warning));
        Assert.Equal(7, _w.Lines.Count);
    }
}
