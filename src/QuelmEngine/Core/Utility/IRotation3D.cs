using System.Numerics;

namespace QuelmEngine;

/// <summary>A rotation that can be read and set as a quaternion or by one of its axes.</summary>
public interface IRotation3D
{
    Quaternion _pQuaternion { get; set; }

    Vector3 _pRight { get; set; }

    Vector3 _pUp { get; set; }

    Vector3 _pForward { get; set; }
}
