using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Routines;
using QuelmEngine;
using QuelmEngine.SaveData;
using Platform.Animation;

namespace Game;

/// <summary>
/// The cleaner character. The first one created while no live human player exists is the human player, and every
/// static operation acts on it; AI cleaners derive from this class and keep their own state. A character moves only
/// while the clean runs, and its state is the day's cleaning phase, which also moves the camera. The cleaning cycle
/// itself is in the other part of this class.
/// </summary>
public partial class Player : Component
{
    public enum PlayerState
    {
        Unknown = 0,
        Movement = 1,
        Vacuum = 2,
        Bags = 3,
        Mop = 4,
    }

    public enum CameraGameState
    {
        Unknown = 0,
        Movement = 1,
        Cutscene = 2,
        Shop = 3,
    }

    public enum PlayerIslandLocation
    {
        Unknown = 0,
        Top = 1,
        Right = 2,
        Bottom = 3,
        Left = 4,
        TopRight = 5,
        BottomRight = 6,
        BottomLeft = 7,
        TopLeft = 8,
    }

    public const string DEBUG_LOG_PREFIX = "[Player] ";

    /// <summary>Drag length in window pixels that gives full speed.</summary>
    public const float MAX_PIXEL_DISTANCE = 15f;

    public const string PLAYER_INVENTORY_KEY = "playerInventory";

    private const float WalkSpeed = 9.42f;
    private const float CarrySpeed = 11.1156f;
    private const float AutosavePeriodSeconds = 5f;

    private static Player? _human;

    static Player() => FrameworkStatics.OnReset(static () => _human = null);

    public StateAnimator? _animator;
    public SceneObject? _singleAIPrefab;
    public bool _isAIControlled;
    public int _playerIndex;
    public CharacterMover? _characterController;
    public InventoryStorage? _inventoryStorage;
    public bool _saveInventory = true;
    public PlayerState _playerState;
    public CameraGameState _cameraState;
    public Arrow? _arrow;
    public SceneObject? _waypointPreFab;
    public SceneObject? _vacuumPoleObj;
    public PlayerIslandLocation _playerIslandLocation;

    public Vector3 _moveDirection;
    public SceneObject? _targetGameObj;
    public TrashWithLid? _trashWithLid;
    public int _suckableItemCount;
    public int _moppableItemCount;
    public int _spillsKeptCount;
    public List<SceneObject>? _suckItemsCullList;
    public List<SceneObject>? _spillCullList;
    public Dictionary<string, Waypoint?> _wayPointHistory = new(StringComparer.Ordinal);

    // The cell the last waypoint was looked up for, with the history's size after it.
    private (int X, int Z, int Count)? _lastWaypointCell;
    public Waypoint? _prevCurrentWaypoint;
    public List<InventoryItemData>? _orderedInventoryItemData;
    public Vector3 _lastIslandLocationPos;

    // Refilled by each nearest-object search, which cleaners make often.
    private readonly List<SceneObject> _tagged = new();

    /// <summary>The human player, while it is alive.</summary>
    public static Player? _instance => _human.IsAlive() ? _human : null;

    public static Transform? GetTransform()
    {
        if (_instance is { } human)
        {
            return human.Transform;
        }

        Log.Error("Player GetTransform _instance == null");
        return World.Current.FindObject(GlobalDefines.TAG_PLAYER)?.Transform;
    }

    public static bool IsOnGround() => _instance?._characterController?.IsGrounded ?? false;

    public static StateAnimator? GetAnimator() => _instance?._animator;

    public static CharacterMover? GetCharacterController() => _instance?._characterController;

    public static InventoryStorage? GetInventoryStorage() => _instance?._inventoryStorage;

    public static Arrow? GetArrow() => _instance?._arrow;

    public static float GetRadius() => _instance?._characterController?.Radius ?? 0f;

    public static SceneObject? GetAIClonePrefab() => _instance?._singleAIPrefab;

    public static PlayerState GetPlayerGameState() => _instance?._playerState ?? PlayerState.Unknown;

