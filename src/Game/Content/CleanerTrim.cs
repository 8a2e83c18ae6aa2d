using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace Game;

/// <summary>
/// Finishing pieces for the cleaners and their tools: a cap cut like the human's in a hired cleaner's colour, the
/// human's limbs and eyes for a standing figure, wheels under the vacuum's tank and strands under the mop's pad.
/// </summary>
internal static class CleanerTrim
{
    private static readonly string[] CapParts = { "Cap", "Peak" };
    private static readonly ColorF Tyre = new(0.16f, 0.17f, 0.20f);
    private static readonly ColorF Strand = new(0.70f, 0.82f, 0.97f);

    /// <summary>The cap of a hired cleaner: a shade darker than its body, so the two read apart from above.</summary>
    public static ColorF CapColour(ColorF body) => RoomFurniture.Shade(body, 0.8f);

    /// <summary>Adds the human's cap and peak to a figure, in the given colour.</summary>
    public static void Cap(Transform figure, ColorF colour)
    {
        foreach (var part in CleanerModel.Figure(colour, colour, dressed: true).Where(p => CapParts.Contains(p.Name)))
        {
            CleanerModel.Part(figure, part.Name, part.Shape, part.Position, part.Size, colour, false, part.Detail);
        }
    }

    /// <summary>Paints a placed figure's cap.</summary>
    public static void PaintCap(SceneObject figure, Material material)
    {
        foreach (string name in CapParts)
        {
            if (figure.Transform.FindChild(name)?.Owner.Get<MeshDrawer>() is { } drawer)
            {
                drawer.Material = material;
            }
        }
    }

    /// <summary>The human's eyes, arms and legs, for a figure that has its own body and head.</summary>
    public static void LimbsAndEyes(Transform figure, ColorF skin, ColorF trousers)
    {
        foreach (var part in CleanerModel.Figure(skin, trousers, dressed: false).Where(p => p.Name != "Head"))
        {
            CleanerModel.Part(figure, part.Name, part.Shape, part.Position, part.Size, part.Color, false, part.Detail);
        }
    }

    /// <summary>Four wheels turned on their sides at the tank's foot, standing out past its sides.</summary>
    public static void CanisterWheels(Transform canister, float foot)
    {
        foreach (float x in new[] { -0.33f, 0.33f })
        {
            foreach (float z in new[] { -0.18f, 0.18f })
            {
                SceneObject wheel = CleanerModel.Part(canister, "Wheel", PrimitiveShape.Cylinder, new Vector3(x, foot + 0.1f, z), new Vector3(0.2f, 0.05f, 0.2f), Tyre, false, PrimitiveDetail.Low);
                wheel.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            }
        }
    }

    /// <summary>A row of soft strands lying under the pad, so the head reads as a mop rather than a card.</summary>
    public static void MopStrands(Transform mop)
    {
        for (int i = 0; i < 6; i++)
        {
            SceneObject strand = CleanerModel.Part(mop, "MopStrand", PrimitiveShape.Capsule, new Vector3(-0.35f + 0.14f * i, -0.05f, 0f), new Vector3(0.13f, 0.26f, 0.13f), Strand, false, PrimitiveDetail.Tiny);
            strand.Transform.EulerAngles = new Vector3(90f, 0f, 12f * (i % 2 == 0 ? 1f : -1f));
        }
    }
}
