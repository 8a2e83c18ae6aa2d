using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// An RGBA texture whose pixels live on the CPU. Writes take effect for drawing after <see cref="Apply"/>, which
/// bumps <see cref="Version"/>; the backend uploads lazily on first draw and again on each new version, so headless
/// code can read every pixel back. The object that made it owns it and destroys it.
/// </summary>
public sealed class PixelTexture : EngineObject
{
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

    public int Width { get; }

    public int Height { get; }

    /// <summary>Raised by each <see cref="Apply"/>; 0 until the first.</summary>
    public int Version { get; private set; }

    /// <summary>Pixel (x, y), rows from the bottom.</summary>
    public ColorF GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, ColorF color) => _pixels[Index(x, y)] = color;

    public void Fill(ColorF color) => Array.Fill(_pixels, color);

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        }

        return y * Width + x;
    }
}
