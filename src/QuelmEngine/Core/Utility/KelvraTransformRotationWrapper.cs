/*
 * Adapts a live transform to IRotation3D without caching: reads go straight to it, and each axis
 * setter rebuilds the whole rotation from the assigned axis and one current axis.
 */
using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>The world rotation of a live engine transform as an <see cref="IRotation3D"/>; valid only while the transform lives.</summary>
public sealed class KelvraTransformRotationWrapper : IRotation3D
{
    private readonly Transform _transform;

    public KelvraTransformRotationWrapper(Transform t)
    {
        _transform = t;
    }

    Quaternion IRotation3D._pQuaternion
    {
        get => _transform.Rotation;
        set => _transform.Rotation = value;
    }

    Vector3 IRotation3D._pRight
    {
        get => _transform.Right;
        set
        {
            // With value (1,0,0) and Up (0,1,0), f is (0,0,1) and the second cross gives (0,1,0),
            // an up perpendicular to value; a value parallel to Up makes f zero.
            Vector3 f = Vector3.Cross(value, _transform.Up);
            _transform.Rotation = Rotations.LookRotation(f, Vector3.Cross(f, value), _transform.Rotation);
        }
    }

    Vector3 IRotation3D._pUp
    {
        get => _transform.Up;
        // The current Right crossed with value gives a forward perpendicular to the new up, or
        // zero when the two are parallel.
        set => _transform.Rotation = Rotations.LookRotation(Vector3.Cross(_transform.Right, value), value, _transform.Rotation);
    }

    Vector3 IRotation3D._pForward
    {
        get => _transform.Forward;
        set => _transform.Rotation = Rotations.LookRotation(value, _transform.Up, _transform.Rotation);
    }
}
