using Platform;
using Platform.Diagnostics;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// The scene's registry of effect templates and of its directional light. The first instance to become active while
/// none is alive serves; its destruction clears the slot. With no registry every getter gives none and warns; callers
/// skip an effect whose template is none.
/// </summary>
public sealed class ParticleManager : Component
{
    public const string LOG_TAG = "[ParticleManager] ";

    private static ParticleManager? _registered;

    public DirectionalLight? _globalDirectionalLight;
    public SceneObject? _paintImpactFX;
    public SceneObject? _heliFloorFX;
    public SceneObject? _celebrateConfettiFX;
    public SceneObject? _colorChangeFX;
    public SceneObject? _sparkleFX;
    public SceneObject? _bubbleCleanFX;
    public SceneObject? _dirtSplashFX;
    public SceneObject? _dustCloudUpFX;
    public SceneObject? _mopSpawnFX;

    static ParticleManager() => FrameworkStatics.OnReset(static () => _registered = null);

    /// <summary>The registered instance while it is alive; none otherwise.</summary>
    public static ParticleManager? _instance => _registered.IsAlive() ? _registered : null;

    public static DirectionalLight? Get_GlobalDirectionalLight() => Registered()?._globalDirectionalLight;

    public static SceneObject? GetPaintImpactFX() => Registered()?._paintImpactFX;

    public static SceneObject? Get_HeliFloorFX() => Registered()?._heliFloorFX;

    public static SceneObject? Get_CelebrateConfettiFX() => Registered()?._celebrateConfettiFX;

    public static SceneObject? Get_ColorChangeFX() => Registered()?._colorChangeFX;

    public static SceneObject? Get_SparkleFX() => Registered()?._sparkleFX;

    public static SceneObject? Get_BubbleCleanFX() => Registered()?._bubbleCleanFX;

    public static SceneObject? Get_DirtSplashFX() => Registered()?._dirtSplashFX;

    public static SceneObject? Get_DustCloudUpFX() => Registered()?._dustCloudUpFX;

    public static SceneObject? Get_MopSpawnFX() => Registered()?._mopSpawnFX;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_registered.IsAlive())
        {
            _registered = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_registered, this))
        {
            _registered = null;
        }

        base.OnDestroyed();
    }

    private static ParticleManager? Registered()
    {
        ParticleManager? registry = _instance;
        if (registry is null)
        {
            Log.Warning(LOG_TAG + "No registered instance");
        }

        return registry;
    }
}
