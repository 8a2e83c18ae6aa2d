using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

public enum CameraClear
{
    /// <summary>Clears to the background colour and clears depth.</summary>
    ColorAndDepth,
    DepthOnly,
    Nothing,
}

public enum CameraKind
{
    /// <summary>Clears and draws the scene.</summary>
    Base,
    /// <summary>Drawn over a base camera without clearing its colour.</summary>
    Overlay,
}

/// <summary>
/// A perspective view from its object's transform, looking along +Z. Screen points are logical pixels from the
/// bottom-left with y up; z is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    public ColorF Background = new(0.55f, 0.75f, 0.95f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public uint CullingMask = uint.MaxValue;

    /// <summary>Cameras draw in ascending order.</summary>
    public float Depth;

    public CameraKind Kind = CameraKind.Base;

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    public List<Camera> Overlays = new();

    /// <summary>Renders into an image with a depth texture that post-render effects can sample, besides what it already draws.</summary>
    public bool ProducesDepthTexture;

    /// <summary>What a base camera clears before its pass; overlays always clear depth only.</summary>
    public CameraClear Clear = CameraClear.ColorAndDepth;

    /// <summary>Appends an overlay to this camera's stack; one already listed stays where it is.</summary>
    public void AddOverlay(Camera overlay)
    {
        if (!Overlays.Contains(overlay))
        {
            Overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(Camera overlay) => Overlays.Remove(overlay);

    public bool Draws(int layer) => (CullingMask & (1u << layer)) != 0;

    public float Aspect => AspectOf(World.Screen);

    /// <summary>Width over height of the screen; 1 while it has no height.</summary>
    internal static float AspectOf(Lifecycle.ScreenInfo screen) => screen.Height == 0 ? 1f : (float)screen.Width / screen.Height;

    /// <summary>The view-space direction through a viewport point (0..1 from the bottom-left), reaching depth 1.</summary>
    internal static Vector3 ViewDirection(float fieldOfView, float aspect, Vector2 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
    }

    /// <summary>World point to screen pixels (bottom-left origin), z the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * World.Screen.Width, viewport.Y * World.Screen.Height, viewport.Z);
    }

    /// <summary>World point to 0..1 from the bottom-left, z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Rotations.Rotate(Quaternion.Inverse(Transform.Rotation), world - Transform.Position);
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float depth = view.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = 1e-6f;
        }

        float x = view.X / (depth * tanHalf * Aspect);
        float y = view.Y / (depth * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, view.Z);
    }

    /// <summary>The ray through a viewport point (0..1 from the bottom-left), starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 world = Rotations.Rotate(Transform.Rotation, ViewDirection(FieldOfView, Aspect, viewport));
        return new Ray(Transform.Position + world * NearClip, world);
    }

    /// <summary>The six planes of the view, normals inwards: left, right, bottom, top, near, far.</summary>
    public FrustumPlanes Frustum => FrustumPlanes.Of(this);

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / World.Screen.Width, screen.Y / World.Screen.Height));

    /// <summary>Row-vector view matrix (world to camera space, +Z forward).</summary>
    public Matrix4x4 WorldToCamera => Transform.WorldToLocal;

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
