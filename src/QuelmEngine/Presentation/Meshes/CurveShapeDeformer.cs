using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// Bends its object's own copy of its mesh on each physics step (once, with <see cref="isStatic"/>): every vertex moves
/// along <see cref="DeformAxis"/> by the curve at its normalised height times <see cref="Multiplier"/>. Heights run from
/// the lowest to the highest vertex Y, both taken no further in than 0, so a mesh wholly above 0 is measured from 0; a
/// mesh with no height (a plane at its origin) reads height 0 everywhere and moves as a whole. An empty curve becomes
/// (0, 0) to (1, 0.5). Without a mesh it warns once and does nothing. Steps allocate nothing; the mesh is uploaded once
/// at its next draw however many steps wrote it.
/// </summary>
public sealed class CurveShapeDeformer : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis DeformAxis = Axis.Y;
    public KeyframeCurve Refinecurve = new();
    public float Multiplier = 1f;
    public bool RecalculateNormals;
    public bool isStatic;
    public Mesh? deformingMesh;
    public Vector3[] originalVertices = Array.Empty<Vector3>();
    public Vector3[] displacedVertices = Array.Empty<Vector3>();
    public float smallestY;
    public float largestY;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Refinecurve ??= new KeyframeCurve();
        if (Refinecurve.Count == 0)
        {
            Refinecurve.SetKeys(new[] { new CurveKey(0f, 0f), new CurveKey(1f, 0.5f) });
        }

        deformingMesh = DeformerMeshes.TakeOwn(this);
        if (deformingMesh is null)
        {
            return;
        }

        displacedVertices = deformingMesh.Vertices;
        originalVertices = (Vector3[])displacedVertices.Clone();
        foreach (Vector3 vertex in originalVertices)
        {
            smallestY = MathF.Min(smallestY, vertex.Y);
            largestY = MathF.Max(largestY, vertex.Y);
        }

        Deform();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (!isStatic && deformingMesh.IsAlive())
        {
            Deform();
        }
    }

    private void Deform()
    {
        float range = largestY - smallestY;
        for (int i = 0; i < originalVertices.Length; i++)
        {
            Vector3 p = originalVertices[i];
            float t = range == 0f ? 0f : (p.Y - smallestY) / range;
            float offset = Refinecurve.Evaluate(t) * Multiplier;
            switch (DeformAxis)
            {
                case Axis.X:
                    p.X += offset;
                    break;
                case Axis.Z:
                    p.Z += offset;
                    break;
                default:
                    p.Y += offset;
                    break;
            }

            displacedVertices[i] = p;
        }

        deformingMesh!.Vertices = displacedVertices;
        if (RecalculateNormals)
        {
            deformingMesh.RecalculateNormals();
        }
    }
}
