/*
 * Turns the UI's laid-out commands into textured quads and triangles for rlgl. In a frame,
 * BeginFrame resets the vertex count, DrawWorldCanvases runs inside each camera's pass,
 * DrawScreenCanvases follows the cameras, and DrawGui comes last and closes the fonts' frame. Both
 * canvas calls share one draw list per frame; DrawBatch turns each batch into a KeptCanvas, cached
 * for overlays and rebuilt in a scratch one for 3D, which then draws through the shared quad
 * emitter. The GUI skips that step and emits its quads directly. Because rlgl queues vertices,
 * each pass flushes the batch before it restores the render state.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;
using Platform.Textures;
using Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws what Platform lays out: world canvases inside each camera's 3D pass (after the opaque meshes, back to
/// front, depth-tested without writing depth, both sides, mirrored back when seen from behind), then camera-space
/// canvases through their cameras, then overlay canvases, then the immediate GUI's list. Owns the UI's font
/// atlases and draws pictures from the window's one texture cache; nothing GPU-side is made before the first draw.
/// </summary>
internal sealed class CanvasDrawer : IDisposable
{
    /// <summary>
    /// Segments in a full circle; a partial pie takes its share, so a quarter uses 12.
    /// </summary>
    private const int RadialSegments = 48;

    /// <summary>
    /// Shared by all drawing here, and it carries the clip, the vertex count and the recording from
    /// one call to the next, so each pass must end its clip and take its recording off.
    /// </summary>
    private readonly QuadEmitter _quads = new();
    /// <summary>
    /// Only overlay canvases get an entry. Keys compare by reference, so two canvases never share
    /// shapes through an equality of their own.
    /// </summary>
    private readonly Dictionary<UiCanvas, KeptCanvas> _kept = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Refilled for every 3D batch and drawn at once, so its content means nothing between batches.
    /// </summary>
    private readonly KeptCanvas _scratch = new();
    /// <summary>
    /// Holds the keys to remove until the walk over _kept is done; empty between calls.
    /// </summary>
    private readonly List<UiCanvas> _gone = new();
    private readonly List<UiCanvasBatch> _worldBatches = new();
    private readonly List<TextItem> _items = new();
    private readonly List<string> _links = new();
    private readonly TextLayout _layout = new();
    private readonly Comparison<UiCanvasBatch> _fartherFirst;
    private FontAtlases? _fonts;
    /// <summary>
    /// Passed in and shared with the window, so Dispose leaves it alone.
    /// </summary>
    private readonly TextureCache _textures;
    private UiDrawList? _list;
    /// <summary>
    /// The frame that _list was built for. It also serves as the clock for the age of kept
    /// canvases.
    /// </summary>
    private long _builtFrame = -1;
    /// <summary>
    /// Place needs it to flip overlay heights, so Build sets it before any batch is turned into
    /// shapes.
    /// </summary>
    private int _screenHeight;
    /// <summary>
    /// Input to FartherFirst, kept in a field because the comparison is made once and cannot
    /// capture a local. It must be set before each sort.
    /// </summary>
    private Vector3 _eye;

    public CanvasDrawer(TextureCache textures)
    {
        _textures = textures;
        _fartherFirst = FartherFirst;
    }

    /// <summary>Vertices of the canvases and the GUI drawn since <see cref="BeginFrame"/>.</summary>
    internal int VerticesDrawn => _quads.Vertices;

    /// <summary>
    /// Needed once per frame; without it VerticesDrawn goes on adding up over frames.
    /// </summary>
    public void BeginFrame() => _quads.Vertices = 0;

    /// <summary>How many times an overlay canvas was built into shapes again, for tests.</summary>
    internal int CanvasBuilds { get; private set; }

    /// <summary>Set while a benchmark records a frame: the overlay canvases' and the GUI's quads are kept.</summary>
    internal FrameRecording? Recording { get; set; }

    /// <summary>The one set of font atlases; the screen labels draw from it too.</summary>
    internal FontAtlases Fonts => _fonts ??= new FontAtlases();

    /// <summary>Draws the world canvases one camera sees; called inside that camera's 3D pass.</summary>
    public void DrawWorldCanvases(World world, Camera camera)
    {
        UiDrawList list = Build(world);
        _worldBatches.Clear();
        // Indexed, and sorted through a kept comparison: this runs in every camera pass, and a foreach over the list
        // interface would box its enumerator, a lambda capturing the eye allocate its closure.
        IReadOnlyList<UiCanvasBatch> batches = list.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            UiCanvasBatch batch = batches[i];
            // The mode comes from the outermost canvas but the layer from the canvas itself, so a
            // nested canvas follows its root's mode and can still be hidden from a camera by its
            // own layer.
            if (batch.Canvas.Outermost.EffectiveMode == CanvasMode.InWorld && camera.Draws(batch.Canvas.Owner.Layer))
            {
                _worldBatches.Add(batch);
            }
        }

        // Leaves before the flush and state changes, so a camera without world canvases pays only
        // for the filter.
        if (_worldBatches.Count == 0)
        {
            return;
        }

        Vector3 eye = camera.Transform.Position;
        _eye = eye;
        _worldBatches.Sort(_fartherFirst);
        // Geometry queued earlier has to go out before culling and depth writes are turned off, or
        // it would be drawn with the canvases' state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (UiCanvasBatch batch in _worldBatches)
        {
            Matrix4x4 mirror = UserInterface.ViewMirror(batch.Canvas.Outermost, eye);
            DrawBatch(list, batch, threeD: true, mirror);
        }

        _quads.EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Camera-space canvases through their cameras, then overlays, each in sorting order.</summary>
    public void DrawScreenCanvases(World world)
    {
        // Reuses the list when a camera pass has already built it this frame.
        UiDrawList list = Build(world);
        UserInterface ui = UserInterface.Of(world);
        IReadOnlyList<UiCanvasBatch> batches = list.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            UiCanvasBatch batch = batches[i];
            // A canvas for which no camera is found is not drawn at all.
            if (batch.Canvas.Outermost.EffectiveMode == CanvasMode.CameraPlane && ui.CameraOf(batch.Canvas) is { } camera)
            {
                // BeginMode3D reads the clip planes when it builds the projection, so they are set
                // first.
                Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
                BeginMode3D(WorldMirror.Camera(camera));
                Rlgl.DisableBackfaceCulling();
                // Has to follow BeginMode3D, which turns depth testing on. With it off, the canvas
                // covers the scene even where geometry is nearer.
                Rlgl.DisableDepthTest();
                DrawBatch(list, batch, threeD: true, Matrix4x4.Identity);
                _quads.EndClip();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
                Rlgl.EnableBackfaceCulling();
                EndMode3D();
            }
        }

        Rlgl.DisableBackfaceCulling();
        // Attached only after the camera-space canvases, so the recording receives overlay quads
        // and no 3D ones.
        _quads.Recording = Recording;
        for (int i = 0; i < batches.Count; i++)
        {
            UiCanvasBatch batch = batches[i];
            if (batch.Canvas.Outermost.EffectiveMode == CanvasMode.Overlay)
            {
                DrawBatch(list, batch, threeD: false, Matrix4x4.Identity);
            }
        }

        _quads.Recording = null;
        _quads.EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Runs after the overlays are drawn, so those shown this frame already carry its number
        // and are not dropped.
        ForgetUndrawn();
    }

    // Now and then, the kept shapes of canvases not drawn for a while are let go.
    private void ForgetUndrawn()
    {
        // Works only on frames divisible by 300. At frame 600 a canvas last drawn at 299 is 301
        // frames old and goes, while one drawn at 300 stays.
        if (_builtFrame % 300 != 0)
        {
            return;
        }

        foreach ((UiCanvas canvas, KeptCanvas kept) in _kept)
        {
            if (_builtFrame - kept.DrawnFrame > 300)
            {
                _gone.Add(canvas);
            }
        }

        foreach (UiCanvas canvas in _gone)
        {
            _kept.Remove(canvas);
        }

        _gone.Clear();
    }

    /// <summary>The immediate GUI's recorded list, over everything.</summary>
    public void DrawGui(World world)
    {
        _screenHeight = world.Screen.Height;
        Rlgl.DisableBackfaceCulling();
        _quads.Recording = Recording;
        IReadOnlyList<GuiDrawCommand> commands = ImmediateGui.Of(world).Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            GuiDrawCommand command = commands[i];
            RectF clip = command.Clip;
            // Set for every command, clipped or not, so that one command's clip does not carry
            // over to the next.
            _quads.Clip(command.Clipped, clip);
            if (command.Kind == GuiDrawKind.Texture)
            {
                DrawGuiTexture(command);
            }
            else
            {
                DrawGuiText(command);
            }
        }

        _quads.Recording = null;
        _quads.EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Comes after the flush, when the frame's queued canvas and GUI text has been drawn from
        // the atlases.
        Fonts.EndFrame();
    }

    /// <summary>
    /// The operands are swapped to sort in descending order: with squared distances 9 for a and 4
    /// for b, 4 compared to 9 is negative, so a comes first. Squares order the same way as
    /// distances and save the root.
    /// </summary>
    private int FartherFirst(UiCanvasBatch a, UiCanvasBatch b) =>
        Vector3.DistanceSquared(_eye, b.Canvas.Transform.Position).CompareTo(Vector3.DistanceSquared(_eye, a.Canvas.Transform.Position));

    private UiDrawList Build(World world)
    {
        UserInterface ui = UserInterface.Of(world);
        // Given to the UI before the list is built, so that its text can use faces from these
        // atlases; the shape builder skips glyphs of any other face type.
        if (ui.Fonts != Fonts)
        {
            ui.Fonts = Fonts;
        }

        _screenHeight = world.Screen.Height;
        // Every call within a frame shares the first list built, so UI changes made after that
        // appear in the next frame.
        if (_list is null || _builtFrame != world.Time.FrameCount)
        {
            _builtFrame = world.Time.FrameCount;
            _list = ui.BuildDrawList();
        }

        return _list;
    }

    /// <summary>
    /// Draws a canvas's commands. An overlay canvas keeps the shapes it was built into and is built again only when its
    /// draw version, the window height or the font atlases change; 3D canvases depend on the eye and are built each time.
    /// </summary>
    private void DrawBatch(UiDrawList list, UiCanvasBatch batch, bool threeD, Matrix4x4 mirror)
    {
        KeptCanvas kept = _scratch;
        if (threeD)
        {
            Build(list, batch, threeD, mirror, kept);
        }
        else
        {
            if (!_kept.TryGetValue(batch.Canvas, out KeptCanvas? own))
            {
                _kept[batch.Canvas] = own = new KeptCanvas();
            }

            kept = own;
            (long, int, int) key = (batch.Version, _screenHeight, Fonts.Version);
            // Height matters because overlay corners are flipped by it, and the font version
            // because glyph uvs depend on the atlas. The key is taken before building, so a font
            // version that moves during the build causes another build next time.
            if (kept.BuiltFor != key)
            {
                Build(list, batch, threeD, mirror, kept);
                kept.BuiltFor = key;
                CanvasBuilds++;
            }
        }

        // Marked on every draw, rebuilt or not; otherwise ForgetUndrawn would drop a canvas that
        // is visible but unchanged.
        kept.DrawnFrame = _builtFrame;
        kept.Draw(_quads, _textures, _screenHeight);
    }

    private void Build(UiDrawList list, UiCanvasBatch batch, bool threeD, Matrix4x4 mirror, KeptCanvas into)
    {
        into.Clear();
        IReadOnlyList<UiDrawCommand> commands = list.Commands;
        // Allocated once outside the loop, since stack space taken inside it would pile up until
        // the method returns. Each command overwrites the values.
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<ColorF> colors = stackalloc ColorF[4];
        bool mirrored = !mirror.IsIdentity;
        for (int i = batch.First; i < batch.First + batch.Count; i++)
        {
            UiDrawCommand command = commands[i];
            // Row-vector order: the command's own transform applies first, then the mirror in
            // world space.
            Matrix4x4 toWorld = mirrored ? command.LocalToWorld * mirror : command.LocalToWorld;
            RectF local = command.Local;
            RaylibFace? glyphFace = null;
            if (command.Kind == UiDrawKind.Glyph)
            {
                if (command.Face is not RaylibFace face)
                {
                    continue;
                }

                Rectangle atlas = face.GlyphBox(command.CodePoint, command.GlyphSize, out Vector2 offset, out Vector2 extent);
                // The glyph offset counts down from the top while canvas y runs up. With YMax 100,
                // offset 4 and height 12 the box starts at 100 - 4 - 12 = 84 and ends at 96.
                local = new RectF(local.XMin + offset.X, local.YMax - offset.Y - extent.Y, extent.X, extent.Y);
                glyphFace = face;
                float w = face.Font.Texture.Width;
                float h = face.Font.Texture.Height;
                SetUvs(uvs, atlas.X / w, atlas.Y / h, (atlas.X + atlas.Width) / w, (atlas.Y + atlas.Height) / h);
            }
            else
            {
                RectF uv = command.Sprite?.UvRect ?? new RectF(0f, 0f, 1f, 1f);
                SetUvs(uvs, uv.XMin, uv.YMin, uv.XMax, uv.YMax);
                // Only a partial fill becomes a pie, which replaces the quad; a fill of 1 takes
                // the cheaper quad path below.
                if (command.Fill < 1f)
                {
                    AddRadial(into, command, toWorld, local, uvs, threeD);
                    continue;
                }
            }

            // The order is low left, high left, high right, low right; SetUvs and the colours
            // below use the same order and must change with it.
            corners[0] = Place(toWorld, local.XMin, local.YMin, threeD);
            corners[1] = Place(toWorld, local.XMin, local.YMax, threeD);
            corners[2] = Place(toWorld, local.XMax, local.YMax, threeD);
            corners[3] = Place(toWorld, local.XMax, local.YMin, threeD);
            colors[0] = command.ColorLowLeft;
            colors[1] = command.ColorHighLeft;
            colors[2] = command.ColorHighRight;
            colors[3] = command.ColorLowRight;
            // Masks clip to their screen bounds, through the canvas's own camera.
            into.AddQuad(glyphFace is null ? command.Sprite : null, glyphFace, command.Clipped, command.Clip, corners, uvs, colors);
        }
    }

    /// <summary>A pie clockwise from the top, clipped to the rectangle, as a fan of triangles.</summary>
    private void AddRadial(KeptCanvas into, in UiDrawCommand command, Matrix4x4 toWorld, RectF local, ReadOnlySpan<Vector2> uvs, bool threeD)
    {
        Vector2 centre = local.Center;
        Vector2 half = local.Size * 0.5f;
        Vector2 uvLow = uvs[0];
        Vector2 uvHigh = uvs[2];
        // Maps a point of the rectangle to its share of the uv range. A zero width or height gives
        // the low edge instead of dividing by zero.
        Vector2 Uv(Vector2 p) => new(
            uvLow.X + (uvHigh.X - uvLow.X) * (local.Width == 0f ? 0f : (p.X - local.XMin) / local.Width),
            uvLow.Y + (uvHigh.Y - uvLow.Y) * (local.Height == 0f ? 0f : (p.Y - local.YMin) / local.Height));
        // Casts a ray from the centre, with angle 0 pointing up and growing clockwise, to the
        // nearer side of the rectangle. For half sizes 50 and 20 at 45 degrees, tx is about 70.7
        // and ty about 28.3, so the point lies 20 right and 20 up.
        Vector2 Edge(float angle)
        {
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            // A ray almost parallel to an axis never reaches that axis's sides, so the huge value
            // lets the other side win and avoids a division by zero.
            float tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
            float ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
            return centre + direction * MathF.Min(tx, ty);
        }

        float fill = command.Fill;
        // Rounded up so that no step is wider than 7.5 degrees: a fill of 0.3 gives 14.4, so 15
        // steps of 7.2 degrees. A fill of zero still makes one triangle, with no area.
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        float sweep = fill * MathF.Tau;
        Vector3 middle = Place(toWorld, centre.X, centre.Y, threeD);
        Vector2 previous = Edge(0f);
        for (int s = 1; s <= segments; s++)
        {
            Vector2 next = Edge(sweep * s / segments);
            // Consecutive edge points share a ray, so the fan has no gaps. The whole pie takes the
            // low-left colour; the other three corner colours are not used.
            into.AddTriangle(command.Sprite, command.Clipped, command.Clip, middle, Uv(centre), Place(toWorld, previous.X, previous.Y, threeD), Uv(previous),
                Place(toWorld, next.X, next.Y, threeD), Uv(next), command.ColorLowLeft);
            previous = next;
        }
    }

    private Vector3 Place(Matrix4x4 toWorld, float x, float y, bool threeD)
    {
        Vector3 world = Vector3.Transform(new Vector3(x, y, 0f), toWorld);
        // Overlay y runs up from the bottom and raylib's runs down from the top: in a window 1080
        // high, y 100 becomes 980. Depth is dropped there, so drawing order alone decides what
        // covers what.
        return threeD ? WorldMirror.Point(world) : new Vector3(world.X, _screenHeight - world.Y, 0f);
    }

    /// <summary>
    /// Fills the uvs in the corner order of Build, with v growing downwards, so the low corners
    /// take the bottom value.
    /// </summary>
    private static void SetUvs(Span<Vector2> uvs, float left, float top, float right, float bottom)
    {
        uvs[0] = new Vector2(left, bottom);
        uvs[1] = new Vector2(left, top);
        uvs[2] = new Vector2(right, top);
        uvs[3] = new Vector2(right, bottom);
    }

    private void DrawGuiTexture(GuiDrawCommand command)
    {
        RectF r = command.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<ColorF> colors = stackalloc ColorF[4];
        // GUI rectangles already have y running down, so YMax is the lower edge and no flip by the
        // window height is needed. The corner order still matches SetUvs.
        corners[0] = new Vector3(r.XMin, r.YMax, 0f);
        corners[1] = new Vector3(r.XMin, r.YMin, 0f);
        corners[2] = new Vector3(r.XMax, r.YMin, 0f);
        corners[3] = new Vector3(r.XMax, r.YMax, 0f);
        SetUvs(uvs, 0f, 0f, 1f, 1f);
        colors.Fill(command.Color);
        _quads.Quad(_textures.Get(command.Texture).Id, corners, uvs, colors);
    }

    private void DrawGuiText(GuiDrawCommand command)
    {
        // A text command must carry a style; without one the next line throws.
        GuiLook style = command.Style!;
        float size = style.PixelSize * command.Scale;
        // Atlas faces come in whole pixel sizes of at least 1, while layout and glyph boxes keep
        // the exact size: 13.6 asks for the 14 pixel face but is laid out at 13.6.
        RaylibFace face = Fonts.Get(style.Family, Math.Max(1, (int)MathF.Round(size)), style.Typeface?.ExtraCodePoints ?? Array.Empty<int>());
        // Has to come before the layout and before the texture size is read, so that both see the
        // face as it is once the text's characters are covered.
        face.CoverText(command.Text);
        RichText.Parse(command.Text, style.ReadsTags, _items, _links);
        RectF r = command.Rect;
        // Wrapping needs a positive width, so a rectangle without one keeps its text unwrapped
        // even if the style wraps.
        _layout.Layout(_items, face, size, r.Width, r.Height, style.Wraps && r.Width > 0f, style.Placement);
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<ColorF> colors = stackalloc ColorF[4];
        float w = face.Font.Texture.Width;
        float h = face.Font.Texture.Height;
        foreach (PlacedGlyph glyph in _layout.Glyphs)
        {
            // Sprites placed inside GUI text take up their room in the layout but are not drawn.
            if (!glyph.IsVisible || glyph.IsSprite)
            {
                continue;
            }

            Rectangle atlas = face.GlyphBox(glyph.CodePoint, size, out Vector2 offset, out Vector2 extent);
            float left = r.X + glyph.X + offset.X;
            // The offset is added here, unlike in Build, because GUI y already runs downwards.
            float top = r.Y + glyph.Y + offset.Y;
            corners[0] = new Vector3(left, top + extent.Y, 0f);
            corners[1] = new Vector3(left, top, 0f);
            corners[2] = new Vector3(left + extent.X, top, 0f);
            corners[3] = new Vector3(left + extent.X, top + extent.Y, 0f);
            SetUvs(uvs, atlas.X / w, atlas.Y / h, (atlas.X + atlas.Width) / w, (atlas.Y + atlas.Height) / h);
            // A colour from a tag replaces the command's colour but is still faded by its alpha:
            // 0.5 in the tag and 0.5 in the command give 0.25.
            ColorF color = glyph.HasColor ? glyph.Color.WithAlpha(glyph.Color.A * command.Color.A) : command.Color;
            colors.Fill(color);
            _quads.Quad(face.Font.Texture.Id, corners, uvs, colors);
        }
    }

    public void Dispose()
    {
        // Uses the field, not the property, which would create the atlases just to dispose of them
        // when nothing was ever drawn.
        _fonts?.Dispose();
    }
}
