using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One mesh part to draw once, at a matrix, on a layer, for one camera or (none) every camera whose mask holds the
/// layer; no material draws it with the default look.
/// </summary>
public readonly record struct MeshSubmission(Mesh Mesh, Matrix4x4 Matrix, Material? Material, int Layer, Camera? Camera, int SubMesh);

/// <summary>
/// Meshes submitted for one frame. The frame plan hands them to each camera pass that sees their layer (and is
/// their camera, when one is given); the queue is emptied at the end of every frame. A recording, when set, keeps
/// a copy of every submission so tests can read what was queued after the frame.
/// </summary>
public sealed class MeshSubmissionQueue
{
    private readonly List<MeshSubmission> _pending = new();

    public IReadOnlyList<MeshSubmission> Pending => _pending;

    public List<MeshSubmission>? Recording { get; set; }

    public void Submit(in MeshSubmission submission)
    {
        _pending.Add(submission);
        Recording?.Add(submission);
    }

    internal void Clear() => _pending.Clear();
}
