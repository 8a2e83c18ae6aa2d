/*
 * Checks how DeviceAnalyser turns processor count, memory and graphics memory into scores. Most
 * tests pass the three numbers to CalculateScores directly; the last calls it without arguments,
 * so that the values come from the world's device. Scores are read from properties afterwards and
 * are zero before the first calculation.
 */
namespace QuelmEngine.Tests;

public sealed class DeviceAnalyserTests : IDisposable
{
    private readonly FrameworkWorld _world = new();

    /// <summary>
    /// A count between two rows takes the lower one: 3 scores like 2, and 6 and 7 like 4. Above the
    /// top row the score grows in proportion: 16 gives 1000 * 16 / 8 = 2000. The two memory
    /// arguments stay fixed because they have scores of their own.
    /// </summary>
    [Theory]
    [InlineData(1, 125f)]
    [InlineData(2, 250f)]
    [InlineData(3, 250f)]
    [InlineData(4, 500f)]
    [InlineData(6, 500f)]
    [InlineData(7, 500f)]
    [InlineData(8, 1000f)]
    [InlineData(16, 2000f)]
    public void Processors_score_by_whole_steps_between_rows_and_in_proportion_outside(int processors, float score)
    {
        var analyser = new DeviceAnalyser();

        analyser.CalculateScores(processors, 2000, 512);

        Assert.Equal(score, analyser._pProcessorScore);
    }

    /// <summary>
    /// Values just under a step, 1999 and 511, still get the lower row's 250. Past the top row,
    /// 6000 gives 1000 * 6000 / 3000 = 2000.
    /// </summary>
    [Theory]
    [InlineData(250, 125f, 64, 125f)]
    [InlineData(1999, 250f, 511, 250f)]
    [InlineData(3000, 1000f, 1024, 1000f)]
    [InlineData(6000, 2000f, 2048, 2000f)]
    public void Memory_and_graphics_memory_use_their_own_columns(int memory, float memoryScore, int graphics, float graphicsScore)
    {
        var analyser = new DeviceAnalyser();

        analyser.CalculateScores(4, memory, graphics);

        Assert.Equal((memoryScore, graphicsScore), (analyser._pRAMScore, analyser._pGraphicsRAMScore));
    }

    [Fact]
    public void The_overall_score_is_the_mean_and_scores_stay_zero_until_calculated()
    {
        var analyser = new DeviceAnalyser();
        Assert.Equal((0f, 0f, 0f, 0f), (analyser._pOverallScore, analyser._pProcessorScore, analyser._pRAMScore, analyser._pGraphicsRAMScore));

        analyser.CalculateScores(8, 6000, 2048);

        // Written as the same float division, about 1666.67, so that exact equality holds.
        Assert.Equal((1000f + 2000f + 2000f) / 3f, analyser._pOverallScore);
    }

    /// <summary>
    /// The probe reads proc/meminfo below a made-up root: 6144000 kB / 1024 = 6000, which scores
    /// 2000. The GUID in the name keeps parallel runs apart.
    /// </summary>
    [Fact]
    public void The_device_facts_feed_the_scores()
    {
        string root = Path.Combine(Path.GetTempPath(), "analyser-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "proc"));
        File.WriteAllText(Path.Combine(root, "proc/meminfo"), "MemTotal:       6144000 kB\n");
        try
        {
            _world.World.Device.Probe = new Platform.Device.LinuxDeviceProbe(root);
            var analyser = new DeviceAnalyser();

            analyser.CalculateScores();

            // Headless: no graphics memory is known.
            Assert.Equal((2000f, 0f), (analyser._pRAMScore, analyser._pGraphicsRAMScore));
            // The processor count is not set up by the test, so no exact score can be expected.
            Assert.True(analyser._pProcessorScore > 0f);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    public void Dispose() => _world.Dispose();
}
