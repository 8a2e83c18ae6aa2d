/*
 * Static calls write goals onto the live manager, and OnFrame eases the camera bodies towards
 * them, so a call shows its effect over the following frames. OnCreate caches those bodies and
 * takes the map camera's own distance and damping as the base that the zoom presets scale.
 * OnChangeState picks the active camera and its bodies and stores the base follow offset per
 * state; ApplyOffsetToActiveVCAMFollow builds its goal on that base. When no usable camera is
 * live, a shared flag makes the next offset call retry the state change first.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Cameras;
using Platform.Diagnostics;
using Platform.Rendering;
using QuelmEngine;

namespace Game;

/// <summary>
/// The level's camera controller. Its operations are static and act on the last manager created while it is alive;
/// with none alive they do nothing and the queries answer zero, false or none. It switches between the map camera and
/// the third-person camera by priority (the director blends between them), glides the map camera's distance, damping
/// and framing towards zoom goals, lets a secondary target trail the player, and records a base follow offset for each
/// camera state the first time it is entered with a usable live camera.
/// </summary>
public sealed class CameraManager : Component
{
    public const string CAMERA_EDIT_GROUP = "CameraEditUIText";
    private const string LOG_PREFIX = "[CameraManager] ";

    /// <summary>
    /// May still point at a destroyed manager, so the operations go through _instance, which checks
    /// that it is alive.
    /// </summary>
    private static CameraManager? _last;

    public static bool PAUSE_GAMESTATE_UPDATES;
    public static Player.CameraGameState DESIRED_NEXT_GAMESTATE;
    public static Player.PlayerState DESIRED_NEXT_PLAYERSTATE;
    /// <summary>
    /// While set, ApplyOffsetToActiveVCAMFollow spends its call on retrying OnChangeState instead
    /// of setting a goal.
    /// </summary>
    public static bool CAMERA_STATE_INVALID;
    public static int CAMERA_SCENE_STATE_ID;
    public static Dictionary<int, Vector3> _baseCamLookAtPositionForState = new();
    /// <summary>
    /// Static, so a recorded offset outlasts the manager that took it; a later manager entering the
    /// same state id reuses it until the statics are reset.
    /// </summary>
    public static Dictionary<int, Vector3> _baseCamFollowPositionForState = new();
    public static VirtualCamera? _activeVcam;

    static CameraManager() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _last = null;
        PAUSE_GAMESTATE_UPDATES = false;
        DESIRED_NEXT_GAMESTATE = default;
        DESIRED_NEXT_PLAYERSTATE = default;
        CAMERA_STATE_INVALID = false;
        CAMERA_SCENE_STATE_ID = 0;
        _baseCamLookAtPositionForState = new();
        _baseCamFollowPositionForState = new();
        _activeVcam = null;
    }

    public CameraDirector? _brain;
    public VirtualCamera? _mapCamera;
    public VirtualCamera? _thirdPersonCamera;
    public Transform? _mainTarget;
    public Transform? _secondaryTarget;
    public ShakeSource? _impulse;
    public Camera? _uiCam;
    public CameraEdits? _edits;

    public FollowOffsetPositioning? _bodyFollowThirdPersonTransposer;
    public FramingPositioning? _bodyFollowMapCamTransposer;
    public LookAtAiming? _bodyFollowThirdPersonComposer;
    /// <summary>
    /// Added on top of the state's base offset; returning to a state whose base is already recorded
    /// clears it.
    /// </summary>
    public Vector3 _dynamicOffset;
    public FollowOffsetPositioning? _activeTransposer;
    public FramingPositioning? _activeFramingTransposer;
    /// <summary>
    /// The follow offset that OnFrame eases towards, composed in ApplyOffsetToActiveVCAMFollow.
    /// </summary>
    public Vector3 _smoothFollowTarget;
    /// <summary>
    /// Carried from frame to frame by the smoothing call. Each eased value needs a velocity of its
    /// own, or two motions would disturb each other.
    /// </summary>
    public Vector3 followTargetVel;
    /// <summary>
    /// Read from the map camera once, in OnCreate, and left alone by the presets, so that they can
    /// be undone.
    /// </summary>
    public float _baseCamDistance;
    public float _baseXDampening;
    public float _targetCamDistance;
    public float _targetXDampening;
    public float targetCamVel;
    public float _targetScreenBiasX = 0.5f;
    public float _targetScreenBiasY = 0.5f;
    public float _screenXVel;
    public float _screenYVel;
    public Transform? _groupCamTarget;
    public Vector3 groupCamVel;
    public float targetxDampeningVel;

    public static CameraManager? _instance => _last.IsAlive() ? _last : null;

    public static void ResetZoomToDefault(bool forceOverride)
    {
        // The fixed-camera cheat holds the zoom where it is unless the caller forces the reset.
        if (_instance is not { } rig || (CheatController.IsFixedCamera() && !forceOverride))
        {
            return;
        }

        rig._targetCamDistance = rig._baseCamDistance;
        rig._targetXDampening = rig._baseXDampening;
    }

    public static void SetCameraTeamFoundMode() => ScaleDistanceGoal(1.182f);

    public static void SetCameraGroupFightMode() => ScaleDistanceGoal(0.82f);

    public static void SetCameraCelebrateWinMode() => ScaleDistanceGoal(0.382f);

    /// <summary>
    /// Besides the distance this lowers the damping goal, which the other presets leave alone, so
    /// it stays lowered until ResetZoomToDefault puts it back.
    /// </summary>
    public static void SetCameraHelicopterFlightMode()
    {
        if (_instance is not { } rig || CheatController.IsFixedCamera())
        {
            return;
        }

        rig._targetCamDistance = rig._baseCamDistance * 1.618f;
        rig._targetXDampening = rig._baseXDampening * 0.618f;
    }

    public static void AdjustZoomByOverride(int zoomLevel)
    {
        if (_instance is { } rig)
        {
            // The level is the distance itself, not a factor of the base, and it applies even
            // under the fixed-camera cheat.
            rig._targetCamDistance = zoomLevel;
        }
    }

    public static void AdjustZoomByGroupSize(int groupSize)
    {
        if (_instance is { } rig)
        {
            // The square root makes each further member count for less: a group of 1 gives (4 +
            // 126) / 2 = 65, a group of 100 gives (40 + 126) / 2 = 83. The base distance plays no
            // part.
            rig._targetCamDistance = MathF.Max(0.49f, (4f * MathF.Sqrt(groupSize) + 126f) * 0.5f);
        }
    }

    public static void AdjustScreenHorizontalBias(float bias, bool forceOverride)
    {
        if (MayFrame(forceOverride) is { } rig)
        {
            rig._targetScreenBiasX = bias;
        }
    }

    public static void AdjustScreenVerticalBias(float bias, bool forceOverride)
    {
        if (MayFrame(forceOverride) is { } rig)
        {
            rig._targetScreenBiasY = bias;
        }
    }

    public static void IncreaseScreenHorizontalBias(float amount, bool forceOverride)
    {
        if (MayFrame(forceOverride) is { } rig)
        {
            // Pushes the goal further from the centre at 0.5, on the side where it already lies:
            // 0.6 with amount 0.5 becomes 0.6 + 0.1 * 0.5 = 0.65. A goal of exactly 0.5 stays put,
            // and repeated calls add up because each starts from the current goal.
            rig._targetScreenBiasX -= (0.5f - rig._targetScreenBiasX) * amount;
        }
    }

    public static void SwitchToMapCam(Transform? lookAt)
    {
        if (_instance is not { } rig)
        {
            return;
        }

        SetPriority(rig._mapCamera, 1);
        SetPriority(rig._thirdPersonCamera, 0);
        Log.Info("SwitchToMapCam");
        // Set at once, without waiting for the director, so OnFrame can ease this camera's framing
        // from the next update on.
        _activeVcam = rig._mapCamera;
        rig._activeFramingTransposer = rig._mapCamera?.GetBehaviour<FramingPositioning>();
        Log.Info("CAMERA MANAGER START activeVCam:" + rig._mapCamera?.Name);
        Log.Info("CAMERA MANAGER _activeFramingTransposer:" + (rig._activeFramingTransposer is null ? null : rig._mapCamera?.Name));
    }

    public static void SwitchToThirdPersonCam(Transform? playerTransform, Transform? lookAt)
    {
        if (_instance is not { } rig)
        {
            return;
        }

        Log.Info("SwitchToThirdPersonCam");
        if (rig._thirdPersonCamera.IsAlive())
        {
            // The targets are set before the priority is raised, so the camera already has its
            // subject when the director turns to it. The active camera and bodies are left as they
            // are; OnChangeState takes them over once this camera is live.
            rig._thirdPersonCamera!.Follow = playerTransform;
            rig._thirdPersonCamera.LookAt = lookAt;
        }

        SetPriority(rig._thirdPersonCamera, 1);
        SetPriority(rig._mapCamera, 0);
    }

    public static void SwitchToLureCam()
    {
        if (_instance is { } rig)
        {
            // With both at 0 neither counts as usable in OnChangeState, and a camera of higher
            // priority can take the view.
            SetPriority(rig._mapCamera, 0);
            SetPriority(rig._thirdPersonCamera, 0);
        }
    }

    /// <summary>Records the camera state; false when the live view is missing or below priority 1.</summary>
    public static bool OnChangeState(int camSceneID)
    {
        if (_instance is not { } rig)
        {
            return false;
        }

        // -1 keeps the current id. The id is stored even when no camera is usable, so that a retry
        // with -1 still works on the state that was asked for.
        if (camSceneID != -1)
        {
            CAMERA_SCENE_STATE_ID = camSceneID;
        }

        // The director's live camera, not the highest priority now: a priority raised this frame is picked up
        // after the late updates, so a state change in the same frame finds it unusable and the next offset retries.
        bool usable = false;
        VirtualCamera? live = rig._brain.IsAlive() ? rig._brain!.LiveCamera : null;
        if (live is not null && live.Priority >= 1)
        {
            // The camera and its bodies must be in place before the base is recorded below,
            // because GetActiveVCAMFollowPosition reads the active body and checks that a camera
            // runs it.
            _activeVcam = live;
            rig._activeTransposer = live.GetBehaviour<FollowOffsetPositioning>();
            rig._activeFramingTransposer = live.GetBehaviour<FramingPositioning>();
            _baseCamLookAtPositionForState.TryAdd(CAMERA_SCENE_STATE_ID, Vector3.Zero);
            // A known state keeps its first base and drops the dynamic offset. A new one records
            // the offset in effect now, or zero when the live camera has no follow-offset body.
            if (_baseCamFollowPositionForState.ContainsKey(CAMERA_SCENE_STATE_ID))
            {
                rig._dynamicOffset = Vector3.Zero;
            }
            else
            {
                _baseCamFollowPositionForState[CAMERA_SCENE_STATE_ID] = GetActiveVCAMFollowPosition();
            }

            usable = true;
        }

        CAMERA_STATE_INVALID = !usable;
        return usable;
    }

    public static void ApplyOffsetToActiveVCAMFollow(Vector3 offset)
    {
        if (_instance is not { } rig)
        {
            return;
        }

        if (CAMERA_STATE_INVALID)
        {
            // The offset passed in is dropped on this call, even if the retry succeeds; the caller
            // has to apply it again.
            OnChangeState(-1);
            return;
        }

        if (GetCurrentTargetVCam() is not { Follow: not null } || !rig.IsLive(rig._activeTransposer))
        {
            return;
        }

        // A state without a recorded base leaves basePosition at zero. With base (0, 5, -8),
        // offset (0, 1, 0) and no dynamic offset the goal is (0, 6, -8).
        _baseCamFollowPositionForState.TryGetValue(CAMERA_SCENE_STATE_ID, out Vector3 basePosition);
        rig._smoothFollowTarget = offset + basePosition + rig._dynamicOffset;
    }

    public static void ApplyOffsetToActiveVCAMLookAt(Vector3 offset)
    {
    }

    public static Vector3 GetActiveVCAMFollowPosition() =>
        _instance is { } rig && rig.IsLive(rig._activeTransposer) ? rig._activeTransposer!.EffectiveOffset : Vector3.Zero;

    public static Vector3 GetActiveVCAMLookAtPosition() => Vector3.Zero;

    public static void SetDynamicOffset(Vector3 offset)
    {
        if (_instance is { } rig)
        {
            // Takes effect with the next ApplyOffsetToActiveVCAMFollow, where the goal is put
            // together.
            rig._dynamicOffset = offset;
        }
    }

    public static void ResetDynamicOffset() => SetDynamicOffset(Vector3.Zero);

    public static void SetSecondaryCamTarget(Transform targetTrans)
    {
        if (_instance is not { } rig)
        {
            return;
        }

        Vector3 at = targetTrans.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"targetTrans:({at.X:F2}, {at.Y:F2}, {at.Z:F2})"));
        // The first target places the trailing point directly, so it does not glide in from
        // wherever it stood; later targets are eased to in OnFrame. This is a plain null test, so
        // an earlier target that has since been destroyed still counts.
        bool first = rig._groupCamTarget is null;
        rig._groupCamTarget = targetTrans;
        if (first && rig._secondaryTarget.IsAlive())
        {
            rig._secondaryTarget!.Position = at;
        }
    }

    public static void ScreenShake()
    {
        if (_instance?._impulse is { } impulse && impulse.IsAlive())
        {
            impulse.FireImpulse();
        }
    }

    public static bool IsTransitioning() => _instance?._brain is { } brain && brain.IsAlive() && brain.IsBlending;

    /// <summary>During a blend the incoming camera, else the live one.</summary>
    public static VirtualCamera? GetCurrentTargetVCam() => _instance?._brain is { } brain && brain.IsAlive() ? brain.LiveCamera : null;

    public static Vector3 GetFollowOffsetForStateIndex(int stateIndex)
    {
        List<Vector3>? offsets = _instance?._edits?._camFollowOffsetForState;
        // A missing manager, missing edits or an id outside the list all give zero.
        return offsets is not null && stateIndex >= 0 && stateIndex < offsets.Count ? offsets[stateIndex] : Vector3.Zero;
    }

    public Vector3 GetCurrentStateOffset() => GetFollowOffsetForStateIndex(CAMERA_SCENE_STATE_ID);

    public void SetCurrentStateOffset(Vector3 offset)
    {
        List<Vector3>? offsets = _edits?._camFollowOffsetForState;
        // An id without an entry is ignored; the list is not grown to fit it.
        if (offsets is not null && CAMERA_SCENE_STATE_ID >= 0 && CAMERA_SCENE_STATE_ID < offsets.Count)
        {
            offsets[CAMERA_SCENE_STATE_ID] = offset;
        }
    }

    /// <summary>Enters the camera edit mode: state changes still move the camera but are parked, not applied.</summary>
    public static void AllowOffsetsForState()
    {
        ScreenLayerDynamicGroups.ShowOrLog(CAMERA_EDIT_GROUP, LOG_PREFIX);
        Player.SetTextContentByName("EditCameraSceneText", "EDIT SCENE\n" + Player.GetCameraGameState());
        PAUSE_GAMESTATE_UPDATES = true;
        // Overwrites any state parked during an earlier edit, so that it does not carry over into
        // this one.
        DESIRED_NEXT_GAMESTATE = Player.CameraGameState.Unknown;
    }

    /// <summary>
    /// Ends the edit mode without writing offsets: those changed through SetCurrentStateOffset are
    /// already in the list.
    /// </summary>
    public static void SaveOffsetsForState()
    {
        ScreenLayerDynamicGroups.HideOrLog(CAMERA_EDIT_GROUP, LOG_PREFIX);
        PAUSE_GAMESTATE_UPDATES = false;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The newest manager takes over even if an earlier one is still alive.
        _last = this;
        _bodyFollowThirdPersonTransposer = _thirdPersonCamera?.GetBehaviour<FollowOffsetPositioning>();
        _bodyFollowMapCamTransposer = _mapCamera?.GetBehaviour<FramingPositioning>();
        _bodyFollowThirdPersonComposer = _thirdPersonCamera?.GetBehaviour<LookAtAiming>();
        if (_bodyFollowMapCamTransposer is { } framing)
        {
            // Goals start equal to the base, so the camera holds its authored distance and damping
            // until a preset is called.
            _baseCamDistance = _targetCamDistance = framing.CameraDistance;
            _baseXDampening = _targetXDampening = framing.XDamping;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        // A newer manager may have taken over already, and its pointers must survive the end of
        // this one.
        if (ReferenceEquals(_last, this))
        {
            _last = null;
            _activeVcam = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        if (IsLive(_bodyFollowMapCamTransposer))
        {
            FramingPositioning map = _bodyFollowMapCamTransposer!;
            map.CameraDistance = Smoothing.Approach(map.CameraDistance, _targetCamDistance, ref targetCamVel, 0.5f, dt);
            // The minimum moves with the eased distance, so it cannot hold the camera further out
            // than the value just set.
            map.MinimumDistance = map.CameraDistance;
            map.XDamping = Smoothing.Approach(map.XDamping, _targetXDampening, ref targetxDampeningVel, 0.125f, dt);
        }

        // The cached body may belong to a camera that has since been destroyed, hence the check
        // before each write.
        if (IsLive(_activeTransposer))
        {
            _activeTransposer!.FollowOffset = Smoothing.Approach(_activeTransposer.FollowOffset, _smoothFollowTarget, ref followTargetVel, 0.25f, dt);
        }

        if (IsLive(_activeFramingTransposer))
        {
            _activeFramingTransposer!.ScreenX = Smoothing.Approach(_activeFramingTransposer.ScreenX, _targetScreenBiasX, ref _screenXVel, 0.375f, dt);
            _activeFramingTransposer.ScreenY = Smoothing.Approach(_activeFramingTransposer.ScreenY, _targetScreenBiasY, ref _screenYVel, 0.375f, dt);
        }

        if (_groupCamTarget.IsAlive() && _secondaryTarget.IsAlive())
        {
            // Trails one unit above the target's own position.
            _secondaryTarget!.Position = Smoothing.Approach(_secondaryTarget.Position, _groupCamTarget!.Position + Vector3.UnitY, ref groupCamVel, 0.125f, dt);
        }
    }

    private static void ScaleDistanceGoal(float factor)
    {
        if (_instance is { } rig && !CheatController.IsFixedCamera())
        {
            // Scales the base, not the current goal, so presets replace each other: from a base of
            // 10, 0.82 and then 1.182 gives 11.82.
            rig._targetCamDistance = rig._baseCamDistance * factor;
        }
    }

    /// <summary>
    /// Forcing gets past the cheat but not past a missing manager, so callers still have to test
    /// for null.
    /// </summary>
    private static CameraManager? MayFrame(bool forceOverride) =>
        CheatController.IsFixedCamera() && !forceOverride ? null : _instance;

    // Bodies are not components: a cached one is live while a live camera of this rig still runs it.
    private bool IsLive(CameraBehaviour? body) =>
        body is not null && (Runs(_mapCamera, body) || Runs(_thirdPersonCamera, body) || Runs(_activeVcam, body));

    /// <summary>
    /// A body that has been replaced on its camera no longer matches and stops being driven.
    /// </summary>
    private static bool Runs(VirtualCamera? camera, CameraBehaviour body) =>
        camera.IsAlive() && (camera!.Positioning == body || camera.Aiming == body);

    private static void SetPriority(VirtualCamera? camera, int priority)
    {
        if (camera.IsAlive())
        {
            camera!.Priority = priority;
        }
    }
}
