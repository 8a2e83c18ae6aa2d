using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.UI;

public enum CanvasMode
{
    /// <summary>Covers the window; world units are window pixels from the bottom-left.</summary>
    Overlay,
    /// <summary>A plane at <see cref="UiCanvas.CameraDistance"/> in front of its camera, filling the camera's view.</summary>
    CameraPlane,
    /// <summary>A rectangle placed in the scene by its own transform.</summary>
    InWorld,
}

public enum CanvasScaling
{
    /// <summary>One canvas unit is <see cref="UiCanvas.FixedFactor"/> pixels.</summary>
    Fixed,
    /// <summary>(W ÷ rw)^(1 − m) × (H ÷ rh)^m for a reference size rw × rh and a match m.</summary>
    FollowWindow,
}

/// <summary>
/// A surface UI elements draw on, in one of three modes, with a sorting order among the canvases drawn in the same
/// pass. A root overlay or camera-space canvas places its own object and sizes its rectangle to the window divided
/// by its scale factor. A camera-space canvas without a live camera behaves as an overlay. A disabled canvas hides
/// its content and its hits while its objects stay active.
/// </summary>
public sealed class UiCanvas : Component
{
    private int _sortingOrder;
    private int _placedVersion;
    private int _placedWidth = -1;
    private int _placedHeight = -1;
    private float _placedFactor = -1f;

    public CanvasMode Mode = CanvasMode.Overlay;

    /// <summary>The camera a camera-space canvas sits before, or a world-space canvas is hit through.</summary>
    public Camera? Camera;

    public float CameraDistance = 10f;

    public CanvasScaling Scaling = CanvasScaling.Fixed;

    public float FixedFactor = 1f;

    public Vector2 ReferenceSize = new(1080f, 1920f);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float HeightShare;

    /// <summary>Registration order, which keeps equal sorting orders in a stable order.</summary>
    internal long Arrival { get; set; }

    public int DrawOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            UserInterface.Of(World).CanvasesChanged();
        }
    }

    /// <summary>The nearest canvas on an object or its ancestors.</summary>
    public static UiCanvas? Of(SceneObject sceneObject) => sceneObject.GetInAncestors<UiCanvas>();

    /// <summary>The canvas this one sits inside, when it is nested.</summary>
    public bool IsNested => Transform.Parent?.Owner.Get<UiRect>() is not null;

    /// <summary>The top canvas of this one's nesting.</summary>
    public UiCanvas Outermost
    {
        get
        {
            UiCanvas canvas = this;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Owner.Get<UiCanvas>() is { } above)
                {
                    canvas = above;
                }
            }

            return canvas;
        }
    }

    /// <summary>How the canvas actually lies: camera space falls back to overlay without a live camera.</summary>
    public CanvasMode EffectiveMode => Mode == CanvasMode.CameraPlane && Camera is not { IsActiveAndEnabled: true } ? CanvasMode.Overlay : Mode;

    internal bool PlacesItsRoot => !IsNested && EffectiveMode != CanvasMode.InWorld;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Factor
    {
        get
        {
            UiCanvas root = IsNested ? Outermost : this;
            if (root.Scaling == CanvasScaling.Fixed || root.ReferenceSize.X <= 0f || root.ReferenceSize.Y <= 0f)
            {
                return root.FixedFactor > 0f ? root.FixedFactor : 1f;
            }

            float m = Interp.Clamp01(root.HeightShare);
            float logWidth = MathF.Log(World.Screen.Width / root.ReferenceSize.X);
            float logHeight = MathF.Log(World.Screen.Height / root.ReferenceSize.Y);
            return MathF.Exp((1f - m) * logWidth + m * logHeight);
        }
    }

    /// <summary>A length or movement in screen pixels, in this canvas's units.</summary>
    public Vector2 ScreenToCanvasUnits(Vector2 screenPixels) => screenPixels / Factor;

    internal Vector2 RootSize => new Vector2(World.Screen.Width, World.Screen.Height) / Factor;

    /// <summary>Places a root canvas's object for the window and camera; answers a stamp that changes with its size.</summary>
    internal int PlaceRoot()
    {
        if (!PlacesItsRoot)
        {
            return _placedVersion;
        }

        int width = World.Screen.Width;
        int height = World.Screen.Height;
        float factor = Factor;
        if (width != _placedWidth || height != _placedHeight || factor != _placedFactor)
        {
            _placedWidth = width;
            _placedHeight = height;
            _placedFactor = factor;
            _placedVersion++;
        }

        Vector2 pivot = Owner.Get<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (EffectiveMode == CanvasMode.Overlay)
        {
            Place(new Vector3(pivot.X * width, pivot.Y * height, 0f), Quaternion.Identity, factor);
        }
        else
        {
            Camera camera = Camera!;
            Transform eye = camera.Transform;
            float viewHeight = 2f * CameraDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float viewWidth = viewHeight * camera.Aspect;
            Vector3 centre = eye.Position + eye.Forward * CameraDistance;
            Vector3 at = centre + eye.Right * ((pivot.X - 0.5f) * viewWidth) + eye.Up * ((pivot.Y - 0.5f) * viewHeight);
            Place(at, eye.Rotation, viewHeight / RootSize.Y);
        }

        return _placedVersion;
    }

    private void Place(Vector3 position, Quaternion rotation, float scale)
    {
        Transform t = Transform;
        if (t.Position != position)
        {
            t.Position = position;
        }

        if (t.Rotation != rotation)
        {
            t.Rotation = rotation;
        }

        var localScale = new Vector3(scale, scale, scale);
        if (t.LocalScale != localScale)
        {
            t.LocalScale = localScale;
        }
    }

    protected internal override void OnEnabled() => UserInterface.Of(World).Add(this);

    protected internal override void OnDisabled() => UserInterface.Of(World).Remove(this);
}
