using Platform.Audio;
using Platform.Lifecycle;
using Platform.Net;
using Platform.Storage;

namespace Platform;

/// <summary>What a world is made with. Everything left out gets the headless default, so tests are deterministic.</summary>
public sealed record WorldOptions
{
    /// <summary>Real time; null means a clock advanced by each frame's delta.</summary>
    public IRealClock? RealClock { get; init; }

    public IWallClock? WallClock { get; init; }

    /// <summary>null means an in-memory store.</summary>
    public IPreferenceStore? Preferences { get; init; }

    public IFrameHost? Host { get; init; }

    /// <summary>Folders; null means a per-process temporary folder.</summary>
    public AppPaths? Paths { get; init; }

    /// <summary>The screen size a headless run reports.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public bool DeveloperMode { get; init; }

    /// <summary>null means the process's shared client.</summary>
    public IHttpTransport? HttpTransport { get; init; }

    /// <summary>Where sound goes; null means the host's output when it has one, else silence.</summary>
    public IAudioOutput? AudioOutput { get; init; }
}
