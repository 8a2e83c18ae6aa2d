using System.Numerics;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// A UI element's rectangle, placed against its parent's rectangle by two anchor points (fractions of the parent),
/// a pivot (a fraction of itself), an anchored position (pivot from the anchors' reference point) and a size beyond
/// the anchors' span. The local x and y of the transform follow from these; writing them moves the anchored
/// position. Layout is recomputed lazily, only when a value, the parent or the canvas's size changed.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorLow = new(0.5f, 0.5f);
    private Vector2 _anchorHigh = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredAt;
    private Vector2 _sizeBeyondAnchors = new(100f, 100f);

    private bool _dirty = true;
    private UiRect? _seenParent;
    private int _seenParentVersion = -1;
    private RectF _local;
    private Vector2 _writtenLocal;
    private bool _hasWritten;

    /// <summary>Bumped whenever the computed rectangle changes, so children know to follow.</summary>
    internal int Version { get; private set; }

    /// <summary>The lower-left anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorLow
    {
        get => _anchorLow;
        set => Set(ref _anchorLow, value);
    }

    /// <summary>The upper-right anchor, in fractions of the parent's rectangle.</summary>
    public Vector2 AnchorHigh
    {
        get => _anchorHigh;
        set => Set(ref _anchorHigh, value);
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 AnchorPoint
    {
        set
        {
            AnchorLow = value;
            AnchorHigh = value;
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredAt
    {
        get
        {
            AdoptWrittenPosition();
            return _anchoredAt;
        }
        set => Set(ref _anchoredAt, value);
    }

    /// <summary>How much larger than the anchors' span the rectangle is, per axis.</summary>
    public Vector2 SizeBeyondAnchors
    {
        get => _sizeBeyondAnchors;
        set => Set(ref _sizeBeyondAnchors, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 LowCornerOffset
    {
        get => AnchoredAt - _sizeBeyondAnchors * _pivot;
        set
        {
            Vector2 high = HighCornerOffset;
            _sizeBeyondAnchors = high - value;
            _dirty = true;
            Set(ref _anchoredAt, value + _sizeBeyondAnchors * _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 HighCornerOffset
    {
        get => AnchoredAt + _sizeBeyondAnchors * (Vector2.One - _pivot);
        set
        {
            Vector2 low = LowCornerOffset;
            _sizeBeyondAnchors = value - low;
            _dirty = true;
            Set(ref _anchoredAt, low + _sizeBeyondAnchors * _pivot);
        }
    }

    /// <summary>Inset of the left edge from the anchor rectangle's left edge, positive inwards.</summary>
    public float InsetLeft
    {
        get => LowCornerOffset.X;
        set => LowCornerOffset = LowCornerOffset with { X = value };
    }

    public float InsetBottom
    {
        get => LowCornerOffset.Y;
        set => LowCornerOffset = LowCornerOffset with { Y = value };
    }

    public float InsetRight
    {
        get => -HighCornerOffset.X;
        set => HighCornerOffset = HighCornerOffset with { X = -value };
    }

    public float InsetTop
    {
        get => -HighCornerOffset.Y;
        set => HighCornerOffset = HighCornerOffset with { Y = -value };
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public RectF LocalRect
    {
        get
        {
            EnsureLayout();
            return _local;
        }
    }

    public float Width => LocalRect.Width;

    public float Height => LocalRect.Height;

    public Vector2 Size => LocalRect.Size;

    /// <summary>Sets the width (axis 0) or height (axis 1), keeping the anchors.</summary>
    public void SetAxisSize(int axis, float size)
    {
        Vector2 span = AnchorSpan();
        Vector2 beyond = _sizeBeyondAnchors;
        if (axis == 0)
        {
            beyond.X = size - span.X;
        }
        else
        {
            beyond.Y = size - span.Y;
        }

        SizeBeyondAnchors = beyond;
    }

    /// <summary>The rectangle's corners in the world: lower-left, upper-left, upper-right, lower-right.</summary>
    public void WorldCorners(Span<Vector3> corners)
    {
        RectF r = LocalRect;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), toWorld);
    }

    public Vector3[] WorldCorners()
    {
        var corners = new Vector3[4];
        WorldCorners(corners);
        return corners;
    }

    /// <summary>The UI rectangle of the parent object, when it has one.</summary>
    public UiRect? ParentRect => Transform.Parent?.Owner.Get<UiRect>();

    /// <summary>Brings the rectangle and the transform's local x and y up to date.</summary>
    public void EnsureLayout()
    {
        AdoptWrittenPosition();
        UiRect? parent = ParentRect;
        UiCanvas? rootCanvas = parent is null ? Owner.Get<UiCanvas>() : null;
        int parentVersion;
        if (parent is not null)
        {
            parent.EnsureLayout();
            parentVersion = parent.Version;
        }
        else
        {
            parentVersion = rootCanvas?.PlaceRoot() ?? 0;
        }

        if (!_dirty && parent == _seenParent && parentVersion == _seenParentVersion)
        {
            return;
        }

        _dirty = false;
        _seenParent = parent;
        _seenParentVersion = parentVersion;
        RectF parentRect = parent?.LocalRect ?? default;
        Vector2 size;
        if (parent is null && rootCanvas is not null && rootCanvas.PlacesItsRoot)
        {
            size = rootCanvas.RootSize;
        }
        else
        {
            Vector2 span = (_anchorHigh - _anchorLow) * parentRect.Size;
            size = span + _sizeBeyondAnchors;
        }

        var local = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (parent is not null)
        {
            Vector2 low = parentRect.Position + _anchorLow * parentRect.Size;
            Vector2 high = parentRect.Position + _anchorHigh * parentRect.Size;
            Vector2 at = low + (high - low) * _pivot + _anchoredAt;
            Vector3 current = Transform.LocalPosition;
            if (current.X != at.X || current.Y != at.Y)
            {
                Transform.LocalPosition = new Vector3(at.X, at.Y, current.Z);
            }

            _writtenLocal = at;
            _hasWritten = true;
        }

        // Only a new size or pivot concerns the children: they sit in this rectangle's local space.
        if (local.X != _local.X || local.Y != _local.Y || local.Width != _local.Width || local.Height != _local.Height)
        {
            _local = local;
            Version++;
        }
    }

    private Vector2 AnchorSpan()
    {
        UiRect? parent = ParentRect;
        return parent is null ? Vector2.Zero : (_anchorHigh - _anchorLow) * parent.LocalRect.Size;
    }

    /// <summary>A write to the transform's local x or y since the last layout moves the anchored position.</summary>
    private void AdoptWrittenPosition()
    {
        if (!_hasWritten)
        {
            return;
        }

        Vector3 local = Transform.LocalPosition;
        if (local.X == _writtenLocal.X && local.Y == _writtenLocal.Y)
        {
            return;
        }

        _anchoredAt += new Vector2(local.X, local.Y) - _writtenLocal;
        _writtenLocal = new Vector2(local.X, local.Y);
        _dirty = true;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        AdoptWrittenPosition();
        if (field == value)
        {
            return;
        }

        field = value;
        _dirty = true;
    }
}
