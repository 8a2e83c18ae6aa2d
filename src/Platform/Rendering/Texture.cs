using Platform.Diagnostics;
using StbImageSharp;

namespace Platform.Rendering;

/// <summary>
/// An RGBA image kept on the CPU (rows from the top), uploaded by the backend at first use and again after
/// <see cref="Version"/> moves. PNG and JPEG decode from bytes or files on the calling thread; a malformed or truncated
/// image gives no texture and one clear log line. A texture loaded from a file can drop its pixels when unused and
/// read them again when loaded once more.
/// </summary>
public sealed class Texture : EngineObject
{
    private static readonly Lazy<Texture> _sWhite = new(() => new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "White"));

    private byte[]? _pixels;

    public Texture(int width, int height, byte[]? pixels = null, string name = "Texture") : base(name)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        int size = Width * Height * 4;
        _pixels = pixels is { } given && given.Length == size ? given : new byte[size];
    }

    /// <summary>The plain white texture materials without a texture sample.</summary>
    public static Texture White => _sWhite.Value;

    public int Width { get; }

    public int Height { get; }

    public string FormatName => "R8G8B8A8";

    public bool HasMips { get; set; }

    /// <summary>The file it was decoded from, if any, so dropped pixels can be read again.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>RGBA bytes, top row first; empty after the pixels were dropped.</summary>
    public byte[] Pixels => _pixels ?? Array.Empty<byte>();

    public bool HasPixels => _pixels is not null;

    public int Version { get; private set; }

    /// <summary>Marks the pixels changed after writing into them in place.</summary>
    public void Touch() => Version++;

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
            if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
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
}
