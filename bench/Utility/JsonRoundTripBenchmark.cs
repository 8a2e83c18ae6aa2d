using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Bench.Utility;

/// <summary>
/// Loading a 100 KB document into the engine's document nodes and writing it back as text, against the standard
/// library's read-only document parsed and written back. Target: under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class JsonRoundTripBenchmark
{
    private string _json = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{\"rooms\":[");
        for (int i = 0; text.Length < 100_000; i++)
        {
            text.Append(i == 0 ? "" : ",")
                .Append("{\"id\":").Append(i)
                .Append(",\"name\":\"Room ").Append(i)
                .Append("\",\"dirt\":").Append((i * 0.37).ToString("R", System.Globalization.CultureInfo.InvariantCulture))
                .Append(",\"clean\":").Append(i % 2 == 0 ? "true" : "false")
                .Append(",\"items\":[1,2,3,4],\"owner\":{\"level\":").Append(i % 7).Append("}}");
        }

        _json = text.Append("]}").ToString();
    }

    [Benchmark(Baseline = true)]
    public string StandardDocument()
    {
        using JsonDocument document = JsonDocument.Parse(_json);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            document.WriteTo(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    [Benchmark]
    public string LoadAndSafeToJson() => _json.LoadJson().SafeToJson();
}
