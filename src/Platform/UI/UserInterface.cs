using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Maths;
using Platform.Rendering;
using Platform.Text;

namespace Platform.UI;

/// <summary>
/// A world's retained UI: its canvases in sorting order, the safe area, the pointer router, the fonts text is laid
/// out with, the frame's draw list and the hit test that finds the topmost element under a screen point.
/// Made on first use; it plugs the pointer events in before the per-frame updates.
/// </summary>
public sealed class UserInterface
{
    private const float OverlayRayStart = -1e5f;

    private static readonly ConditionalWeakTable<World, UserInterface> _interfaces = new();

    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _hitOrder = new();
    private readonly List<UiRect> _masks = new();
    private readonly UiDrawList _drawList = new();
    private readonly Dictionary<UiCanvas, DrawnCanvas> _drawn = new(ReferenceEqualityComparer.Instance);
    private long _nextOrder;
    private long _nextDrawVersion;
    private bool _sorted = true;

    private UserInterface(World world)
    {
        _world = world;
        Pointer = new PointerRouter(world, this);
        world.AddSystem(EngineSystems.PointerEvents, Pointer.Dispatch);
    }

    public static UserInterface Of(World world) => _interfaces.GetValue(world, static w => new UserInterface(w));

    /// <summary>The current event system: turns touches into pointer events on the topmost element.</summary>
    public PointerRouter Pointer { get; }

    /// <summary>Where text gets its metrics: fixed metrics headless, the loaded fonts under a window.</summary>
    public IFontLibrary Fonts { get; set; } = new FixedMetricsLibrary();

    /// <summary>The part of the window that is safe to draw on, in pixels from the bottom-left: the whole window on the desktop.</summary>
    public RectF SafeArea => new(0f, 0f, _world.Screen.Width, _world.Screen.Height);

    /// <summary>Enabled canvases, in draw order: ascending sorting order, equal orders in the order they came.</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (!_sorted)
            {
                _sorted = true;
                // Insertion sort: stable, allocation-free, and the list is nearly sorted already.
                for (int i = 1; i < _canvases.Count; i++)
                {
                    UiCanvas moving = _canvases[i];
                    int j = i - 1;
                    while (j >= 0 && Compare(_canvases[j], moving) > 0)
                    {
                        _canvases[j + 1] = _canvases[j];
                        j--;
                    }

                    _canvases[j + 1] = moving;
                }
            }

