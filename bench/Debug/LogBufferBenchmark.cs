using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// Storing a 100-character message in a full 1K log buffer without time stamps (the oldest entries make room),
/// against copying the same characters into a plain array. Target: under 200 ns and no allocation.
/// </summary>
[MemoryDiagnoser]
public class LogBufferBenchmark
{
    private readonly string _message = new('m', 100);
    private readonly char[] _plain = new char[1024];
    private LogBuffer _buffer = null!;
    private int _at;

    [GlobalSetup]
    public void Setup()
    {
        _buffer = new LogBuffer(LogBuffer.EBufferSize._1K);
        for (int i = 0; i < 20; i++)
        {
            _buffer.Log(_message);
        }
    }

    [Benchmark(Baseline = true)]
    public void CopyIntoArray()
    {
        _message.AsSpan().CopyTo(_plain.AsSpan(_at));
        _at = (_at + 100) & 511;
    }

    [Benchmark]
    public void StoreMessage() => _buffer.Log(_message);
}
