/*
 * Builds small canvases and checks which element a window point lands on. Each test places images
 * with the UiTest helpers and then queries through NameUnder, so a result is the name of the hit
 * object, or null for no hit. Flat canvases use window pixels with the origin at the lower left,
 * and an image anchored at zero takes its last vector as its centre. The images overlap on
 * purpose: an assertion then shows which rule picked the winner, and changing one flag or order
 * shows what takes over.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class HitTestTests : UiTest
{
    /// <summary>
    /// Gives null when nothing is hit, so a miss can be asserted without a separate call.
    /// </summary>
    private string? NameUnder(float x, float y) => Ui.HitTest(new Vector2(x, y))?.Owner.Name;

    [Fact]
    public void The_highest_sorting_order_wins_then_the_later_sibling()
    {
        UiCanvas low = MakeCanvas("Low", order: 5);
        UiCanvas high = MakeCanvas("High", order: 10);
        MakeImage("High image", high.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        MakeImage("Low under", low.Transform, Vector2.Zero, new Vector2(300f, 300f), new Vector2(150f, 150f));
        // Covers 0 to 200 on both axes, over "Low under" at 0 to 300. Both contain (150, 150),
        // where the later sibling wins; (250, 250) is only in the larger one.
        MakeImage("Low over", low.Transform, Vector2.Zero, new Vector2(200f, 200f), new Vector2(100f, 100f));
        Assert.Equal("High image", NameUnder(50f, 50f));
        Assert.Equal("Low over", NameUnder(150f, 150f));
        Assert.Equal("Low under", NameUnder(250f, 250f));
        Assert.Null(NameUnder(350f, 350f));

        // All three images contain (50, 50), so moving this canvas from 10 to below the other's 5
        // hands the hit to "Low over". Nothing is rebuilt between the queries, so the order must
        // be read afresh.
        high.DrawOrder = 0;
        Assert.Equal("Low over", NameUnder(50f, 50f));
    }

    [Fact]
    public void A_canvas_owned_by_a_scene_goes_with_it()
    {
        World.Scenes.Catalog.Register("Game", scene =>
        {
            // Made through the scene rather than MakeCanvas. That ties the canvas to the scene, so
            // loading "Menu" has to remove it.
            UiCanvas canvas = scene.Canvas("Game HUD", sortingOrder: 3);
            MakeImage("Game image", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        });
        World.Scenes.Catalog.Register("Menu", _ => { });
        World.Scenes.Load("Game");
        World.Step(Frame60);
        Assert.Equal("Game image", NameUnder(50f, 50f));
        World.Scenes.Load("Menu");
        World.Step(Frame60);
        Assert.Null(NameUnder(50f, 50f));
        // A missing hit alone could come from a canvas that is merely switched off; the empty list
        // shows that it is gone.
        Assert.Empty(Ui.Canvases);
    }

    [Fact]
    public void A_nested_canvas_hits_by_its_own_sorting_order()
    {
        UiCanvas outer = MakeCanvas("Outer", order: 0);
        MakeImage("Outer image", outer.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        UiRect holder = MakeRect("Holder", outer.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        // The canvas sits on a child of the outer one, so its images have two canvases above them
        // and must take their order from the nearer.
        UiCanvas nested = holder.Owner.Attach<UiCanvas>();
        nested.DrawOrder = 5;
        MakeImage("Nested image", holder.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        // Covers the same square, 0 to 100, as the other two images and comes last under the outer
        // canvas. It would win if the nested order of 5 were ignored.
        MakeImage("Later sibling", outer.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        Assert.Equal("Nested image", NameUnder(50f, 50f));
        // Now below the outer canvas's 0, so both outer images come before the nested one, and the
        // later of those two is hit.
        nested.DrawOrder = -1;
        Assert.Equal("Later sibling", NameUnder(50f, 50f));
        nested.Enabled = false;
        Assert.Equal("Later sibling", NameUnder(50f, 50f));
        // The hit is the same as it was at order -1, so the draw list is what shows that a
        // disabled nested canvas contributes nothing.
        Assert.DoesNotContain(Ui.BuildDrawList().Batches, b => b.Canvas == nested);
    }

    [Fact]
    public void Groups_that_let_hits_pass_flags_off_and_transparency_decide_what_is_hit()
    {
        UiCanvas canvas = MakeCanvas();
        UiImage slot = MakeImage("Slot", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        UiImage dragged = MakeImage("Dragged", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        // "Dragged" is the later sibling and would win. With the flag off the point falls through
        // to "Slot", as when an item is dropped on what lies beneath it.
        dragged.ReceivesHits = false;
        Assert.Equal("Slot", NameUnder(50f, 50f));

        UiImage clear = MakeImage("Clear", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        // Full transparency does not let a hit through: the clear image still covers the two below
        // it.
        clear.Color = Platform.Maths.ColorF.Clear;
        Assert.Equal("Clear", NameUnder(50f, 50f));

        UiGroup group = clear.Owner.Attach<UiGroup>();
        // The group sits on the clear image's own object and takes it out of the test. "Dragged"
        // is still flagged off, so the hit goes down two images to "Slot".
        group.BlocksHits = false;
        Assert.Equal("Slot", NameUnder(50f, 50f));
    }

    [Fact]
    public void A_disabled_canvas_and_an_inactive_object_take_no_hits()
    {
        UiCanvas back = MakeCanvas("Back", order: 0);
        UiCanvas front = MakeCanvas("Front", order: 1);
        MakeImage("Back image", back.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        UiImage frontImage = MakeImage("Front image", front.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        Assert.Equal("Front image", NameUnder(10f, 10f));
        front.Enabled = false;
        // Disabling the canvas component leaves its objects active, so the hit test has to look at
        // the canvas as well as at the hierarchy.
        Assert.True(frontImage.Owner.IsActiveInHierarchy);
        Assert.Equal("Back image", NameUnder(10f, 10f));
        front.Enabled = true;
        // The canvas is on again by now, so only the object's own inactive state can remove the
        // image.
        frontImage.Owner.Active = false;
        Assert.Equal("Back image", NameUnder(10f, 10f));
    }

    [Fact]
    public void A_mask_cuts_off_the_part_of_a_child_outside_it()
    {
        UiCanvas canvas = MakeCanvas();
        UiRect viewport = MakeRect("Viewport", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
        viewport.Owner.Attach<UiMask>();
        // 300 wide around x = 50, so it spans -100 to 200, while the mask spans 0 to 100. Both
        // query points lie on the child, but x = 140 is outside the mask and gives no hit.
        UiImage child = MakeImage("Child", viewport.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 50f));
        Assert.Equal("Child", NameUnder(90f, 50f));
        Assert.Null(NameUnder(140f, 50f));
        _ = child;
    }

    [Fact]
    public void A_rotated_and_scaled_element_is_hit_where_it_is_drawn()
    {
        UiCanvas canvas = MakeCanvas();
        UiImage bar = MakeImage("Bar", canvas.Transform, Vector2.Zero, new Vector2(100f, 10f), new Vector2(200f, 200f));
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // Turned upright and doubled in length: 10 wide, 200 tall around (200, 200).
        Assert.Equal("Bar", NameUnder(200f, 290f));
        // Without the turn the bar would span x = 100 to 300 at this height and be hit here. The
        // point at y = 290 needs the scale too: unscaled, the upright bar would end at 250.
        Assert.Null(NameUnder(240f, 200f));
    }

    [Fact]
    public void World_space_canvases_come_after_the_overlays_nearest_first_and_read_the_same_from_behind()
    {
        // The canvases are given no camera of their own; this one, tagged as the main camera, is
        // the only one in the world.
        var eye = new SceneObject(World, "Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Attach<Camera>();
        UiCanvas far = WorldCanvas("Far", new Vector3(0f, 0f, 5f));
        UiCanvas near = WorldCanvas("Near", new Vector3(0f, 0f, 0f));
        // Fills the left half of a canvas 4 units wide: the anchor is at x = -2 and the centre 1
        // further, so it spans -2 to 0.
        UiImage nearLeft = MakeImage("Near left", near.Transform, new Vector2(0f, 0.5f), new Vector2(2f, 4f), new Vector2(1f, 0f));
        MakeImage("Far whole", far.Transform, new Vector2(0.5f, 0.5f), new Vector2(4f, 4f));
        Assert.Equal("Near left", NameUnder(380f, 300f));
        // 20 pixels right of the window's centre the near canvas is empty, so the search goes on
        // to the far one.
        Assert.Equal("Far whole", NameUnder(420f, 300f));

        UiCanvas overlay = MakeCanvas("Overlay");
        // Covers the whole 800 × 600 window, so it would hide both world canvases at any point.
        MakeImage("Overlay image", overlay.Transform, Vector2.Zero, new Vector2(800f, 600f), new Vector2(400f, 300f));
        Assert.Equal("Overlay image", NameUnder(380f, 300f));
        overlay.Enabled = false;

        // From behind, the near canvas is mirrored back: its left half is still on the viewer's left.
        eye.Transform.Position = new Vector3(0f, 0f, 20f);
        eye.Transform.Forward = new Vector3(0f, 0f, -1f);
        // Seen from z = 20, the canvas at z = 5 is the nearer one and its image covers both
        // points, so it is switched off to leave "Near" alone.
        far.Enabled = false;
        Assert.Equal("Near left", NameUnder(380f, 300f));
        Assert.Null(NameUnder(420f, 300f));
        _ = nearLeft;
    }

    /// <summary>
    /// Makes a canvas placed in the world, 4 × 4 world units around its position. The size is set
    /// by hand on the root rectangle, as pixel sizes would dwarf the scene.
    /// </summary>
    private UiCanvas WorldCanvas(string name, Vector3 position)
    {
        UiCanvas canvas = MakeCanvas(name, mode: CanvasMode.InWorld);
        canvas.Transform.Position = position;
        canvas.Owner.Get<UiRect>()!.SizeBeyondAnchors = new Vector2(4f, 4f);
        return canvas;
    }
}
