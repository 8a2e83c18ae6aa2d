/*
 * Assembles one island chunk as a tree of scene objects under a root, with parts placed relative
 * to the chunk's centre. Build creates the trigger, ground, floor, plate, walls, locked marker and
 * props first, then attaches the LevelChunk that takes references to them, and finally links the
 * boundary back to that chunk. The helpers create geometry and hand it to GroundManager,
 * ChunkBoundary and LockedChunk through their fields; none of them chooses here which ground
 * pieces or walls are in use. Ground, floor and walls scale with the chunk size, while the plate,
 * veil and sign have fixed dimensions.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Game;

/// <summary>
/// One chunk of the island as scene data: its trigger on the zones layer, four grass-over-sand quarters (a rounded
/// corner and a square piece each) over an invisible floor, a lawn plate, four invisible walls, a price sign with a veil,
/// and its props as the contents that show once it is open.
/// </summary>
internal static class IslandChunkBuilder
{
    public static readonly ColorF Sand = new(0.96f, 0.86f, 0.64f);
    private static readonly ColorF GrassLight = new(0.56f, 0.82f, 0.42f);
    private static readonly ColorF GrassDark = new(0.50f, 0.76f, 0.38f);
    private static readonly ColorF Lawn = new(0.64f, 0.87f, 0.50f);
    private static readonly ColorF Veil = new(0.62f, 0.68f, 0.80f, 0.6f);
    private static readonly ColorF SignBoard = new(0.98f, 0.97f, 0.93f);
    private static readonly ColorF Wood = new(0.62f, 0.44f, 0.28f);
    private static readonly ColorF Price = new(0.78f, 0.52f, 0.05f);

    /// <summary>
    /// Also the side of one ground quarter, since four quarters meet at the chunk's centre.
    /// </summary>
    private const float Half = GlobalDefines.CHUNK_SIZE / 2f;
    private const float CornerRadius = 1.5f;
    private const float SandDepth = 0.5f;
    private const float GrassThickness = 0.06f;
    private const float WallHeight = 2.5f;
    private const float WallThickness = 0.3f;

    // The camera's pitch, so the signs face it.
    private static readonly Vector3 SignTilt = new(55f, 0f, 0f);

    /// <summary>
    /// X and Z are signs that mirror one quarter's geometry into place. BuildGround assigns the
    /// results to named fields by index, so a new order here must be matched there.
    /// </summary>
    private static readonly (string Name, float X, float Z)[] Quarters =
    {
        ("NorthEast", 1f, 1f), ("SouthEast", 1f, -1f), ("SouthWest", -1f, -1f), ("NorthWest", -1f, 1f),
    };

    /// <summary>
    /// Each wall is centred on the chunk's edge, so 0.15 of its thickness lies on either side, and
    /// its centre at half its height puts its foot at y = 0.
    /// </summary>
    private static readonly (string Name, Vector3 Position, Vector3 Size)[] Walls =
    {
        ("Wall North", new(0f, WallHeight / 2f, Half), new(GlobalDefines.CHUNK_SIZE, WallHeight, WallThickness)),
        ("Wall East", new(Half, WallHeight / 2f, 0f), new(WallThickness, WallHeight, GlobalDefines.CHUNK_SIZE)),
        ("Wall South", new(0f, WallHeight / 2f, -Half), new(GlobalDefines.CHUNK_SIZE, WallHeight, WallThickness)),
        ("Wall West", new(-Half, WallHeight / 2f, 0f), new(WallThickness, WallHeight, GlobalDefines.CHUNK_SIZE)),
    };

    /// <summary>
    /// x and z are used directly as the position, in scene units and not as grid indexes; the grass
    /// shade below relies on them being multiples of the chunk size.
    /// </summary>
    public static LevelChunk Build(SceneBuilder scene, Transform parent, int x, int z, double cost, IReadOnlyList<IslandProps.Kind> props)
    {
        SceneObject chunkObject = scene.Object("Chunk " + x + " " + z, parent, new Vector3(x, 0f, z));
        chunkObject.Layer = GameLayers.LevelZones;
        BoxCollider trigger = chunkObject.Attach<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(GlobalDefines.CHUNK_SIZE * LevelChunk.SKIN_WIDTH);
        });

        // Neighbouring chunks alternate like a chessboard: a chunk one size along x gives 1 and is
        // dark, one a size along both axes gives 2 and is light. Testing the low bit also works
        // for negative sums, where a remainder could be -1.
        bool light = ((x + z) / GlobalDefines.CHUNK_SIZE & 1) == 0;
        GroundManager ground = BuildGround(scene, chunkObject.Transform, light ? GrassLight : GrassDark);
        // Half a unit thick and centred at -0.25, so its top is at y = 0, level with the top of
        // the sand.
        SceneObject floor = scene.Object("Floor", chunkObject.Transform, new Vector3(0f, -0.25f, 0f));
        floor.Layer = GameLayers.Floor;
        floor.Attach<BoxCollider>(b => b.Size = new Vector3(GlobalDefines.CHUNK_SIZE, 0.5f, GlobalDefines.CHUNK_SIZE));
        // The plate spans 0.06 to 0.07 in height, resting on the grass; at the grass's own height
        // the two surfaces would flicker.
        MeshDrawer plate = Piece(scene, "Plate", chunkObject.Transform, PrimitiveShape.Box, new Vector3(0f, GrassThickness + 0.005f, 0f), new Vector3(4.2f, 0.01f, 4.2f), Lawn).Get<MeshDrawer>()!;
        ChunkBoundary boundary = BuildBoundary(scene, chunkObject.Transform);
        LockedChunk locked = BuildLockedMarker(scene, chunkObject.Transform);
        SceneObject contents = IslandProps.Build(scene, chunkObject.Transform, props);

        LevelChunk chunk = chunkObject.Attach<LevelChunk>(c =>
        {
            c._costGold = cost;
            c._collider = trigger;
            c._groundManager = ground;
            c._chunkRend = plate;
            c._boundry = boundary;
            c._lockedChunk = locked;
            c._unlocked = contents;
        });
        // The boundary had to exist before the chunk could refer to it, so this reverse link can
        // only be set now.
        boundary._levelChunkParent = chunk;
        return chunk;
    }

    /// <summary>A flat, shadowless piece of the level.</summary>
    public static SceneObject Piece(SceneBuilder scene, string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF colour) =>
        CleanerTestScene.Shape(scene, name, parent, shape, position, size, colour, false);

    /// <summary>
    /// Builds two versions of every quarter, one with a rounded outer corner and one square, and
    /// gives GroundManager both sets.
    /// </summary>
    private static GroundManager BuildGround(SceneBuilder scene, Transform chunk, ColorF grass)
    {
        SceneObject groundObject = scene.Object("Ground", chunk);
        var corners = new SceneObject[4];
        var fulls = new SceneObject[4];
        for (int i = 0; i < Quarters.Length; i++)
        {
            (string name, float sx, float sz) = Quarters[i];
            corners[i] = scene.Object(name + " Corner", groundObject.Transform);
            fulls[i] = scene.Object(name + " Full", groundObject.Transform);
            // Sand fills -0.5 to 0 and grass 0 to 0.06, the same heights as the square version, so
            // the two versions line up.
            RoundedLayer(scene, corners[i].Transform, sx, sz, -SandDepth / 2f, SandDepth, Sand);
            RoundedLayer(scene, corners[i].Transform, sx, sz, GrassThickness / 2f, GrassThickness, grass);
            var centre = new Vector3(sx * Half / 2f, 0f, sz * Half / 2f);
            Piece(scene, "Sand", fulls[i].Transform, PrimitiveShape.Box, centre with { Y = -SandDepth / 2f }, new Vector3(Half, SandDepth, Half), Sand);
            Piece(scene, "Grass", fulls[i].Transform, PrimitiveShape.Box, centre with { Y = GrassThickness / 2f }, new Vector3(Half, GrassThickness, Half), grass);
        }

        return groundObject.Attach<GroundManager>(g =>
        {
            g._northEastCorner = corners[0];
            g._southEastCorner = corners[1];
            g._southWestCorner = corners[2];
            g._northWestCorner = corners[3];
            g._northEastFull = fulls[0];
            g._southEastFull = fulls[1];
            g._southWestFull = fulls[2];
            g._northWestFull = fulls[3];
        });
    }

    // A quarter whose outer corner is rounded: two crossing boxes and a disc at the rounding's centre.
    private static void RoundedLayer(SceneBuilder scene, Transform quarter, float sx, float sz, float y, float height, ColorF colour)
    {
        // The strips overlap in an inner-by-inner square and leave only a 1.5 by 1.5 gap at the
        // outer corner. The disc, 3 across and centred where that gap begins, fills it with a
        // quarter circle that just touches both outer edges.
        float inner = Half - CornerRadius;
        Piece(scene, "Strip", quarter, PrimitiveShape.Box, new Vector3(sx * inner / 2f, y, sz * Half / 2f), new Vector3(inner, height, Half), colour);
        Piece(scene, "Strip", quarter, PrimitiveShape.Box, new Vector3(sx * Half / 2f, y, sz * inner / 2f), new Vector3(Half, height, inner), colour);
        // The cylinder takes half the height where the boxes take all of it, as suits a cylinder
        // primitive two units tall.
        Piece(scene, "Round", quarter, PrimitiveShape.Cylinder, new Vector3(sx * inner, y, sz * inner), new Vector3(2f * CornerRadius, height / 2f, 2f * CornerRadius), colour);
    }

    private static ChunkBoundary BuildBoundary(SceneBuilder scene, Transform chunk)
    {
        SceneObject boundaryObject = scene.Object("Boundary", chunk);
        var walls = new BoxCollider?[Walls.Length];
        for (int i = 0; i < Walls.Length; i++)
        {
            (string name, Vector3 position, Vector3 size) = Walls[i];
            // Only a collider is attached, with nothing to draw, which keeps the wall invisible.
            walls[i] = scene.Object(name, boundaryObject.Transform, position).Attach<BoxCollider>(b => b.Size = size);
        }

        return boundaryObject.Attach<ChunkBoundary>(b => b._boundingColliders = walls);
    }

    private static LockedChunk BuildLockedMarker(SceneBuilder scene, Transform chunk)
    {
        SceneObject marker = scene.Object("Locked", chunk);
        // Spans 0.11 to 0.13 in height, clear of the plate's top at 0.07, and is wider than the
        // plate so it covers it.
        SceneObject veil = Piece(scene, "Veil", marker.Transform, PrimitiveShape.Box, new Vector3(0f, 0.12f, 0f), new Vector3(5f, 0.02f, 5f), Veil);
        veil.Get<MeshDrawer>()!.CastsShadowBlob = false;
        CleanerTestScene.Shape(scene, "SignPost", marker.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, -0.4f), new Vector3(0.16f, 0.7f, 0.16f), Wood, false);
        SceneObject board = Piece(scene, "SignBoard", marker.Transform, PrimitiveShape.Box, new Vector3(0f, 1.6f, -0.4f), new Vector3(2.8f, 1.2f, 0.12f), SignBoard);
        board.Transform.EulerAngles = SignTilt;

        // The board is 0.12 thick, so 0.08 back along its tilted normal leaves the text 0.02 clear
        // of its face. Moving or thickening the board means changing this too.
        SceneObject canvasObject = scene.Object("PriceCanvas", marker.Transform, new Vector3(0f, 1.6f, -0.4f) - 0.08f * Forward());
        canvasObject.Transform.EulerAngles = SignTilt;
        // Brings the 200 by 88 canvas down to about 2.6 by 1.14 units, just inside the 2.8 by 1.2
        // board.
        canvasObject.Transform.LocalScale = new Vector3(0.013f);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(200f, 88f));
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        // Starts empty; LockedChunk receives the label, while the cost itself is stored on
        // LevelChunk.
        UiLabel price = HudBuild.Label(canvasObject.Transform, "Price", "", 64f, Price, new Vector2(0.5f, 0.5f), new Vector2(200f, 88f), Vector2.Zero);
        return marker.Attach<LockedChunk>(l => l._costText = price);
    }

    /// <summary>
    /// The sign's local z axis after tilting, derived from SignTilt so the canvas offset follows
    /// any change of angle.
    /// </summary>
    private static Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(SignTilt));
}
