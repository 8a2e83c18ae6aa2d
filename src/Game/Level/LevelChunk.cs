using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Routines;
using Platform.Tweening;
using Game.Content.Sounds;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// One cell of the level's 6-unit grid: a floor with a trigger, walls towards closed neighbours, a price sign while
/// locked and contents shown once open. It opens by payment steps from the wallet, for free, or after its master; once
/// open it never locks again. The price still to pay is saved under the chunk's grid position after every payment, so a
/// restart carries a partial payment on. A stored price that is not a number is reported and the authored price kept.
/// </summary>
public sealed class LevelChunk : Component
{
    public enum ChunkColorType
    {
        player = 0,
        enemy = 1,
        unclaimed = 2,
        unknown = 3,
    }

    public const string DEBUG_LOG_PREFIX = "[LevelChunk] ";
    public const float SKIN_WIDTH = 0.91f;
    public const string MATERIAL_NOT_FOUND = " LEVEL CHUNK MATERIAL NOT FOUND";
    public const string COST_KEY_PREFIX = "chunk_";
    public const string COLOR_TYPE_KEY_PREFIX = "chunk_color_type";
    public const string SLIDER_PROPERTY = "_Slider";

    private const float GridStep = 1f / GlobalDefines.CHUNK_SIZE;
    private const float ColorRunDownPerSecond = 1.382f;
    private const float FollowerDelayMin = 0.1f;
    private const float FollowerDelayMax = 0.3f;
    private const float PunchSeconds = 0.5f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;
    private const int DefaultStoredColorType = (int)ChunkColorType.unclaimed;
    private static readonly Vector3 PunchStrength = new(0.15f, 0f, 0.15f);
    private static readonly int _sSliderId = Material.PropertyId(SLIDER_PROPERTY);

    /// <summary>An unlock punch is playing somewhere in the level; a second chunk opening meanwhile does not punch.</summary>
    public static bool TWEENING;

    static LevelChunk() => FrameworkStatics.OnReset(static () => TWEENING = false);

    public double _costGold;
    public PlayerBehaviourBase? _playerBehaviour;
    public LevelChunk? _masterLevelChunk;
    private ColorF _debugColour = ColorF.White;
    public ChunkItem? _chunkItem;
    public BoxCollider? _collider;
    public LockedChunk? _lockedChunk;
    public SceneObject? _unlocked;
    public GroundManager? _groundManager;
    public ChunkBoundary? _boundry;
    public ChunkColorType _chunkColorType = ChunkColorType.unknown;
    public MeshDrawer? _chunkRend;
    public Vector3 _baseSurfaceLocalPos;
    public Material? _chunkMaterial;
    private bool _isUnlocked;
    private int _xPos;
    private int _zPos;
    private double _cost;
    private float _previousBuyTime;
    public float _buyInterval = 1f / 30f;
    private bool _chunkColorChanged;
    private float _colorChangeAnimTime;
    public ColorF _chunkColor = ColorF.Grey;
    public float _floorHeight;
    public bool _territorySetup;
    public List<MeshDrawer> _rendsToTint = new();

    private LevelChunk? _subscribedMaster;
    private bool _punchSetTweening;

    /// <summary>Raised at the end of the unlock sequence, after the contents show.</summary>
    public event Action? _OnUnlock;

    public bool _pIsUnLocked => _isUnlocked;

    public int _pXPos => _xPos;

    public int _pZPos => _zPos;

    public ColorF _pDebugColour => _debugColour;

    public Vector3 _pPosition => Transform.Position;

    /// <summary>
    /// A coordinate on the grid: scaled by a sixth in single precision and rounded half to even, so a coordinate that
    /// lands exactly halfway in single precision (15, −9) goes to the even cell.
    /// </summary>
    public static float SnapToGrid(float coordinate)
    {
        float scaled = coordinate * GridStep;
        return (float)(Math.Round((double)scaled, MidpointRounding.ToEven) * GlobalDefines.CHUNK_SIZE);
    }

