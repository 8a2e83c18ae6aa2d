using Platform;

namespace App.Tests.Support;

/// <summary>Steps a world at a fixed 1/60 s, a number of frames or until a condition holds.</summary>
internal static class Frames
{
    public const float Delta = 1f / 60f;

    public static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Delta);
        }
    }

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> of frames ran out first.</summary>
    public static bool StepUntil(World world, Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += Delta)
        {
            if (condition())
            {
                return true;
            }

            world.Step(Delta);
        }

        return condition();
    }
}
