/*
 * Builds the decoration of one chunk from a list of kinds. Build creates a Contents object under
 * the chunk, pairs kinds with Spots by index and hands each pair to Parts, which assembles the
 * prop from plain shapes through Part. The returned object is the parent of the props, so a caller
 * can handle them as one. Beyond fixed colours and spots the class keeps no state.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;
using Platform.Scenes;

namespace Game;

/// <summary>The props a chunk shows once open, one per corner spot of the cell: palms, rocks, flower bushes and benches.</summary>
internal static class IslandProps
{
    public enum Kind
    {
        Palm,
        Rock,
        Flowers,
        Bench,
    }

    private static readonly ColorF Trunk = new(0.66f, 0.48f, 0.30f);
    private static readonly ColorF Leaves = new(0.28f, 0.66f, 0.34f);
    private static readonly ColorF Stone = new(0.72f, 0.72f, 0.74f);
    private static readonly ColorF Bush = new(0.36f, 0.70f, 0.36f);
    private static readonly ColorF White = new(0.98f, 0.98f, 0.96f);
    private static readonly ColorF[] Blooms = { new(0.98f, 0.50f, 0.66f), new(0.99f, 0.86f, 0.30f), new(0.98f, 0.98f, 0.98f) };

    // Near the cell's corners, clear of the sign in the middle; props fill them in this order.
    private static readonly Vector3[] Spots = { new(-1.8f, 0f, 1.8f), new(1.8f, 0f, -1.8f), new(1.8f, 0f, 1.8f), new(-1.8f, 0f, -1.8f) };

    /// <summary>The contents object with one prop per kind, in spot order.</summary>
    public static SceneObject Build(SceneBuilder scene, Transform chunk, IReadOnlyList<Kind> kinds)
    {
        SceneObject contents = scene.Object("Contents", chunk);
        // The loop ends with the shorter of the two lists: there are four spots, so a fifth kind
        // would be dropped without an error, and an empty list gives an empty Contents object.
        for (int i = 0; i < kinds.Count && i < Spots.Length; i++)
        {
            SceneObject prop = scene.Object(kinds[i].ToString(), contents.Transform, Spots[i]);
            // The turn grows with the index, giving 0, 37, 74 and 111 degrees, so two props of one
            // kind in a chunk face different ways.
            prop.Transform.EulerAngles = new Vector3(0f, 37f * i, 0f);
            Parts(scene, prop.Transform, kinds[i]);
        }

        return contents;
    }

    private static void Parts(SceneBuilder scene, Transform prop, Kind kind)
    {
        switch (kind)
        {
            case Kind.Palm:
                Part(scene, prop, "Trunk", PrimitiveShape.Cylinder, new(0f, 0.9f, 0f), new(0.28f, 0.9f, 0.28f), Trunk);
                Part(scene, prop, "Crown", PrimitiveShape.Sphere, new(0f, 1.95f, 0f), new(1.7f, 0.5f, 1.7f), Leaves);
                break;
            case Kind.Rock:
                Part(scene, prop, "Boulder", PrimitiveShape.Sphere, new(0f, 0.25f, 0f), new(1.2f, 0.6f, 0.95f), Stone);
                Part(scene, prop, "Pebble", PrimitiveShape.Sphere, new(0.6f, 0.12f, 0.4f), new(0.45f, 0.3f, 0.4f), Stone);
                break;
            case Kind.Flowers:
                Part(scene, prop, "Bush", PrimitiveShape.Sphere, new(0f, 0.3f, 0f), new(1f, 0.6f, 1f), Bush);
                for (int i = 0; i < Blooms.Length; i++)
                {
                    // Spreads the blooms evenly on a ring of radius 0.35: three colours give 0,
                    // 120 and 240 degrees, so the second lands near x 0.30, z -0.18. Another entry
                    // in Blooms adds a bloom and narrows the spacing by itself.
                    float angle = MathF.Tau * i / Blooms.Length;
                    Part(scene, prop, "Bloom", PrimitiveShape.Sphere, new(0.35f * MathF.Sin(angle), 0.58f, 0.35f * MathF.Cos(angle)), new(0.22f), Blooms[i]);
                }

                break;
            // Bench has no case of its own and is built here, as would be any kind added to the
            // enum without a case.
            default:
                Part(scene, prop, "Seat", PrimitiveShape.Box, new(0f, 0.45f, 0f), new(1.6f, 0.1f, 0.5f), White);
                Part(scene, prop, "Back", PrimitiveShape.Box, new(0f, 0.75f, 0.22f), new(1.6f, 0.4f, 0.08f), White);
                Part(scene, prop, "Leg", PrimitiveShape.Box, new(-0.65f, 0.2f, 0f), new(0.1f, 0.4f, 0.4f), White);
                Part(scene, prop, "Leg", PrimitiveShape.Box, new(0.65f, 0.2f, 0f), new(0.1f, 0.4f, 0.4f), White);
                break;
        }
    }

    private static void Part(SceneBuilder scene, Transform prop, string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF colour) =>
        CleanerTestScene.Shape(scene, name, prop, shape, position, size, colour, false);
}
