using Platform.Animation;
using Platform.Cameras;
using Platform.Device;
using Platform.Effects;
using Platform.Rendering;

namespace Platform;

/// <summary>The world's rendering-side modules, each made on first use so that worlds that never need one pay nothing.</summary>
public sealed partial class World
{
    private CameraRig? _cameraRig;
    private AnimationSystem? _animation;
    private EffectsSystem? _effects;
    private QualityLevels? _quality;
    private DebugLines? _debugLines;
    private ImmediateDrawing? _immediate;
    private ShaderLibrary? _shaders;
    private FramePlanner? _planner;
    private ObjectRegistry? _registry;
    private DeviceInfo? _device;

    /// <summary>Virtual cameras, directors and shake.</summary>
    public CameraRig CameraRig => _cameraRig ??= new CameraRig(this);

    /// <summary>Animators and clip players.</summary>
    public AnimationSystem Animation => _animation ??= new AnimationSystem(this);

    /// <summary>Particle emitters and trails.</summary>
    public EffectsSystem Effects => _effects ??= new EffectsSystem(this);

    public QualityLevels Quality => _quality ??= new QualityLevels();

    /// <summary>One-frame debug lines and gizmos.</summary>
    public DebugLines DebugLines => _debugLines ??= new DebugLines(this);

    /// <summary>Recorded immediate drawing, replayed in each base camera's pass.</summary>
    public ImmediateDrawing Immediate => _immediate ??= new ImmediateDrawing(this);

    /// <summary>Shaders by name.</summary>
    public ShaderLibrary Shaders => _shaders ??= new ShaderLibrary();

    /// <summary>Builds each frame's drawing plan.</summary>
    public FramePlanner Planner => _planner ??= new FramePlanner(this);

    /// <summary>Loaded objects and assets with their estimated sizes.</summary>
    public ObjectRegistry Registry => _registry ??= new ObjectRegistry(this);

    /// <summary>Device and graphics facts and the device identifier.</summary>
    public DeviceInfo Device => _device ??= new DeviceInfo(this);

    internal EffectsSystem? EffectsIfMade => _effects;

    internal DebugLines? DebugLinesIfMade => _debugLines;

    internal ImmediateDrawing? ImmediateIfMade => _immediate;

    /// <summary>Headless frame step 11: a plan only when a test asks for one, with its post-render effects run on empty images.</summary>
    internal void PlanHeadlessFrame()
    {
        if (_planner is { BuildHeadless: true } planner)
        {
            planner.Build();
            planner.RunHeadlessEffects();
        }
    }
}
