using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>Steps a world frame by frame while a background transfer runs, with a generous bound so a hang fails.</summary>
internal static class HttpSteps
{
    public static void UntilDone(World world, HttpRequest request) => Until(world, () => request.IsDone, "no answer within 10 s");

    public static void Until(World world, Func<bool> condition, string failure = "condition not met within 10 s")
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            world.Step(1f / 60f);
        }

        Assert.True(condition(), failure);
    }
}
