using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;

namespace Game;

/// <summary>The small sprites of the rewards, the bubbles and the shop, drawn in code with soft edges.</summary>
internal static class DrawnSprites
{
    private const int Size = 64;
    private static readonly ColorF Clear = new(0f, 0f, 0f, 0f);

    /// <summary>A gold coin: a disc with a darker rim and a light glint.</summary>
    public static Sprite Coin() => Draw("Coin", (x, y) =>
    {
        float r = Radius(x, y);
        ColorF face = r > 0.78f ? new ColorF(0.86f, 0.58f, 0.08f) : new ColorF(1f, 0.80f, 0.20f);
        if (r < 0.5f && x - y > 4f && x - y < 14f)
        {
            face = new ColorF(1f, 0.93f, 0.62f);
        }

        return face.WithAlpha(Edge(r, 1f));
    });

    /// <summary>A blue star of five points.</summary>
    public static Sprite Star() => Draw("Star", (x, y) =>
    {
        Vector2 p = new Vector2(x - 31.5f, y - 31.5f) / 31.5f;
        float angle = MathF.Atan2(p.X, p.Y);
        float spoke = MathF.Abs((angle / (MathF.Tau / 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float reach = 0.45f + 0.55f * spoke * spoke;
        return new ColorF(0.36f, 0.66f, 1f).WithAlpha(Edge(p.Length(), reach));
    });

    /// <summary>A treasure chest: a brown box with a gold band and lock.</summary>
    public static Sprite Chest() => Draw("Chest", (x, y) =>
    {
        bool inside = x is >= 6 and <= 57 && y is >= 12 and <= 54;
        if (!inside)
        {
            return Clear;
        }

        bool band = y is >= 30 and <= 35 || x is >= 28 and <= 35 && y >= 24;
        bool edge = x is < 9 or > 54 || y is < 15 or > 51;
        return band ? new ColorF(1f, 0.80f, 0.22f) : edge ? new ColorF(0.45f, 0.27f, 0.14f) : new ColorF(0.66f, 0.42f, 0.22f);
    });

    /// <summary>A white card with rounded corners of <paramref name="radius"/> texels, tinted by the image's colour; drawn at the size it shows, so the corners stay round.</summary>
    public static Sprite Card(int width, int height, float radius) => Draw("Card", width, height, (x, y) =>
    {
        float dx = MathF.Max(0f, MathF.Abs(x - (width - 1) / 2f) - (width / 2f - radius));
        float dy = MathF.Max(0f, MathF.Abs(y - (height - 1) / 2f) - (height / 2f - radius));
        return ColorF.White.WithAlpha(Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f));
    });

    /// <summary>A soft round dot.</summary>
    public static Sprite Dot() => Draw("Dot", (x, y) => ColorF.White.WithAlpha(Edge(Radius(x, y), 1f)));

    private static float Radius(int x, int y) => new Vector2(x - 31.5f, y - 31.5f).Length() / 31.5f;

    // One texel of anti-aliasing at the edge.
    private static float Edge(float r, float reach) => Math.Clamp((reach - r) * 31.5f + 0.5f, 0f, 1f);

    private static Sprite Draw(string name, Func<int, int, ColorF> pixel) => Draw(name, Size, Size, pixel);

    private static Sprite Draw(string name, int width, int height, Func<int, int, ColorF> pixel)
    {
        var texture = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.Write(x, y, pixel(x, y));
            }
        }

        texture.Apply();
        return Sprite.Whole(texture);
    }
}