    public static string CostKey(int x, int z) => COST_KEY_PREFIX + GridText(x) + "-" + GridText(z);

    public static string ColorTypeKey(int x, int z) => COLOR_TYPE_KEY_PREFIX + GridText(x) + "-" + GridText(z);

    /// <summary>The colour's hue at full saturation and value.</summary>
    public static ColorF GetChunkColorForObjTinting(ColorF colour)
    {
        ColorF.RgbToHsv(colour, out float hue, out _, out _);
        return ColorF.HsvToRgb(hue, 1f, 1f).WithAlpha(1f);
    }

    public void Initialise()
    {
        SnapChunkToGridAndSetColliderSize();
        _cost = _costGold;
        Load();
        if (_masterLevelChunk.IsAlive())
        {
            _masterLevelChunk!.Load();
            _isUnlocked = _masterLevelChunk._isUnlocked;
        }
        else if (_costGold == 0d || _cost == 0d)
        {
            _isUnlocked = true;
        }

        if (QuelmScriptableObjectReference.GetScriptableObject<GameData>() is { } gameData)
        {
            _buyInterval = gameData._pChunkBuyInterval;
        }

        Vector3 at = Transform.Position;
        _xPos = (int)MathF.Round(at.X);
        _zPos = (int)MathF.Round(at.Z);
        SetActive(_unlocked, _isUnlocked);
        SetActive(_lockedChunk.IsAlive() ? _lockedChunk!.Owner : null, !_masterLevelChunk.IsAlive() && !_isUnlocked);
        RefreshCostText();
    }

    public void Load()
    {
        (int x, int z) = KeyPosition();
        string costKey = CostKey(x, z);
        if (SaveDataFacade.HasKey(costKey))
        {
            double stored = SaveDataFacade.GetDouble(costKey, _cost);
            if (double.IsFinite(stored))
            {
                _cost = stored;
                if (_cost <= 0d)
                {
                    _isUnlocked = true;
                }
            }
            else
            {
                Log.Warning(DEBUG_LOG_PREFIX + "Stored \"" + costKey + "\" is not a price; keeping " + _cost.ToString(CultureInfo.InvariantCulture), this);
            }
        }

        string colorKey = ColorTypeKey(x, z);
        if (!_territorySetup && SaveDataFacade.HasKey(colorKey))
        {
            _chunkColorType = (ChunkColorType)SaveDataFacade.GetInt(colorKey, DefaultStoredColorType);
        }
    }

    public void Save()
    {
        (int x, int z) = KeyPosition();
        SaveDataFacade.SetDouble(CostKey(x, z), _cost);
        SaveDataFacade.SetInt(ColorTypeKey(x, z), (int)_chunkColorType);
    }

    /// <summary>
    /// One payment step: at most the truncated speed, the money held and the price left. The price falls only by what
    /// the wallet's balance fell, so a refused payment lowers nothing. True when it lowered the price or unlocked.
    /// </summary>
    public bool Buy(float speed)
    {
        float now = World.Time.GameTime;
        if (now - _buyInterval <= _previousBuyTime)
        {
            return false;
        }

        double step = Math.Min(CurrencyController._pMoney, Math.Truncate((double)speed));
        double amount = Math.Min(_cost, step);
        bool lowered = false;
        if (amount > 0d)
        {
            double before = CurrencyController._pMoney;
            CurrencyController.DeductMoney(amount);
            double paid = before - CurrencyController._pMoney;
            if (paid > 0d)
            {
                _cost -= paid;
                lowered = true;
                HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
            }
        }

        RefreshCostText();
        bool unlocks = _cost <= 0d;
        if (unlocks)
        {
            Unlock(0f);
        }

        Save();
        _previousBuyTime = now;
        return lowered || unlocks;
    }

    /// <summary>
    /// Records the chunk as paid for, showing nothing yet: a reward whose opening comes later is not lost if the scene
    /// or the app goes first, as the next load opens the chunk from its key.
    /// </summary>
    public void SaveAsUnlocked()
    {
        _cost = 0d;
        Save();
    }