    public static CameraGameState GetCameraGameState() => _instance?._cameraState ?? CameraGameState.Unknown;

    public static Vector3 GetDesiredMoveDirection() => _instance?._moveDirection ?? Vector3.Zero;

    public static bool IsWalking() => _instance is { } human && human._moveDirection != Vector3.Zero;

    public static int GetTotalSuckableItems() => _instance?._suckableItemCount ?? 0;

    public static int GetTotalMoppableItems() => _instance?._moppableItemCount ?? 0;

    /// <summary>The spills the day's thinning kept; unlike the mop's count it is known from the countdown on.</summary>
    public static int GetTotalSpillsKept() => _instance?._spillsKeptCount ?? 0;

    /// <summary>Called by a level chunk when the player walks into it; this game does nothing with it.</summary>
    public static void OnEnterChunk(LevelChunk chunk)
    {
    }

    public static void OnExitChunk(LevelChunk chunk)
    {
    }

    public static void AnimIdle() => _instance?._animator?.JumpTo(CleanerStates.Idle);

    public static void AnimWin() => _instance?._animator?.JumpTo(CleanerStates.Celebrate);

    public static void SaveInventory()
    {
        Log.Info("SaveInventor)");
        _instance?._inventoryStorage?.Save(PLAYER_INVENTORY_KEY);
    }

    /// <summary>Shows a text on the named object's label, when it has one.</summary>
    public static void SetTextContentByName(string name, string contentText)
    {
        if (World.Current.FindObject(name)?.Get<Platform.UI.UiLabel>() is { } label)
        {
            label.Enabled = true;
            label.Text = contentText;
        }
    }

    public static void SetTextVisibleByName(string name, bool visible)
    {
        if (World.Current.FindObject(name)?.Get<Platform.UI.UiLabel>() is { } label)
        {
            label.Enabled = visible;
        }
    }

    /// <summary>Called each frame with the joystick's drag in window pixels (y up, so up the screen is world +z).</summary>
    public void UpdateMoveDirection(Vector3 direction)
    {
        Vector3 scaled = direction / MAX_PIXEL_DISTANCE;
        if (scaled.Length() > 1f)
        {
            scaled = Vector3.Normalize(scaled);
        }

        _moveDirection = new Vector3(scaled.X, 0f, scaled.Y);
    }

    public int GetPlayerIndex() => _playerIndex;

    public void Warp(Vector3 warpPos)
    {
        SetControllerEnabled(false);
        Transform.Position = warpPos;
        SetControllerEnabled(true);
    }

    public void Save()
    {
        Vector3 at = Transform.Position;
        SaveDataFacade.SetFloat("playerX", at.X);
        SaveDataFacade.SetFloat("playerY", at.Y);
        SaveDataFacade.SetFloat("playerZ", at.Z);
        if (_saveInventory)
        {
            _inventoryStorage?.Save(PLAYER_INVENTORY_KEY);
        }
    }

    public void Load()
    {
        SetControllerEnabled(false);
        SetControllerEnabled(true);
        if (_saveInventory)
        {
            _inventoryStorage?.Load(PLAYER_INVENTORY_KEY);
        }

        _lastIslandLocationPos = Transform.Position;
    }

    /// <summary>The object with the tag nearest to this cleaner; the earlier one in the search wins a tie.</summary>
    public SceneObject? FindClosestWithTag(string findTag) => FindClosestWithTag(findTag, null);

    /// <summary>The same search passing over the objects in <paramref name="skip"/>.</summary>
    protected SceneObject? FindClosestWithTag(string findTag, List<SceneObject>? skip)
    {
        SceneObject? closest = null;
        float best = float.PositiveInfinity;
        Vector3 at = Transform.Position;
        World.FindAllWithTag(findTag, _tagged);
        foreach (SceneObject candidate in _tagged)
        {
            if (skip is not null && skip.Contains(candidate))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(candidate.Transform.Position, at);
            if (d < best)
            {
                best = d;
                closest = candidate;
            }
        }

        _tagged.Clear();
        return closest;
    }

