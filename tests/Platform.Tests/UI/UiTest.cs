/*
 * Base for the interface tests: it opens a world of fixed size and builds canvases, rectangles and
 * images in it without scene files. A test makes a canvas first and passes its transform as the
 * parent of what it builds next. MakeImage goes through MakeRect, so both place things by the same
 * rules.
 */
using System.Numerics;
using Platform.Tests.Support;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless world with an 800 × 600 window and helpers to build canvases and rectangles in code.</summary>
public abstract class UiTest : WorldTest
{
    protected UiTest() : base(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 })
    {
    }

    protected UserInterface Ui => UserInterface.Of(World);

    protected UiCanvas MakeCanvas(string name = "Canvas", int order = 0, CanvasMode mode = CanvasMode.Overlay, Transform? parent = null)
    {
        var sceneObject = new SceneObject(World, name, parent);
        sceneObject.Attach<UiRect>();
        UiCanvas canvas = sceneObject.Attach<UiCanvas>();
        canvas.Mode = mode;
        canvas.DrawOrder = order;
        return canvas;
    }

    /// <summary>A rectangle with point anchors at <paramref name="anchor"/>, sized and offset in parent units.</summary>
    protected UiRect MakeRect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 at = default, Vector2? pivot = null)
    {
        // With anchor (0, 0), size 200 × 200 and offset (200, 200), the default centre pivot makes
        // the rectangle span 100 to 300 on both axes. The pivot is nullable so that an explicit
        // zero stays distinct from no pivot given.
        var sceneObject = new SceneObject(World, name, parent);
        UiRect rect = sceneObject.Attach<UiRect>();
        rect.AnchorPoint = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeBeyondAnchors = size;
        rect.AnchoredAt = at;
        return rect;
    }

    protected UiImage MakeImage(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 at = default)
    {
        UiRect rect = MakeRect(name, parent, anchor, size, at);
        return rect.Owner.Attach<UiImage>();
    }

    protected static (Vector2 Low, Vector2 High) Corners(UiRect rect)
    {
        // Corners 0 and 2 are diagonal opposites, so together they bound the rectangle; depth is
        // dropped.
        Vector3[] corners = rect.WorldCorners();
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
