using System.Numerics;

namespace Platform.Rendering;

/// <summary>A mesh drawn for one frame: by every camera whose mask holds the layer, or only by the named camera.</summary>
public readonly record struct MeshSubmission(Mesh Mesh, Matrix4x4 LocalToWorld, Material? Material, int Layer, Camera? Camera, int SubMesh);

/// <summary>This frame's one-frame mesh submissions, cleared at the end of the frame; tests read them as recorded.</summary>
public sealed class MeshSubmissions
{
    private readonly List<MeshSubmission> _queued = new();

    internal MeshSubmissions(World world)
    {
        world.AddSystem(FramePhase.EndOfFrameCleanup, _queued.Clear);
    }

    public IReadOnlyList<MeshSubmission> Queued => _queued;

    public void Draw(Mesh mesh, in Matrix4x4 localToWorld, Material? material, int layer, Camera? camera = null, int subMesh = 0) =>
        _queued.Add(new MeshSubmission(mesh, localToWorld, material, Math.Clamp(layer, 0, 31), camera, subMesh));
}
