namespace Platform.Rendering;

/// <summary>
/// The slot the canvas code fills: what each part of the frame plan draws of the canvases. Items are the canvas
/// code's own objects; the backend hands them back to the canvas drawer.
/// </summary>
public interface ICanvasPasses
{
    /// <summary>World-space canvases the camera draws; the plan sorts them back to front with the see-through meshes.</summary>
    void CollectWorldSpace(Camera camera, List<object> into);

    /// <summary>How far a world-space canvas is from the eye, for that sorting.</summary>
    float DistanceFrom(object canvas, System.Numerics.Vector3 eye);

    /// <summary>Canvases placed in this camera's space, in sorting order.</summary>
    void CollectCameraSpace(Camera camera, List<object> into);

    /// <summary>Screen-overlay canvases, in sorting order, drawn after every camera.</summary>
    void CollectScreenOverlay(List<object> into);
}
