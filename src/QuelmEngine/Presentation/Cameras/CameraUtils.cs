using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>Projection of viewport points onto world planes.</summary>
public static class CameraUtils
{
    /// <summary>
    /// Where the camera's ray through a viewport point (0..1 from the bottom-left) meets a plane. False with a zero
    /// position without a camera, for a ray parallel to the plane, and for a plane behind the camera.
    /// </summary>
    public static bool ViewToWorldPositionOnPlane(Camera? camera, Vector2 viewPos, Plane3D worldPlane, out Vector3 worldPos)
    {
        worldPos = Vector3.Zero;
        if (camera is null)
        {
            return false;
        }

        Ray ray = camera.ViewportPointToRay(viewPos);
        if (!worldPlane.Raycast(ray, out float distance))
        {
            return false;
        }

        worldPos = ray.Origin + distance * ray.Direction;
        return true;
    }
}
