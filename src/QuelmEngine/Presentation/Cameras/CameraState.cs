/*
 * Keeps a camera's pose and lens as plain values, so a blend can be worked out without touching a
 * live camera. CameraBlend holds three of these: its start and target feed Lerp, which fills the
 * third, and CopyTo then writes that one to the camera. A field added here also has to go into
 * both CopyFrom overloads, CopyTo and Lerp, or it drops out of the blend.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>A snapshot of a camera's world pose and lens, copied to and from cameras and interpolated between two snapshots.</summary>
public sealed class CameraState
{
    public const string LOG_TAG = "[CameraState] ";

    private Vector3 _position;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation; the lens values do start at 0 until
    /// a copy or setter fills them.
    /// </summary>
    private Quaternion _rotation = Quaternion.Identity;
    private float _nearClip;
    private float _farClip;
    private float _fieldOfView;

    public CameraState()
    {
    }

    public CameraState(CameraState source) => CopyFrom(source);

    public CameraState(Camera source) => CopyFrom(source);

    public Vector3 _pPosition { get => _position; set => _position = value; }

    public Quaternion _pRotation { get => _rotation; set => _rotation = value; }

    public float _pNearClip { get => _nearClip; set => _nearClip = value; }

    public float _pFarClip { get => _farClip; set => _farClip = value; }

    public float _pFieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    /// <summary>
    /// Allocates a new snapshot on each conversion, so later camera moves don't reach it.
    /// </summary>
    public static implicit operator CameraState(Camera camera) => new(camera);

    public void CopyFrom(CameraState source)
    {
        _position = source._position;
        _rotation = source._rotation;
        _nearClip = source._nearClip;
        _farClip = source._farClip;
        _fieldOfView = source._fieldOfView;
    }

    public void CopyFrom(Camera source)
    {
        _position = source.Transform.Position;
        _rotation = source.Transform.Rotation;
        _nearClip = source.NearClip;
        _farClip = source.FarClip;
        _fieldOfView = source.FieldOfView;
    }

    public void CopyTo(Camera target)
    {
        target.Transform.SetPositionAndRotation(_position, _rotation);
        target.NearClip = _nearClip;
        target.FarClip = _farClip;
        target.FieldOfView = _fieldOfView;
    }

    /// <summary>Writes the blend of two states into this one; t is clamped to [0, 1], the rotation turns spherically.</summary>
    public void Lerp(CameraState start, CameraState end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        _position = Vector3.Lerp(start._position, end._position, t);
        _rotation = Quaternion.Slerp(start._rotation, end._rotation, t);
        // At t = 0.25, a field of view going from 60 to 40 gives 60 + (40 - 60) * 0.25 = 55. Each
        // line reads just the field it writes, so this state may also be start or end.
        _nearClip = start._nearClip + (end._nearClip - start._nearClip) * t;
        _farClip = start._farClip + (end._farClip - start._farClip) * t;
        _fieldOfView = start._fieldOfView + (end._fieldOfView - start._fieldOfView) * t;
    }
}
