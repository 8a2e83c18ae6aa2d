/*
 * Carries points and directions between a local frame and the world, using a pose copied from a
 * scene transform or given directly. Outwards a point is rotated, then shifted; inwards the shift
 * comes off first. Directions skip the shift.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using QuelmEngine;

/// <summary>A rigid transform detached from the scene: a position and a <see cref="Rotation3d"/>.</summary>
public struct SimpleTransform
{
    private Vector3 _position;
    /// <summary>
    /// In a default value the axes are zero, so points all land on the position until a rotation is
    /// set.
    /// </summary>
    private Rotation3d _rotation;

    public SimpleTransform(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = new Rotation3d(rotation);
    }

    /// <summary>The transform's world position and rotation.</summary>
    public SimpleTransform(Transform transform) : this(transform.Position, transform.Rotation)
    {
    }

    /// <summary>
    /// Takes a snapshot: later moves of the scene transform do not show here.
    /// </summary>
    public static implicit operator SimpleTransform(Transform transform) => new(transform);

    public Vector3 position
    {
        readonly get => _position;
        set => _position = value;
    }

    public Quaternion rotation
    {
        readonly get => _rotation._pQuaternion;
        // Goes through the property so that the cached axes are recomputed with the quaternion.
        set => _rotation._pQuaternion = value;
    }

    public readonly Vector3 right => _rotation._pRight;

    public readonly Vector3 up => _rotation._pUp;

    public readonly Vector3 forward => _rotation._pForward;

    /// <summary>0 right, 1 up, 2 forward; the zero vector for any other index.</summary>
    public readonly Vector3 this[int i] => _rotation[i];

    /// <summary>Component j of axis i.</summary>
    /// <exception cref="ArgumentOutOfRangeException">j outside 0..2.</exception>
    public readonly float this[int i, int j] => _rotation[i, j];

    public void SetIdentity()
    {
        _position = Vector3.Zero;
        _rotation.SetIdentity();
    }

    public readonly Vector3 TransformPoint(Vector3 p) => _position + _rotation.RotateVector(p);

    public readonly Vector3 TransformDirection(Vector3 d) => _rotation.RotateVector(d);

    /// <summary>
    /// Undoes TransformPoint only for a unit quaternion: axes of length 2 bring a point back 4
    /// times as far out, scaled once each way.
    /// </summary>
    public readonly Vector3 InverseTransformPoint(Vector3 p) => _rotation.InverseRotateVector(p - _position);

    public readonly Vector3 InverseTransformDirection(Vector3 d) => _rotation.InverseRotateVector(d);

    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[{0},{1},{2},{3}]",
        Rotation3d.FormatAxis(right),
        Rotation3d.FormatAxis(up),
        Rotation3d.FormatAxis(forward),
        Rotation3d.FormatAxis(_position));
}
