using Platform.Maths;

namespace Platform.Textures;

/// <summary>
/// A w × h RGBA picture held in memory, row 0 at the bottom. Pixel writes stay on the CPU until <see cref="Apply"/>;
/// the backend uploads the applied pixels lazily at the next draw and frees its copy when the texture is destroyed.
/// Its memory is its colour array, four floats a pixel.
/// </summary>
public sealed class PixelTexture : EngineObject, IMemoryEstimate
{
    private static PixelTexture? _white;
    private readonly ColorF[] _pixels;

    public PixelTexture(int width, int height, string name = "Texture") : base(name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        }

        Width = width;
        Height = height;
        _pixels = new ColorF[width * height];
    }

    /// <summary>A shared plain white 1 × 1 texture; nobody destroys it.</summary>
    public static PixelTexture White => _white is { IsAlive: true } white ? white : _white = Solid(ColorF.White, "White");

    public int Width { get; }

    public int Height { get; }

    public string FormatName => "R8G8B8A8";

    public long EstimatedBytes => (long)Width * Height * 16;

    /// <summary>Bumped by every <see cref="Apply"/>, so the backend knows when its copy is stale.</summary>
    public int AppliedVersion { get; private set; }

    /// <summary>A 1 × 1 texture of one colour, already applied.</summary>
    public static PixelTexture Solid(ColorF color, string name = "Solid")
    {
        var texture = new PixelTexture(1, 1, name);
        texture.Write(0, 0, color);
        texture.Apply();
        return texture;
    }

    public ColorF Read(int x, int y) => _pixels[Index(x, y)];

    public void Write(int x, int y, ColorF color) => _pixels[Index(x, y)] = color;

    public void Fill(ColorF color) => Array.Fill(_pixels, color);

    /// <summary>Marks the written pixels as the ones to draw.</summary>
    public void Apply() => AppliedVersion++;

    /// <summary>The pixels as bytes, rows from the top, for an upload.</summary>
    public byte[] ToRgbaTopDown()
    {
        byte[] bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
            {
                (byte r, byte g, byte b, byte a) = _pixels[y * Width + x].ToBytes();
                int at = (row + x) * 4;
                bytes[at] = r;
                bytes[at + 1] = g;
                bytes[at + 2] = b;
                bytes[at + 3] = a;
            }
        }

        return bytes;
    }

    public void Destroy() => DestroyRequested = true;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture \"{Name}\".");
        }

        return y * Width + x;
    }
}
