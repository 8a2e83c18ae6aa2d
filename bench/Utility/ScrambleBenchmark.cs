using BenchmarkDotNet.Attributes;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// Scrambling and unscrambling ASCII texts at once, against copying the same text into a new character buffer, over
/// lengths a decade apart to show the time is linear in the length. Targets: each under 5 ms at 50,000 characters,
/// allocating only the result text.
/// </summary>
[MemoryDiagnoser]
public class ScrambleBenchmark
{
    private string _text = string.Empty;
    private string _scrambled = string.Empty;

    // The coded values must stay within four digits, so 50,000 is near the longest ASCII text a scramble takes.
    [Params(500, 5_000, 50_000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = string.Concat(Enumerable.Range(0, Length).Select(i => (char)(' ' + i % 95)));
        _scrambled = BasicEncryption.EncryptImmediateFast(_text, null)!;
    }

    [Benchmark(Baseline = true)]
    public char[] CopyIntoCharBuffer() => _text.ToCharArray();

    [Benchmark]
    public string? EncryptImmediateFast() => BasicEncryption.EncryptImmediateFast(_text, null);

    [Benchmark]
    public string DecryptImmediateFast() => BasicEncryption.DecryptImmediateFast(_scrambled, null);
}