    /// <summary>Opens the chunk without payment; on an open chunk it plays the unlock sequence again.</summary>
    public bool BuyFree()
    {
        _cost = 0d;
        RefreshCostText();
        Unlock(0f);
        Save();
        _previousBuyTime = World.Time.GameTime;
        return true;
    }

    /// <summary>Walls towards closed neighbours, shown only at the edge of the open area, and the floor edges.</summary>
    public void UpdateBounds()
    {
        LevelChunk?[] neighbours = LevelController.GetNeighbours(this);
        bool anyOpenNeighbour = false;
        for (int i = 0; i < neighbours.Length; i++)
        {
            LevelChunk? neighbour = neighbours[i];
            if (_boundry.IsAlive() && i < _boundry!._boundingColliders.Length && _boundry._boundingColliders[i] is { IsAlive: true } wall)
            {
                wall.Owner.Active = IsClosed(neighbour);
            }

            if (neighbour is not null)
            {
                LevelController.LEVEL_FLOOR_HEIGHT = MathF.Max(LevelController.LEVEL_FLOOR_HEIGHT, neighbour._floorHeight);
                anyOpenNeighbour |= neighbour._isUnlocked;
            }
        }

        Owner.Active = _isUnlocked || anyOpenNeighbour;
        if (_groundManager.IsAlive())
        {
            _groundManager!.UpdateEdges(IsClosed(neighbours[0]), IsClosed(neighbours[1]), IsClosed(neighbours[2]), IsClosed(neighbours[3]));
        }
    }

    public void OnPlayerInteract()
    {
        if (_chunkItem.IsAlive())
        {
            _chunkItem!.OnInteract();
        }
    }

    public double GetUnlockCost() => _cost;

    public double GetCost() => _cost;

    public float GetGroundHeight() => _floorHeight;

    public BoxCollider? GetBoxCollider() => _collider;

    public SceneObject? GetUnlockedContents() => _unlocked;

    public bool IsEnemyTerritory() => _chunkColorType == ChunkColorType.enemy;

    public bool IsUnclaimed() => _chunkColorType == ChunkColorType.unclaimed;

    public void SetChunkColor(ColorF colour)
    {
        _chunkColor = colour;
        _chunkColorChanged = true;
    }

    public bool TryGetPlayerBehaviour(out PlayerBehaviourBase? behaviour)
    {
        behaviour = _playerBehaviour.IsAlive() ? _playerBehaviour : null;
        return behaviour is not null;
    }

    /// <summary>The first T under the locked marker, else under the unlocked contents; none without either.</summary>
    public T? FindSingleComponentInChunk<T>() where T : class
    {
        T? found = null;
        if (_lockedChunk.IsAlive())
        {
            found = _lockedChunk!.Owner.GetInTree<T>();
        }

        if (found is null && _unlocked.IsAlive())
        {
            found = _unlocked!.GetInTree<T>();
        }

        return found;
    }

