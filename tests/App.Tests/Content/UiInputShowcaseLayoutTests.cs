/*
 * Boots the App straight into the showcase scene at a given window size, lets it settle, and takes
 * one snapshot of the drawn elements. The snapshot is split by outermost canvas into the
 * showcase's own elements and the rest. The own labels are checked for line count, and the own
 * opaque images serve as the covers that must hide the others. Shows decides what enters the
 * snapshot and Covers compares two screen rectangles.
 */
using App.Startup;
using App.Tests.Support;
using Game;
using Platform;
using Platform.Lifecycle;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

using static App.Tests.Support.Frames;

namespace App.Tests.Content;

/// <summary>
/// The UI input showcase over the start-up HUD, headless at several window sizes: every caption stands on one line,
/// and nothing of the HUD below shows beside the showcase's opaque pieces.
/// </summary>
public sealed class UiInputShowcaseLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each window size starts with a data folder of
    /// its own.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-ui-showcase-" + Guid.NewGuid().ToString("N"));

    public UiInputShowcaseLayoutTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(1900, 1000)]
    public void Every_caption_keeps_to_one_line_and_the_hud_below_stays_covered(int width, int height)
    {
        World world = AppComposition.CreateWorld(
            new AppOptions { Headless = true, SceneName = UiInputShowcaseScene.Name }, null, new AppPaths(_dataFolder)).MakeCurrent();
        // The size is set before Boot, so the start-up screens are laid out for it from the first
        // frame.
        world.Screen.SetSize(width, height);
        world.Boot();
        Assert.True(StepUntil(world, () => world.Scenes.IsLoaded(UiInputShowcaseScene.Name), 5f), "the showcase did not load");
        Step(world, 180);

        UiCanvas showcase = world.FindObject("UiInputShowcase Canvas")!.Get<UiCanvas>()!;
        // Empty labels draw nothing and would otherwise be reported as peeking out. ToList fixes
        // the snapshot that both checks share.
        List<UiDrawable> drawn = world.FindAll<UiDrawable>().Where(d => Shows(d) && d is not UiLabel { Text: "" }).ToList();
        // Comparing the outermost canvas also counts elements on canvases nested inside the
        // showcase as its own.
        List<UiDrawable> own = drawn.Where(d => UiCanvas.Of(d.Owner)!.Outermost == showcase).ToList();
        // An empty list would let the caption check pass without looking at anything.
        Assert.NotEmpty(own);

        string[] wrapped = own.OfType<UiLabel>().Where(l => l.Layout.LineCount > 1).Select(l => l.Text).ToArray();
        Assert.True(wrapped.Length == 0, $"{width}x{height}: wrapped captions {string.Join(", ", wrapped)}");

        List<RectF> opaque = own.Where(d => d is UiImage && UiShown.Alpha(d) >= 0.99f).Select(d => d.Rect.GetScreenSpaceRect()).ToList();
        // One opaque piece must cover an element completely; two pieces that hide half each do not
        // count. Canvases in the world and elements at 0.05 alpha or less are left out.
        string[] peeking = drawn.Except(own)
            .Where(d => UiCanvas.Of(d.Owner)!.Outermost.EffectiveMode != CanvasMode.InWorld && UiShown.Alpha(d) > 0.05f)
            .Where(d => !opaque.Exists(o => Covers(o, d.Rect.GetScreenSpaceRect())))
            .Select(d => d.Owner.Name).ToArray();
        Assert.True(peeking.Length == 0, $"{width}x{height}: the HUD shows {string.Join(", ", peeking)}");
        world.Shutdown();
    }

    private static bool Shows(UiDrawable drawable) =>
        drawable.IsActiveAndEnabled && UiCanvas.Of(drawable.Owner) is { } canvas && canvas.Outermost.IsActiveAndEnabled
        && drawable.Rect.GetScreenSpaceRect() is { Width: >= 1f, Height: >= 1f };

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: a cover starting at 10.4 still covers
    /// an element starting at 10.
    /// </summary>
    private static bool Covers(RectF over, RectF under) =>
        over.XMin <= under.XMin + 0.5f && over.YMin <= under.YMin + 0.5f && over.XMax >= under.XMax - 0.5f && over.YMax >= under.YMax - 0.5f;
}
