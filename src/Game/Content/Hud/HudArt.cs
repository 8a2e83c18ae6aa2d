using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Textures;

namespace Game;

/// <summary>
/// The HUD's pictures, painted in code once per run from distance fields with soft edges: a white rounded panel, its
/// blurred shadow and a button face standing on a darker lip (all drawn sliced, so their corners and the lip keep their
/// size on any rectangle), a coin, a pointing hand, a treasure chest and a star.
/// A picture that was destroyed is painted again when next asked for.
/// </summary>
internal static class HudArt
{
    /// <summary>The panel's corner radius, in its pixels; a sliced image's scale turns it into canvas units.</summary>
    public const float PanelRadius = 24f;

    /// <summary>How far the shadow's blur reaches past the panel's edge, in its pixels.</summary>
    public const float ShadowBlur = 20f;

    static HudArt() => QuelmEngine.FrameworkStatics.OnReset(static () => _sPanel = _sShadow = _sButton = _sCoin = _sHand = _sChest = _sStar = null);

    private static Sprite? _sPanel;
    private static Sprite? _sButton;
    private static Sprite? _sShadow;
    private static Sprite? _sCoin;
    private static Sprite? _sHand;
    private static Sprite? _sChest;
    private static Sprite? _sStar;

    private static readonly ColorF CoinRim = new(0.80f, 0.52f, 0.08f);
    private static readonly ColorF CoinFace = new(1f, 0.80f, 0.20f);
    private static readonly ColorF CoinShine = new(1f, 0.95f, 0.70f);
    private static readonly ColorF Glove = new(1f, 1f, 1f);
    private static readonly ColorF ChestWood = new(0.66f, 0.42f, 0.22f);
    private static readonly ColorF ChestEdge = new(0.45f, 0.27f, 0.14f);
    private static readonly ColorF StarBlue = new(0.36f, 0.66f, 1f);
    private static readonly ColorF Ink = new(0.15f, 0.13f, 0.20f);

    public static Sprite Panel => Live(ref _sPanel, PaintPanel);

    public static Sprite Shadow => Live(ref _sShadow, PaintShadow);

    public static Sprite Button => Live(ref _sButton, PaintButton);

    public static Sprite Coin => Live(ref _sCoin, PaintCoin);

    public static Sprite Hand => Live(ref _sHand, PaintHand);

    public static Sprite Chest => Live(ref _sChest, PaintChest);

    public static Sprite Star => Live(ref _sStar, PaintStar);

    private static Sprite Live(ref Sprite? sprite, Func<Sprite> paint) => sprite is { IsAlive: true } live ? live : sprite = paint();

    private static Sprite PaintPanel()
    {
        const int size = 64;
        Texture texture = Paint(size, size, "HudPanel", (x, y) =>
            ColorF.White.WithAlpha(Coverage(RoundedBox(new Vector2(x, y), new Vector2(size / 2f), new Vector2(size / 2f), PanelRadius))));
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudPanel") { SliceInsets = new Vector4(PanelRadius) };
    }

