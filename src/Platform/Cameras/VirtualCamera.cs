using System.Numerics;
using Platform.Rendering;

namespace Platform.Cameras;

/// <summary>
/// A pose the camera director can render through: a priority, follow and look-at targets, a lens, and a positioning
/// and an aiming behaviour. It is eligible while enabled on an active object; the director moves its transform only
/// while it is live or blending.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int _priority;

    public Transform? Follow;

    public Transform? LookAt;

    public CameraLens Lens = CameraLens.Default;

    /// <summary>Moves the camera: a framing or a follow-offset behaviour, or none to keep the transform's position.</summary>
    public CameraBehaviour? Positioning;

    /// <summary>Turns the camera: a look-at aim, or none to keep the transform's rotation.</summary>
    public CameraBehaviour? Aiming;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value)
            {
                return;
            }

            _priority = value;
            if (Is(ComponentState.Live))
            {
                World.CameraRig.Touch(this);
            }
        }
    }

    /// <summary>Orders eligibility: raised when the camera becomes eligible or its priority changes.</summary>
    internal long EligibleStamp { get; set; }

    /// <summary>The positioning or aiming behaviour that is a T, or none.</summary>
    public T? GetBehaviour<T>() where T : CameraBehaviour => Positioning as T ?? Aiming as T;

    public CameraPose Pose => new(Transform.Position, Transform.Rotation, Lens);

    /// <summary>The view-space direction through a point of the view (0..1 from the bottom-left) through the lens, reaching depth 1.</summary>
    internal Vector3 ViewDirectionAt(float screenX, float screenY) =>
        Camera.ViewDirection(Lens.FieldOfView, Camera.AspectOf(World.Screen), new Vector2(screenX, screenY));

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Positioning = Positioning?.Copy();
        Aiming = Aiming?.Copy();
    }

    internal void UpdateState(float deltaTime, bool placeAtOnce)
    {
        Positioning?.Apply(this, deltaTime, placeAtOnce);
        Aiming?.Apply(this, deltaTime, placeAtOnce);
    }

    protected internal override void OnEnabled() => World.CameraRig.Add(this);

    protected internal override void OnDisabled() => World.CameraRig.Remove(this);
}
