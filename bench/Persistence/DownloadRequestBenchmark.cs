using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Lifecycle;
using Platform.Net;
using QuelmEngine;

namespace Bench.Persistence;

/// <summary>
/// A download request's header-info file of 50 headers, written (temporary file and rename) and read back (file text
/// and JSON parse), beside a bare write and read of the same text; and the per-frame step of a running request whose
/// transfer has nothing new, beside an empty call. Targets: each header-info file operation under 1 ms; the step
/// without allocation.
/// </summary>
[MemoryDiagnoser]
public class DownloadRequestBenchmark
{
    private const int HeaderCount = 50;

    private string _folder = null!;
    private string _bareFile = null!;
    private string _headerText = null!;
    private DownloadRequest _writer = null!;
    private DownloadRequest _running = null!;
    private readonly List<KeyValuePair<string, string>> _read = new();
    private Action _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        global::Platform.Diagnostics.Log.RemoveConsole();
        FrameworkStatics.ResetAll();
        _folder = Path.Combine(Path.GetTempPath(), "quelm-bench-downloads-" + Environment.ProcessId) + "/";
        Directory.CreateDirectory(_folder);
        new World(new WorldOptions { Paths = new AppPaths(_folder, null, _folder), HttpTransport = new SilentTransport() }).MakeCurrent();

        _writer = new DownloadRequest_RemoteWCaching { requestUrl = "http://bench.test/cached/file.bin?v=1" };
        string[] keys = new string[HeaderCount];
        string[] values = new string[HeaderCount];
        for (int i = 0; i < HeaderCount; i++)
        {
            keys[i] = "X-HEADER-" + i.ToString(CultureInfo.InvariantCulture);
            values[i] = "value number " + i.ToString(CultureInfo.InvariantCulture) + "; with \"quotes\" and a \\ backslash";
        }

        _writer.processResponseHeaders(keys, values);
        _writer.cacheHeaderInfo();
        _headerText = File.ReadAllText(_writer._persistantHeaderInfoFilePath);
        _bareFile = _folder + "bare.txt";
        File.WriteAllText(_bareFile, _headerText);

        _running = new DownloadRequest { requestUrl = "http://bench.test/running", doLocalDownload = false };
        _running.Send();
        _empty = () => { };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void BareTextFileWrite() => File.WriteAllText(_bareFile, _headerText);

    [Benchmark]
    public bool WriteHeaderInfoFileOf50Headers() => _writer.cacheHeaderInfo();

    [Benchmark]
    public string BareTextFileRead() => File.ReadAllText(_bareFile);

    [Benchmark]
    public bool ReadHeaderInfoFileOf50Headers() => HeaderInfoFile.TryRead(File.ReadAllText(_writer._persistantHeaderInfoFilePath), _read, out _);

    [Benchmark]
    public void EmptyCall() => _empty();

    [Benchmark]
    public void StepOfARunningRequestWithNothingNew() => _running.Update();

    /// <summary>A transport whose transfers never end, so the request stays running.</summary>
    private sealed class SilentTransport : IHttpTransport
    {
        public Task<HttpTransportResponse> SendAsync(HttpTransportRequest request, CancellationToken cancellation) =>
            new TaskCompletionSource<HttpTransportResponse>().Task;
    }
}
