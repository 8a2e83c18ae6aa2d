using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform.Storage;

namespace Bench.Storage;

/// <summary>
/// Saving 1,000 mixed entries (the whole atomic flush: encode, synced temporary file, backup copy, rename)
/// against a bare write of the same bytes. Target: under 5 ms a flush.
/// </summary>
[MemoryDiagnoser]
public class PreferenceFlushBenchmark
{
    private const int EntryCount = 1_000;

    private string _folder = "";
    private string _barePath = "";
    private byte[] _fileBytes = Array.Empty<byte>();
    private FilePreferenceStore _store = null!;
    private int _revision;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "prefs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "prefs.json");
        _barePath = Path.Combine(_folder, "bare.json");

        _store = new FilePreferenceStore(path);
        for (int i = 0; i < EntryCount; i++)
        {
            string key = "entry/" + i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0:
                    _store.SetInt(key, i * 7919);
                    break;
                case 1:
                    _store.SetFloat(key, i / 7f);
                    break;
                default:
                    _store.SetString(key, "value \"" + i.ToString(CultureInfo.InvariantCulture) + "\" ü");
                    break;
            }
        }

        _store.Flush();
        _fileBytes = File.ReadAllBytes(path);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void BareWrite() => File.WriteAllBytes(_barePath, _fileBytes);

    [Benchmark]
    public void Flush()
    {
        // One change per call, or the flush would skip an unchanged file.
        _store.SetInt("entry/0", ++_revision);
        _store.Flush();
    }
}
