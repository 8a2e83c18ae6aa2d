using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Every pixel size of one font file in one texture, so that text of all sizes draws from the same atlas and a canvas
/// needs no texture switch between its labels. Each size is rasterised with the printable Latin-1 code points and
/// whatever more its text asks for, its metrics ready at once for layout; the glyphs are packed into a new texture
/// when next drawn, once for all the sizes and code points added since, and the old texture is handed back to be
/// freed after the frame. Owns its glyph data, its rectangles and its texture.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 2;
    private const int Width = 2048;

    private static readonly int[] _latin1 = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly string _file;
    private readonly byte[] _bytes;
    private readonly Action<Texture2D> _retire;
    private readonly SortedDictionary<int, Size> _sizes = new();
    private Texture2D _texture;
    private bool _packed;

    /// <param name="retire">Takes a replaced texture, which this frame's drawing may still use.</param>
    public FontAtlas(string file, byte[] bytes, Action<Texture2D> retire)
    {
        (_file, _bytes, _retire) = (file, bytes, retire);
    }

    /// <summary>The face of a size, rasterised on first use; none when the file's data cannot be read as a font.</summary>
    public RaylibFace? Face(string family, int pixelSize, Action<int> warnMissing)
    {
        if (_sizes.TryGetValue(pixelSize, out Size? known))
        {
            return known.Face;
        }

        GlyphInfo* glyphs = Rasterise(pixelSize, _latin1);
        if (glyphs == null)
        {
            return null;
        }

        var size = new Size(new RaylibFace(family, pixelSize, this, warnMissing), _latin1, glyphs);
        _sizes[pixelSize] = size;
        _packed = false;
        return size.Face;
    }

    /// <summary>Adds code points to a face of this atlas and packs again; false when they would not rasterise.</summary>
    public bool Add(RaylibFace face, IReadOnlyCollection<int> codePoints)
    {
        Size size = _sizes[face.PixelSize];
        int[] wanted = size.CodePoints.Concat(codePoints).Distinct().ToArray();
        GlyphInfo* glyphs = Rasterise(face.PixelSize, wanted);
        if (glyphs == null)
        {
            Log.Warning($"[Text] The font file {_file} gave no glyphs for more code points at size {face.PixelSize}.");
            return false;
        }

        UnloadFontData(size.Glyphs, size.CodePoints.Length);
        size.Replace(wanted, glyphs);
        _packed = false;
        return true;
    }

    /// <summary>Packs what was added since the last draw; called before a face's atlas is drawn from.</summary>
    public void EnsurePacked()
    {
        if (!_packed)
        {
            _packed = true;
            Pack();
        }
    }

    private GlyphInfo* Rasterise(int pixelSize, int[] codePoints)
    {
        fixed (byte* data = _bytes)
        fixed (int* points = codePoints)
        {
            return LoadFontData(data, _bytes.Length, pixelSize, points, codePoints.Length, FontType.Default);
        }
    }

    /// <summary>Shelves every glyph of every size, tallest first, into one white texture whose alpha is the glyph.</summary>
    private void Pack()
    {
        var order = new List<(Size Size, int Glyph)>();
        foreach (Size size in _sizes.Values)
        {
            for (int i = 0; i < size.CodePoints.Length; i++)
            {
                ImageFormat(&size.Glyphs[i].Image, PixelFormat.UncompressedGrayscale);
                order.Add((size, i));
            }
        }

        order.Sort((a, b) => b.Size.Glyphs[b.Glyph].Image.Height.CompareTo(a.Size.Glyphs[a.Glyph].Image.Height));
        var places = new Dictionary<(Size, int), (int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach ((Size size, int glyph) in order)
        {
            Image image = size.Glyphs[glyph].Image;
            if (x + image.Width + 2 * Padding > Width)
            {
                (x, y, shelf) = (0, y + shelf, 0);
            }

            places[(size, glyph)] = (x + Padding, y + Padding);
            x += image.Width + 2 * Padding;
            shelf = Math.Max(shelf, image.Height + 2 * Padding);
        }

        int height = Math.Max(4, (y + shelf + 3) / 4 * 4);
        var pixels = new byte[Width * height * 2];
        // White, clear: grey then alpha.
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);

        foreach (((Size size, int glyph), (int px, int py)) in places)
        {
            Image image = size.Glyphs[glyph].Image;
            byte* source = (byte*)image.Data;
            for (int row = 0; row < image.Height; row++)
            {
                for (int column = 0; column < image.Width; column++)
                {
                    pixels[((py + row) * Width + px + column) * 2 + 1] = source[row * image.Width + column];
                }
            }
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = LoadTextureFromImage(new Image { Data = data, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_texture.Id != 0)
        {
            _retire(_texture);
        }

        _texture = texture;
        foreach (Size size in _sizes.Values)
        {
            size.Bind(texture, places);
        }
    }

    public void Dispose()
    {
        foreach (Size size in _sizes.Values)
        {
            size.Release();
        }

        _sizes.Clear();
        if (_texture.Id != 0)
        {
            UnloadTexture(_texture);
            _texture = default;
        }
    }

    /// <summary>One pixel size: its face, its code points, their glyphs and where they lie in the texture.</summary>
    private sealed class Size
    {
        private Rectangle* _recs;

        public Size(RaylibFace face, int[] codePoints, GlyphInfo* glyphs)
        {
            Face = face;
            Replace(codePoints, glyphs);
        }

        public RaylibFace Face { get; }

        public int[] CodePoints { get; private set; } = Array.Empty<int>();

        public GlyphInfo* Glyphs { get; private set; }

        /// <summary>New glyphs: the face lays out with their metrics from now on, and draws them once packed.</summary>
        public void Replace(int[] codePoints, GlyphInfo* glyphs)
        {
            CodePoints = codePoints;
            Glyphs = glyphs;
            Face.Bind(new Font { BaseSize = Face.PixelSize, GlyphCount = codePoints.Length, GlyphPadding = Padding, Glyphs = glyphs }, codePoints);
        }

        public void Bind(Texture2D texture, Dictionary<(Size, int), (int X, int Y)> places)
        {
            if (_recs != null)
            {
                MemFree(_recs);
            }

            _recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * CodePoints.Length));
            for (int i = 0; i < CodePoints.Length; i++)
            {
                (int x, int y) = places[(this, i)];
                _recs[i] = new Rectangle(x, y, Glyphs[i].Image.Width, Glyphs[i].Image.Height);
            }

            Face.Packed(texture, _recs);
        }

        public void Release()
        {
            UnloadFontData(Glyphs, CodePoints.Length);
            Glyphs = null;
            if (_recs != null)
            {
                MemFree(_recs);
                _recs = null;
            }
        }
    }
}
