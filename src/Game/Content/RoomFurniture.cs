/*
 * Builds one piece of furniture under a room as a root object with child shapes. Build places and
 * turns the root, gives it a box collider unless it is a rug, then picks the parts by kind, either
 * in its switch or through Seat, Table, Legs and Bookshelf. These all place shapes in the root's
 * local space through Part, so one yaw turns the whole piece. No state is kept between calls, and
 * Shade derives the secondary tones from a base colour.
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
/// Furniture made of boxes and cylinders so that each piece reads as what it is from the high camera. A piece stands
/// on the floor at its place, its front towards local −z before its yaw; a solid piece is one box collider over its
/// whole footprint, so the lanes between pieces are what the colliders say.
/// </summary>
internal static class RoomFurniture
{
    /// <summary>
    /// Build's switch has no default case, so a value added here without a case of its own yields a
    /// root with a collider and nothing to see.
    /// </summary>
    public enum Kind
    {
        Sofa,
        Armchair,
        Table,
        Chair,
        TvStand,
        Bookshelf,
        Plant,
        Counter,
        Fridge,
        Stove,
        Bed,
        NightStand,
        Wardrobe,
        Desk,
        DeskChair,
        Rug,
    }

    /// <summary>A piece's footprint and height (x across its front, z front to back) and main colour.</summary>
    public sealed record Piece(string Name, Kind Kind, float X, float Z, Vector3 Size, ColorF Color, float Yaw = 0f)
    {
        /// <summary>
        /// Decides whether Build attaches a collider; a rug gets none, so it can be walked over.
        /// </summary>
        public bool Solid => Kind != Kind.Rug;

        /// <summary>The footprint's half extents in the room, after the yaw (a quarter turn swaps them).</summary>
        public Vector2 HalfFootprint => MathF.Abs(MathF.Sin(Yaw * MathF.PI / 180f)) > 0.5f ? new Vector2(Size.Z, Size.X) / 2f : new Vector2(Size.X, Size.Z) / 2f;
    }

    /// <summary>
    /// Colours the bed's frame and headboard; the bed's own colour goes to its blanket only.
    /// </summary>
    private static readonly ColorF Wood = new(0.62f, 0.42f, 0.26f);
    private static readonly ColorF White = new(0.96f, 0.96f, 0.94f);
    private static readonly ColorF Dark = new(0.16f, 0.16f, 0.19f);
    private static readonly ColorF Terracotta = new(0.80f, 0.45f, 0.30f);
    private static readonly ColorF Leaf = new(0.30f, 0.68f, 0.32f);
    /// <summary>
    /// Shared by handles, lamp stand, laptop and chair post as well as the counter top, so changing
    /// it recolours all of those.
    /// </summary>
    private static readonly ColorF Worktop = new(0.42f, 0.44f, 0.48f);
    private static readonly ColorF Lamp = new(0.99f, 0.88f, 0.55f);
    /// <summary>
    /// Bookshelf picks from these by a running count modulo the array's length, so entries can be
    /// added freely but the array must not be empty.
    /// </summary>
    private static readonly ColorF[] Books =
    {
        new(0.85f, 0.30f, 0.30f), new(0.25f, 0.45f, 0.80f), new(0.95f, 0.78f, 0.25f), new(0.35f, 0.70f, 0.40f), new(0.60f, 0.35f, 0.75f),
    };

    /// <summary>
    /// Returns the root, so a caller can reach the whole piece through it. Some kinds use fixed
    /// heights and read only the width and depth of the size, while the collider takes the full
    /// size for each solid kind.
    /// </summary>
    public static SceneObject Build(SceneBuilder scene, Transform room, Piece piece)
    {
        // The root sits at floor level, y 0, so each part's y below is its height above the floor.
        SceneObject root = scene.Object(piece.Name, room, new Vector3(piece.X, 0f, piece.Z));
        // The yaw is in degrees; at 180 the local −z front faces the room's +z.
        root.Transform.LocalEulerAngles = new Vector3(0f, piece.Yaw, 0f);
        if (piece.Solid)
        {
            root.Attach<BoxCollider>(b =>
            {
                b.Size = piece.Size;
                // Raised by half the height because the root is on the floor: a piece 0.9 high
                // gets its centre at 0.45 and spans 0 to 0.9.
                b.Center = new Vector3(0f, piece.Size.Y / 2f, 0f);
            });
        }

        Transform t = root.Transform;
        Vector3 s = piece.Size;
        ColorF c = piece.Color;
        switch (piece.Kind)
        {
            case Kind.Sofa:
            case Kind.Armchair:
                // A sofa gets about one cushion per 1.7 of width but at least two: 5 / 1.7 = 2.94
                // rounds to 3, while 2 / 1.7 = 1.18 rounds to 1 and is raised to 2. An armchair
                // has one.
                Seat(scene, t, s, c, piece.Kind == Kind.Sofa ? Math.Max(2, (int)MathF.Round(s.X / 1.7f)) : 1);
                break;
            case Kind.Table:
                Table(scene, t, s, c);
                break;
            case Kind.Chair:
                Part(scene, t, "Seat", PrimitiveShape.Box, new(0f, 0.45f, 0f), new(s.X, 0.08f, s.Z), c);
                // The back stands at +z, behind the sitter, its rear face flush with the
                // footprint: centre s.Z / 2 − 0.04 and half a thickness of 0.04.
                Part(scene, t, "Back", PrimitiveShape.Box, new(0f, 0.7f, s.Z / 2f - 0.04f), new(s.X, 0.45f, 0.08f), Shade(c, 0.9f));
                Legs(scene, t, new Vector2(s.X, s.Z), 0.41f, 0.07f, Shade(c, 0.75f));
                break;
            case Kind.TvStand:
                Part(scene, t, "Cabinet", PrimitiveShape.Box, new(0f, s.Y / 2f, 0f), s, c);
                Part(scene, t, "Television", PrimitiveShape.Box, new(0f, s.Y + 0.75f, 0.05f), new(s.X * 0.82f, 1.3f, 0.12f), Dark);
                // The television's front face is at z 0.05 − 0.06 = −0.01, and the screen spans
                // −0.03 to −0.01, so it lies on that face instead of being hidden inside.
                Part(scene, t, "Screen", PrimitiveShape.Box, new(0f, s.Y + 0.77f, -0.02f), new(s.X * 0.76f, 1.14f, 0.02f), new ColorF(0.20f, 0.30f, 0.45f));
                // Stands 0.01 proud of the front face, from −s.Z / 2 − 0.01 to −s.Z / 2. Set
                // flush, it would share the cabinet's plane and flicker; the other seams use the
                // same offset.
                Part(scene, t, "Cabinet Seam", PrimitiveShape.Box, new(0f, s.Y / 2f, -s.Z / 2f - 0.005f), new(0.03f, s.Y * 0.8f, 0.01f), Shade(c, 0.7f));
                break;
            case Kind.Bookshelf:
                Bookshelf(scene, t, s, c);
                break;
            case Kind.Plant:
                // A cylinder's y size is half its height, unlike a box's: 0.3 centred at 0.3 spans
                // 0 to 0.6, which is where the soil lies.
                Part(scene, t, "Pot", PrimitiveShape.Cylinder, new(0f, 0.3f, 0f), new(s.X * 0.85f, 0.3f, s.Z * 0.85f), Terracotta);
                Part(scene, t, "Soil", PrimitiveShape.Cylinder, new(0f, 0.6f, 0f), new(s.X * 0.75f, 0.02f, s.Z * 0.75f), new ColorF(0.35f, 0.24f, 0.16f));
                Part(scene, t, "Leaves", PrimitiveShape.Sphere, new(0f, 1.0f, 0f), new(s.X * 0.95f, 0.75f, s.Z * 0.95f), Leaf);
                // The two smaller spheres are shifted off the centre and tinted lighter and
                // darker, so the crown does not read as a single ball. Shade at 1.12 lifts the
                // leaf green from 0.68 to about 0.76.
                Part(scene, t, "Leaves Top", PrimitiveShape.Sphere, new(0.12f, 1.35f, -0.05f), new(s.X * 0.6f, 0.55f, s.Z * 0.6f), Shade(Leaf, 1.12f));
                Part(scene, t, "Leaves Side", PrimitiveShape.Sphere, new(-0.22f, 1.15f, 0.1f), new(s.X * 0.5f, 0.45f, s.Z * 0.5f), Shade(Leaf, 0.88f));
                break;
            case Kind.Counter:
                // Stops 0.1 short of the full height to leave room for the worktop: at s.Y 0.9 the
                // cabinets end at 0.8 and the worktop fills 0.8 to 0.9.
                Part(scene, t, "Cabinets", PrimitiveShape.Box, new(0f, (s.Y - 0.1f) / 2f, 0f), new(s.X, s.Y - 0.1f, s.Z), c);
                // The extra 0.04 of depth and the shift of −0.02 together put the whole overhang
                // at the front, leaving the back flush with the footprint so that it does not run
                // into a wall behind.
                Part(scene, t, "Worktop", PrimitiveShape.Box, new(0f, s.Y - 0.05f, -0.02f), new(s.X + 0.04f, 0.1f, s.Z + 0.04f), Worktop);
                // Seams fall every 1 from the left end, and the 0.2 margin stops one from landing
                // right by the right end. A counter 4 wide gets them at −1, 0 and 1, making four
                // doors.
                for (float x = -s.X / 2f + 1f; x < s.X / 2f - 0.2f; x += 1f)
                {
                    Part(scene, t, "Cabinet Seam", PrimitiveShape.Box, new(x, (s.Y - 0.1f) / 2f, -s.Z / 2f - 0.005f), new(0.03f, s.Y - 0.3f, 0.01f), Shade(c, 0.75f));
                    Part(scene, t, "Handle", PrimitiveShape.Box, new(x - 0.15f, s.Y - 0.3f, -s.Z / 2f - 0.02f), new(0.18f, 0.04f, 0.03f), Worktop);
                }

                // Only a long counter has a sink, centred a quarter of the width right of the
                // middle: at width 6 it spans x 0.9 to 2.1.
                if (s.X >= 6f)
                {
                    Part(scene, t, "Sink", PrimitiveShape.Box, new(s.X / 4f, s.Y + 0.005f, -0.05f), new(1.2f, 0.01f, s.Z * 0.6f), new ColorF(0.70f, 0.78f, 0.82f));
                    // The half height of 0.18 equals the lift above s.Y, so the tap's foot rests
                    // on the worktop, behind the sink.
                    Part(scene, t, "Tap", PrimitiveShape.Cylinder, new(s.X / 4f, s.Y + 0.18f, s.Z * 0.32f), new(0.08f, 0.18f, 0.08f), new ColorF(0.82f, 0.84f, 0.88f));
                }

                break;
            case Kind.Fridge:
                Part(scene, t, "Body", PrimitiveShape.Box, new(0f, s.Y / 2f, 0f), s, c);
                // The seam splits the doors at 62% of the height and each handle must stay on its
                // own side: at height 2 the seam is at 1.24, the handles at 1.4 to 1.8 and 0.7 to
                // 1.1.
                Part(scene, t, "Door Seam", PrimitiveShape.Box, new(0f, s.Y * 0.62f, -s.Z / 2f - 0.005f), new(s.X, 0.03f, 0.01f), Shade(c, 0.7f));
                Part(scene, t, "Handle Top", PrimitiveShape.Box, new(s.X / 2f - 0.2f, s.Y * 0.8f, -s.Z / 2f - 0.04f), new(0.06f, 0.4f, 0.06f), Worktop);
                Part(scene, t, "Handle Bottom", PrimitiveShape.Box, new(s.X / 2f - 0.2f, s.Y * 0.45f, -s.Z / 2f - 0.04f), new(0.06f, 0.4f, 0.06f), Worktop);
                break;
            case Kind.Stove:
                // The body gives up 0.05 of height to the hob, so the two together end exactly at
                // s.Y.
                Part(scene, t, "Body", PrimitiveShape.Box, new(0f, (s.Y - 0.05f) / 2f, 0f), new(s.X, s.Y - 0.05f, s.Z), c);
                Part(scene, t, "Hob", PrimitiveShape.Box, new(0f, s.Y - 0.025f, 0f), new(s.X, 0.05f, s.Z), Dark);
                // The signs times a quarter of the width and depth put one burner in the middle of
                // each quarter of the hob.
                foreach (Vector2 at in new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f) })
                {
                    Part(scene, t, "Burner", PrimitiveShape.Cylinder, new(at.X * s.X / 4f, s.Y + 0.01f, at.Y * s.Z / 4f), new(0.36f, 0.02f, 0.36f), new ColorF(0.45f, 0.45f, 0.50f));
                }

                Part(scene, t, "Oven Window", PrimitiveShape.Box, new(0f, s.Y * 0.45f, -s.Z / 2f - 0.005f), new(s.X * 0.6f, s.Y * 0.35f, 0.01f), new ColorF(0.10f, 0.12f, 0.16f));
                break;
            case Kind.Bed:
                // The bed stacks at fixed heights whatever s.Y is: frame to 0.36, mattress 0.36 to
                // 0.6, and the blanket from 0.57, sunk slightly into the mattress so no gap shows.
                Part(scene, t, "Frame", PrimitiveShape.Box, new(0f, 0.18f, 0f), new(s.X, 0.36f, s.Z), Wood);
                Part(scene, t, "Mattress", PrimitiveShape.Box, new(0f, 0.48f, -0.1f), new(s.X - 0.12f, 0.24f, s.Z - 0.4f), White);
                // Reaches from the foot end, −0.47 of the depth, to +0.15, which leaves the head
                // end clear. On a bed 4 deep it stops at 0.6 and the pillow starts at 0.95.
                Part(scene, t, "Blanket", PrimitiveShape.Box, new(0f, 0.62f, -s.Z * 0.16f), new(s.X + 0.04f, 0.1f, s.Z * 0.62f), c);
                Part(scene, t, "Pillow", PrimitiveShape.Box, new(0f, 0.66f, s.Z / 2f - 0.75f), new(s.X * 0.72f, 0.16f, 0.6f), White);
                Part(scene, t, "Headboard", PrimitiveShape.Box, new(0f, 0.8f, s.Z / 2f - 0.14f), new(s.X + 0.16f, 1.6f, 0.26f), Shade(Wood, 0.9f));
                break;
            case Kind.NightStand:
                Part(scene, t, "Box", PrimitiveShape.Box, new(0f, 0.3f, 0f), new(s.X, 0.6f, s.Z), c);
                Part(scene, t, "Drawer", PrimitiveShape.Box, new(0f, 0.42f, -s.Z / 2f - 0.005f), new(s.X * 0.8f, 0.02f, 0.01f), Shade(c, 0.7f));
                // Starts at 0.6, the top of the box, and ends at 0.84, just inside the shade,
                // which begins at 0.81. Moving one of the three means moving the others.
                Part(scene, t, "Lamp Stand", PrimitiveShape.Cylinder, new(0f, 0.72f, 0.1f), new(0.1f, 0.12f, 0.1f), Worktop);
                Part(scene, t, "Lamp Shade", PrimitiveShape.Cylinder, new(0f, 0.95f, 0.1f), new(0.42f, 0.14f, 0.42f), Lamp);
                break;
            case Kind.Wardrobe:
                Part(scene, t, "Body", PrimitiveShape.Box, new(0f, s.Y / 2f, 0f), s, c);
                Part(scene, t, "Door Seam", PrimitiveShape.Box, new(0f, s.Y / 2f, -s.Z / 2f - 0.005f), new(0.03f, s.Y - 0.2f, 0.01f), Shade(c, 0.7f));
                // The two handles sit 0.15 either side of the centre seam, one on each door.
                Part(scene, t, "Handle Left", PrimitiveShape.Box, new(-0.15f, s.Y * 0.55f, -s.Z / 2f - 0.03f), new(0.05f, 0.35f, 0.05f), Worktop);
                Part(scene, t, "Handle Right", PrimitiveShape.Box, new(0.15f, s.Y * 0.55f, -s.Z / 2f - 0.03f), new(0.05f, 0.35f, 0.05f), Worktop);
                break;
            case Kind.Desk:
                Part(scene, t, "Top", PrimitiveShape.Box, new(0f, s.Y - 0.04f, 0f), new(s.X, 0.08f, s.Z), c);
                // The drawer block carries the right side, so only the left side gets legs. It is
                // 0.8 wide and ends 0.05 in from the right edge.
                Part(scene, t, "Drawers", PrimitiveShape.Box, new(s.X / 2f - 0.45f, (s.Y - 0.08f) / 2f, 0f), new(0.8f, s.Y - 0.08f, s.Z - 0.1f), Shade(c, 0.9f));
                // The same (s.Y − 0.08) / 2 serves as centre and as cylinder half height, so the
                // leg runs from the floor to the underside of the 0.08 top.
                Part(scene, t, "Leg Left Front", PrimitiveShape.Cylinder, new(-s.X / 2f + 0.12f, (s.Y - 0.08f) / 2f, -s.Z / 2f + 0.12f), new(0.1f, (s.Y - 0.08f) / 2f, 0.1f), Shade(c, 0.75f));
                Part(scene, t, "Leg Left Back", PrimitiveShape.Cylinder, new(-s.X / 2f + 0.12f, (s.Y - 0.08f) / 2f, s.Z / 2f - 0.12f), new(0.1f, (s.Y - 0.08f) / 2f, 0.1f), Shade(c, 0.75f));
                Part(scene, t, "Laptop", PrimitiveShape.Box, new(-0.3f, s.Y + 0.02f, 0f), new(0.7f, 0.04f, 0.48f), Worktop);
                break;
            case Kind.DeskChair:
                Part(scene, t, "Seat", PrimitiveShape.Cylinder, new(0f, 0.5f, 0f), new(s.X, 0.05f, s.Z), c);
                Part(scene, t, "Back", PrimitiveShape.Box, new(0f, 0.85f, s.Z / 2f - 0.05f), new(s.X * 0.85f, 0.45f, 0.08f), c);
                // Spans 0.03 to 0.47, so its ends are buried in the foot (0 to 0.06) and the seat
                // (0.45 to 0.55).
                Part(scene, t, "Post", PrimitiveShape.Cylinder, new(0f, 0.25f, 0f), new(0.08f, 0.22f, 0.08f), Worktop);
                Part(scene, t, "Foot", PrimitiveShape.Cylinder, new(0f, 0.03f, 0f), new(s.X * 0.85f, 0.03f, s.Z * 0.85f), Worktop);
                break;
            case Kind.Rug:
                Part(scene, t, "Border", PrimitiveShape.Box, new(0f, 0.006f, 0f), new(s.X, 0.012f, s.Z), Shade(c, 0.8f));
                // Its top is at 0.018 against the border's 0.012, so it shows above it, leaving a
                // rim 0.2 wide on each side. A rug must therefore be more than 0.4 in both
                // directions.
                Part(scene, t, "Field", PrimitiveShape.Box, new(0f, 0.012f, 0f), new(s.X - 0.4f, 0.012f, s.Z - 0.4f), c);
                break;
        }

        return root;
    }

    // A sofa or an armchair: base, cushions, back and arms.
    private static void Seat(SceneBuilder scene, Transform t, Vector3 s, ColorF c, int cushions)
    {
        const float arm = 0.3f;
        Part(scene, t, "Base", PrimitiveShape.Box, new(0f, 0.22f, 0f), new(s.X, 0.44f, s.Z), Shade(c, 0.85f));
        // The width left between the arms, shared evenly by the cushions; a seat must be wider
        // than 0.6 for it to be positive.
        float inner = s.X - 2f * arm;
        for (int i = 0; i < cushions; i++)
        {
            // Centres cushion i in its share of the inner width. For width 5 and three cushions,
            // inner is 4.4 and the centres are −1.47, 0 and 1.47, each cushion 1.41 wide after the
            // 0.06 gap.
            float x = -inner / 2f + inner * (i + 0.5f) / cushions;
            Part(scene, t, "Cushion", PrimitiveShape.Box, new(x, 0.54f, -s.Z * 0.1f), new(inner / cushions - 0.06f, 0.2f, s.Z * 0.66f), c);
        }

        // Grows both ways from y 0.75: with s.Y 1.1 it spans 0.4 to 1.1, its lower edge tucked
        // into the base, which ends at 0.44. The height must be over 0.4.
        Part(scene, t, "Back", PrimitiveShape.Box, new(0f, 0.75f, s.Z / 2f - 0.2f), new(s.X, s.Y - 0.4f, 0.4f), Shade(c, 0.93f));
        Part(scene, t, "Arm Left", PrimitiveShape.Box, new(-s.X / 2f + arm / 2f, 0.4f, 0f), new(arm, 0.8f, s.Z), Shade(c, 0.9f));
        Part(scene, t, "Arm Right", PrimitiveShape.Box, new(s.X / 2f - arm / 2f, 0.4f, 0f), new(arm, 0.8f, s.Z), Shade(c, 0.9f));
    }

    private static void Table(SceneBuilder scene, Transform t, Vector3 s, ColorF c)
    {
        Part(scene, t, "Top", PrimitiveShape.Box, new(0f, s.Y - 0.05f, 0f), new(s.X, 0.1f, s.Z), c);
        // Half of the height under the 0.1 top, so the legs end at its underside.
        Legs(scene, t, new Vector2(s.X, s.Z), (s.Y - 0.1f) / 2f, 0.12f, Shade(c, 0.75f));
    }

    private static void Legs(SceneBuilder scene, Transform t, Vector2 footprint, float halfHeight, float thickness, ColorF c)
    {
        foreach (Vector2 corner in new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f) })
        {
            // Each leg's centre is one thickness in from both edges: a table 2 wide with 0.12 legs
            // has them at x ±0.88. The half height is also the centre's y, which puts the foot on
            // the floor.
            var at = new Vector3(corner.X * (footprint.X / 2f - thickness), halfHeight, corner.Y * (footprint.Y / 2f - thickness));
            Part(scene, t, "Leg", PrimitiveShape.Cylinder, at, new Vector3(thickness, halfHeight, thickness), c);
        }
    }

    // An open shelf with books standing on each board.
    private static void Bookshelf(SceneBuilder scene, Transform t, Vector3 s, ColorF c)
    {
        Part(scene, t, "Back Panel", PrimitiveShape.Box, new(0f, s.Y / 2f, s.Z / 2f - 0.03f), new(s.X, s.Y, 0.06f), Shade(c, 0.8f));
        Part(scene, t, "Side Left", PrimitiveShape.Box, new(-s.X / 2f + 0.04f, s.Y / 2f, 0f), new(0.08f, s.Y, s.Z), c);
        Part(scene, t, "Side Right", PrimitiveShape.Box, new(s.X / 2f - 0.04f, s.Y / 2f, 0f), new(0.08f, s.Y, s.Z), c);
        Part(scene, t, "Top Board", PrimitiveShape.Box, new(0f, s.Y - 0.04f, 0f), new(s.X, 0.08f, s.Z), c);
        // Counts on across the boards and is not reset, so each shelf starts at a different point
        // in the pattern of sizes and colours.
        int book = 0;
        // Boards are 0.62 apart and stop 0.5 below the top to leave room for books: a shelf 2 high
        // gets them at 0.05, 0.67 and 1.29.
        for (float y = 0.05f; y < s.Y - 0.5f; y += 0.62f)
        {
            Part(scene, t, "Board", PrimitiveShape.Box, new(0f, y, 0f), new(s.X - 0.1f, 0.06f, s.Z), c);
            // The step runs after book++, so it depends on the next book's number. It is 0.24,
            // 0.27 or 0.30, more than the widest book's 0.20, so neighbours cannot overlap.
            for (float x = -s.X / 2f + 0.2f; x < s.X / 2f - 0.25f; x += 0.24f + book % 3 * 0.03f)
            {
                // Gives 0.30 to 0.45. The tallest ends 0.48 above its board's centre, clear of the
                // next board's underside at 0.59.
                float height = 0.3f + book % 4 * 0.05f;
                // Width, height, colour and spacing cycle over 2, 4, 5 and 3 books, so with five
                // colours the full pattern repeats only after 60, and it is the same on each
                // build.
                Part(scene, t, "Book", PrimitiveShape.Box, new(x, y + 0.03f + height / 2f, -0.05f), new(0.16f + book % 2 * 0.04f, height, s.Z * 0.7f), Books[book % Books.Length]);
                book++;
            }
        }
    }

    /// <summary>A darker (or, above 1, lighter) tone of a colour that keeps its opacity.</summary>
    public static ColorF Shade(ColorF colour, float factor) => new(colour.R * factor, colour.G * factor, colour.B * factor, colour.A);

    // Furniture stands still on the floor: no blob, and low detail, since every part is small in the room's view.
    private static void Part(SceneBuilder scene, Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) =>
        Shape(scene, name, parent, shape, position, size, color, false, PrimitiveDetail.Low);
}
