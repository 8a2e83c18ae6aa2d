using Platform.Diagnostics;
using Platform.Maths;
using StbImageSharp;

namespace Platform.Rendering;

/// <summary>
/// A w × h RGBA picture kept on the CPU: what materials, sprites, UI images and the GUI draw. Rows run from the top,
/// as in image files: pixel (0, 0) is the top-left, y grows downwards, and <see cref="Pixels"/> holds the top row first.
/// Pixel writes stay on the CPU until <see cref="Apply"/>; the backend uploads at the next draw after each apply and frees
/// its copy once the texture is gone. A size below 1 × 1 and a pixel outside the picture are refused with an error
/// naming the texture. PNG and JPEG decode from bytes or files on the calling thread; a malformed or truncated image
/// gives no texture and one clear log line. A texture loaded from a file can drop its pixels when unused and read them
/// again when loaded once more.
/// </summary>
public sealed class Texture : Surface
{
    private static Texture? _sWhite;

    private byte[]? _pixels;

    /// <summary>A transparent black picture to write into.</summary>
    public Texture(int width, int height, string name = "Texture") : this(width, height, null, name)
    {
    }

    /// <summary>A picture of the given RGBA bytes, top row first, 4 a pixel.</summary>
    public Texture(int width, int height, byte[]? pixels, string name = "Texture") : base(CheckedSide(width, height, name), height, name)
    {
        int size = width * height * 4;
        if (pixels is not null && pixels.Length != size)
        {
            throw new ArgumentException($"Texture \"{name}\" is {width} x {height} and needs {size} bytes, not {pixels.Length}.", nameof(pixels));
        }

        _pixels = pixels ?? new byte[size];
    }

    /// <summary>A shared plain white 1 × 1 texture, what a material without a texture samples; nobody destroys it.</summary>
    public static Texture White => _sWhite is { IsAlive: true } white ? white : _sWhite = Solid(ColorF.White, "White");

    public override string FormatName => "R8G8B8A8";

    public bool HasMips { get; set; }

    /// <summary>The file it was decoded from, if any, so dropped pixels can be read again.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>RGBA bytes, top row first; empty after the pixels were dropped.</summary>
    public byte[] Pixels => _pixels ?? Array.Empty<byte>();

    public bool HasPixels => _pixels is not null;

    /// <summary>A 1 × 1 texture of one colour, already applied.</summary>
    public static Texture Solid(ColorF color, string name = "Solid")
    {
        var texture = new Texture(1, 1, name);
        texture.Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>The pixel at column x of row y, rows counted from the top.</summary>
    public ColorF Read(int x, int y)
    {
        byte[] pixels = InHand();
        int at = Offset(x, y);
        return ColorF.FromBytes(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]);
    }

    /// <summary>Sets the pixel at column x of row y, rows counted from the top; drawn after the next <see cref="Apply"/>.</summary>
    public void Write(int x, int y, ColorF color) => Put(InHand(), Offset(x, y), color);

    public void Fill(ColorF color)
    {
        byte[] pixels = InHand();
        for (int at = 0; at < pixels.Length; at += 4)
        {
            Put(pixels, at, color);
        }
    }

    /// <summary>Marks the written pixels as the ones to draw.</summary>
    public void Apply() => Version++;

    public void Destroy() => DestroyRequested = true;

    /// <summary>Decodes PNG or JPEG bytes; none, with an error naming the image, when they are not a readable image.</summary>
    public static Texture? Decode(byte[] bytes, string name)
    {
        Texture? texture = TryDecode(bytes, name, out string? problem);
        if (texture is null)
        {
            Log.Error(problem is null ? $"[Texture] \"{name}\" is not a readable image." : $"[Texture] \"{name}\" is not a readable image: {problem}");
        }

        return texture;
    }

    /// <summary>Decodes PNG or JPEG bytes without logging; none, with the decoder's complaint if it had one, when they are not an image.</summary>
    internal static Texture? TryDecode(byte[] bytes, string name, out string? problem)
    {
        problem = null;
        try
        {
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            {
                return null;
            }

            return new Texture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            problem = exception.Message;
            return null;
        }
    }

    /// <summary>Decodes an image file; none with one error when it is missing or unreadable.</summary>
    public static Texture? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Texture] Cannot read \"{path}\": {exception.Message}");
            return null;
        }

        Texture? texture = Decode(bytes, Path.GetFileNameWithoutExtension(path));
        if (texture is not null)
        {
            texture.SourcePath = path;
        }

        return texture;
    }

    /// <summary>Frees the pixels of a texture that can read them again from its file.</summary>
    internal void DropPixels()
    {
        if (SourcePath is not null)
        {
            _pixels = null;
            Version++;
        }
    }

    /// <summary>Reads dropped pixels back from the file; false, logged, when that fails.</summary>
    internal bool RestorePixels()
    {
        if (_pixels is not null || SourcePath is null)
        {
            return _pixels is not null;
        }

        Texture? again = Load(SourcePath);
        if (again is null || again.Width != Width || again.Height != Height)
        {
            return false;
        }

        _pixels = again._pixels;
        again.DestroyRequested = true;
        Version++;
        return true;
    }

    // Checked before the base constructor, which tracks the asset.
    private static int CheckedSide(int width, int height, string name)
    {
        if (width <= 0 || height <= 0 || (long)width * height * 4 > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" needs a size from 1 x 1 up, within memory, not {width} x {height}.");
        }

        return width;
    }

    private static void Put(byte[] pixels, int at, ColorF color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        pixels[at] = r;
        pixels[at + 1] = g;
        pixels[at + 2] = b;
        pixels[at + 3] = a;
    }

    private byte[] InHand() => _pixels
        ?? throw new InvalidOperationException($"Texture \"{Name}\" has dropped its pixels while unused; load it again to read or write them.");

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture \"{Name}\".");
        }

        return (y * Width + x) * 4;
    }
}
