using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Net;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence.Downloads;

/// <summary>
/// A framework world for download requests: temporary persistent-data and packaged-assets folders, a scripted
/// transport for every remote request (or the one given), a real clock and a wall clock the test sets, and a record of each request's
/// callbacks with the status it read when the callback ran.
/// </summary>
internal sealed class DownloadWorld : IDisposable
{
    public const string URL = "http://files.test/a/b.png?x=1";

    private readonly FrameworkWorld _world;
    private readonly string _root;
    private int _answered;

    public DownloadWorld(TimeZoneInfo? zone = null, IHttpTransport? transport = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "quelm-downloads-" + Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(_root, "persistent") + "/";
        Packaged = Path.Combine(_root, "packaged") + "/";
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Packaged);
        Clock = new ManualWallClock(new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc), zone);
        _world = new FrameworkWorld(new WorldOptions
        {
            WallClock = Clock,
            RealClock = Real,
            HttpTransport = transport ?? Transport,
            Paths = new AppPaths(Persistent, null, Packaged),
        });
    }

    public string Persistent { get; }

    public string Packaged { get; }

    public ManualWallClock Clock { get; }

    public ManualRealClock Real { get; } = new();

    public ScriptedHttpTransport Transport { get; } = new();

    public World World => _world.World;

    public CaptureLog Log => _world.Log;

    /// <summary>"success" or "fail" with the status each callback read, in order.</summary>
    public List<(string Callback, DownloadStatus Status)> Ends { get; } = new();

    public T Make<T>(string url = URL, Action<T>? configure = null) where T : DownloadRequest, new()
    {
        T request = new() { doDebug = true };
        configure?.Invoke(request);
        request.requestUrl = url;
        request.onSuccessCallBack += r => Ends.Add(("success", r._pCurrentStatus));
        request.onFailCallback += r => Ends.Add(("fail", r._pCurrentStatus));
        return request;
    }

    public DownloadRequest Make(string url = URL, Action<DownloadRequest>? configure = null) => Make<DownloadRequest>(url, configure);

    /// <summary>Advances real time and steps; a game delta of 0 stands for a frozen game clock.</summary>
    public void Step(int frames = 1, float realSeconds = FrameworkWorld.FRAME, float gameDelta = FrameworkWorld.FRAME)
    {
        for (int i = 0; i < frames; i++)
        {
            Real.Advance(realSeconds);
            World.Step(gameDelta);
        }
    }

    /// <summary>
    /// Steps without advancing real time until the request has raised a callback, answering each new remote request
    /// with the answer given (200 and "remote" by default) unless it was answered already; local files are read in the background meanwhile.
    /// </summary>
    public void Run(DownloadRequest request, Action<ScriptedHttpTransport.PendingRequest>? answer = null)
    {
        int ends = Ends.Count;
        for (int i = 0; i < 5000 && Ends.Count == ends; i++)
        {
            while (_answered < Transport.Requests.Count)
            {
                ScriptedHttpTransport.PendingRequest pending = Transport.Requests[_answered++];
                if (answer is null)
                {
                    pending.Answer(200, body: "remote");
                }
                else
                {
                    answer(pending);
                }
            }

            Thread.Sleep(i < 10 ? 0 : 1);
            Step(1, 0f, 0f);
        }

        Assert.True(Ends.Count > ends, "The request never ended.");
        Step(1, 0f, 0f);
    }

    /// <summary>Each attempt in order, named by where it went: persistent, packaged or remote.</summary>
    public List<string> Attempts()
    {
        List<string> attempts = new();
        foreach (string text in Log.Texts)
        {
            if (text.StartsWith("DownloadRequest: Downloading from Local file path [file://" + Persistent, StringComparison.Ordinal))
            {
                attempts.Add("persistent");
            }
            else if (text.StartsWith("DownloadRequest: Downloading from Local file path [file://" + Packaged, StringComparison.Ordinal))
            {
                attempts.Add("packaged");
            }
            else if (text.StartsWith("DownloadRequest: Request sent [", StringComparison.Ordinal))
            {
                attempts.Add("remote");
            }
            else if (text.StartsWith("DownloadRequest: Downloading from Local file path [", StringComparison.Ordinal))
            {
                attempts.Add("other file");
            }
        }

        return attempts;
    }

    public string CopyPath(string url = URL) => Persistent + DownloadRequest.GenerateFileNameFromURL(url);

    public string HeaderPath(string url = URL) => CopyPath(url) + "_headerInfo.txt";

    public void WritePersistentCopy(string text, string url = URL) => File.WriteAllText(CopyPath(url), text);

    public void WritePackagedCopy(string text, string url = URL) => File.WriteAllText(Packaged + DownloadRequest.GenerateFileNameFromURL(url), text);

    /// <summary>A header-info file in the plain layout, one "name":"value" line per header.</summary>
    public void WriteHeaderFile(string path, params (string Name, string Value)[] headers)
    {
        StringBuilder text = new("{");
        for (int i = 0; i < headers.Length; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("\r\n\t\"").Append(headers[i].Name).Append("\":\"").Append(headers[i].Value).Append('"');
        }

        File.WriteAllText(path, text.Append("\r\n}").ToString());
    }

    public void Dispose()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
