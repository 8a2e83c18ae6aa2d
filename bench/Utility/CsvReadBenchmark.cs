using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using QuelmEngine;

namespace Bench.Utility;

/// <summary>
/// Reading a 1,000-line comma-separated text resource (ints, floats, quoted texts with commas) into rows, against
/// a bare split of the same text into lines and fields. Target: under 5 ms a read.
/// </summary>
[MemoryDiagnoser]
public class CsvReadBenchmark
{
    private const string Path = "Data/bench";
    private const int Lines = 1_000;

    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("id,name,score,level,note\n");
        for (int i = 0; i < Lines; i++)
        {
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(",\"Name, ")
                .Append(i.ToString(CultureInfo.InvariantCulture)).Append("\",")
                .Append((i * 0.25f).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append((i % 7).ToString(CultureInfo.InvariantCulture)).Append(",plain text\n");
        }

        _text = text.ToString();
        var world = new World().MakeCurrent();
        world.Resources.RegisterText(Path, _text);
    }

    [Benchmark(Baseline = true)]
    public int BareSplit()
    {
        int fields = 0;
        foreach (string line in _text.Split('\n'))
        {
            fields += line.Split(',').Length;
        }

        return fields;
    }

    [Benchmark]
    public int Read() => CSVReader.Read(Path).Count;
}
