/*
 * Checks how the first-launch answer is worked out from two preference keys, how the checker runs
 * as a start-up job, and what happens with no checker or with two. Stored values are put in place
 * before the checker is attached, so that they are there when it decides, and the answer is read
 * through a static property.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.Lifecycle;

/// <summary>The first launch is decided once per run, from "FLC_HDFL" or another key that means the app ran before.</summary>
public sealed class FirstLaunchCheckerTests : IDisposable
{
    private readonly LifecycleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Null means the key is absent. A stored 0 counts like a missing flag: the launch is the first
    /// and the flag becomes 1. With only the other key present the answer is false and the flag
    /// stays absent.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, 1)]
    [InlineData(1, null, false, 1)]
    [InlineData(0, null, true, 1)]
    [InlineData(null, "legacy_progress", false, null)]
    public void The_checker_decides_from_the_stored_flag_or_the_other_key(int? storedFlag, string? otherKey, bool firstLaunch, int? flagAfter)
    {
        if (storedFlag is { } flag)
        {
            _world.Store.SetInt("FLC_HDFL", flag);
        }

        if (otherKey is not null)
        {
            _world.Store.SetString(otherKey, "x");
        }

        new SceneObject("Checker").Attach<FirstLaunchChecker>(c => c._altCheckPlayerPrefsKey = "legacy_progress");

        Assert.Equal(firstLaunch, FirstLaunchChecker._pIsFirstLaunch);
        // Asking HasKey first keeps an absent flag apart from a stored number.
        Assert.Equal(flagAfter, _world.Store.HasKey("FLC_HDFL") ? _world.Store.GetInt("FLC_HDFL") : null);
        Assert.True(_world.Log.Contains(LogLevel.Message, "[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=" + (firstLaunch ? "True" : "False")));
        // One line in all, although the property has been read as well: reading does not decide
        // again.
        Assert.Equal(1, _world.CountInfo("[FirstLaunchChecker] SetFirstLaunchValue"));
    }

    [Fact]
    public void As_a_start_up_job_it_finishes_in_the_pass_that_starts_it()
    {
        var host = new SceneObject("Checker");
        var checker = host.Attach<FirstLaunchChecker>();
        // The checker becomes a start-up job by being the proxy's target script.
        host.Attach<InitialisationProxy>(p => p._targetScript = checker);
        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;
        Assert.False(facade._pHasFinished);

        _world.Step();

        Assert.True(facade._pHasFinished);
        Assert.Equal(InitialisationState.FINISHED, checker._pInitialisationState);
        Assert.True(host.Scene!.IsKeptAcrossLoads);
    }

    [Fact]
    public void Without_a_checker_the_answer_comes_from_the_stored_flag_with_an_error()
    {
        // A stored 1 makes the expected answer false, so the test cannot pass on an answer of true
        // given for want of a checker.
        _world.Store.SetInt("FLC_HDFL", 1);

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.True(_world.Log.Contains(LogLevel.Error, "[FirstLaunchChecker] Missing singleton instance.  Please ensure placement in Main scene."));
    }

    [Fact]
    public void A_second_checker_loses_only_itself_and_the_first_stays_registered()
    {
        var first = new SceneObject("First").Attach<FirstLaunchChecker>();
        var host = new SceneObject("Second");

        var second = host.Attach<FirstLaunchChecker>();
        // Read only for its side effect: it would log the Missing error if the duplicate had
        // displaced the first checker.
        _ = FirstLaunchChecker._pIsFirstLaunch;

        Assert.True(_world.Log.Contains(LogLevel.Error, "[FirstLaunchChecker] Instance already exists"));
        Assert.False(second.IsAlive());
        Assert.True(host.IsAlive);
        Assert.DoesNotContain(_world.Log.Entries, e => e.Text.StartsWith("[FirstLaunchChecker] Missing", StringComparison.Ordinal));
        Assert.True(first.IsAlive());
    }
}
