/*
 * Plays the feedback showcase scene for 600 frames of 1/60 s, ten seconds in all, and checks that
 * its animated pieces really moved. The test finds its objects once after loading, then updates
 * running minima, maxima, sets and counters after each step. The assertions come after the loop,
 * since a single frame cannot show that a value both left its start and came back. Framework
 * statics are reset before and after the test, because the world is made current globally.
 */
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class FeedbackShowcaseSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this constructor and Dispose bracket the test
    /// with clean statics.
    /// </summary>
    public FeedbackShowcaseSceneTests() => FrameworkStatics.ResetAll();

    public void Dispose() => FrameworkStatics.ResetAll();

    [Fact]
    public void Ten_seconds_of_the_showcase_play_every_piece_and_log_no_warning()
    {
        using CaptureLog log = Log.Capture();
        var world = new World(new WorldOptions { ScreenWidth = 1280, ScreenHeight = 720 }).MakeCurrent();
        // The build registers the real shader; a stand-in of the same name lets the camera effect set up.
        world.Shaders.Register(SSAO_GI_VIBRANCE.SHADER_NAME, "", "");
        world.Scenes.Catalog.Register(FeedbackShowcaseScene.Name, FeedbackShowcaseScene.Build);
        world.Scenes.Load(FeedbackShowcaseScene.Name);
        Transform cube = world.FindObject("Bouncing Cube")!.Transform;
        Transform ball = world.FindObject("Popping Ball")!.Transform;
        SceneObject appearing = world.FindObject("Pedestal")!.Transform.FindChild("Appearing Ball")!.Owner;
        Transform spinner = world.FindObject("Spinner")!.Transform;
        Quaternion spinnerStart = spinner.Rotation;
        DirectionalLight sun = world.FindFirst<DirectionalLight>()!;
        HealthBar bar = world.FindFirst<HealthBar>()!;
        ColorChangingProgressBar progress = world.FindFirst<ColorChangingProgressBar>()!;
        Transform risingText = world.FindObject("Rising Text Sign")!.Transform.FindChild(FeedbackShowcaseHud.RisingTextName)!;
        Transform banner = world.FindFirst<SlideInFromLeft>()!.Transform;
        Transform column = world.FindObject("Growing Column")!.Transform;
        DialFill dial = world.FindFirst<DialFill>()!;
        // Minima start at the largest float and maxima at zero, so the first frame replaces them.
        float shortestColumn = float.MaxValue, tallestColumn = 0f, fullestDial = 0f;
        var effectsSeen = new HashSet<string>();
        int mostEffectsAlive = 0;
        float smallestCube = float.MaxValue, largestBall = 0f, darkest = float.MaxValue;
        float barBrightest = 0f, barFaintestAfterShown = 1f, textLowest = float.MaxValue, textHighest = float.MinValue;
        var barColours = new HashSet<ColorF>();
        int appearances = 0;
        // Seeded with the state after loading, so a ball that is already visible is not counted as
        // an appearance.
        bool wasShown = appearing.Active;

        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(1f / 60f);
            smallestCube = MathF.Min(smallestCube, cube.LocalScale.X);
            largestBall = MathF.Max(largestBall, ball.LocalScale.X);
            darkest = MathF.Min(darkest, sun.Intensity);
            // Counts only the change from hidden to shown; a ball that stays visible for many
            // frames adds one.
            if (appearing.Active && !wasShown)
            {
                appearances++;
            }

            wasShown = appearing.Active;
            barBrightest = MathF.Max(barBrightest, bar._canvasGroup!.Alpha);
            // The faintest alpha is tracked only after the bar has been fully opaque once. Without
            // this, a bar that starts transparent and never fades out again would pass.
            if (barBrightest == 1f)
            {
                barFaintestAfterShown = MathF.Min(barFaintestAfterShown, bar._canvasGroup.Alpha);
            }

            barColours.Add(progress._progressBarImage!.Color);
            textLowest = MathF.Min(textLowest, risingText.Position.Y);
            textHighest = MathF.Max(textHighest, risingText.Position.Y);
            shortestColumn = MathF.Min(shortestColumn, column.LocalScale.Y);
            tallestColumn = MathF.Max(tallestColumn, column.LocalScale.Y);
            fullestDial = MathF.Max(fullestDial, dial.GetFill());
            // Templates carry the same component but are not playing, so they are left out of both
            // the count and the names.
            List<Platform.Effects.ParticleEffect> bursts = world.FindAll<Platform.Effects.ParticleEffect>().Where(e => !e.Owner.IsTemplate).ToList();
            mostEffectsAlive = Math.Max(mostEffectsAlive, bursts.Count);
            effectsSeen.UnionWith(bursts.Select(e => e.Owner.Name));
        }

        Assert.InRange(smallestCube, 0.6f, 0.65f);
        // The upper bound is 1.6 times the resting scale of 0.9, that is 1.44, plus a little for
        // rounding.
        Assert.InRange(largestBall, 1.2f, 1.6f * 0.9f + 1e-4f);
        Assert.Equal(Vector3.One * 0.9f, ball.LocalScale);
        Assert.Equal(3, appearances);
        Assert.True(world.FindFirst<SlideInFromLeft>()!._slideFinished);
        Assert.Equal(0f, darkest);
        // Together with the darkest value of 0 above, this shows the light went fully out and was
        // restored by the end.
        Assert.Equal(1f, sun.Intensity);
        Assert.NotEqual(spinnerStart, spinner.Rotation);
        Assert.Equal((1f, 0f), (barBrightest, barFaintestAfterShown));
        Assert.True(barColours.Count > 100, $"{barColours.Count} bar colours");
        Assert.InRange(textHighest - textLowest, 3.9f, 4f);
        // The shortest column is pinned to 2 × 0.382 = 0.764 within rounding, while the tallest
        // may lie between 1.98 and 2.4.
        Assert.InRange(shortestColumn, 2f * 0.382f - 1e-4f, 2f * 0.382f + 1e-4f);
        Assert.InRange(tallestColumn, 2f * 0.99f, 2f * 1.2f);
        Assert.InRange(fullestDial, 0.6f, 0.85f);
        // Effects are told apart by owner name, so two bursts sharing a name would count as one
        // and fail here.
        Assert.Equal(EffectTemplates.Bursts.Length, effectsSeen.Count);
        // At least two bursts must overlap, and the ceiling of six catches finished effects that
        // pile up.
        Assert.InRange(mostEffectsAlive, 2, 6);
        Assert.True(world.FindFirst<SSAO_GI_VIBRANCE>()!.isInit);

        // The slide settles 0.1 % of its distance short of the banner's place at the top centre.
        Assert.InRange(banner.Position.X, 640f - 1.4f - 1e-3f, 640f);
        // Read before Shutdown, so messages logged while the world closes are not judged here.
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
