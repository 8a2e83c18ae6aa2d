/*
 * Builds a room's floor and walls from box shapes around the room's origin, with the floor's top
 * at y 0 and the front towards −z. BuildFloor and BuildWalls are independent of each other, but
 * both measure from the shared half sizes, so floor and walls meet at the same edges. Only what
 * goes through Wall gets a collider, the shut door included; floor, frame, knob and skirting are
 * shapes alone.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using static Game.CleanerTestScene;

namespace Game;

/// <summary>
/// The shell every room shares: a floor of planks or tiles told apart by alternating tints, walls with a skirting strip
/// and a door in the back wall (shut, so nobody walks out), and the knee-high front wall the camera looks over.
/// </summary>
internal static class RoomShell
{
    /// <summary>
    /// The distance to the inner wall faces, which stand at x ±13; the walls' thickness lies
    /// outside it. The floor patterns count on 26 by 16 dividing evenly into tiles and plank rows.
    /// </summary>
    public const float HalfWidth = 13f;
    public const float HalfDepth = 8f;
    public const float WallHeight = 2f;
    private const float KneeHeight = 0.5f;
    private const float WallThickness = 0.5f;
    private const float DoorWidth = 1.6f;
    /// <summary>
    /// Must stay below WallHeight, since the wall over the door is the difference, here 0.2 high.
    /// </summary>
    private const float DoorHeight = 1.8f;

    private static readonly ColorF Skirting = new(0.97f, 0.96f, 0.93f);
    private static readonly ColorF DoorWood = new(0.58f, 0.38f, 0.24f);
    private static readonly ColorF Knob = new(0.95f, 0.80f, 0.35f);

    public enum FloorPattern
    {
        Planks,
        Tiles,
    }

    /// <summary>The floor surface in <paramref name="tints"/>, taken in turn so that neighbours differ.</summary>
    public static void BuildFloor(SceneBuilder scene, Transform room, FloorPattern pattern, ColorF[] tints)
    {
        // One parent for the floor's shapes, which keeps them together under the room.
        SceneObject floor = scene.Object("Floor Surface", room);
        if (pattern == FloorPattern.Tiles)
        {
            const float tile = 2f;
            // The cast drops any fraction, so a tile size that does not divide the room would
            // leave a bare strip. Here it gives 13 by 8 tiles.
            for (int x = 0; x < (int)(2f * HalfWidth / tile); x++)
            {
                for (int z = 0; z < (int)(2f * HalfDepth / tile); z++)
                {
                    // Tile 0 is centred at x −12 and covers −13 to −11; y −0.01 with a height of
                    // 0.02 puts the top at 0.
                    var at = new Vector3(-HalfWidth + tile * (x + 0.5f), -0.01f, -HalfDepth + tile * (z + 0.5f));
                    // The sum steps the tint along both axes, so two tints give a chequerboard.
                    // The array must not be empty, or the remainder divides by zero.
                    Shape(scene, "Tile", floor.Transform, PrimitiveShape.Box, at, new Vector3(tile, 0.02f, tile), tints[(x + z) % tints.Length], false);
                }
            }

            return;
        }

        // Rows of planks along the room, their joints staggered row by row.
        const float plankWidth = 1f;
        const float plankLength = 4f;
        int rows = (int)(2f * HalfDepth / plankWidth);
        for (int row = 0; row < rows; row++)
        {
            float z = -HalfDepth + plankWidth * (row + 0.5f);
            // Each row starts up to one plank further left: offsets run 0, 1.5, 3, 0.5, 2, 3.5, 1,
            // 2.5 and repeat after eight rows, so joints in neighbouring rows do not line up.
            float start = -HalfWidth - (row * 1.5f % plankLength);
            for (int i = 0; start + i * plankLength < HalfWidth; i++)
            {
                // The planks at the ends are cut to the room: row 1 starts at −14.5, so its first
                // plank is kept only from −13 to −10.5. With these sizes the shortest piece is
                // 0.5, well above the 0.04 taken off for the gap.
                float from = MathF.Max(-HalfWidth, start + i * plankLength);
                float to = MathF.Min(HalfWidth, start + (i + 1) * plankLength);
                // With three tints row 0 begins 0, 1, 2 and row 1 begins 2, 0, 1. With two tints
                // the row term drops out and each row begins with the same one.
                ColorF tint = tints[(row * 2 + i) % tints.Length];
                // Being 0.04 short both ways opens the gaps through which the seam slab shows; its
                // top, at −0.02, meets the planks' underside.
                Shape(scene, "Plank", floor.Transform, PrimitiveShape.Box, new Vector3((from + to) / 2f, -0.01f, z), new Vector3(to - from - 0.04f, 0.02f, plankWidth - 0.04f), tint, false);
            }
        }

        // The seams between the planks show this darker tone.
        Shape(scene, "Floor Seams", floor.Transform, PrimitiveShape.Box, new Vector3(0f, -0.025f, 0f), new Vector3(2f * HalfWidth, 0.01f, 2f * HalfDepth), RoomFurniture.Shade(tints[0], 0.8f), false);
    }

    /// <summary>Solid walls round the floor, each but the front one with a skirting strip; the door stands at <paramref name="doorX"/>.</summary>
    public static void BuildWalls(SceneBuilder scene, Transform room, ColorF colour, float doorX)
    {
        // The wall's centre line at 8.25, which puts its inner face exactly on the floor's edge at
        // 8.
        float back = HalfDepth + WallThickness / 2f;
        // Back and front walls run out to the side walls' outer faces and so close the corners.
        float outerX = HalfWidth + WallThickness;
        // The door must lie well inside the side walls, or a back wall piece or its skirting gets
        // a zero or negative width.
        float doorLeft = doorX - DoorWidth / 2f;
        float doorRight = doorX + DoorWidth / 2f;
        // Fills from the outer corner to the door: for doorX 4 it spans −13.5 to 3.2, giving
        // centre −5.15 and width 16.7.
        Wall(scene, room, "Wall Back Left", new Vector3((-outerX + doorLeft) / 2f, WallHeight / 2f, back), new Vector3(doorLeft + outerX, WallHeight, WallThickness), colour);
        Wall(scene, room, "Wall Back Right", new Vector3((doorRight + outerX) / 2f, WallHeight / 2f, back), new Vector3(outerX - doorRight, WallHeight, WallThickness), colour);
        Wall(scene, room, "Wall Over Door", new Vector3(doorX, (WallHeight + DoorHeight) / 2f, back), new Vector3(DoorWidth, WallHeight - DoorHeight, WallThickness), colour);
        Wall(scene, room, "Wall Front", new Vector3(0f, KneeHeight / 2f, -back), new Vector3(2f * outerX, KneeHeight, WallThickness), colour);
        // Only as long as the floor is deep, since the back and front walls already cover the
        // corners.
        Wall(scene, room, "Wall East", new Vector3(HalfWidth + WallThickness / 2f, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, 2f * HalfDepth), colour);
        Wall(scene, room, "Wall West", new Vector3(-HalfWidth - WallThickness / 2f, WallHeight / 2f, 0f), new Vector3(WallThickness, WallHeight, 2f * HalfDepth), colour);

        // The door is set into the gap, shut: it is part of the wall for everyone who walks.
        Wall(scene, room, "Wall Door", new Vector3(doorX, DoorHeight / 2f, back + 0.1f), new Vector3(DoorWidth, DoorHeight, 0.2f), DoorWood);
        // The door's face is recessed to z 8.25, so at 8.2 the knob stands out from it into the
        // doorway, near the right edge.
        Shape(scene, "Door Knob", room, PrimitiveShape.Sphere, new Vector3(doorX + 0.55f, 0.9f, HalfDepth + 0.2f), new Vector3(0.14f), Knob, false, PrimitiveDetail.Tiny);
        Shape(scene, "Door Frame Left", room, PrimitiveShape.Box, new Vector3(doorLeft - 0.06f, DoorHeight / 2f, HalfDepth - 0.03f), new Vector3(0.12f, DoorHeight + 0.12f, 0.06f), Skirting, false);
        Shape(scene, "Door Frame Right", room, PrimitiveShape.Box, new Vector3(doorRight + 0.06f, DoorHeight / 2f, HalfDepth - 0.03f), new Vector3(0.12f, DoorHeight + 0.12f, 0.06f), Skirting, false);
        // The extra 0.24 covers the tops of both 0.12 side posts.
        Shape(scene, "Door Frame Top", room, PrimitiveShape.Box, new Vector3(doorX, DoorHeight + 0.06f, HalfDepth - 0.03f), new Vector3(DoorWidth + 0.24f, 0.12f, 0.06f), Skirting, false);

        const float strip = 0.18f;
        // Ends 0.12 before the opening, at the frame's outer edge, so the two do not overlap: for
        // doorX 4 it runs from −13 to 3.08.
        Shape(scene, "Skirting Back Left", room, PrimitiveShape.Box, new Vector3((-HalfWidth + doorLeft - 0.12f) / 2f, strip / 2f, HalfDepth - 0.03f), new Vector3(doorLeft - 0.12f + HalfWidth, strip, 0.06f), Skirting, false);
        Shape(scene, "Skirting Back Right", room, PrimitiveShape.Box, new Vector3((doorRight + 0.12f + HalfWidth) / 2f, strip / 2f, HalfDepth - 0.03f), new Vector3(HalfWidth - doorRight - 0.12f, strip, 0.06f), Skirting, false);
        Shape(scene, "Skirting East", room, PrimitiveShape.Box, new Vector3(HalfWidth - 0.03f, strip / 2f, 0f), new Vector3(0.06f, strip, 2f * HalfDepth), Skirting, false);
        Shape(scene, "Skirting West", room, PrimitiveShape.Box, new Vector3(-HalfWidth + 0.03f, strip / 2f, 0f), new Vector3(0.06f, strip, 2f * HalfDepth), Skirting, false);
    }

    /// <summary>
    /// The one place where shell pieces become solid; a shape added through Shape directly can be
    /// walked through.
    /// </summary>
    private static void Wall(SceneBuilder scene, Transform room, string name, Vector3 position, Vector3 size, ColorF colour) =>
        Shape(scene, name, room, PrimitiveShape.Box, position, size, colour, false).Attach<BoxCollider>();
}
