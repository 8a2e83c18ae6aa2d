/*
 * Rates a device by looking up each of three measurements in ANDROID_BENCHMARKS through one shared
 * routine, then averaging the results. CalculateScores has to run before the score properties mean
 * anything, since they read fields that start at zero. Each run overwrites the four scores, so
 * callers see the latest one.
 */
using Platform;
using Platform.Device;

namespace QuelmEngine;

/// <summary>
/// Scores the device's processor count, memory and graphics memory against a fixed table of benchmark devices, and
/// their mean. Between two rows a score moves only on reaching the upper row (a whole-number step), so 3 processors
/// score as 2 do; below the first row and above the last it is in proportion.
/// </summary>
public sealed class DeviceAnalyser
{
    public sealed class Benchmark
    {
        public readonly int _benchmarkScore;
        public readonly int _numProcessors;
        public readonly int _systemMemory;
        public readonly int _graphicsMemory;

        public Benchmark(int benchmarkScore, int numProcessors, int systemMemory, int graphicsMemory)
        {
            _benchmarkScore = benchmarkScore;
            _numProcessors = numProcessors;
            _systemMemory = systemMemory;
            _graphicsMemory = graphicsMemory;
        }
    }

    /// <summary>
    /// Rows must rise in each measure, because Score stops at the first row whose figure is not
    /// below the value; the first and last rows' figures are divisors and must not be zero.
    /// </summary>
    public static readonly IReadOnlyList<Benchmark> ANDROID_BENCHMARKS =
    [
        new Benchmark(250, 2, 500, 128),
        new Benchmark(500, 4, 2000, 512),
        new Benchmark(1000, 8, 3000, 1024),
    ];

    public static readonly IReadOnlyList<Benchmark> IOS_BENCHMARKS =
    [
        new Benchmark(250, 1, 500, 128),
        new Benchmark(1000, 2, 1000, 250),
    ];

    private float _overallScore;
    private float _processorScore;
    private float _ramScore;
    private float _graphicsRamScore;

    public float _pOverallScore => _overallScore;

    public float _pProcessorScore => _processorScore;

    public float _pRAMScore => _ramScore;

    public float _pGraphicsRAMScore => _graphicsRamScore;

    public void CalculateScores()
    {
        DeviceFacts facts = World.Current.Device.Facts;
        CalculateScores(facts.ProcessorCount, facts.SystemMemorySize, facts.GraphicsMemorySize);
    }

    internal void CalculateScores(int processors, int systemMemory, int graphicsMemory)
    {
        _processorScore = Score(processors, static row => row._numProcessors);
        _ramScore = Score(systemMemory, static row => row._systemMemory);
        _graphicsRamScore = Score(graphicsMemory, static row => row._graphicsMemory);
        // Equal weights: 4 processors, 3000 of system memory and 512 of graphics memory score 500,
        // 1000 and 500, about 666.7 overall.
        _overallScore = (_processorScore + _ramScore + _graphicsRamScore) / 3f;
    }

    private static float Score(int value, Func<Benchmark, int> measure)
    {
        IReadOnlyList<Benchmark> rows = ANDROID_BENCHMARKS;
        if (value <= measure(rows[0]))
        {
            // The cast comes before the division to keep the fraction: 1 processor gives 1 / 2 *
            // 250 = 125.
            return (float)value / measure(rows[0]) * rows[0]._benchmarkScore;
        }

        for (int k = 1; k < rows.Count; k++)
        {
            int low = measure(rows[k - 1]);
            int high = measure(rows[k]);
            if (value <= high)
            {
                // The value is above low here, so the divisor is positive. 1999 of system memory
                // gives q = 0 and a score of 250; 2000 gives q = 1 and 500.
                int q = (value - low) / (high - low);
                return rows[k - 1]._benchmarkScore + q * (rows[k]._benchmarkScore - rows[k - 1]._benchmarkScore);
            }
        }

        // No upper cap applies: 16 processors give 16 / 8 * 1000 = 2000.
        Benchmark last = rows[^1];
        return (float)value / measure(last) * last._benchmarkScore;
    }
}
