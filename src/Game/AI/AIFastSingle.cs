using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Game;

/// <summary>
/// A hired cleaner: a cleaner character steered by code. It follows a target object (an item, a spill, the bin or the
/// human player) through a steering point ahead on the line to it, picks its heading with the fan of rays one physics
/// step in four, and moves its controller by a fixed displacement each physics step. Its own state only sets its pace
/// and what it looks for; the shared cleaning phase is the human player's.
/// </summary>
public sealed class AIFastSingle : Player
{
    private const float ReChoiceLongest = 0.5f;
    private const float ReChoiceSpread = 0.45f;
    private const float ReachAhead = 4.5f;

    // An item the cleaner has come no closer to than this within the give-up time is left for another.
    private const float ProgressStep = 0.25f;
    private const float GiveUpSeconds = 3f;

    public int _id;
    public bool followTarget = true;
    public float _followTargetCountdown;
    public bool shouldTargetObj = true;
    public float nextRoamCountdown = 3f;
    public bool isScaredOfTarget;
    public Material? _materialOverride;

    public Vector3 moveDir;
    public Vector3 lerpDir;
    public Vector3 moveVel;
    public Vector3 dampVRayVel;
    public Vector3 current_target_pos;
    public Vector3 _targetVec;
    public float _targetDist;
    public float _moveFrac;
    public float moveSpeed = 0.112476f;
    public float baseMoveSpeed;
    public float targetAngle;
    public float yawAngle;
    public float yawAngleVel;
    public float stopFrac;
    public bool couldStop;
    public int _fixedFrameCount;
    public SkinnedMeshDrawer? skinRend;
    public bool isVisible;

    private ISteeringRays? _rays;

    // The items given up since the last time every item left had been; each is tried again once all have.
    private readonly List<SceneObject> _givenUpItems = new();
    private SceneObject? _progressTarget;
    private float _closestToTarget;
    private float _sinceProgress;

    /// <summary>The rays the fan casts; the physics world's unless a test hands in its own.</summary>
    public ISteeringRays Rays
    {
        get => _rays ??= new PhysicsSteeringRays(World.Physics);
        set => _rays = value;
    }

    public void StartCleaning()
    {
        _playerState = PlayerState.Vacuum;
        SetVacuuming();
    }

    public new void StartMopping()
    {
        CancelCalls(nameof(FindItemToVacuum));
        // A mopping cleaner carries no bag, and a vacuum reveal landing now would write the shared phase back.
        CancelCalls(DelayedVacuumRevealName);
        if (_bagFullObj.IsAlive())
        {
            _bagFullObj!.Active = false;
        }

        if (_bag.IsAlive())
        {
            _bag!.Destroy();
        }

        FindSpillToMop();
        _playerState = PlayerState.Mop;
        SetMopping();
    }

    public new void UpdateBagCount()
    {
        _targetGameObj = World.FindFirstWithTag(GlobalDefines.TAG_BIN);
        _playerState = PlayerState.Bags;
        UpdateBagging();
    }

    public void FindItemToVacuum()
    {
        if (!DayManager.CLEAN_STARTED || _playerState == PlayerState.Bags)
        {
            return;
        }

        _targetGameObj = FindClosestWithTag(GlobalDefines.TAG_SUCKABLE, _givenUpItems);
        if (_targetGameObj is null && _givenUpItems.Count > 0)
        {
            _givenUpItems.Clear();
            _targetGameObj = FindClosestWithTag(GlobalDefines.TAG_SUCKABLE);
        }

        CancelCalls(nameof(FindItemToVacuum));
        CallLater(nameof(FindItemToVacuum), ReChoiceDelay());
    }

    public void FindSpillToMop()
    {
        _targetGameObj = FindClosestWithTag(GlobalDefines.TAG_MOPABLE);
        if (DayManager.CLEAN_STARTED)
        {
            // One chain per cleaner: the mop calls this after every spill, and each call would start another.
            CancelCalls(nameof(FindSpillToMop));
            CallLater(nameof(FindSpillToMop), ReChoiceDelay());
        }
    }

    public new void ScrubMop()
    {
        Log.Info("AI ScrubMop:" + _playerIndex.ToString(CultureInfo.InvariantCulture) + " : " + Owner.Name);
        if (_digSpeed == 0f)
        {
            _animator?.WriteBool(CleanerStates.IsMopping, true);
            _digSpeed = 1.5f;
        }
    }

