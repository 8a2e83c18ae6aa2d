using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class FeedbackShowcaseSceneTests : IDisposable
{
    public FeedbackShowcaseSceneTests() => FrameworkStatics.ResetAll();

    public void Dispose() => FrameworkStatics.ResetAll();

    [Fact]
    public void Ten_seconds_of_the_showcase_play_every_piece_and_log_no_warning()
    {
        using CaptureLog log = Log.Capture();
        var world = new World().MakeCurrent();
        world.Scenes.Catalog.Register(FeedbackShowcaseScene.Name, FeedbackShowcaseScene.Build);
        world.Scenes.Load(FeedbackShowcaseScene.Name);
        Transform cube = world.FindObject("Bouncing Cube")!.Transform;
        Transform ball = world.FindObject("Popping Ball")!.Transform;
        SceneObject appearing = world.FindObject("Pedestal")!.Transform.FindChild("Appearing Ball")!.Owner;
        Transform spinner = world.FindObject("Spinner")!.Transform;
        Quaternion spinnerStart = spinner.Rotation;
        DirectionalLight sun = world.FindFirst<DirectionalLight>()!;
        float smallestCube = float.MaxValue, largestBall = 0f, darkest = float.MaxValue;
        int appearances = 0;
        bool wasShown = appearing.Active;

        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(1f / 60f);
            smallestCube = MathF.Min(smallestCube, cube.LocalScale.X);
            largestBall = MathF.Max(largestBall, ball.LocalScale.X);
            darkest = MathF.Min(darkest, sun.Intensity);
            if (appearing.Active && !wasShown)
            {
                appearances++;
            }

            wasShown = appearing.Active;
        }

        Assert.InRange(smallestCube, 0.6f, 0.65f);
        Assert.InRange(largestBall, 1.2f, 1.6f * 0.9f + 1e-4f);
        Assert.Equal(Vector3.One * 0.9f, ball.LocalScale);
        Assert.Equal(3, appearances);
        Assert.True(world.FindFirst<SlideInFromLeft>()!._slideFinished);
        Assert.Equal(0f, darkest);
        Assert.Equal(1f, sun.Intensity);
        Assert.NotEqual(spinnerStart, spinner.Rotation);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
        world.Shutdown();
    }
}
