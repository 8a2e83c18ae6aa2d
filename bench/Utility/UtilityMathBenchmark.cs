using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// The per-frame maths helpers (a float ease, a 3-vector half-life step, the closest pair of two lines) against a
/// bare loop of the same length. Target: no allocation per call.
/// </summary>
[MemoryDiagnoser]
public class UtilityMathBenchmark
{
    private const int Calls = 1_000;

    private Vector3 _target = new(10f, -4f, 2f);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public float BareLoop()
    {
        float sum = 0f;
        for (int i = 0; i < Calls; i++)
        {
            float t = i * 0.001f;
            sum += t * t;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float EaseFloat()
    {
        float sum = 0f;
        for (int i = 0; i < Calls; i++)
        {
            sum += Easing.Ease(Easing.EaseType.EaseInOutSine, i * 0.001f, 1f, 0f, 100f);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public Vector3 LambdaApproachVector3()
    {
        Vector3 value = Vector3.Zero;
        for (int i = 0; i < Calls; i++)
        {
            value = MathHelper.LambdaApproach(value, _target, 0.2f, 0.016f);
        }

        return value;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float ClosestPointOnLines()
    {
        float sum = 0f;
        for (int i = 0; i < Calls; i++)
        {
            MathHelper.ClosestPointOnLines(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, i), Vector3.UnitZ, out float a, out float b);
            sum += a + b;
        }

        return sum;
    }
}
