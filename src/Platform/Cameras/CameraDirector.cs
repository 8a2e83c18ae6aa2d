using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Cameras;

/// <summary>
/// Renders its camera through the live virtual camera: the eligible one of highest priority. A change of live camera
/// blends from the camera's pose at that moment (a frozen snapshot when a blend is cut short, else the outgoing
/// camera, which keeps updating) over <see cref="BlendTime"/>; 0 cuts. It writes the camera's transform and lens
/// after the late updates; with no eligible virtual camera the camera keeps its own transform. Shake goes on top.
/// </summary>
public sealed class CameraDirector : Component
{
    public float BlendTime = 1f;

    public BlendEasing Easing = BlendEasing.EaseInOut;

    private VirtualCamera? _live;
    private VirtualCamera? _outgoing;
    private CameraPose _snapshot;
    private bool _fromSnapshot;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>The camera rendered through; during a blend, the incoming one.</summary>
    public VirtualCamera? LiveCamera => _live is { IsAlive: true } ? _live : null;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>The incoming camera of the running blend; none when no blend runs.</summary>
    public VirtualCamera? IncomingCamera => IsBlending ? LiveCamera : null;

    /// <summary>How far the running blend is, 0..1, before easing; 1 when none runs.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    internal void Run(float deltaTime)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        VirtualCamera? picked = World.CameraRig.PickLive(LiveCamera);
        if (picked is null)
        {
            _live = null;
            _blendDuration = 0f;
            return;
        }

        if (picked != LiveCamera)
        {
            StartBlend(picked);
        }
        else if (IsBlending)
        {
            _blendElapsed += deltaTime;
        }

        picked.UpdateState(deltaTime, placeAtOnce: false);
        CameraPose pose = picked.Pose;
        if (IsBlending)
        {
            CameraPose from = _snapshot;
            if (!_fromSnapshot && _outgoing is { IsAlive: true } outgoing)
            {
                outgoing.UpdateState(deltaTime, placeAtOnce: false);
                from = outgoing.Pose;
            }

            pose = CameraPose.Blend(from, pose, Ease(_blendElapsed / _blendDuration));
        }

        Write(pose);
    }

    private void StartBlend(VirtualCamera incoming)
    {
        VirtualCamera? previous = LiveCamera;
        bool wasBlending = IsBlending;
        _snapshot = CurrentPose();
        _live = incoming;
        incoming.UpdateState(0f, placeAtOnce: true);
        if (previous is null || BlendTime <= 0f)
        {
            _blendDuration = 0f;
            _outgoing = null;
            return;
        }

        _outgoing = previous;
        _fromSnapshot = wasBlending;
        _blendElapsed = 0f;
        _blendDuration = BlendTime;
    }

    private CameraPose CurrentPose()
    {
        Camera? camera = Get<Camera>();
        var lens = camera is null ? CameraLens.Default : new CameraLens(camera.FieldOfView, camera.NearClip, camera.FarClip);
        return new CameraPose(Transform.Position, Transform.Rotation, lens);
    }

    private float Ease(float t) => Easing == BlendEasing.Linear ? Interp.Clamp01(t) : Interp.SmoothStep(0f, 1f, t);

    private void Write(in CameraPose pose)
    {
        (Vector3 offset, Vector3 euler) = World.CameraRig.ShakeNow();
        Transform.SetPositionAndRotation(pose.Position + offset, pose.Rotation * Rotations.FromEuler(euler));
        if (Get<Camera>() is { } camera)
        {
            camera.FieldOfView = pose.Lens.FieldOfView;
            camera.NearClip = pose.Lens.NearClip;
            camera.FarClip = pose.Lens.FarClip;
        }
    }

    protected internal override void OnEnabled() => World.CameraRig.Add(this);

    protected internal override void OnDisabled() => World.CameraRig.Remove(this);
}
