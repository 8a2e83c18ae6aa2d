using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>A white disc whose alpha falls from the centre to the rim, for shadow blobs and particles.</summary>
internal static unsafe class SoftDisc
{
    /// <summary>A new texture; the caller owns it and unloads it.</summary>
    public static Texture2D Make(int size, float falloffPower)
    {
        Image image = GenImageColor(size, size, Color.Blank);
        var pixels = new Span<Color>(image.Data, size * size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float fall = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(MathF.Pow(fall, falloffPower) * 255f));
            }
        }

        Texture2D texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
