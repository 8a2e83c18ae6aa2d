/*
 * Checks two small components that act on being created: one whose existence answers a static
 * question, and one that hands its setting to the screen.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Lifecycle;

public sealed class LifecycleMarkersTests : IDisposable
{
    private readonly LifecycleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void RunFromMain_tells_whether_the_marker_was_created_and_warns_when_not()
    {
        Assert.False(RunFromMain._pDidRunFromMain);
        Assert.True(_world.Log.Contains(LogLevel.Warning, "[RunFromMain] Did not run from Main"));

        new SceneObject("Main marker").Attach<RunFromMain>();

        // The earlier false must not stick; the answer follows the marker once it exists.
        Assert.True(RunFromMain._pDidRunFromMain);
    }

    [Theory]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP, -1)]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.SYSTEM_SETTING, -2)]
    public void SetScreenSleepTimeout_passes_its_value_to_the_screen_when_created(SetScreenSleepTimeout.ESleepTimeout timeout, int seconds)
    {
        // The value is set in the attach callback because the component reads it on creation;
        // setting it afterwards would come too late.
        new SceneObject("Sleep").Attach<SetScreenSleepTimeout>(c => c._sleepTimeout = timeout);

        Assert.Contains(_world.Log.Texts, t => t.Contains($"Screen sleep time-out {seconds} requested", StringComparison.Ordinal));
    }
}