    public new void SetBagSize(float size) => SetBagFrac(size);

    public new void SetBarSize(float size) => SetBarFrac(size);

    public void EndCleaning() => AICleanOver();

    public bool IsIdle() => false;

    public void SetDesiredJoystickDir(Vector3 dir) => moveDir = dir;

    public void SetPos(Vector3 pos) => Warp(pos);

    public void SetStartWaypoint(Vector3 wPos)
    {
        shouldTargetObj = true;
        current_target_pos = wPos;
        nextRoamCountdown = 8.75f + RandomSource.Shared.Value;
    }

    public void updateMoveToWaypointDir()
    {
        Log.Info("updateMoveToWaypointDir");
        Vector3 at = Transform.Position;
        current_target_pos = current_target_pos with { Y = at.Y };
        _targetVec = current_target_pos - at;
        _targetDist = _targetVec.Length();
        moveDir = new Vector3(MathF.Sign(_targetVec.X), moveDir.Y, MathF.Sign(_targetVec.Z));
    }

    public void InLethalChunkPart()
    {
        CleaningFeedback.Effect(ParticleManager.GetPaintImpactFX(), Transform.Position + Vector3.UnitY, 4f);
        Owner.Destroy();
    }

    public new void OnEnterChunk(LevelChunk chunk)
    {
    }

    // Beside a human who stands still nothing comes into reach, so waiting for a first swallow to start looking, or
    // staying in the carrying state after a throw, would leave the cleaner idle for the rest of the day.
    protected override void OnVacuumRevealed()
    {
        _playerState = PlayerState.Vacuum;
        FindItemToVacuum();
    }

    protected override void OnCleanerStart()
    {
        skinRend = Owner.GetInChildren<SkinnedMeshDrawer>();
        if (skinRend is not null && _materialOverride is not null)
        {
            skinRend.Material = _materialOverride;
        }

        _isAIControlled = true;
        baseMoveSpeed = moveSpeed;
    }

    protected override void OnFrame()
    {
        float dt = World.Time.Delta;
        if (!followTarget && _followTargetCountdown > 0f)
        {
            _followTargetCountdown -= dt;
            if (_followTargetCountdown < 0f)
            {
                _followTargetCountdown = 0f;
                _animator?.JumpTo(CleanerStates.Idle);
                Log.Info("Idle Reset followTarget");
                followTarget = true;
            }
        }

        UpdateRunAnimation(dt);
        UpdateRoamCountdown(dt);
        if (_targetGameObj.IsAlive())
        {
            Vector3 at = Transform.Position;
            Vector3 target = _targetGameObj!.Transform.Position;
            _targetVec = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
            _targetDist = _targetVec.Length();
            float radius = _characterController.IsAlive() ? _characterController!.Radius : 0f;
            float a = ReachAhead * radius;
            a = MathF.Max(a, _targetDist - a);
            current_target_pos = at + a * _moveFrac * VectorMath.SafeNormalize(_targetVec);
        }

        float b = CleanerSteering.FacingAngle(moveDir);
        float from = Interp.MoveTowardsAngle(yawAngle, b, 80f);
        yawAngle = Smoothing.ApproachAngle(from, b, ref yawAngleVel, 0.045f, dt);

        base.OnFrame();

        Quaternion facing = Rotations.AxisAngle(Vector3.UnitY, yawAngle - 90f);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, facing, dt * (2f - _moveFrac + 7.5f));
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (skinRend is not null)
        {
            isVisible = skinRend.IsVisible;
        }

        if (!followTarget || !_targetGameObj.IsAlive())
        {
            return;
        }

        UpdateMoveDir();
        if (float.IsNaN(moveDir.X) || float.IsNaN(moveDir.Y) || float.IsNaN(moveDir.Z))
        {
            return;
        }

        float step = World.Physics.Step;
        lerpDir = Smoothing.Approach(lerpDir, moveDir, ref moveVel, 0.02275f, step);
        float distance = Vector3.Distance(Transform.Position, _targetGameObj!.Transform.Position);
        _moveFrac = CleanerSteering.SpeedFactor(distance);
        if (_playerState == PlayerState.Mop)
        {
            _moveFrac += 0.618f * RandomSource.Shared.Value + 0.18f - 0.25f * RandomSource.Shared.Value;
        }

