/*
 * Runs Program.Main with scene names it must refuse and compares the exit code and the full error
 * text. Both tests go through AssertRefused, which swaps Console.Error for the length of the run.
 */
using App;

namespace App.Tests.Launch;

public sealed class SceneFlagTests
{
    /// <summary>
    /// The "demo" row shows that names are matched by case, as "Demo" is in the list. That list is
    /// spelled out here, so adding, renaming or reordering scenes changes the expected text.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Unknown scene \"Nowhere\". The build's scenes: Main, Game, DayStart, Empty, Island, CleanerTest, FeedbackShowcase, UiInputShowcase, IslandTour, MeshShowcase, Demo, Benchmark.")]
    [InlineData("demo", "Unknown scene \"demo\". The build's scenes: Main, Game, DayStart, Empty, Island, CleanerTest, FeedbackShowcase, UiInputShowcase, IslandTour, MeshShowcase, Demo, Benchmark.")]
    [InlineData("Main", "--scene Main: the start-up scene always runs first; name the scene to load after it.")]
    public void A_scene_that_cannot_follow_start_up_is_refused_before_anything_opens(string scene, string expected) =>
        AssertRefused(new[] { "--headless", "--frames", "1", "--scene", scene }, expected);

    [Fact]
    public void The_benchmark_refuses_a_scene_it_cannot_measure_before_any_window_opens() =>
        AssertRefused(new[] { "--bench", "--scene", "DayStart" }, "--bench measures Benchmark or Game, not \"DayStart\".");

    private static void AssertRefused(string[] args, string expected)
    {
        TextWriter previousError = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetError(error);

            int code = Program.Main(args);

            Assert.Equal(1, code);
            // Trim drops the line end only; any further error output would fail the comparison.
            Assert.Equal(expected, error.ToString().Trim());
        }
        finally
        {
            Console.SetError(previousError);
        }
    }
}
