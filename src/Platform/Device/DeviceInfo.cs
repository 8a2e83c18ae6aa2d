namespace Platform.Device;

/// <summary>
/// The device facts of this run: the machine's own from the probe, the graphics ones as the backend reports them once
/// its window is open (none headless). Also the stored device identifier, the fixed text the vibration bridge reads,
/// the host's permission and identifier services and the system browser.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The desktop stand-in for the phone's system text the vibration code parses after its first '-'.</summary>
    public const string VibrationSystemText = "Desktop / API-26";

    private readonly World _world;
    private DeviceFacts? _facts;
    private GraphicsFacts _graphics = GraphicsFacts.None;
    private string? _identifier;

    internal DeviceInfo(World world)
    {
        _world = world;
        Services = new DesktopPlatformServices(() => UniqueIdentifier);
    }

    public IPlatformServices Services { get; set; }

    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    public LinuxDeviceProbe Probe { get; set; } = new();

    public GraphicsFacts Graphics
    {
        get => _graphics;
        set
        {
            _graphics = value ?? GraphicsFacts.None;
            _facts = null;
        }
    }

    /// <summary>Read once, and again after the graphics facts change.</summary>
    public DeviceFacts Facts => _facts ??= Probe.Read(_graphics);

    public string UniqueIdentifier => _identifier ??= DeviceIdentifier.ReadOrCreate(_world.Paths.PersistentData);
}
