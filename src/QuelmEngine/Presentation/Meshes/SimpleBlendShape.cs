using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// Blends its object's own copy of its mesh towards the mesh of <see cref="targetMeshObject"/> each frame (once, with
/// <see cref="isStatic"/>): positions p + (q − p) × <see cref="Weight"/>, normals n × Weight + m × (1 − Weight), not
/// renormalised, and the weight is not clamped. The target is read once, at start; a target with more vertices has its
/// extra ones ignored, and when either mesh lacks a normal per vertex only the positions blend. No mesh, no target mesh
/// or a target with fewer vertices is warned about once at start, and nothing is blended. Frames allocate nothing.
/// </summary>
public sealed class SimpleBlendShape : Component
{
    public bool isStatic;
    public SceneObject? targetMeshObject;
    public float Weight;
    public Mesh? deformingMesh;
    public Mesh? targetsMesh;
    public Vector3[] originalVertices = Array.Empty<Vector3>();
    public Vector3[] displacedVertices = Array.Empty<Vector3>();
    public Vector3[] originalnormals = Array.Empty<Vector3>();
    public Vector3[] diplacednormals = Array.Empty<Vector3>();
    public Vector3[] targetVetricies = Array.Empty<Vector3>();
    public Vector3[] targetNormals = Array.Empty<Vector3>();

    private bool _blends;
    private bool _blendsNormals;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        deformingMesh = DeformerMeshes.TakeOwn(this);
        if (deformingMesh is null)
        {
            return;
        }

        targetsMesh = targetMeshObject.IsAlive() ? targetMeshObject!.Get<MeshDrawer>()?.Mesh : null;
        int count = deformingMesh.Vertices.Length;
        if (!targetsMesh.IsAlive())
        {
            Log.Warning("[SimpleBlendShape] No target mesh; not blending");
            return;
        }

        if (targetsMesh!.Vertices.Length < count)
        {
            Log.Warning($"[SimpleBlendShape] Target mesh has fewer vertices ({targetsMesh.Vertices.Length}) than the mesh ({count}); not blending");
            return;
        }

        displacedVertices = deformingMesh.Vertices;
        originalVertices = (Vector3[])displacedVertices.Clone();
        diplacednormals = deformingMesh.Normals;
        originalnormals = (Vector3[])diplacednormals.Clone();
        targetVetricies = (Vector3[])targetsMesh.Vertices.Clone();
        targetNormals = (Vector3[])targetsMesh.Normals.Clone();
        _blendsNormals = originalnormals.Length == count && targetNormals.Length == targetVetricies.Length;
        _blends = true;
        if (isStatic)
        {
            Blend();
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_blends && !isStatic && deformingMesh.IsAlive())
        {
            Blend();
        }
    }

    private void Blend()
    {
        float weight = Weight;
        for (int i = 0; i < originalVertices.Length; i++)
        {
            Vector3 p = originalVertices[i];
            displacedVertices[i] = p + (targetVetricies[i] - p) * weight;
        }

        deformingMesh!.Vertices = displacedVertices;
        if (!_blendsNormals)
        {
            return;
        }

        for (int i = 0; i < originalnormals.Length; i++)
        {
            diplacednormals[i] = targetNormals[i] * weight + originalnormals[i] * (1f - weight);
        }

        deformingMesh.Normals = diplacednormals;
    }
}
