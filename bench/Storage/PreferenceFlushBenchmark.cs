using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform.Storage;

namespace Bench.Storage;

/// <summary>
/// Saving 1,000 mixed entries (the whole atomic flush: encode, synced temporary file, the previous file renamed to
/// the backup, the temporary file renamed into place) against a bare write of the same bytes, and against the least
/// a crash-safe save must do: the same bytes written to a temporary file, synced, and renamed over the file. Target:
/// under 5 ms a flush, at most 3 times the bare write.
/// </summary>
[MemoryDiagnoser]
public class PreferenceFlushBenchmark
{
    private const int EntryCount = 1_000;

    private string _folder = "";
    private string _barePath = "";
    private string _syncedPath = "";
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
        _syncedPath = Path.Combine(_folder, "synced.json");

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
    public void SyncedWriteAndRename()
    {
        string temporary = _syncedPath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(_fileBytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, _syncedPath, overwrite: true);
    }

    [Benchmark]
    public void Flush()
    {
        // One change per call, or the flush would skip an unchanged file.
        _store.SetInt("entry/0", ++_revision);
        _store.Flush();
    }
}
