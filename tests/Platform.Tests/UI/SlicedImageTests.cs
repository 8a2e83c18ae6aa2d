using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A sliced image on an overlay canvas, read back from the draw list: its corners and edges keep their size in canvas
/// units however the rectangle is sized, each drawn from its own part of the sprite, and only the middle stretches.
/// </summary>
public sealed class SlicedImageTests : UiTest
{
    // A 32 x 32 sprite whose corners are 8 pixels square, drawn at 2 canvas units a pixel: 16-unit corners.
    private readonly Sprite _sprite = new(new Texture(32, 32, "Panel"), new RectF(0f, 0f, 32f, 32f)) { SliceInsets = new Vector4(8f) };

    public static TheoryData<string, float, float, float[], float[]> Sizes => new()
    {
        { "wide", 200f, 100f, [0f, 16f, 184f, 200f], [0f, 16f, 84f, 100f] },
        { "tall", 40f, 300f, [0f, 16f, 24f, 40f], [0f, 16f, 284f, 300f] },
        // Narrower than both corners: they shrink together and meet, and no middle column is drawn.
        { "narrower than its corners", 20f, 100f, [0f, 10f, 10f, 20f], [0f, 16f, 84f, 100f] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Corners_keep_their_size_and_only_the_middle_stretches(string name, float width, float height, float[] xs, float[] ys)
    {
        UiCanvas canvas = MakeCanvas();
        UiImage image = MakeImage("Panel", canvas.Transform, Vector2.Zero, new Vector2(width, height));
        image.Rect.Pivot = Vector2.Zero;
        image.Sprite = _sprite;
        image.Fill = ImageFill.Sliced;
        image.SliceScale = 2f;

        List<UiDrawCommand> quads = Ui.BuildDrawList().Commands.ToList();
        var expected = new List<(RectF Local, RectF Pixels)>();
        float[] spriteXs = { 0f, 8f, 24f, 32f };
        // Rows of parts run from the bottom; the sprite's rows from the top.
        float[] spriteYs = { 32f, 24f, 8f, 0f };
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (xs[column + 1] > xs[column] && ys[row + 1] > ys[row])
                {
                    expected.Add((new RectF(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                        new RectF(spriteXs[column], spriteYs[row + 1], spriteXs[column + 1] - spriteXs[column], spriteYs[row] - spriteYs[row + 1])));
                }
            }
        }

        Assert.True(expected.Count == quads.Count, $"{name}: {quads.Count} quads, expected {expected.Count}");
        for (int i = 0; i < quads.Count; i++)
        {
            Assert.True(expected[i].Local.Equals(quads[i].Local), $"{name}: part {i} at {quads[i].Local}, expected {expected[i].Local}");
            Assert.True(expected[i].Pixels.Equals(quads[i].Sprite!.Pixels), $"{name}: part {i} drawn from {quads[i].Sprite!.Pixels}, expected {expected[i].Pixels}");
            Assert.Same(_sprite.Texture, quads[i].Sprite!.Texture);
        }
    }
}
