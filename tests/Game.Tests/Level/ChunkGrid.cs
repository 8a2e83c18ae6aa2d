/*
 * Gives the level tests a running world without a scene. AddTo wires up one chunk, Add and
 * AddSquare place chunks in this grid's own world, and Start then attaches the controller, so
 * chunks meant for its first pass have to be added before it. Step moves the world and Time
 * forward together, and the static readers at the end look up what a chunk shows. The owner
 * disposes the grid to shut the world down and end the log capture.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.Level;

/// <summary>
/// A headless world with chunks built in code: each has its trigger, four walls, the eight floor-edge pieces, a locked
/// marker with a price label and a contents object, placed 0.7 above the grid so the snap can be seen. The game's
/// tuning asset sets the payment interval to 0.1 s. <see cref="Start"/> adds the controller and steps one frame.
/// </summary>
internal sealed class ChunkGrid : IDisposable
{
    public ChunkGrid(MemoryPreferenceStore? store = null, IAudioOutput? audio = null)
    {
        // Without a store from the caller each grid gets a new one, so saved state is not carried
        // between tests; passing one store to two grids shares it.
        Store = store ?? new MemoryPreferenceStore();
        World = GameStatics.NewWorld(audio, Store, GameDataContent.Create());
    }

    public World World { get; }

    public MemoryPreferenceStore Store { get; }

    /// <summary>
    /// As an initializer this runs before the constructor body, so lines written while the world is
    /// built are captured too. The full name is needed because the property hides the Log type.
    /// </summary>
    public CaptureLog Log { get; } = Platform.Diagnostics.Log.Capture();

    public LevelController? Controller { get; private set; }

    /// <summary>
    /// Counts only frames run through Step; stepping World directly leaves it behind.
    /// </summary>
    public float Time { get; private set; }

    public void Dispose()
    {
        // The world goes first so that lines logged during its shutdown still reach the capture.
        World.Shutdown();
        Log.Dispose();
    }

    public LevelChunk Add(float x, float z, double cost = 0d, LevelChunk? master = null, bool active = true) =>
        AddTo(World, x, z, cost, master, active, null);

    /// <summary>The same chunk in any world, under a parent when given (a scene builder's object, say).</summary>
    public static LevelChunk AddTo(World world, float x, float z, double cost, LevelChunk? master, bool active, Transform? parent)
    {
        var chunkObject = new SceneObject(world, "Chunk " + x + " " + z, parent);
        // Set before any component is attached, so a chunk requested as inactive is already off
        // when they arrive.
        chunkObject.Active = active;
        chunkObject.Transform.Position = new Vector3(x, 0.7f, z);
        chunkObject.Layer = GameLayers.LevelZones;
        BoxCollider trigger = chunkObject.Attach<BoxCollider>(b => b.IsTrigger = true);

        var boundaryObject = new SceneObject(world, "Boundary", chunkObject.Transform);
        // The index is the side, matching the ChunkBoundary constants that WallOn is called with.
        // Each wall has its own object so that it can be switched off alone.
        var walls = new BoxCollider?[4];
        for (int i = 0; i < walls.Length; i++)
        {
            walls[i] = new SceneObject(world, "Wall " + i, boundaryObject.Transform).Attach<BoxCollider>();
        }

        ChunkBoundary boundary = boundaryObject.Attach<ChunkBoundary>(b => b._boundingColliders = walls);
        var groundObject = new SceneObject(world, "Ground", chunkObject.Transform);
        SceneObject Piece(string name) => new(world, name, groundObject.Transform);
        GroundManager ground = groundObject.Attach<GroundManager>(g =>
        {
            g._northEastCorner = Piece("NE corner");
            g._southEastCorner = Piece("SE corner");
            g._southWestCorner = Piece("SW corner");
            g._northWestCorner = Piece("NW corner");
            g._northEastFull = Piece("NE full");
            g._southEastFull = Piece("SE full");
            g._southWestFull = Piece("SW full");
            g._northWestFull = Piece("NW full");
        });

        var marker = new SceneObject(world, "Locked", chunkObject.Transform);
        // The marker starts turned by 0.5 rad, about 29 degrees, so its rotation differs from the
        // chunk's at first.
        marker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        UiLabel price = new SceneObject(world, "Price", marker.Transform).Attach<UiLabel>();
        LockedChunk locked = marker.Attach<LockedChunk>(l => l._costText = price);
        var contents = new SceneObject(world, "Contents", chunkObject.Transform);

        LevelChunk chunk = chunkObject.Attach<LevelChunk>(c =>
        {
            c._costGold = cost;
            c._masterLevelChunk = master;
            c._collider = trigger;
            c._boundry = boundary;
            c._groundManager = ground;
            c._lockedChunk = locked;
            c._unlocked = contents;
        });
        // Chunk and boundary refer to each other. The boundary has to exist before the chunk can
        // be given it, so the link back is filled in last and is still unset while the chunk is
        // being attached.
        boundary._levelChunkParent = chunk;
        return chunk;
    }

    /// <summary>Every cell of a square of side <paramref name="cells"/> around the origin, priced by the function.</summary>
    public Dictionary<(int X, int Z), LevelChunk> AddSquare(int cells, Func<int, int, double> cost)
    {
        var chunks = new Dictionary<(int, int), LevelChunk>();
        int half = cells / 2;
        for (int i = -half; i <= half; i++)
        {
            for (int j = -half; j <= half; j++)
            {
                // Cells are 6 apart, and both the key and the price function use world
                // coordinates, not indexes: with a side of 3, half is 1 and the keys run from (-6,
                // -6) to (6, 6).
                chunks[(i * 6, j * 6)] = Add(i * 6, j * 6, cost(i * 6, j * 6));
            }
        }

        return chunks;
    }

    /// <summary>
    /// Each call creates another controller, so call it once per grid, after the chunks are added.
    /// </summary>
    public LevelController Start()
    {
        Controller = new SceneObject(World, "Level").Attach<LevelController>();
        Step();
        return Controller;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(GameStatics.Frame);
            Time += GameStatics.Frame;
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so a time worth 2.5 frames runs 3 and a wait is not cut short.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / GameStatics.Frame));

    /// <summary>
    /// A fallen wall is one whose object is inactive; the collider itself stays in the array.
    /// </summary>
    public static bool WallOn(LevelChunk chunk, int side) => chunk._boundry!._boundingColliders[side]!.Owner.Active;

    public static bool MarkerShown(LevelChunk chunk) => chunk._lockedChunk!.Owner.Active;

    public static string Price(LevelChunk chunk) => chunk._lockedChunk!._costText!.Text;
}