            return _canvases;
        }
    }

    internal void Add(UiCanvas canvas)
    {
        canvas.Arrival = ++_nextOrder;
        _canvases.Add(canvas);
        _sorted = false;
    }

    internal void Remove(UiCanvas canvas)
    {
        _canvases.Remove(canvas);
        _drawn.Remove(canvas);
    }

    internal void CanvasesChanged() => _sorted = false;

    private static int Compare(UiCanvas a, UiCanvas b) =>
        a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder) : a.Arrival.CompareTo(b.Arrival);

    // Drawing.

    /// <summary>Lays out and lists everything the enabled canvases draw this frame.</summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        IReadOnlyList<UiCanvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            UiCanvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            int first = _drawList.Count;
            (float alpha, bool clipped, RectF clip) = InheritedDrawState(canvas);
            _drawList.ClipState = (clipped, clip);
            DrawWalk(canvas.Transform, canvas, alpha, isTop: true);
            _drawList.EndCanvas(canvas, first, DrawVersion(canvas, first));
        }

        return _drawList;
    }

    // A new version whenever the canvas's commands differ from the ones it drew last; versions are never reused, so a
    // canvas switched off and on again cannot meet a drawer's vertices from before.
    private long DrawVersion(UiCanvas canvas, int first)
    {
        if (!_drawn.TryGetValue(canvas, out DrawnCanvas? drawn))
        {
            drawn = new DrawnCanvas { Version = ++_nextDrawVersion };
            _drawn[canvas] = drawn;
        }

        ReadOnlySpan<UiDrawCommand> now = _drawList.From(first);
        List<UiDrawCommand> before = drawn.Commands;
        bool same = now.Length == before.Count;
        for (int i = 0; same && i < now.Length; i++)
        {
            same = UiDrawCommand.Same(now[i], before[i]);
        }

        if (!same)
        {
            before.Clear();
            foreach (UiDrawCommand command in now)
            {
                before.Add(command);
            }

            drawn.Version = ++_nextDrawVersion;
        }

        return drawn.Version;
    }

    private void DrawWalk(Transform t, UiCanvas canvas, float alpha, bool isTop)
    {
        SceneObject sceneObject = t.Owner;
        if (!sceneObject.IsActiveInHierarchy || (!isTop && sceneObject.Get<UiCanvas>() is not null))
        {
            return;
        }

        IReadOnlyList<Component> components = sceneObject.Components;
        UiMask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect rect:
                    rect.EnsureLayout();
                    break;
                case UiGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case UiMask { IsActiveAndEnabled: true } found:
                    mask = found;
                    break;
            }
        }

        // A branch faded out by its groups draws nothing at all; its layout is still kept for hits.
        if (_drawList.SkipsClear && UiDrawList.IsClear(alpha))
        {
            return;
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiDrawable { IsActiveAndEnabled: true } graphic)
            {
                graphic.Emit(_drawList, alpha, canvas);
            }
        }

        (bool Clipped, RectF Clip) saved = _drawList.ClipState;
        if (mask is not null)
        {
            RectF screen = ScreenRectOf(mask.Rect, canvas);
            _drawList.ClipState = (true, saved.Clipped ? Intersect(saved.Clip, screen) : screen);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            DrawWalk(t.GetChild(i), canvas, alpha, isTop: false);
        }

        _drawList.ClipState = saved;
    }

    private (float Alpha, bool Clipped, RectF Clip) InheritedDrawState(UiCanvas canvas)
    {
        float alpha = 1f;
        bool clipped = false;
        RectF clip = default;
        for (Transform? t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component is UiGroup { IsActiveAndEnabled: true } group)
                {
                    alpha *= group.Alpha;
                }
                else if (component is UiMask { IsActiveAndEnabled: true } mask)
                {
                    RectF screen = ScreenRectOf(mask.Rect, canvas);
                    clip = clipped ? Intersect(clip, screen) : screen;
                    clipped = true;
                }
            }
        }

        return (alpha, clipped, clip);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin);
        float yMin = MathF.Max(a.YMin, b.YMin);
        return RectF.FromMinMax(xMin, yMin, MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), MathF.Max(yMin, MathF.Min(a.YMax, b.YMax)));
    }

    // Hit testing.

    /// <summary>
    /// The topmost graphic under a screen point that takes hits: canvases from the highest sorting order down (world
    /// canvases after the others, nearest first), and within a canvas later elements first.
    /// </summary>
    public UiDrawable? HitTest(Vector2 screenPoint)
    {
        IReadOnlyList<UiCanvas> canvases = Canvases;
        _hitOrder.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].Outermost.EffectiveMode != CanvasMode.InWorld)
            {
                _hitOrder.Add(canvases[i]);
            }
        }

        int firstWorld = _hitOrder.Count;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].Outermost.EffectiveMode == CanvasMode.InWorld)
            {
                _hitOrder.Add(canvases[i]);
            }
        }

        SortWorldByDistance(firstWorld);
        foreach (UiCanvas canvas in _hitOrder)
        {
            if (!TryCanvasRay(canvas, screenPoint, null, out Ray ray))
            {
                continue;
            }

            if (!InheritedHitState(canvas))
            {
                continue;
            }

            UiDrawable? best = null;
            HitWalk(canvas.Transform, ray, isTop: true, ref best);
            _masks.Clear();
            if (best is not null)
            {
                return best;
            }
        }

        return null;
    }

    private void SortWorldByDistance(int first)
    {
        for (int i = first + 1; i < _hitOrder.Count; i++)
        {
            UiCanvas moving = _hitOrder[i];
            float distance = EyeDistance(moving);
            int j = i - 1;
            while (j >= first && EyeDistance(_hitOrder[j]) > distance)
            {
                _hitOrder[j + 1] = _hitOrder[j];
                j--;
            }

            _hitOrder[j + 1] = moving;
        }
    }

    private float EyeDistance(UiCanvas canvas) =>
        CameraOf(canvas) is { } camera ? Vector3.Distance(camera.Transform.Position, canvas.Transform.Position) : float.MaxValue;

    private bool InheritedHitState(UiCanvas canvas)
    {
        _masks.Clear();
        for (Transform? t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component is UiGroup { IsActiveAndEnabled: true, BlocksHits: false })
                {
                    return false;
                }

                if (component is UiMask { IsActiveAndEnabled: true } mask)
                {
                    _masks.Add(mask.Rect);
                }
            }
        }

        return true;
    }

    private void HitWalk(Transform t, in Ray ray, bool isTop, ref UiDrawable? best)
    {
        SceneObject sceneObject = t.Owner;
        if (!sceneObject.IsActiveInHierarchy || (!isTop && sceneObject.Get<UiCanvas>() is not null))
        {
            return;
        }

        IReadOnlyList<Component> components = sceneObject.Components;
        UiMask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect rect:
                    rect.EnsureLayout();
                    break;
                case UiGroup { IsActiveAndEnabled: true, BlocksHits: false }:
                    return;
                case UiMask { IsActiveAndEnabled: true } found:
                    mask = found;
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiDrawable { IsActiveAndEnabled: true, ReceivesHits: true } graphic &&
                Contains(graphic.Rect, ray) && InsideMasks(ray))
            {
                best = graphic;
            }
        }

        if (mask is not null)
        {
            _masks.Add(mask.Rect);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            HitWalk(t.GetChild(i), ray, isTop: false, ref best);
        }

        if (mask is not null)
        {
            _masks.RemoveAt(_masks.Count - 1);
        }
    }

    private bool InsideMasks(in Ray ray)
    {
        foreach (UiRect mask in _masks)
        {
            if (!Contains(mask, ray))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Contains(UiRect rect, in Ray ray) => RayToLocal(rect.Transform, ray, out Vector2 local) && rect.LocalRect.Contains(local);

    /// <summary>Where a ray meets a transform's local z = 0 plane, in its local x and y.</summary>
    private static bool RayToLocal(Transform t, in Ray ray, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(t.LocalToWorld, out Matrix4x4 toLocal))
        {
            return false;
        }

        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
        {
            return false;
        }

        float along = -origin.Z / direction.Z;
        if (along < 0f)
        {
            return false;
        }

        Vector3 point = origin + direction * along;
        local = new Vector2(point.X, point.Y);
        return true;
    }

    /// <summary>
    /// The ray a screen point casts into a canvas: straight in for an overlay, through the camera otherwise. A world
    /// canvas seen from behind is mirrored back, so the ray is mirrored with it.
    /// </summary>
    private bool TryCanvasRay(UiCanvas canvas, Vector2 screenPoint, Camera? through, out Ray ray)
    {
        UiCanvas root = canvas.Outermost;
        if (root.EffectiveMode == CanvasMode.Overlay)
        {
            ray = new Ray(new Vector3(screenPoint, OverlayRayStart), Vector3.UnitZ);
            return true;
        }

        Camera? camera = through is { IsActiveAndEnabled: true } ? through : CameraOf(canvas);
        if (camera is null)
        {
            ray = default;
            return false;
        }

        ray = camera.ScreenPointToRay(screenPoint);
        if (root.EffectiveMode == CanvasMode.InWorld)
        {
            Matrix4x4 mirror = ViewMirror(root, camera.Transform.Position);
            if (!mirror.IsIdentity)
            {
                ray = new Ray(Vector3.Transform(ray.Origin, mirror), Vector3.TransformNormal(ray.Direction, mirror));
            }
        }

        return true;
    }

    /// <summary>The camera a canvas is seen through: its own, or the main camera for a world canvas without one.</summary>
    public Camera? CameraOf(UiCanvas canvas)
    {
        UiCanvas root = canvas.Outermost;
        return root.EffectiveMode switch
        {
            CanvasMode.Overlay => null,
            CanvasMode.CameraPlane => root.Camera,
            _ => root.Camera is { IsActiveAndEnabled: true } own ? own : _world.Rendering.MainCamera,
        };
    }

    /// <summary>
    /// Identity when an eye sees a world canvas from its front (the side its forward points away from); otherwise the
    /// reflection across the canvas's vertical centre line, so the content still reads from the left.
    /// </summary>
    public static Matrix4x4 ViewMirror(UiCanvas canvas, Vector3 eye)
    {
        Transform t = canvas.Transform;
        if (Vector3.Dot(eye - t.Position, t.Forward) <= 0f)
        {
            return Matrix4x4.Identity;
        }

        float centre = canvas.Owner.Get<UiRect>()?.LocalRect.Center.X ?? 0f;
        Matrix4x4 reflect = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2f * centre, 0f, 0f);
        return t.WorldToLocal * reflect * t.LocalToWorld;
    }

    // Conversions.

    /// <summary>A screen point's place on a rectangle, in its local x and y, through the canvas's camera or the one given.</summary>
    public bool TryLocalPoint(UiRect rect, UiCanvas canvas, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        rect.EnsureLayout();
        return TryCanvasRay(canvas, screenPoint, camera, out Ray ray) && RayToLocal(rect.Transform, ray, out local);
    }

    /// <summary>
    /// Where a screen point meets a rectangle's plane in the world. No camera means the overlay's own pixels; a ray
    /// parallel to the plane gives false and zero.
    /// </summary>
    public static bool ScreenToWorldOnRect(UiRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = Vector3.Zero;
        rect.EnsureLayout();
        Ray ray = camera is null ? new Ray(new Vector3(screenPoint, OverlayRayStart), Vector3.UnitZ) : camera.ScreenPointToRay(screenPoint);
        Transform t = rect.Transform;
        Vector3 normal = Vector3.Normalize(t.LocalToWorldDirection(Vector3.UnitZ));
        float facing = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        float along = Vector3.Dot(t.Position - ray.Origin, normal) / facing;
        if (along < 0f)
        {
            return false;
        }

        world = ray.GetPoint(along);
        return true;
    }

    /// <summary>A world point in screen pixels; with no camera it is already in overlay pixels.</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }

        Vector3 screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The screen rectangle a UI rectangle covers, through its canvas's camera.</summary>
    public RectF ScreenRectOf(UiRect rect) => UiCanvas.Of(rect.Owner) is { } canvas ? ScreenRectOf(rect, canvas) : default;

    private RectF ScreenRectOf(UiRect rect, UiCanvas canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.WorldCorners(corners);
        Camera? camera = CameraOf(canvas);
        Vector2 low = new(float.MaxValue);
        Vector2 high = new(float.MinValue);
        foreach (Vector3 corner in corners)
        {
            Vector2 screen = WorldToScreen(camera, corner);
            low = Vector2.Min(low, screen);
            high = Vector2.Max(high, screen);
        }

        return RectF.FromMinMax(low.X, low.Y, high.X, high.Y);
    }

    /// <summary>What a canvas drew last: its commands and their version.</summary>
    private sealed class DrawnCanvas
    {
        public List<UiDrawCommand> Commands { get; } = new();

        public long Version { get; set; }
    }
}
