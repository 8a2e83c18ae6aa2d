namespace Platform.Cameras;

/// <summary>What a camera sees through: the vertical field of view in degrees and the clip planes.</summary>
public readonly record struct CameraLens(float FieldOfView, float NearClip, float FarClip)
{
    public static CameraLens Default => new(60f, 0.3f, 1000f);

    public static CameraLens Lerp(CameraLens a, CameraLens b, float t) => new(
        Maths.Interp.Lerp(a.FieldOfView, b.FieldOfView, t),
        Maths.Interp.Lerp(a.NearClip, b.NearClip, t),
        Maths.Interp.Lerp(a.FarClip, b.FarClip, t));
}
