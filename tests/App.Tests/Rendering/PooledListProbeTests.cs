/*
 * Builds a scrolled pooled list in a real window and judges it by its red pixels. The rows are
 * drawn from a template registered in the world, the list asks a stand-alone owner component how
 * many elements exist, and the content is moved before the first captured step. One capture then
 * feeds all the checks: enough red, none of it outside the viewport, both edges cut through a row,
 * and the right number of rows down one column.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.UI;
using QuelmEngine;

namespace App.Tests.Rendering;

/// <summary>
/// A pooled list whose rows carry canvases of their own, scrolled so rows are cut at both edges, in a real window:
/// rows must show inside the viewport and nothing outside it, though the pool keeps a row beyond each edge.
/// </summary>
public sealed class PooledListProbeTests : IClassFixture<SharedProbeWindow>
{
    // The viewport in screen points from the bottom-left.
    private const int Left = 200;
    private const int Bottom = 80;
    private const int Size = 200;

    private readonly SharedProbeWindow _shared;

    public PooledListProbeTests(SharedProbeWindow shared) => _shared = shared;

    private sealed class Rows : Component, ScrollingPooledListBase.IOwner
    {
        /// <summary>
        /// Fifty elements against a pool of ten, so the list cannot show them all by giving each a
        /// row of its own.
        /// </summary>
        public int _pElementCount => 50;

        public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
        }

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
        }
    }

    [SkippableFact]
    public void Rows_with_their_own_canvas_show_inside_the_viewport_and_nothing_outside_it()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        using var window = new ProbeWindow(_shared);
        World world = window.World;
        window.Camera("Eye", new Vector3(0f, 0f, -10f), new ColorF(0.1f, 0.1f, 0.12f));
        // Each row is 40 points high and paints itself red, which is why the owner's two element
        // callbacks can stay empty.
        world.Resources.RegisterTemplate("Probe Row", root =>
        {
            root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(0f, 40f));
            root.Attach<UiImage>(i => i.Color = new ColorF(1f, 0f, 0f));
            // The row's own canvas is the case under test: the viewport's clipping has to reach
            // rows that draw through a nested canvas.
            root.Attach<UiCanvas>(c => c.DrawOrder = 1);
        });
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        Transform canvas = canvasObject.Attach<UiCanvas>().Transform;
        Rows owner = new SceneObject(world, "Owner").Attach<Rows>();
        var listObject = new SceneObject(world, "List", canvas);
        listObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeBeyondAnchors = new Vector2(Size, Size);
            r.AnchoredAt = new Vector2(Left, Bottom);
        });
        VerticalScrollingPooledList list = listObject.Attach<VerticalScrollingPooledList>(l =>
        {
            l._owner = owner;
            l._listElementUIPrefab = world.Resources.TryLoadTemplate("Probe Row");
            l._listElementUIPoolSize = 10;
            l._listElementSpacing = 10f;
            l._listElementAllocPadding = 1;
        });
        // A row starts every 50 points (40 high plus 10 spacing), so moving the content up by 75
        // hides row 0 (0 to 40) and cuts into row 1 (50 to 90).
        list._contentTrans!.AnchoredAt = new Vector2(0f, 75f);

        FramePixels frame = window.Capture("pooled-list", frames: 4);
        // Turns the bottom-left layout into image rows counted from the top: 360 - (80 + 200) =
        // 80, so the viewport covers rows 80 to 279.
        int top = ProbeWindow.Height - (Bottom + Size);
        List<(int X, int Y)> red = frame.Where(IsRed);
        List<(int X, int Y)> inside = frame.Where(IsRed, Left, top, Size, Size);

        Assert.True(inside.Count > 2000, $"only {inside.Count} row pixels inside the viewport");
        // The inside pixels are a subset of all red ones, so equal counts mean no red lies outside
        // the viewport.
        Assert.Equal(inside.Count, red.Count);
        Assert.True(IsRed(frame.At(Left + 100, top + 1)) && IsRed(frame.At(Left + 100, top + Size - 2)), "rows are cut at both edges");

        // Scrolled by 75: rows 1 to 5 show, the first cut to 15 points and the last to 25.
        int runs = 0;
        for (int y = top; y < top + Size; y++)
        {
            // Counts only the first pixel of each red run, one whose upper neighbour is not red.
            // At the top edge that neighbour lies just outside the viewport, so a cut first row
            // still counts.
            runs += IsRed(frame.At(Left + 100, y)) && !IsRed(frame.At(Left + 100, y - 1)) ? 1 : 0;
        }

        Assert.Equal(5, runs);
    }

    private static bool IsRed(ColorF c) => c.R > 0.8f && c.G < 0.25f && c.B < 0.25f;
}
