namespace Platform.Rendering;

/// <summary>
/// One step of a frame plan with what it draws. <see cref="Items"/> holds renderers, outlines, emitters, trails,
/// canvases or effects, by kind; lines, submissions and immediate batches are copied, so a plan still reads after the
/// frame's one-frame queues are cleared.
/// </summary>
public sealed class PlannedPass
{
    public PassKind Kind { get; internal set; }

    /// <summary>The camera drawing, for camera steps; none for the frame-wide ones.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The base camera whose stack this step belongs to.</summary>
    public Camera? BaseCamera { get; internal set; }

    public CameraClear Clear { get; internal set; }

    public List<object> Items { get; } = new();

    public List<DebugLine> Lines { get; } = new();

    public List<MeshSubmission> Submissions { get; } = new();

    public List<ImmediateBatch> Batches { get; } = new();

    /// <summary>An opaque pass's meshes left out for lying wholly outside the camera's view.</summary>
    public List<MeshDrawer> Culled { get; } = new();

    internal void Reset(PassKind kind, Camera? camera, Camera? baseCamera, CameraClear clear)
    {
        Kind = kind;
        Camera = camera;
        BaseCamera = baseCamera;
        Clear = clear;
        Items.Clear();
        Lines.Clear();
        Submissions.Clear();
        Batches.Clear();
        Culled.Clear();
    }

    public override string ToString() => Camera is null ? Kind.ToString() : $"{Kind} {Camera.Name}";
}