    // The panel's shape with its bottom rows a darker lip, so a tinted face stands up off the card it is on.
    private static Sprite PaintButton()
    {
        const int size = 64;
        const float lip = 7f;
        Texture texture = Paint(size, size, "HudButton", (x, y) =>
        {
            float shape = Coverage(RoundedBox(new Vector2(x, y), new Vector2(size / 2f), new Vector2(size / 2f), PanelRadius));
            float face = Coverage(RoundedBox(new Vector2(x, y), new Vector2(size / 2f, (size - lip) / 2f), new Vector2(size / 2f, (size - lip) / 2f), PanelRadius));
            return ColorF.Lerp(new ColorF(0.68f, 0.68f, 0.68f), ColorF.White, face).WithAlpha(shape);
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudButton") { SliceInsets = new Vector4(PanelRadius) };
    }

    // The shadow of the same panel, its edge fading over the blur distance.
    private static Sprite PaintShadow()
    {
        const int size = 128;
        float half = size / 2f - ShadowBlur;
        Texture texture = Paint(size, size, "HudShadow", (x, y) =>
        {
            float d = RoundedBox(new Vector2(x, y), new Vector2(size / 2f), new Vector2(half), PanelRadius);
            float fade = Interp.Clamp01(1f - (d + ShadowBlur * 0.3f) / ShadowBlur);
            return ColorF.Black.WithAlpha(fade * fade * (3f - 2f * fade));
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudShadow") { SliceInsets = new Vector4(PanelRadius + ShadowBlur) };
    }

    // A gold coin: a darker rim, a raised inner ring, a bright face and a shine on its upper left.
    private static Sprite PaintCoin()
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        Texture texture = Paint(size, size, "HudCoin", (x, y) =>
        {
            var p = new Vector2(x, y);
            float r = Vector2.Distance(p, centre);
            float edge = Coverage(r - 60f);
            if (edge <= 0f)
            {
                return ColorF.Clear;
            }

            ColorF colour = ColorF.Lerp(CoinRim, CoinFace, Coverage(r - 50f));
            colour = ColorF.Lerp(colour, CoinRim, Coverage(MathF.Abs(r - 40f) - 2.5f));
            float shine = Coverage(Vector2.Distance(p, centre + new Vector2(-16f, -18f)) - 16f) * Coverage(r - 44f);
            colour = ColorF.Lerp(colour, CoinShine, 0.7f * shine);
            return colour.WithAlpha(edge);
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudCoin");
    }

    // A white-gloved hand seen from its back, the index finger pointing left, the other fingers curled under the
    // thumb, in an ink outline.
    private static Sprite PaintHand()
    {
        const int size = 128;
        Texture texture = Paint(size, size, "HudHand", (x, y) =>
        {
            var p = new Vector2(x, y);
            float finger = Capsule(p, new Vector2(14f, 54f), new Vector2(70f, 54f), 12f);
            float fist = RoundedBox(p, new Vector2(80f, 72f), new Vector2(26f, 24f), 14f);
            float thumb = Capsule(p, new Vector2(98f, 46f), new Vector2(70f, 44f), 10f);
            float cuff = RoundedBox(p, new Vector2(112f, 72f), new Vector2(10f, 27f), 5f);
            float hand = MathF.Min(MathF.Min(finger, fist), thumb);
            float shape = MathF.Min(hand, cuff);
            float outside = Coverage(shape - 4f);
            if (outside <= 0f)
            {
                return ColorF.Clear;
            }

            // Where the curled fingers meet, and where the thumb lies over the fist.
            float curls = MathF.Min(MathF.Abs(y - 74f), MathF.Abs(y - 86f)) - 1.5f;
            float creases = MathF.Max(Coverage(curls) * Coverage(x - 80f) * Coverage(fist + 3f), Coverage(MathF.Abs(thumb) - 1.5f) * Coverage(fist));
            ColorF fill = cuff < hand ? RoomFurniture.Shade(Glove, 0.85f) : Glove;
            ColorF colour = ColorF.Lerp(Ink, fill, Coverage(shape));
            colour = ColorF.Lerp(colour, Ink, creases);
            return colour.WithAlpha(outside);
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), new Vector2(0f, 0.5f), name: "HudHand");
    }

    // A treasure chest: a wooden box with a darker rim, a gold band across and a gold lock.
    private static Sprite PaintChest()
    {
        const int size = 64;
        Texture texture = Paint(size, size, "HudChest", (x, y) =>
        {
            var p = new Vector2(x, y);
            float box = RoundedBox(p, new Vector2(32f, 34f), new Vector2(26f, 21f), 4f);
            float outside = Coverage(box);
            if (outside <= 0f)
            {
                return ColorF.Clear;
            }

            ColorF colour = ColorF.Lerp(ChestEdge, ChestWood, Coverage(box + 3f));
            float band = MathF.Min(MathF.Abs(y - 30f) - 2.5f, RoundedBox(p, new Vector2(32f, 34f), new Vector2(4.5f, 6f), 1.5f));
            colour = ColorF.Lerp(colour, CoinFace, Coverage(band));
            return colour.WithAlpha(outside);
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudChest");
    }

    // A blue star of five points.
    private static Sprite PaintStar()
    {
        const int size = 64;
        Texture texture = Paint(size, size, "HudStar", (x, y) =>
        {
            Vector2 p = new Vector2(x - size / 2f, y - size / 2f) / (size / 2f);
            float spoke = MathF.Abs((MathF.Atan2(p.X, p.Y) / (MathF.Tau / 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
            float reach = 0.45f + 0.55f * spoke * spoke;
            return StarBlue.WithAlpha(Coverage((p.Length() - reach) * size / 2f));
        });
        return new Sprite(texture, new RectF(0f, 0f, size, size), name: "HudStar");
    }

    private static Texture Paint(int width, int height, string name, Func<float, float, ColorF> at)
    {
        var texture = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.Write(x, y, at(x + 0.5f, y + 0.5f));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside): a one-pixel soft edge.</summary>
    private static float Coverage(float distance) => Interp.Clamp01(0.5f - distance);

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = Interp.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + t * ab) - radius;
    }
}