        bool standStill = false;
        if (isScaredOfTarget)
        {
            _moveFrac = 1.225f;
            if (nextRoamCountdown > 3.25f)
            {
                Vector3 at = Transform.Position;
                float now = Vector3.DistanceSquared(at, current_target_pos);
                float next = Vector3.DistanceSquared(at + moveDir, current_target_pos);
                if (next < now && now > 80f)
                {
                    Log.Info("TEST:" + now.ToString(CultureInfo.InvariantCulture));
                    standStill = true;
                }
            }
        }

        Platform.Physics.CharacterMover? mover = _characterController.IsAlive() ? _characterController : null;
        if (_moveFrac > CleanerSteering.MinSpeedFactor && DayManager.CLEAN_STARTED && mover is { Enabled: true })
        {
            float g = World.Physics.Gravity.Y;
            mover.Move(standStill || couldStop
                ? new Vector3(0f, g, 0f)
                : CleanerSteering.StepDisplacement(lerpDir, moveSpeed, _moveFrac, g, _playerState == PlayerState.Bags));
        }
        else if (!VacuumsItemInReach(mover))
        {
            _targetGameObj = World.FindFirstWithTag(GlobalDefines.TAG_PLAYER);
        }

        GiveUpItemWithoutProgress(distance, step);
    }

    // Reach is measured from the body, but the nozzle is out in front: a cleaner that comes within reach of an item
    // sideways or backwards stands and turns to it rather than walking off to the human and back; should its nozzle
    // never take the item, the give-up moves it on.
    private bool VacuumsItemInReach(Platform.Physics.CharacterMover? mover) =>
        DayManager.CLEAN_STARTED && mover is { Enabled: true } && _targetGameObj!.HasTag(GlobalDefines.TAG_SUCKABLE);

    // An item behind furniture or in a corner the fan cannot steer out of would hold the cleaner there all day.
    private void GiveUpItemWithoutProgress(float distance, float step)
    {
        if (!ReferenceEquals(_targetGameObj, _progressTarget) || distance < _closestToTarget - ProgressStep)
        {
            _progressTarget = _targetGameObj;
            _closestToTarget = distance;
            _sinceProgress = 0f;
            return;
        }

        _sinceProgress += step;
        if (_sinceProgress < GiveUpSeconds || _targetGameObj is not { } item || !item.HasTag(GlobalDefines.TAG_SUCKABLE))
        {
            return;
        }

        Log.Info("AI gives up:" + _playerIndex.ToString(CultureInfo.InvariantCulture) + " : " + item.Name);
        _givenUpItems.Add(item);
        _progressTarget = null;
        FindItemToVacuum();
    }

    private void UpdateMoveDir()
    {
        _fixedFrameCount++;
        bool slow = isScaredOfTarget || nextRoamCountdown < 0.382f;
        if (!CleanerSteering.CastsThisStep(_id, _fixedFrameCount, World.Time.FrameCount, slow))
        {
            return;
        }

        CleanerSteering.FanChoice choice = CleanerSteering.ChooseDirection(Rays, Transform.Position, current_target_pos, Transform.Rotation);
        targetAngle = choice.angle;
        moveDir = Smoothing.Approach(moveDir, choice.direction, ref dampVRayVel, 0.25f, World.Physics.Step);
    }

    private void UpdateRunAnimation(float dt)
    {
        if (_animator is null)
        {
            return;
        }

        stopFrac += (1f - stopFrac) * dt * 4f;
        if (!followTarget)
        {
            _animator.Speed = 1f;
            return;
        }

        bool running = _moveFrac * stopFrac > 0.618f;
        _animator.WriteBool(CleanerStates.Run, running);
        float speed = 0.18f * (_characterController.IsAlive() ? _characterController!.Velocity.Length() : 0f);
        if (running && speed < 1f)
        {
            speed = (speed + 1f) / 2f;
        }

        _animator.Speed = speed;
    }

    private void UpdateRoamCountdown(float dt)
    {
        if (shouldTargetObj)
        {
            return;
        }

        nextRoamCountdown -= dt;
        if (Vector3.Distance(Transform.Position, current_target_pos) < 0.25f || nextRoamCountdown < 0f)
        {
            nextRoamCountdown = 2f + 2f * (RandomSource.Shared.Value + RandomSource.Shared.Value);
        }
    }

    private static float ReChoiceDelay() => ReChoiceLongest - ReChoiceSpread * RandomSource.Shared.Value;
}
