/*
 * Tests calls that a component schedules for later, by frame count, by real time or by game time.
 * Caller.Ping notes the frame number of each call, so the tests check when a call happens as well
 * as whether it does. Time moves only when a test steps the FrameworkWorld, and the real-clock
 * test also advances a ManualRealClock by hand. MakeCaller hands over the world with the
 * component, and the test must dispose it.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Utility;

public class ExtensionsDelayedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<int> CalledAtFrames = new();

        public void Ping() => CalledAtFrames.Add(World.Time.FrameCount);
    }

    private static (FrameworkWorld, Caller) MakeCaller(WorldOptions? options = null)
    {
        var fw = new FrameworkWorld(options);
        Caller caller = new SceneObject(fw.World, "Caller").Attach<Caller>();
        return (fw, caller);
    }

    [Fact]
    public void AfterFrames_zero_calls_before_returning_and_one_calls_in_the_next_frame()
    {
        var (fw, caller) = MakeCaller();
        using (fw)
        {
            fw.Step(2);
            // A count of zero runs the action before the method returns, without waiting for a
            // step.
            caller.Invoke_AfterFrames(caller.Ping, 0);
            Assert.Equal(new[] { 2 }, caller.CalledAtFrames);

            caller.Invoke_AfterFrames(caller.Ping, 1);
            caller.Invoke_AfterFrames(caller.Ping, 3);
            fw.Step(4);
            // Both waits start at frame 2, so counts of 1 and 3 fall due at frames 3 and 5.
            Assert.Equal(new[] { 2, 3, 5 }, caller.CalledAtFrames);
        }
    }

    [Fact]
    public void TimeScaleIndependent_waits_on_the_real_clock_not_on_game_time()
    {
        var clock = new ManualRealClock();
        var (fw, caller) = MakeCaller(new WorldOptions { RealClock = clock });
        using (fw)
        {
            caller.Invoke_TimeScaleIndependent(caller.Ping, 1f);
            // Five steps of 0.3 pass 1.5 seconds of game time, more than the delay, but the real
            // clock has not moved.
            fw.Step(5, delta: 0.3f);
            Assert.Empty(caller.CalledAtFrames);

            clock.Advance(0.5);
            fw.Step();
            Assert.Empty(caller.CalledAtFrames);
            clock.Advance(0.5);
            fw.Step();
            // The real clock reaches the full second before the seventh step, and the call is made
            // during that step.
            Assert.Equal(new[] { 7 }, caller.CalledAtFrames);

            caller.Invoke_TimeScaleIndependent(caller.Ping, 0f);
            Assert.Equal(new[] { 7, 7 }, caller.CalledAtFrames);
        }
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void A_routine_call_is_dropped_when_its_component_stops(string how)
    {
        var (fw, caller) = MakeCaller();
        using (fw)
        {
            caller.Invoke_AfterFrames(caller.Ping, 2);
            caller.Invoke_TimeScaleIndependent(caller.Ping, 0.01f);
            switch (how)
            {
                case "disabled": caller.Enabled = false; break;
                case "deactivated": caller.Owner.Active = false; break;
                default: caller.Owner.Destroy(); break;
            }

            fw.Step(4);
            // Switching the component back on shows that the calls were dropped, not paused. A
            // destroyed component cannot be revived, so it skips this part.
            if (caller.IsAlive)
            {
                caller.Enabled = true;
                caller.Owner.Active = true;
                fw.Step(4);
            }

            Assert.Empty(caller.CalledAtFrames);
        }
    }

    [Fact]
    public void Invoke_and_CancelInvoke_go_by_the_named_method()
    {
        var (fw, caller) = MakeCaller();
        using (fw)
        {
            caller.Invoke(caller.Ping, 0.05f);
            caller.InvokeRepeating(caller.Ping, 0.1f);
            fw.Step(2, delta: 0.04f);
            // After two steps 0.08 seconds have passed: the 0.05 delay is due, but the repeating
            // call is still pending.
            Assert.Equal(new[] { 2 }, caller.CalledAtFrames);
            Assert.True(caller.IsCallPending(nameof(Caller.Ping)));

            caller.CancelInvoke(caller.Ping);
            fw.Step(5, delta: 0.04f);
            Assert.Equal(new[] { 2 }, caller.CalledAtFrames);
        }
    }

    [Fact]
    public void Invoke_of_a_lambda_or_of_another_objects_method_logs_and_schedules_nothing()
    {
        var (fw, caller) = MakeCaller();
        using (fw)
        {
            Caller stranger = new SceneObject(fw.World, "Stranger").Attach<Caller>();
            caller.Invoke(() => caller.Ping(), 0f);
            // Caller has a Ping too, so matching by name alone would schedule the wrong object's
            // method. The target has to be compared as well.
            caller.InvokeRepeating(stranger.Ping, 0f, 0.1f);
            caller.CancelInvoke(() => { });
            fw.Step(3);

            Assert.Empty(caller.CalledAtFrames);
            Assert.Empty(stranger.CalledAtFrames);
            Assert.False(caller.IsCallPending(nameof(Caller.Ping)));
            // One error comes from each of the three refused requests, including the cancel.
            Assert.Equal(3, fw.Log.TextsAt(LogLevel.Error).Count(t => t == "[Extensions] Invoke: the callable must be a named method of " + caller));
        }
    }
}
