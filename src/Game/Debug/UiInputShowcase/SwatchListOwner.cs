using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>Colours each swatch of a sideways list by its index, round the colour wheel.</summary>
public sealed class SwatchListOwner : Component, ScrollingPooledListBase.IOwner
{
    public int _count = 100;

    public int _pElementCount => _count;

    public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
        if (elementUI.Get<UiImage>() is { } swatch)
        {
            swatch.Color = Hue(elementIdx / 12f % 1f);
        }
    }

    public void UninitialiseElementUI(SceneObject elementUI, int elementIdx)
    {
    }

    /// <summary>A soft, bright colour at a hue 0 … 1.</summary>
    private static ColorF Hue(float hue)
    {
        float r = Channel(hue), g = Channel(hue - 1f / 3f), b = Channel(hue + 1f / 3f);
        return new ColorF(0.35f + 0.6f * r, 0.35f + 0.6f * g, 0.35f + 0.6f * b);
    }

    private static float Channel(float hue) => 0.5f + 0.5f * MathF.Cos(MathF.Tau * hue);
}
