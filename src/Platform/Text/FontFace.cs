namespace Platform.Text;

/// <summary>
/// The metrics of one font at one pixel size, so layout and drawing agree. The backend supplies faces from the
/// loaded atlases; headless runs use <see cref="FixedMetricsFace"/>.
/// </summary>
public abstract class FontFace
{
    protected FontFace(string family, int pixelSize)
    {
        Family = family;
        PixelSize = pixelSize;
    }

    public string Family { get; }

    public int PixelSize { get; }

    /// <summary>Distance from one line's top to the next, in pixels at <see cref="PixelSize"/>.</summary>
    public abstract float LineHeight { get; }

    /// <summary>The pen advance of a code point; a code point the face lacks advances like '?'.</summary>
    public abstract float Advance(int codePoint);

    /// <summary>Moves whenever the face gains glyphs, so that text laid out with it before is laid out again.</summary>
    public int Generation { get; protected set; }

    /// <summary>
    /// Makes every character of <paramref name="text"/> drawable with this face: a window's face adds the glyphs it
    /// lacks to its atlas (and moves <see cref="Generation"/>); a headless face draws anything already.
    /// </summary>
    public virtual void CoverText(string text)
    {
    }
}

/// <summary>Every glyph advances 0.5 × size; lines are 1.2 × size apart. Exact, for headless layout.</summary>
public sealed class FixedMetricsFace : FontFace
{
    public FixedMetricsFace(string family, int pixelSize) : base(family, pixelSize)
    {
    }

    public override float LineHeight => 1.2f * PixelSize;

    public override float Advance(int codePoint) => 0.5f * PixelSize;
}

/// <summary>Hands out faces by family and pixel size.</summary>
public interface IFontLibrary
{
    FontFace Face(string family, int pixelSize);
}

/// <summary>The headless library: fixed-metric faces, cached per family and size.</summary>
public sealed class FixedMetricsLibrary : IFontLibrary
{
    private readonly Dictionary<(string, int), FontFace> _faces = new();

    public FontFace Face(string family, int pixelSize)
    {
        if (!_faces.TryGetValue((family, pixelSize), out FontFace? face))
        {
            _faces[(family, pixelSize)] = face = new FixedMetricsFace(family, pixelSize);
        }

        return face;
    }
}
