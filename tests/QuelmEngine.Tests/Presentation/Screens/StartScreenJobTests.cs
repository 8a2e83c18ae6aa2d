/*
 * Checks that ScreenFlowInit and ScreenLoader reach FINISHED whether or not they can show a
 * screen. Each test works in its own ServiceWorld, which Dispose tears down: it prepares the
 * screen or the failure, creates the job, then steps frames until the job reports its end. The
 * last test goes through DefaultSceneLoader instead, so there the loaded scene creates the job.
 * The service registration and the start-screen switch are static, so tests set them before the
 * job exists.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>The start-screen job: it shows its screen unless start screens are off, and never holds start-up up.</summary>
public sealed class StartScreenJobTests : IDisposable
{
    private readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ScreenFlowInit NewJob(string screenName) =>
        new SceneObject(_world.World, "ScreenFlowInit").Attach<ScreenFlowInit>(j => j._screenName = screenName);

    /// <summary>
    /// The state is tested before each step, so a job that is already done takes no frame. The
    /// limit of ten frames makes a stuck job fail the assertion below instead of hanging the run.
    /// </summary>
    private void StepUntilFinished(InitialisationObject job)
    {
        for (int frame = 0; frame < 10 && job._pInitialisationState != InitialisationState.FINISHED; frame++)
        {
            _world.Step();
        }

        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
    }

    [Fact]
    public void The_job_shows_its_screen_in_the_main_flow()
    {
        ScreenA start = _world.Place<ScreenA>("Start");
        _world.Start();

        StepUntilFinished(NewJob("Start"));

        Assert.Same(start, _world.Facade._pCurrentScreen);
        Assert.True(start.Owner.Active);
    }

    [Fact]
    public void A_job_started_while_start_screens_are_off_finishes_without_showing()
    {
        ScreenA start = _world.Place<ScreenA>("Start");
        _world.Start();
        ScreenFlowInit.DisableAll(new BooleanStateRequests.Context("loader"));

        StepUntilFinished(NewJob("Start"));

        Assert.False(start._pIsShowing);
        Assert.Null(_world.Facade._pCurrentScreen);
    }

    /// <summary>
    /// A null registration and a destroyed service object must both lead to the same logged error
    /// and to a normal end of start-up.
    /// </summary>
    [Theory]
    [InlineData("no service")]
    [InlineData("destroyed service")]
    public void Without_a_live_service_the_job_logs_and_start_up_still_finishes(string situation)
    {
        if (situation == "no service")
        {
            Facades<ScreenFacade>.Register(null);
        }
        else
        {
            _world.Start();
            _world.ServiceObject.Destroy();
        }

        ScreenFlowInit job = NewJob("Start");
        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;
        int finished = 0;
        // Subscribed before the first step so that an early finish is not missed. Counting,
        // together with the extra step after the job ends, exposes an event raised twice.
        facade._pOnFinished += () => finished++;

        StepUntilFinished(job);
        _world.Step();

        Assert.Equal(1, finished);
        Assert.True(_world.Framework.Log.Contains(LogLevel.Error, "[ScreenFlowInit] Screen Facade not found!"));
    }

    [Fact]
    public void A_screen_loader_without_a_live_service_logs_and_finishes()
    {
        Facades<ScreenFacade>.Register(null);
        ScreenLoader loader = new SceneObject(_world.World, "ScreenLoader").Attach<ScreenLoader>(l =>
            l.screensToLoad = [new ScreenLoaderInfo(_world.Template<ScreenB>("Orphan"))]);

        StepUntilFinished(loader);

        Assert.True(_world.Framework.Log.Contains(LogLevel.Error, "[ScreenLoader] No ScreenFacade"));
        // No ScreenB instance may exist, which shows the loader gave up before creating the screen
        // from its template.
        Assert.Null(ScreenB._pInstance);
    }

    [Fact]
    public void A_scene_loaded_while_ignoring_start_screens_does_not_show_its_start_screen()
    {
        ScreenA start = _world.Place<ScreenA>("Start");
        _world.Start();
        _world.World.Scenes.Catalog.Register("Main", _ => { });
        _world.World.Scenes.Catalog.Register("Level", b => b.Object("ScreenFlowInit").Attach<ScreenFlowInit>(j => j._screenName = "Start"));
        _world.World.Scenes.Load("Main");
        var results = new List<bool>();

        DefaultSceneLoader.LoadLevel("Level", false, false, false, ok => results.Add(ok), true, true);
        // Waits for the load callback for at most 20 frames; an empty list then fails the
        // comparison below.
        for (int frame = 0; frame < 20 && results.Count == 0; frame++)
        {
            _world.Step();
        }

        Assert.Equal([true], results);
        // Finding a finished job proves that the loaded scene did run it, so the hidden screen
        // comes from the suppression and not from a missing job. The switch must also be off again
        // once the load is over.
        Assert.Equal(InitialisationState.FINISHED, _world.World.FindFirst<ScreenFlowInit>()!._pInitialisationState);
        Assert.False(start._pIsShowing);
        Assert.False(ScreenFlowInit._pIsDisableAll);
    }
}
