using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// Developer toggles the camera obeys: a fixed camera that ignores zoom and framing requests, and a zoom override
/// applied after every frame's updates. The keys work only with developer tools on; the queries answer in every build,
/// and with no live instance they answer false or the defaults.
/// </summary>
public sealed class CheatController : Component
{
    public const string DEBUG_LOG_PREFIX = "[CheatController] ";

    private static CheatController? _live;

    static CheatController() => FrameworkStatics.OnReset(static () => _live = null);

    public bool ZOOM_OVERRIDE;
    public int ZOOM_AMOUNT = 154;
    public float HORIZONTAL_BIAS = 0.5f;
    public float VERTICAL_BIAS = 0.5f;
    public char ZOOM_TOGGLE_KEY = 'c';
    public bool FIXED_CAMERA;
    public char FIXED_CAMERA_KEY = 'f';
    public bool SKIP_FIGHT_ACCEPT;
    public char SKIP_FIGHT_KEY = 's';
    public bool enableCelebrationModifier;
    public float groupRadiusScale = 1f;
    public float circleMovementSpeed = 1f;
    public bool enableEnemyRoamingModifier;
    public float roamTerritoryFraction;
    public float enemyRoamIdleTime = 2.5f;

    public static CheatController? _instance => _live.IsAlive() ? _live : null;

    public static bool IsFixedCamera() => _instance?.FIXED_CAMERA ?? false;

    public static bool SkipAttackPrompt() => _instance?.SKIP_FIGHT_ACCEPT ?? false;

    public static bool DoEnemyRoaming() => _instance is { enableEnemyRoamingModifier: true, roamTerritoryFraction: > 0f };

    public static bool DoCircleCelebration() => _instance is { enableCelebrationModifier: true, circleMovementSpeed: > 0f };

    public static float GetCircleCelebrationSpeed() => _instance?.circleMovementSpeed ?? 1f;

    public static float GetCelebrationRadiusScale() => _instance?.groupRadiusScale ?? 1f;

    public static float GetEnemyRoamIdleTime() => _instance?.enemyRoamIdleTime ?? 2.5f;

    public static float GetEnemyRoamingFrac() => _instance?.roamTerritoryFraction ?? 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_instance is null)
        {
            _live = this;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_live, this))
        {
            _live = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!World.Lifecycle.DeveloperMode)
        {
            return;
        }

        if (World.Input.WentDown(FIXED_CAMERA_KEY))
        {
            FIXED_CAMERA = !FIXED_CAMERA;
        }

        if (World.Input.WentDown(SKIP_FIGHT_KEY))
        {
            SKIP_FIGHT_ACCEPT = !SKIP_FIGHT_ACCEPT;
        }

        if (World.Input.WentDown(ZOOM_TOGGLE_KEY))
        {
            bool wasOn = ZOOM_OVERRIDE;
            ZOOM_OVERRIDE = !ZOOM_OVERRIDE;
            if (wasOn)
            {
                CameraManager.ResetZoomToDefault(true);
                CameraManager.AdjustScreenHorizontalBias(0.5f, true);
                CameraManager.AdjustScreenVerticalBias(0.5f, true);
            }
        }
    }

    // The override runs after every per-frame update, so nothing else's zoom request wins within a frame.
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!ZOOM_OVERRIDE)
        {
            return;
        }

        CameraManager.AdjustZoomByOverride(ZOOM_AMOUNT);
        CameraManager.AdjustScreenHorizontalBias(1f - HORIZONTAL_BIAS, true);
        CameraManager.AdjustScreenVerticalBias(VERTICAL_BIAS, true);
    }
}
