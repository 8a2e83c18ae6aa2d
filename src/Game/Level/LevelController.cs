using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Routines;
using Platform.Tweening;
using QuelmEngine;

namespace Game;

/// <summary>
/// The level's chunk controller. At the level's start it finds every chunk (inactive ones too), initialises them until
/// every master chain has passed its state down, and lays out walls and visibility; from then on every unlock lays
/// them out again. The chunk list and the floor height outlive the level: chunks of an unloaded level are skipped, and
/// the floor height is only ever raised.
/// </summary>
public sealed class LevelController : Component
{
    public const string DEBUG_LOG_PREFIX = "[LevelController] ";

    // Three passes settle master chains of up to three; longer chains take further passes while one still changes.
    private const int WrittenPasses = 3;
    private const float SecondMaterialPunch = 1.382f;
    private const float FirstMaterialPunch = 1.18f;
    private const float TintPunchSeconds = 0.375f;
    private const float PlainPunchSeconds = 0.5f;

    public static float LEVEL_FLOOR_HEIGHT = StartFloorHeight;

    private const float StartFloorHeight = 0.08f;

    private static LevelController? _first;
    private static LevelChunk[] _chunks = [];

    static LevelController() => FrameworkStatics.OnReset(ResetStatics);

    public List<MeshDrawer?> _rendsToTint = new();
    public ColorF _captureColor;
    public Transform? _playerStart;
    public float _captureTime;

    private static Action? _buildPathFinding;

    /// <summary>Raised by nothing in this game; path-finding builders may still subscribe and leave.</summary>
    public static event Action? _OnBuildPathFinding
    {
        add => _buildPathFinding += value;
        remove => _buildPathFinding -= value;
    }

    public static LevelController? _pInstance => _first.IsAlive() ? _first : null;

    public Transform? _pPlayerStart => _playerStart;

    /// <summary>Every chunk found at the last level start, in the engine's order, destroyed ones included.</summary>
    public static IReadOnlyList<LevelChunk> _levelChunks => _chunks;

    public static void AddLevelChunk(LevelChunk chunk) => _chunks = [.. _chunks, chunk];

    /// <summary>A live chunk drawn uniformly, or none.</summary>
    public static LevelChunk? GetRandomChunk()
    {
        List<LevelChunk> live = _chunks.Where(c => c.IsAlive()).ToList();
        return live.GetRandom();
    }

    /// <summary>The live chunks one cell north, east, south and west of <paramref name="chunk"/>; a later one at a cell wins.</summary>
    public static LevelChunk?[] GetNeighbours(LevelChunk chunk)
    {
        var neighbours = new LevelChunk?[4];
        int x = chunk._pXPos;
        int z = chunk._pZPos;
        foreach (LevelChunk other in _chunks)
        {
            if (ReferenceEquals(other, chunk) || !other.IsAlive())
            {
                continue;
            }

            if (other._pXPos == x && other._pZPos == z + GlobalDefines.CHUNK_SIZE)
            {
                neighbours[ChunkBoundary.NORTH] = other;
            }
            else if (other._pZPos == z && other._pXPos == x + GlobalDefines.CHUNK_SIZE)
            {
                neighbours[ChunkBoundary.EAST] = other;
            }
            else if (other._pXPos == x && other._pZPos == z - GlobalDefines.CHUNK_SIZE)
            {
                neighbours[ChunkBoundary.SOUTH] = other;
            }
            else if (other._pZPos == z && other._pXPos == x - GlobalDefines.CHUNK_SIZE)
            {
                neighbours[ChunkBoundary.WEST] = other;
            }
        }

        return neighbours;
    }

    public static void UpdateAllChunkBounds()
    {
        Log.Info("UpdateAllChunkBounds:" + _chunks.Length.ToString(CultureInfo.InvariantCulture));
        foreach (LevelChunk chunk in _chunks)
        {
            if (chunk.IsAlive())
            {
                chunk.UpdateBounds();
            }
        }
    }

    public static void AddRendToTint(MeshDrawer rend)
    {
        if (_pInstance is { } controller && !controller._rendsToTint.Contains(rend))
        {
            controller._rendsToTint.Add(rend);
        }
    }

    public static void ClearRendToTint() => _pInstance?._rendsToTint.Clear();

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _first = null;
        _chunks = [];
        _buildPathFinding = null;
        LEVEL_FLOOR_HEIGHT = StartFloorHeight;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_pInstance is null)
        {
            _first = this;
        }

        // A punch killed with the previous level never cleared the flag.
        LevelChunk.TWEENING = false;
        _chunks = World.FindAll<LevelChunk>(includeInactive: true).ToArray();
        InitialiseChunks();
        UpdateAllChunkBounds();
        Log.Info("LEVEL_FLOOR_HEIGHT:" + LEVEL_FLOOR_HEIGHT.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_first, this))
        {
            _first = null;
        }

        base.OnDestroyed();
    }

    /// <summary>The renderers' tint pass: tagged ones take the capture colour and a punch, the others a punch.</summary>
    internal IEnumerator ApplyTintToObjs()
    {
        Log.Info("ApplyTintToObjs");
        var rends = new List<MeshDrawer?>(_rendsToTint);
        Log.Info("ApplyTintToObjs rends:" + rends.Count.ToString(CultureInfo.InvariantCulture));
        foreach (MeshDrawer? rend in rends)
        {
            if (!rend.IsAlive())
            {
                continue;
            }

            if (rend!.Owner.HasTag(GlobalDefines.TAG_COLOR_CHANGEABLE))
            {
                bool second = rend.Materials.Length > 1;
                Material? material = second ? rend.Materials[1] : rend.Material;
                float punch = second ? SecondMaterialPunch : FirstMaterialPunch;
                if (material is not null && material.HasProperty(Material.ColorProperty))
                {
                    material.Color = LevelChunk.GetChunkColorForObjTinting(_captureColor);
                    rend.Transform.TweenScalePunch(new Vector3(punch), TintPunchSeconds);
                }

                yield return Wait.Seconds(_captureTime);
            }
            else
            {
                rend.Transform.TweenScalePunch(new Vector3(FirstMaterialPunch), PlainPunchSeconds);
                yield return Wait.EndOfFrame;
            }
        }
    }

    private void InitialiseChunks()
    {
        int maxPasses = Math.Max(WrittenPasses, _chunks.Length);
        bool[] before = new bool[_chunks.Length];
        for (int pass = 0; pass < maxPasses; pass++)
        {
            for (int i = 0; i < _chunks.Length; i++)
            {
                before[i] = _chunks[i]._pIsUnLocked;
            }

            foreach (LevelChunk chunk in _chunks)
            {
                chunk.Initialise();
            }

            bool changed = false;
            for (int i = 0; i < _chunks.Length; i++)
            {
                changed |= before[i] != _chunks[i]._pIsUnLocked;
            }

            if (pass + 1 >= WrittenPasses && !changed)
            {
                return;
            }
        }
    }
}
