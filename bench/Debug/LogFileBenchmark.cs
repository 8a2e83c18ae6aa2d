/*
 * Times a DebugLogSerializer attached to a world against a plain FileStream. Setup prepares the
 * same records twice, as strings for the writer and as one byte block for the baseline, and opens
 * both files in a temporary folder. Cleanup ends the log and deletes that folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// The log file writer taking 1,000 ready-made 100-character records and one flush (the frame's), against a bare
/// file-stream write of the same bytes and a flush. Both files are emptied after each round, so they stay small.
/// Target: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class LogFileBenchmark
{
    private const int RECORDS = 1_000;

    private readonly string[] _records = new string[RECORDS];
    private string _folder = "";
    private byte[] _bareBytes = Array.Empty<byte>();
    private FileStream _bare = null!;
    private FileStream _writerFile = null!;
    private World _world = null!;
    private DebugLogSerializer _writer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        _folder = Path.Combine(Path.GetTempPath(), "log-file-bench-" + Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { Paths = new AppPaths(_folder) }).MakeCurrent();
        var bytes = new List<byte>();
        for (int i = 0; i < RECORDS; i++)
        {
            _records[i] = ("[Bench] record " + i + " ").PadRight(100, 'x');
            // Each record is 100 ASCII characters plus four line-end bytes, so a round writes
            // 104,000 bytes.
            bytes.AddRange(Encoding.UTF8.GetBytes(_records[i] + "\r\n\r\n"));
        }

        _bareBytes = bytes.ToArray();
        Directory.CreateDirectory(_folder);
        _bare = new FileStream(Path.Combine(_folder, "bare.txt"), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        // The lambda keeps hold of the stream the writer opens, because Writer needs it to empty
        // the file.
        _writer = new SceneObject(_world, "DebugLogSerializer").Attach<DebugLogSerializer>(w => w._openStream = path =>
            _writerFile = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.FinaliseLog("bench over");
        // The stream must be closed before the folder goes, as Windows refuses to delete a file
        // held open this way.
        _bare.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareFileStream()
    {
        _bare.Write(_bareBytes);
        _bare.Flush();
        // Truncating also moves the position back to 0, so the next round starts at the beginning.
        _bare.SetLength(0);
    }

    [Benchmark]
    public void Writer()
    {
        foreach (string record in _records)
        {
            _writer.OnLog(record, "", LogLevel.Message);
        }

        // OnLog only receives the records; the frame's flush comes with this step, whose whole
        // cost is timed too.
        _world.Step(1f / 60f);
        _writerFile.SetLength(0);
    }
}
