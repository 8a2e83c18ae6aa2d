namespace QuelmEngine.Tests.Core.Utility;

internal static class NoHang
{
    /// <summary>Fails when the call has not returned within a few seconds, so a loop that cannot end is a failure, not a stuck run.</summary>
    public static T Run<T>(Func<T> call)
    {
        Task<T> run = Task.Run(call);
        Assert.True(run.Wait(TimeSpan.FromSeconds(5)), "The call did not return.");
        return run.Result;
    }
}
