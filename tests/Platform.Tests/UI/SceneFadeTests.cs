/*
 * Checks the fade that darkens the screen, loads a scene while it is black and clears again. The
 * constructor registers the scenes, makes "Start" active and creates the fade; each test then
 * calls FadeToScene and steps the world frame by frame, watching Alpha, IsFading and the active
 * scene. Alpha runs from 0, clear, to 1, black, and the load belongs to the step that reaches 1.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.UI;
using Quelm.TestSupport;

namespace Platform.Tests.UI;

public sealed class SceneFadeTests : UiTest
{
    private readonly ScriptedTouches _touches = new();
    private readonly SceneFade _fade;
    /// <summary>
    /// Counts how often the target scene is built, which shows both a load that comes too early and
    /// one that is repeated.
    /// </summary>
    private int _targetBuilds;

    public SceneFadeTests()
    {
        World.Scenes.Catalog.Register("Start", _ => { });
        World.Scenes.Catalog.Register("Target", _ => _targetBuilds++);
        World.Scenes.Load("Start");
        World.Step(Frame60);
        Ui.Pointer.Source = _touches;
        _fade = SceneFade.Create(new SceneObject(World, "Fade"));
        World.Step(Frame60);
    }

    /// <summary>
    /// Steps to black are 1 / rate rounded up: 1 / 0.0375 = 26.7 gives 27, and 1 / 0.375 = 2.7
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.0375f, 27)]
    [InlineData(0.375f, 3)]
    public void Reaches_black_after_the_steps_its_rate_needs_loads_once_there_and_fades_back(float rate, int stepsToBlack)
    {
        _fade.FadeToScene("Target", ColorF.Black, rate);
        // Stops one step short of black, so that the next step can be checked by itself.
        for (int i = 1; i < stepsToBlack; i++)
        {
            World.Step(Frame60);
            Assert.True(_fade.Alpha < 1f, $"black too early, at step {i}");
        }

        Assert.Equal(0, _targetBuilds);
        World.Step(Frame60);
        // The last step would overshoot, as 3 × 0.375 = 1.125, so Alpha is held at exactly 1.
        Assert.Equal(1f, _fade.Alpha);
        Assert.Equal(1, _targetBuilds);
        Assert.Equal("Target", World.Scenes.ActiveScene?.Name);

        // The first frame in the new scene carries its build time and does not advance the fade.
        World.Step(Frame60);
        Assert.Equal(1f, _fade.Alpha);
        World.Step(Frame60);
        Assert.True(_fade.Alpha < 1f);
        // One step back has already been taken, so this limit is enough, and a fade that never
        // ends fails below instead of looping on.
        for (int i = 0; i < stepsToBlack && _fade.IsFading; i++)
        {
            World.Step(Frame60);
        }

        Assert.False(_fade.IsFading);
        Assert.Equal(0f, _fade.Alpha);
        Assert.Equal(1, _targetBuilds);
    }

    /// <summary>
    /// At 30 frames a second and a rate of 0.0375 the way takes 13.3 frames, so 14. At 144 it comes
    /// to exactly 64, where a rounding error could make it 65 without the small amount taken off.
    /// </summary>
    [Theory]
    [InlineData(0.0375f, 30)]
    [InlineData(0.0375f, 60)]
    [InlineData(0.0375f, 144)]
    [InlineData(0.375f, 30)]
    [InlineData(0.375f, 144)]
    public void Black_and_back_take_the_same_game_time_at_any_frame_rate(float rate, int fps)
    {
        // The rate is per 1/60 s, so either way takes 1 / (60 × rate) seconds, rounded up to whole frames.
        int frames = (int)Math.Ceiling(fps / (60.0 * rate) - 1e-3);
        float frame = 1f / fps;
        _fade.FadeToScene("Target", ColorF.Black, rate);

        Assert.Equal(frames, FramesUntil(() => _fade.Alpha >= 1f, frame));
        Assert.Equal("Target", World.Scenes.ActiveScene?.Name);
        // The frame that carries the scene's build time is left out of the count, since the fade
        // stands still in it.
        World.Step(frame);
        Assert.Equal(frames, FramesUntil(() => !_fade.IsFading, frame));
        Assert.Equal(0f, _fade.Alpha);
    }

    /// <summary>
    /// Steps first and then tests, so the result includes the step that met the condition. Gives -1
    /// after 1000 steps, so a stuck fade fails the comparison instead of hanging the run.
    /// </summary>
    private int FramesUntil(Func<bool> condition, float frame)
    {
        for (int count = 1; count <= 1000; count++)
        {
            World.Step(frame);
            if (condition())
            {
                return count;
            }
        }

        return -1;
    }

    [Fact]
    public void A_second_request_during_a_fade_is_ignored_with_a_warning()
    {
        // Building this scene throws, so it cannot be loaded unnoticed.
        World.Scenes.Catalog.Register("Other", _ => throw new InvalidOperationException("must not load"));
        _fade.FadeToScene("Target", ColorF.Black, 0.375f);
        World.Step(Frame60);
        _fade.FadeToScene("Other", ColorF.Black, 0.375f);
        // Enough for the whole first fade at this rate, 3 steps each way and the held frame
        // between, so a queued second request would have had time to start.
        for (int i = 0; i < 10; i++)
        {
            World.Step(Frame60);
        }

        Assert.Equal("Target", World.Scenes.ActiveScene?.Name);
        Assert.Equal(1, Logged.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_click_during_the_fade_reaches_no_button()
    {
        UiCanvas canvas = MakeCanvas();
        canvas.Owner.KeepAcrossLoads();
        UiImage image = MakeImage("Button", canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f));
        int clicks = 0;
        image.Owner.Attach<UiButton>().AddClickHandler(() => clicks++);
        // At this rate black takes 27 steps, so press and release both fall in the early, still
        // mostly clear part of the fade.
        _fade.FadeToScene("Target", ColorF.Black, 0.0375f);
        World.Step(Frame60);
        _touches.Press(100f, 100f);
        World.Step(Frame60);
        _touches.Release(100f, 100f);
        World.Step(Frame60);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_unknown_scene_logs_and_fades_back_without_loading()
    {
        _fade.FadeToScene("Nowhere", ColorF.Black, 0.375f);
        // Leaves room for the way to black and back, so the fade must have cleared the screen by
        // itself although no scene was loaded.
        for (int i = 0; i < 12; i++)
        {
            World.Step(Frame60);
        }

        Assert.False(_fade.IsFading);
        Assert.Equal(0f, _fade.Alpha);
        Assert.Equal("Start", World.Scenes.ActiveScene?.Name);
        Assert.Single(Logged.TextsAt(LogLevel.Error), t => t.Contains("\"Nowhere\"", StringComparison.Ordinal));
    }
}
