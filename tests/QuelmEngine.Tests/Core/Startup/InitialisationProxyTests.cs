/*
 * Checks that a proxy component lets a script which is not a job itself take part in start-up as
 * one. The proxy is attached to a child of the facade with its target set in the Attach callback;
 * frames then pass the start and update calls on to the target, whose returned state becomes the
 * proxy's. Target records those calls, while Plain provides a component the proxy cannot drive.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

public class InitialisationProxyTests
{
    [Fact]
    public void A_proxy_runs_its_target_as_a_job_and_finishes_it_when_destroyed()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = InitialisationFacadeTests.MakeFacade();
        var host = new SceneObject("Loader", facade.Transform);
        Target target = host.Attach<Target>(t => t._updatesToFinish = 2);
        InitialisationProxy proxy = host.Attach<InitialisationProxy>(p => p._targetScript = target);

        Assert.Equal(InitialisationState.WAITING_TO_START, target._pInitialisationState);
        Assert.True(InitialisationProxy.IsProxied(target));

        // Start and first update come in the same frame. The target counts from 2 to 1, so it is
        // still initialising and needs the second frame.
        fixture.Step();
        Assert.Equal(new[] { "start", "update" }, target._calls);
        Assert.Equal(InitialisationState.INITIALISING, proxy._pInitialisationState);

        fixture.Step();
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
        Assert.True(facade._pHasFinished);

        // The target has already finished, so it is set back by hand; otherwise the last assertion
        // would hold even if Destroy did nothing to it.
        target._pInitialisationState = InitialisationState.INITIALISING;
        proxy.Destroy();
        Assert.Equal(InitialisationState.FINISHED, target._pInitialisationState);
    }

    [Fact]
    public void A_proxy_whose_target_is_no_ITarget_logs_and_start_up_does_not_wait_for_it()
    {
        using var fixture = new FrameworkWorld();
        InitialisationFacade facade = InitialisationFacadeTests.MakeFacade();
        // A working job is needed beside the broken proxy, because the finished event does not
        // fire for a facade without jobs.
        InitialisationFacadeTests.AddJob(facade, "Job", 1, null);
        var host = new SceneObject("Broken", facade.Transform);
        Plain plain = host.Attach<Plain>();
        host.Attach<InitialisationProxy>(p => p._targetScript = plain);
        int finishedEvents = 0;
        facade._pOnFinished += () => finishedEvents++;

        fixture.Step(3);

        Assert.True(fixture.Log.Contains(LogLevel.Error, "[InitialisationProxy] Target script '" + plain + "' does not implement ITarget interface"));
        // This Plain is a new component that no proxy points to, unlike the one above.
        Assert.False(InitialisationProxy.IsProxied(host.Attach<Plain>()));
        Assert.True(facade._pHasFinished);
        Assert.Equal(1, finishedEvents);
    }

    internal sealed class Target : Component, InitialisationProxy.ITarget
    {
        public readonly List<string> _calls = new();
        public int _updatesToFinish;

        public InitialisationState _pInitialisationState { get; set; }

        public void OnStartInitialising()
        {
            _calls.Add("start");
            _pInitialisationState = InitialisationState.INITIALISING;
        }

        /// <summary>
        /// Counts down before comparing, so a value of 1 finishes at the first update. The state is
        /// stored as well as returned, which keeps the property and the result equal.
        /// </summary>
        public InitialisationState OnUpdateInitialising()
        {
            _calls.Add("update");
            if (--_updatesToFinish <= 0)
            {
                _pInitialisationState = InitialisationState.FINISHED;
            }

            return _pInitialisationState;
        }
    }

    internal sealed class Plain : Component
    {
    }
}
