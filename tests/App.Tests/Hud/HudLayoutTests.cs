/*
 * Plays the App from loading to the shop at a chosen window size and compares where the HUD stands
 * in each state. Run drives one whole pass and calls Record at five points; Record stores each
 * visible element's rectangle as a share of the window, under the state and the path PathOf
 * builds. The tests then work on the finished Layout alone, with no world running. Run resets the
 * framework statics first, so a test can call it several times in a row.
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

namespace App.Tests.Hud;

/// <summary>
/// The App's screens laid out headless at several window sizes: in each state of a day every drawn HUD element stays
/// inside the window, at every 16:9 size it takes the same share of the window as at 1280 × 720, the day's card stands
/// in the middle and the shop's cards leave the cleaner in view.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    /// <summary>
    /// In pixels this is about 5 of 1280 across and 3 of 720 down.
    /// </summary>
    private const float ShareTolerance = 0.004f;
    /// <summary>
    /// Key of an entry that is no HUD element: a rectangle of zero size at the cleaner's point on
    /// screen.
    /// </summary>
    private const string Cleaner = "the cleaner";

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-hud-layout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    /// <summary>Each drawn element's rectangle as shares of the window, by state and element path.</summary>
    private sealed class Layout : Dictionary<(string State, string Element), RectF>;

    /// <summary>
    /// The two 16:9 sizes are held to the bounds and to the 1280 × 720 shares, the 4:3 and 21:9
    /// sizes to the bounds alone, as their elements may take other shares.
    /// </summary>
    [Fact]
    public void Every_screen_stays_inside_the_window_and_keeps_its_share_from_800x450_to_1920x1080_and_from_4_3_to_21_9()
    {
        (int Width, int Height)[] sameShape = { (800, 450), (1920, 1080) };
        (int Width, int Height)[] otherShapes = { (960, 720), (1680, 720) };
        Layout reference = Run(1280, 720);
        // A state in which nothing was recorded would pass the loops below unseen, so each must
        // have at least one entry.
        Assert.All(new[] { "loading", "intro", "clean", "day complete", "shop" }, state => Assert.Contains(reference.Keys, k => k.State == state));

        // Problems are gathered and reported together, so one failing run names the elements at
        // fault in all sizes.
        var problems = new List<string>();
        foreach ((int width, int height) in sameShape.Concat(otherShapes).Prepend((1280, 720)))
        {
            // The 1280 × 720 pass is reused here, which saves playing the same day twice.
            Layout layout = width == 1280 && height == 720 ? reference : Run(width, height);
            foreach (((string state, string element), RectF share) in layout)
            {
                // A right edge at 1.003 still passes and one at 1.005 fails. The cleaner's entry
                // is in the layout too, so it must also be inside the window.
                if (share.XMin < -ShareTolerance || share.YMin < -ShareTolerance || share.XMax > 1f + ShareTolerance || share.YMax > 1f + ShareTolerance)
                {
                    problems.Add($"{width}x{height} {state}: {element} leaves the window at {Describe(share)}");
                }

                // An element with no entry in the reference has nothing to compare with and is
                // held to the bounds alone.
                if (sameShape.Contains((width, height)) && reference.TryGetValue((state, element), out RectF expected) && !Near(share, expected))
                {
                    problems.Add($"{width}x{height} {state}: {element} at {Describe(share)}, at 1280x720 {Describe(expected)}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void In_the_shop_the_cleaner_stands_clear_of_both_cards_from_4_3_to_21_9()
    {
        foreach ((int width, int height) in new[] { (960, 720), (1000, 700), (1280, 720), (1680, 720) })
        {
            Layout layout = Run(width, height);
            RectF cleaner = layout[("shop", Cleaner)];
            foreach (((string state, string element), RectF share) in layout)
            {
                // Cards are recognised by the end of their path, so a renamed card object would
                // drop out of this check.
                bool card = element.EndsWith("Card", StringComparison.Ordinal);
                Assert.False(state == "shop" && card && share.Contains(new System.Numerics.Vector2(cleaner.X, cleaner.Y)), $"{width}x{height}: {element} covers the cleaner");
            }
        }
    }

    [Fact]
    public void The_day_complete_card_and_its_continue_button_stand_in_the_middle_of_the_window()
    {
        Layout layout = Run(1280, 720);
        foreach (string name in new[] { "/DayCard", "/" + DayManager.DAY_CONTINUE_BUTTON })
        {
            // Single throws unless exactly one recorded path ends with the name, so a missing or
            // doubled card fails here.
            RectF share = layout.Single(p => p.Key.State == "day complete" && p.Key.Element.EndsWith(name, StringComparison.Ordinal)).Value;
            // The share's horizontal centre is turned back into pixels and must lie within 2 of
            // 640.
            Assert.InRange((share.XMin + share.XMax) / 2f * 1280f, 638f, 642f);
        }
    }

    /// <summary>
    /// The states must come in this order, because each wait starts from the state before it. The
    /// steps between a wait and its Record give the screen time to finish moving.
    /// </summary>
    private Layout Run(int width, int height)
    {
        FrameworkStatics.ResetAll();
        var layout = new Layout();
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, null, new AppPaths(_dataFolder + "-" + width + "x" + height)).MakeCurrent();
        world.Screen.SetSize(width, height);
        world.Boot();
        Assert.True(StepUntil(world, () => ScreenLoading._pInstance is { _pIsShowing: true }, 2f), "no loading screen");
        Step(world, 2);
        Record(world, "loading", layout);

        // The intro counts as reached once its text reads DAY 1, which also requires that the day
        // manager exists.
        Assert.True(StepUntil(world, () => DayManager._instance?._matchIntroCountdownText is { Text: "DAY 1" }, 20f), "no day intro");
        Step(world, 20);
        Record(world, "intro", layout);

        Assert.True(StepUntil(world, () => DayManager.CLEAN_STARTED, 10f), "the clean never started");
        Step(world, 30);
        Record(world, "clean", layout);

        // Time runs out: the card slides in at once.
        DayManager._instance!._matchTime = 0f;
        Step(world, 90);
        Record(world, "day complete", layout);

        // The day is continued by a direct call and not by a click, so the pass does not depend on
        // where the button stands.
        DayManager.ContinueToNextDay();
        // The scene can be active while the fade still runs, so the wait is for both.
        Assert.True(StepUntil(world, () => world.Scenes.ActiveScene?.Name == DayStartScene.Name && SceneFade.Of(world) is { IsFading: false }, 8f), "no shop");
        Step(world, 30);
        Record(world, "shop", layout);
        // The point is one unit above the player's position, and its pixels are divided by the
        // window size to match the other entries.
        System.Numerics.Vector3 cleaner = world.Rendering.MainCamera!.WorldToScreenPoint(Player._instance!.Transform.Position + System.Numerics.Vector3.UnitY);
        layout[("shop", Cleaner)] = new RectF(cleaner.X / width, cleaner.Y / height, 0f, 0f);
        world.Shutdown();
        return layout;
    }

    private static void Record(World world, string state, Layout layout)
    {
        float width = world.Screen.Width;
        float height = world.Screen.Height;
        foreach (UiDrawable drawable in world.FindAll<UiDrawable>())
        {
            // Skips what a player would not see on the screen itself: disabled elements or
            // canvases, canvases in the world, elements almost transparent, and labels with no
            // text.
            if (!drawable.IsActiveAndEnabled || UiCanvas.Of(drawable.Owner) is not { } canvas || canvas.Outermost.EffectiveMode == CanvasMode.InWorld
                || !canvas.Outermost.IsActiveAndEnabled || UiShown.Alpha(drawable) < 0.05f || drawable is UiLabel { Text: "" })
            {
                continue;
            }

            RectF r = drawable.Rect.GetScreenSpaceRect();
            if (r.Width < 1f || r.Height < 1f)
            {
                continue;
            }

            // Dividing by the window size makes passes comparable: 320 pixels of 1280 and 200 of
            // 800 are both 0.25. Two elements with the same path share one entry, and the later
            // one stays.
            layout[(state, PathOf(drawable.Owner))] = new RectF(r.X / width, r.Y / height, r.Width / width, r.Height / height);
        }
    }

    /// <summary>
    /// Walks from the object up to its root and then reverses the names, so a child B of a root A
    /// gives A/B.
    /// </summary>
    private static string PathOf(SceneObject sceneObject)
    {
        var names = new List<string>();
        for (Transform? t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.Owner.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Position and size must both agree: shares of 0.500 and 0.503 are near, 0.500 and 0.505 are
    /// not.
    /// </summary>
    private static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < ShareTolerance && MathF.Abs(a.Y - b.Y) < ShareTolerance
        && MathF.Abs(a.Width - b.Width) < ShareTolerance && MathF.Abs(a.Height - b.Height) < ShareTolerance;

    /// <summary>
    /// The invariant culture keeps the decimal point, so commas only separate the numbers.
    /// </summary>
    private static string Describe(RectF share) => FormattableString.Invariant($"({share.X:F3}, {share.Y:F3}, {share.Width:F3} x {share.Height:F3})");


}
