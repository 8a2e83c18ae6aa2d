using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// A compiled "2x^2 + 3x" evaluated a million times against the same formula as plain code. Target: under 1 us
/// an evaluation.
/// </summary>
[MemoryDiagnoser]
public class ExpressionBenchmark
{
    private const int Evaluations = 1_000_000;

    private readonly SimpleMathExpression _expression = new("2x^2 + 3x", SimpleMathParser.EParseOptions.ALGEBRA);

    [Benchmark(Baseline = true, OperationsPerInvoke = Evaluations)]
    public float BareFormula()
    {
        float sum = 0f;
        for (int i = 0; i < Evaluations; i++)
        {
            float x = i * 1e-6f;
            sum += 2f * x * x + 3f * x;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Evaluations)]
    public float CompiledExpression()
    {
        float sum = 0f;
        for (int i = 0; i < Evaluations; i++)
        {
            sum += _expression.EvaluateForX(i * 1e-6f);
        }

        return sum;
    }
}
