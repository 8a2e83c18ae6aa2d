/*
 * Checks that debug lines, gizmos and immediate drawing issued during an update reach the frame's
 * render plan. Each test sets switches on a Drawer component, and World.Step runs its OnFrame and
 * builds the plan that Passes then filters by kind. The switches keep their value between steps,
 * so a test that wants a quiet second frame must turn them off itself.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class DebugDrawingTests : WorldTest
{
    private readonly Drawer _drawer;

    public DebugDrawingTests() : base(new WorldOptions { DeveloperMode = true })
    {
        // The tests read World.Planner.Plan after stepping, so a plan has to be built even with no
        // display.
        World.Planner.BuildHeadless = true;
        new SceneObject(World, "Camera").Attach<Camera>();
        _drawer = new SceneObject(World, "Drawer").Attach<Drawer>();
    }

    /// <summary>
    /// The plan is fetched when this is called, so call it after the step whose passes are wanted.
    /// </summary>
    private IEnumerable<PlannedPass> Passes(PassKind kind) => World.Planner.Plan.Passes.Where(p => p.Kind == kind);

    [Fact]
    public void A_line_drawn_in_an_update_is_in_that_frames_plan_and_not_the_next()
    {
        _drawer.DrawLine = true;
        World.Step(Frame60);
        _drawer.DrawLine = false;
        Assert.Equal(new[] { Vector3.UnitX }, Passes(PassKind.DebugLines).SelectMany(p => p.Lines).Select(l => l.To));

        World.Step(Frame60);
        // Not even an empty pass may remain, and the queue behind it must be drained as well.
        Assert.Empty(Passes(PassKind.DebugLines));
        Assert.Empty(World.DebugLines.Lines);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Gizmos_show_only_with_developer_tools_on_and_the_switch_set(bool developer, bool gizmos, int expected)
    {
        // Overrides the developer mode given to the constructor, so that the row alone decides
        // both conditions.
        World.Lifecycle.DeveloperMode = developer;
        World.DebugLines.GizmosEnabled = gizmos;
        _drawer.DrawGizmo = true;

        World.Step(Frame60);

        Assert.Equal(expected, Passes(PassKind.Gizmos).SelectMany(p => p.Lines).Count());
        // Holds trivially for the rows that expect no lines; the first row is the one that tests
        // the colour.
        Assert.All(Passes(PassKind.Gizmos).SelectMany(p => p.Lines), l => Assert.Equal(ColorF.Magenta, l.Color));
    }

    [Fact]
    public void A_push_and_pop_from_an_update_replays_inside_the_3d_pass_transformed()
    {
        _drawer.DrawQuad = true;

        World.Step(Frame60);

        List<string> order = World.Planner.Plan.Passes.Select(p => p.Kind.ToString()).ToList();
        // IndexOf gives -1 for a missing kind, so the check also fails when the Immediate or
        // ImmediateGui pass is absent.
        Assert.True(order.IndexOf("Immediate") > order.IndexOf("Camera") && order.IndexOf("Immediate") < order.IndexOf("ImmediateGui"));
        ImmediateBatch batch = Assert.Single(Passes(PassKind.Immediate).SelectMany(p => p.Batches));
        Assert.Equal((ImmediateTopology.Quads, 4), (batch.Topology, batch.Count));
        // The quad's first vertex is the origin, pushed 10 along X, so the plan must hold vertices
        // with the transform already applied. First is the batch's offset into the shared vertex
        // list.
        Assert.Equal(new Vector3(10f, 0f, 0f), World.Planner.Plan.ImmediateVertices[batch.First].Position);
        Assert.Equal(0, Logged.Count(LogLevel.Warning));
    }

    [Fact]
    public void Activating_a_materials_pass_makes_it_the_material_of_the_batches_that_follow()
    {
        var flat = new Material(ShaderLibrary.DebugDraw) { Color = ColorF.Cyan };
        _drawer.DrawQuad = true;
        // Runs before the quad is drawn in the same update, so the activated material is the
        // current one when Begin is called.
        _drawer.Before = () => Assert.True(flat.ActivatePass(0));

        World.Step(Frame60);

        // The material has one pass, so 0 is the only valid index and 1 is refused.
        Assert.False(flat.ActivatePass(1));
        Assert.Equal(1, flat.PassCount);
        Assert.Same(flat, Passes(PassKind.Immediate).SelectMany(p => p.Batches).Single().Material);
    }

    [Fact]
    public void Two_batches_of_one_material_keep_the_colour_it_had_when_each_began()
    {
        var flat = new Material(ShaderLibrary.DebugDraw);
        _drawer.Before = () =>
        {
            ImmediateDrawing draw = World.Immediate;
            foreach ((ImmediateTopology topology, ColorF color) in new[] { (ImmediateTopology.Triangles, ColorF.Red), (ImmediateTopology.Lines, ColorF.Blue) })
            {
                // The one material is recoloured between batches. Each batch must take its colour
                // at Begin, since reading it later would give blue or green for both.
                flat.Color = color;
                flat.ActivatePass(0);
                draw.Begin(topology);
                draw.Vertex(Vector3.Zero);
                draw.Vertex(Vector3.UnitX);
                draw.Vertex(Vector3.UnitY);
                draw.End();
            }

            // A last change after both batches have ended, which neither of them may show.
            flat.Color = ColorF.Green;
        };

        World.Step(Frame60);

        List<ImmediateBatch> batches = Passes(PassKind.Immediate).SelectMany(p => p.Batches).ToList();
        Assert.Equal(new[] { (ImmediateTopology.Triangles, ColorF.Red), (ImmediateTopology.Lines, ColorF.Blue) }, batches.Select(b => (b.Topology, b.Color)));
        Assert.All(batches, b => Assert.Same(flat, b.Material));
    }

    [Fact]
    public void An_unpopped_push_is_popped_at_the_frames_end_with_one_warning()
    {
        _drawer.PushOnly = true;
        World.Step(Frame60);
        _drawer.PushOnly = false;
        // The second, clean frame shows that the leftover push was dealt with once: a push that
        // survived would warn again or leave the transform scaled.
        World.Step(Frame60);

        Assert.Equal(1, Logged.Count(LogLevel.Warning));
        Assert.Equal(Matrix4x4.Identity, World.Immediate.Transform);
    }

    /// <summary>
    /// Draws from inside an update on behalf of the tests. Before runs first, so it can set the
    /// material or issue drawing of its own ahead of the switched parts.
    /// </summary>
    private sealed class Drawer : Component
    {
        public bool DrawLine;
        public bool DrawGizmo;
        public bool DrawQuad;
        public bool PushOnly;
        public Action? Before;

        protected internal override void OnFrame()
        {
            Before?.Invoke();
            if (DrawLine)
            {
                World.DebugLines.Line(Vector3.Zero, Vector3.UnitX, ColorF.Green);
            }

            if (DrawGizmo)
            {
                // GizmoLine takes no colour argument, so the colour has to be set first.
                World.DebugLines.GizmoColor = ColorF.Magenta;
                World.DebugLines.GizmoLine(Vector3.Zero, Vector3.UnitY);
            }

            if (DrawQuad)
            {
                ImmediateDrawing draw = World.Immediate;
                // Push and Pop enclose the whole batch, so the translation applies to these four
                // vertices and the frame ends with nothing left to pop.
                draw.Push(Matrix4x4.CreateTranslation(10f, 0f, 0f));
                draw.Begin(ImmediateTopology.Quads);
                draw.Color(ColorF.Yellow);
                draw.Vertex(Vector3.Zero);
                draw.Vertex(Vector3.UnitY);
                draw.Vertex(Vector3.One);
                draw.Vertex(Vector3.UnitX);
                draw.End();
                draw.Pop();
            }

            if (PushOnly)
            {
                // Left without a Pop on purpose, to give the end of the frame something to clear
                // up.
                World.Immediate.Push(Matrix4x4.CreateScale(2f));
            }
        }
    }
}
