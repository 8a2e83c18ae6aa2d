/*
 * Checks that ScreenFlowInit keeps start screens disabled for as long as some source has an open
 * request, and that its calls are logged.
 */
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Presentation;

/// <summary>The shared start-screen switch: off while any requester still asks.</summary>
public sealed class ScreenFlowInitTests : IDisposable
{
    private readonly FrameworkWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Start_screens_stay_off_until_the_last_requester_withdraws()
    {
        var a = new BooleanStateRequests.Context("A");
        var b = new BooleanStateRequests.Context("B");

        ScreenFlowInit.DisableAll(a);
        ScreenFlowInit.DisableAll(b);
        // A asks twice but withdraws once below. The switch still turns off after B withdraws, so
        // requests are held per source and not counted.
        ScreenFlowInit.DisableAll(a);
        ScreenFlowInit.ReenableAll(a);
        // B's request is still open and keeps the switch on.
        Assert.True(ScreenFlowInit._pIsDisableAll);

        ScreenFlowInit.ReenableAll(b);
        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.Equal(
            new[] { "[ScreenFlowInit] DisableAll: A", "[ScreenFlowInit] DisableAll: B", "[ScreenFlowInit] DisableAll: A", "[ScreenFlowInit] ReenableAll: A", "[ScreenFlowInit] ReenableAll: B" },
            _world.Log.Texts);
    }

    [Fact]
    public void A_missing_requester_logs_both_lines_and_changes_nothing()
    {
        // The call is logged before the request is rejected, hence one message and one error.
        ScreenFlowInit.DisableAll(null);

        Assert.False(ScreenFlowInit._pIsDisableAll);
        Assert.True(_world.Log.Contains(LogLevel.Message, "[ScreenFlowInit] DisableAll: "));
        Assert.True(_world.Log.Contains(LogLevel.Error, "[BooleanStateRequests] Can not add request with null source!"));
    }
}
