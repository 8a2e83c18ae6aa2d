/*
 * Checks that a row layout places its children side by side, centred in their panel. Row builds a
 * panel in the middle of the window with children of given widths and pivots; the layout then runs
 * through a direct Arrange call or as part of a frame. Results are compared as left edges measured
 * from the window's centre, within a small tolerance.
 */
using System.Numerics;
using Platform.Tests.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RowLayoutTests : UiTest
{
    /// <summary>Children of uneven widths and pivots, so a layout that sums equal widths or ignores pivots is seen.</summary>
    private (UiRowLayout Row, UiRect[] Children) Row(params (float Width, float PivotX)[] children)
    {
        UiCanvas canvas = MakeCanvas();
        UiRect panel = MakeRect("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 100f));
        UiRowLayout row = panel.Owner.Attach<UiRowLayout>(r => r.Spacing = 10f);
        // Each child starts with the same offset, (50, -7), so Arrange has to replace the x and
        // leave the y alone.
        UiRect[] rects = children
            .Select((c, i) => MakeRect("Child " + i, panel.Transform, new Vector2(0f, 1f), new Vector2(c.Width, 40f), new Vector2(50f, -7f), new Vector2(c.PivotX, 0.5f)))
            .ToArray();
        return (row, rects);
    }

    /// <summary>
    /// 400 is half the window's width and the panel is centred there, so 0 is the middle of the
    /// row.
    /// </summary>
    private static float[] Lefts(IEnumerable<UiRect> rects) => rects.Select(r => Corners(r).Low.X - 400f).ToArray();

    [Fact]
    public void Children_line_up_left_to_right_centred_with_the_spacing_between_and_keep_their_height_offset()
    {
        (UiRowLayout row, UiRect[] children) = Row((40f, 0.5f), (100f, 0f), (20f, 1f));

        row.Arrange();

        // 40 + 100 + 20 + two gaps of 10 = 180, centred: −90 … 90.
        Assert.Equal(new[] { -90f, -40f, 70f }, Lefts(children), new FloatComparer());
        Assert.All(children, c => Assert.Equal(-7f, c.AnchoredAt.Y, 3));
    }

    /// <summary>
    /// Only the children still placed are listed. Without the middle one, 40 + 10 + 20 = 70 starts
    /// at -35 and the next at 15; without the first, 100 + 10 + 20 = 130 starts at -65 and the next
    /// at 45.
    /// </summary>
    public static TheoryData<string, Action<UiRect[]>, float[]> Skipped => new()
    {
        { "middle child switched off", c => c[1].Owner.Active = false, new[] { -35f, 15f } },
        { "middle child destroyed, still in the hierarchy until the frame ends", c => c[1].Owner.Destroy(), new[] { -35f, 15f } },
        { "first child without a rectangle", c => c[0].Owner.World.DestroyNow(c[0]), new[] { -65f, 45f } },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Children_switched_off_destroyed_or_without_a_rectangle_take_no_room(string what, Action<UiRect[]> arrange, float[] lefts)
    {
        (UiRowLayout row, UiRect[] children) = Row((40f, 0.5f), (100f, 0.5f), (20f, 0.5f));
        float[] placed = [];
        // Runs inside the frame, because a destroyed child stays in the hierarchy only until the
        // frame ends; after the step that case could no longer be seen.
        new SceneObject(World, "Driver").Attach<Support.FrameProbe>(p => p.WhenFrame = _ =>
        {
            arrange(children);
            row.Arrange();
            // IsAlive is asked first, so the owner of a destroyed rectangle is not looked up.
            placed = Lefts(children.Where(c => c.IsAlive && c.Owner.Active));
        });

        World.Step(Frame60);

        Assert.True(lefts.SequenceEqual(placed, new FloatComparer()), what + ": " + string.Join(", ", placed));
    }

    [Fact]
    public void A_child_added_during_a_frame_is_in_place_by_the_end_of_that_frame()
    {
        (_, UiRect[] children) = Row((40f, 0.5f));
        World.Step(Frame60);

        MakeRect("Late", children[0].Transform.Parent!, Vector2.Zero, new Vector2(40f, 40f));
        World.Step(Frame60);

        // Nothing calls Arrange here. Alone the child would start at -20; with the late one the
        // row is 40 + 10 + 40 = 90 wide and starts at -45.
        Assert.Equal(new[] { -45f }, Lefts(children), new FloatComparer());
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
