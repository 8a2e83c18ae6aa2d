using Platform;
using Platform.Diagnostics;
using Quelm.TestSupport;

namespace QuelmEngine.Tests.Persistence;

/// <summary>
/// A framework world whose wall clock a test sets, in a zone one hour ahead of UTC, and whose web requests a test
/// answers through a scripted transport.
/// </summary>
internal sealed class InternetTimeWorld : IDisposable
{
    public const string SERVER = "https://time.example/";

    public static readonly TimeZoneInfo PlusOne = TimeZoneInfo.CreateCustomTimeZone("Plus One", TimeSpan.FromHours(1), "Plus One", "Plus One");

    private readonly FrameworkWorld _world;

    public InternetTimeWorld()
    {
        Clock = new ManualWallClock(new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc), PlusOne);
        _world = new FrameworkWorld(new WorldOptions { WallClock = Clock, HttpTransport = Transport });
    }

    public ManualWallClock Clock { get; }

    public ScriptedHttpTransport Transport { get; } = new();

    public World World => _world.World;

    public CaptureLog Log => _world.Log;

    public InternetTime Make(EInitializeType initType, string url = SERVER, float period = 0f, float timeout = 0f) =>
        new SceneObject("InternetTime").Attach<InternetTime>(t =>
        {
            t._initType = initType;
            t._serverUrl = url;
            t._serverTimeSyncPeriodSecs = period;
            t._initWaitTimeout = timeout;
        });

    public void Step(int frames = 1, float delta = FrameworkWorld.FRAME) => _world.Step(frames, delta);

    public void Dispose() => _world.Dispose();
}
