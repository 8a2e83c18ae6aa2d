namespace Platform.Rendering;

/// <summary>The steps of one frame's drawing, in the order a plan lists them.</summary>
public enum PassKind
{
    /// <summary>The window is cleared to black.</summary>
    ClearWindow,
    /// <summary>A camera starts: a base camera clears as its clear mode says, an overlay clears depth only.</summary>
    Camera,
    OpaqueMeshes,
    Outlines,
    /// <summary>World-space canvases and see-through meshes, back to front.</summary>
    Transparent,
    CameraCanvases,
    Particles,
    Trails,
    DebugLines,
    Gizmos,
    Immediate,
    Submissions,
    /// <summary>The base camera's post-render effects, before its overlays.</summary>
    ImageEffect,
    ScreenCanvases,
    ImmediateGui,
    EndOfFrame,
}
