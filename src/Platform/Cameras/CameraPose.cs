using System.Numerics;
using Platform.Maths;

namespace Platform.Cameras;

/// <summary>Where a camera is, which way it looks and through which lens.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, CameraLens Lens)
{
    /// <summary>Position lerped, rotation slerped, lens lerped; t clamped.</summary>
    public static CameraPose Blend(in CameraPose from, in CameraPose to, float t) => new(
        Interp.Lerp(from.Position, to.Position, t),
        Rotations.Slerp(from.Rotation, to.Rotation, t),
        CameraLens.Lerp(from.Lens, to.Lens, t));
}