    /// <summary>Every T under the unlocked contents of a chunk that has a locked marker; none otherwise.</summary>
    public T[]? FindComponentsInUnlockedChunk<T>() where T : class =>
        _lockedChunk.IsAlive() && _unlocked.IsAlive() ? _unlocked!.GetAllInTree<T>().ToArray() : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_masterLevelChunk.IsAlive())
        {
            _subscribedMaster = _masterLevelChunk;
            _subscribedMaster!._OnUnlock += OnMasterUnlocked;
        }

        if (_chunkRend.IsAlive() && _chunkMaterial is null)
        {
            _chunkMaterial = _chunkRend!.OwnMaterial();
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedMaster is not null)
        {
            _subscribedMaster._OnUnlock -= OnMasterUnlocked;
            _subscribedMaster = null;
        }

        // A punch killed with its scene never completes, and would leave every later chunk unpunched for the run.
        if (_punchSetTweening)
        {
            _punchSetTweening = false;
            TWEENING = false;
        }

        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_colorChangeAnimTime <= 0f)
        {
            return;
        }

        _colorChangeAnimTime = MathF.Max(0f, _colorChangeAnimTime - ColorRunDownPerSecond * World.Time.Delta);
        if (_chunkMaterial.IsAlive())
        {
            _chunkMaterial!.SetFloat(_sSliderId, _colorChangeAnimTime);
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!_chunkColorChanged)
        {
            return;
        }

        if (!_chunkMaterial.IsAlive())
        {
            Log.Warning(Owner.Name + MATERIAL_NOT_FOUND, this);
            return;
        }

        _colorChangeAnimTime = 1f;
        _chunkColorChanged = false;
    }

    protected override void OnOverlapBegin(Collider other)
    {
        base.OnOverlapBegin(other);
        if (other.Owner.HasTag(GlobalDefines.TAG_PLAYER))
        {
            Player.OnEnterChunk(this);
            HighlightItem(true);
        }
    }

    protected override void OnOverlapEnd(Collider other)
    {
        base.OnOverlapEnd(other);
        if (other.Owner.HasTag(GlobalDefines.TAG_PLAYER))
        {
            Player.OnExitChunk(this);
            HighlightItem(false);
        }
    }

    private void HighlightItem(bool on)
    {
        if (_chunkItem.IsAlive())
        {
            _chunkItem!.ToggleHighlight(on);
        }
    }

    private static string GridText(int coordinate) => coordinate.ToString(CultureInfo.InvariantCulture);

    /// <summary>A side with no chunk, or with one still locked: walled off, and water to a cleaner on the island.</summary>
    internal static bool IsClosed(LevelChunk? neighbour) => neighbour is null || !neighbour._isUnlocked;

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target!.Active = active;
        }
    }

    private (int X, int Z) KeyPosition()
    {
        Vector3 at = Transform.Position;
        return ((int)at.X, (int)at.Z);
    }

    private void SnapChunkToGridAndSetColliderSize()
    {
        Vector3 at = Transform.Position;
        Transform.Position = new Vector3(SnapToGrid(at.X), 0f, SnapToGrid(at.Z));
        if (_collider.IsAlive())
        {
            _collider!.Size = new Vector3(GlobalDefines.CHUNK_SIZE * SKIN_WIDTH);
        }

        if (_lockedChunk.IsAlive())
        {
            _lockedChunk!.Owner.Active = _costGold > 0d;
            _lockedChunk.UpdateCostText(_costGold);
            _lockedChunk.Transform.Rotation = Quaternion.Identity;
        }
    }

    private void RefreshCostText()
    {
        if (!_isUnlocked && _lockedChunk.IsAlive())
        {
            _lockedChunk!.UpdateCostText(_cost);
        }
    }

    private void OnMasterUnlocked() => Unlock(RandomSource.Shared.Range(FollowerDelayMin, FollowerDelayMax));

    private void Unlock(float tweenDelay)
    {
        if (SoundFacade._pInstance.IsAlive())
        {
            SoundFacade._pInstance!.PlayOneShotSFX(GameSounds.CashRecieved, 0f, null, null, SoundFacade.DEFAULT_SPAWN_BEHAVIOUR);
        }

        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        _isUnlocked = true;
        LevelController.UpdateAllChunkBounds();
        StartRoutine(UnlockSequence(tweenDelay));
    }

    private IEnumerator UnlockSequence(float tweenDelay)
    {
        yield return Wait.Seconds(tweenDelay);
        yield return Wait.EndOfFrame;
        LevelController.UpdateAllChunkBounds();
        SetActive(_unlocked, _isUnlocked);
        SetActive(_lockedChunk.IsAlive() ? _lockedChunk!.Owner : null, !_isUnlocked);
        if (!TWEENING)
        {
            TWEENING = true;
            _punchSetTweening = true;
            Transform.TweenScalePunch(PunchStrength, PunchSeconds, PunchVibrato, PunchElasticity).WhenDone(OnPunchDone);
        }

        yield return Wait.EndOfFrame;
        HandlerGuard.Invoke(_OnUnlock);
    }

    private void OnPunchDone()
    {
        _punchSetTweening = false;
        TWEENING = false;
    }
}