    /// <summary>How many of the placed loose items a day keeps: always a multiple of 6, at least one fewer.</summary>
    public static int ItemsKeptForDay(int day, int placed)
    {
        if (placed <= 0)
        {
            return 0;
        }

        float target = MathF.Min(0.75f, day * 0.0372f + 0.15f) * placed;
        int count = placed;
        do
        {
            count--;
        }
        while (count != 0 && !(count % 6 == 0 && count < target));

        return count;
    }

    /// <summary>How many of the placed spills a stored day keeps: at most the day number, at least one fewer.</summary>
    public static int SpillsKeptForDay(int cleanDay, int placed)
    {
        if (placed <= 0)
        {
            return 0;
        }

        int limit = Math.Min(cleanDay, placed);
        int count = placed;
        do
        {
            count--;
        }
        while (count != 0 && count > limit);

        return count;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_human.IsAlive() && !_isAIControlled)
        {
            _human = this;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_human, this))
        {
            _human = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        OnCleanerStart();
    }

    /// <summary>The character's start: the human's inventory, autosave and camera; AI cleaners replace it.</summary>
    protected virtual void OnCleanerStart()
    {
        ScreenLayerInventory._pInstance?.Init(_inventoryStorage);
        Load();
        if (_inventoryStorage.IsAlive())
        {
            _inventoryStorage!._ponItemAdded += SaveOnChange;
            _inventoryStorage._ponItemMoved += SaveOnMove;
            _inventoryStorage._ponItemRemoved += SaveOnChange;
            _inventoryStorage._ponItemUpdated += SaveOnChange;
        }

        StartRoutine(Autosave());
        _playerIslandLocation = PlayerIslandLocation.Unknown;
        Log.Info("START: player index:" + _playerIndex.ToString(CultureInfo.InvariantCulture) + " is AI Controlled:" + _isAIControlled);
        PopulateItemResourceData();
        CameraManager.ResetZoomToDefault(false);
        ChangeState(PlayerState.Movement, CameraGameState.Unknown);
        if (!_isAIControlled)
        {
            CameraManager.SetSecondaryCamTarget(Transform);
        }

        if (_mopObj.IsAlive())
        {
            _baseMopLocalPos = _mopObj!.Transform.LocalPosition;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!DayManager.CLEAN_STARTED)
        {
            return;
        }

        UpdateMopFlyIn();
        UpdateScrubTimer();
        UpdateBagThrow();
        _animator?.WriteFloat(CleanerStates.VacuumSpeed, _digSpeed);
        UpdateAnimTimers();
        if (_isAIControlled)
        {
            return;
        }

        UpdateDropWaypoints();
        Face();
        Walk();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!DayManager.CLEAN_COUNTDOWN_IN_PROGRESS && !DayManager.COUNTDOWN_HAS_BEGUN)
        {
            DayManager.StartCleanCountdown(4, 0f);
        }

        // A mopping cleaner never goes back to the vacuum: re-arming it would write the shared phase back to vacuuming.
        if (_vacuumObj.IsAlive() && !_vacuumObj!.Active && !IsBagShown() && _bagFullObj.IsAlive() && _bagFullObj!.IsActiveInHierarchy
            && _playerState != PlayerState.Mop)
        {
            SetVacuuming();
        }

        if (_vacuumPoleObj.IsAlive())
        {
            Transform pole = _vacuumPoleObj!.Transform;
            Vector3 at = pole.LocalPosition;
            pole.LocalPosition = new Vector3(at.X, IsWalking() ? 0.659f : 0.58f, at.Z);
        }

        UpdateScrubMotion();
        if (!_trashWithLid.IsAlive())
        {
            _trashWithLid = World.FindFirst<TrashWithLid>();
        }

        // Once, in the first late update: a room with nothing to thin would otherwise search and log again every frame.
        if (!_isAIControlled && _suckItemsCullList is null)
        {
            ThinItems();
        }

        if (!_isAIControlled && _spillCullList is null)
        {
            ThinSpills();
        }
    }

    protected override void OnMoverHit(in MoverHit hit)
    {
        base.OnMoverHit(hit);
        if (hit.Body is not { IsKinematic: false } body || _characterController is not { IsGrounded: true } controller)
        {
            return;
        }

        body.Velocity = PushVelocity(_moveDirection, hit.Normal, controller.Velocity, hit.Bounds.Size.Length());
    }

    /// <summary>The shove a grounded mover gives a loose body it walks into: mostly along its way, a little off the hit face.</summary>
    public static Vector3 PushVelocity(Vector3 moveDirection, Vector3 hitNormal, Vector3 moverVelocity, float hitSize) =>
        0.618f * moveDirection - 0.382f * hitNormal + 1.618f * moverVelocity / (0.618f * hitSize);

    protected void ChangeState(PlayerState newState, CameraGameState newCameraState)
    {
        Log.Info("ChangeState:" + newState + " playerIndex:" + _playerIndex.ToString(CultureInfo.InvariantCulture) + " isAIControlled:" + _isAIControlled);
        Player? human = _instance;
        if (newCameraState == CameraGameState.Unknown && human is not null && human._playerState == newState)
        {
            return;
        }

        CameraManager.ResetDynamicOffset();
        if (newState == PlayerState.Movement)
        {
            CameraManager.SwitchToMapCam(null);
        }

        if (newCameraState == CameraGameState.Unknown && newState == PlayerState.Movement)
        {
            newCameraState = CameraGameState.Movement;
        }

        CameraManager.OnChangeState((int)newCameraState);
        if (human is null)
        {
            return;
        }

        if (!CameraManager.PAUSE_GAMESTATE_UPDATES)
        {
            human._playerState = newState;
            human._cameraState = newCameraState;
        }
        else if (CameraManager.DESIRED_NEXT_GAMESTATE == CameraGameState.Unknown)
        {
            CameraManager.DESIRED_NEXT_PLAYERSTATE = newState;
            CameraManager.DESIRED_NEXT_GAMESTATE = newCameraState;
        }
    }

    private void SaveOnChange(int slot) => Save();

    private void SaveOnMove((int from, int to) move) => Save();

    private void SetControllerEnabled(bool enabled)
    {
        if (_characterController.IsAlive())
        {
            _characterController!.Enabled = enabled;
        }
    }

    private IEnumerator Autosave()
    {
        while (true)
        {
            if (_instance is not null && _characterController.IsAlive() && Transform.Position.Y < -_characterController!.Height)
            {
                SetControllerEnabled(false);
                Vector3 at = Transform.Position;
                Transform.Position = new Vector3(at.X, LevelController.LEVEL_FLOOR_HEIGHT + 0.5f, at.Z);
                SetControllerEnabled(true);
            }

            yield return Wait.Seconds(AutosavePeriodSeconds);

            // Nothing sets the chunk in this game, so the inventory's handlers do the saving.
            if (_levelChunk.IsAlive())
            {
                Save();
            }
        }
    }

    private void PopulateItemResourceData()
    {
        if (_orderedInventoryItemData is { Count: > 0 })
        {
            return;
        }

        CompareInfo compare = CultureInfo.InvariantCulture.CompareInfo;
        _orderedInventoryItemData = new List<InventoryItemData>(ItemCatalogue.All(World));
        _orderedInventoryItemData.Sort((a, b) => compare.Compare(a.id, b.id));
        foreach (InventoryItemData item in _orderedInventoryItemData)
        {
            Log.Warning("ITEM: " + item.id + " COST:" + item.moneyValueDefault.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Face()
    {
        if (_equipMopAnimtime > 0f)
        {
            // Faces the camera on the ground plane: the camera looks steeply down, and the full opposite of its
            // forward would tip the character onto its back and lift its mop off the floor.
            Vector3 towardsCamera = -CleaningFeedback.CameraForward();
            Transform.Forward = new Vector3(towardsCamera.X, 0f, towardsCamera.Z);
        }
        else if (_moveDirection != Vector3.Zero)
        {
            var level = new Vector3(_moveDirection.X, 0f, _moveDirection.Z);
            Transform.Rotation = Platform.Maths.Rotations.LookRotation(Platform.Maths.VectorMath.SafeNormalize(level), Vector3.UnitY, Transform.Rotation);
        }
    }

    private void Walk()
    {
        if (_equipMopAnimtime > 0f || !_characterController.IsAlive())
        {
            return;
        }

        float speed = _playerState == PlayerState.Bags ? CarrySpeed : WalkSpeed;
        Vector3 velocity = _moveDirection * speed / (1f + 1.07867f * _digSpeed);
        _animator?.WriteBool(CleanerStates.Run, velocity.Length() > 0f);
        Vector3 gravity = World.Physics.Gravity;
        _characterController!.Move(new Vector3(velocity.X, gravity.Y, velocity.Z) * World.Time.Delta);
    }

    private void ThinItems()
    {
        _suckItemsCullList = World.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
        float target = MathF.Min(0.75f, DayManager.DAY * 0.0372f + 0.15f) * _suckItemsCullList.Count;
        Log.Info("targetItemCount:" + target.ToString(CultureInfo.InvariantCulture));
        RemoveFromEnd(_suckItemsCullList, ItemsKeptForDay(DayManager.DAY, _suckItemsCullList.Count));
        if (_instance is { } human)
        {
            human._suckableItemCount = _suckItemsCullList.Count;
        }

        Log.Info("_suckableItemCount:" + _suckItemsCullList.Count.ToString(CultureInfo.InvariantCulture));
    }

    private void ThinSpills()
    {
        _spillCullList = World.FindAllWithTag(GlobalDefines.TAG_MOPABLE);
        int day = SaveDataFacade.GetInt(CleanSaveKeys.CLEAN_DAY, 1);
        int limit = Math.Min(day, _spillCullList.Count);
        Log.Info("targetSpillCount:" + limit.ToString(CultureInfo.InvariantCulture) + " " + day.ToString(CultureInfo.InvariantCulture));
        RemoveFromEnd(_spillCullList, SpillsKeptForDay(day, _spillCullList.Count));
        if (_instance is { } human)
        {
            human._spillsKeptCount = _spillCullList.Count;
        }
    }

    private static void RemoveFromEnd(List<SceneObject> list, int keep)
    {
        while (list.Count > keep)
        {
            SceneObject? last = list.Last();
            list.RemoveAt(list.Count - 1);
            last?.Destroy();
        }
    }

    private void UpdateDropWaypoints()
    {
        Vector3 local = Transform.LocalPosition;
        int cellX = (int)(2f * MathF.Round(local.X / 2f));
        int cellZ = (int)(2f * MathF.Round(local.Z / 2f));
        // Still in the cell of the last frame: its key text is not built again (it would be, every frame).
        if (_lastWaypointCell == (cellX, cellZ, _wayPointHistory.Count))
        {
            return;
        }

        string cell = string.Create(CultureInfo.InvariantCulture, $"({cellX}, {cellZ})");
        string key = Owner.Name + cell;
        if (!_wayPointHistory.TryGetValue(key, out Waypoint? waypoint))
        {
            if (_waypointPreFab.IsAlive())
            {
                float height = _characterController.IsAlive() ? _characterController!.Height : 0f;
                var at = new Vector3(cellX, MathF.Floor(MathF.Max(LevelController.LEVEL_FLOOR_HEIGHT, height / 2f)), cellZ - 0.1666667f);
                SceneObject created = World.Clone(_waypointPreFab!, at, Quaternion.Identity);
                created.Name = cell;
                waypoint = created.Get<Waypoint>();
            }

            _wayPointHistory[key] = waypoint;
        }

        _prevCurrentWaypoint = waypoint;
        _lastWaypointCell = (cellX, cellZ, _wayPointHistory.Count);
    }
}
