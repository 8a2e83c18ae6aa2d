/*
 * Measures the curve deformer's physics hook by calling it directly, so no other part of a world
 * step is timed. Setup builds two deformers that differ only in RecalculateNormals, steps the
 * world once, and copies a fresh grid's vertices for the baseline. PlainArrays then bends that
 * copy along Z by height and takes its bounds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// One physics step of the curve deformer on a 10,000-vertex standing grid, with and without recalculating the
/// normals, against the same curve arithmetic and bounds over plain arrays. Target: under 0.3 ms a step without the
/// normals, and no allocation in either.
/// </summary>
[MemoryDiagnoser]
public class CurveShapeDeformerBenchmark
{
    /// <summary>
    /// 99 quads a side make 100 × 100 vertices; the setup throws if the count is not 10,000.
    /// </summary>
    private const int Side = 99;

    private readonly KeyframeCurve _curve = new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 2f, 2f));
    private Component _plain = null!;
    private Component _withNormals = null!;
    private Vector3[] _original = null!;
    private Vector3[] _displaced = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World().MakeCurrent();
        _plain = Deformer(world, recalculateNormals: false);
        _withNormals = Deformer(world, recalculateNormals: true);
        world.Step(0.02f);
        _original = (Vector3[])Grid().Vertices.Clone();
        _displaced = new Vector3[_original.Length];
        // The second half checks the deformer itself, which must hold the grid's vertices after
        // the step; otherwise the hooks could be timed doing no work.
        if (_original.Length != 10_000 || ((CurveShapeDeformer)_plain).originalVertices.Length != 10_000)
        {
            throw new InvalidOperationException("The grid is not 10,000 vertices.");
        }
    }

    /// <summary>
    /// Each call builds a new mesh, so the two deformers and the baseline do not bend one another's
    /// vertices.
    /// </summary>
    private static Mesh Grid() => FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(Side, Side) }, out _)!;

    private Component Deformer(World world, bool recalculateNormals)
    {
        var bent = new SceneObject(world, "Bent");
        bent.Attach<MeshDrawer>(d => d.Mesh = Grid());
        return bent.Attach<CurveShapeDeformer>(d =>
        {
            d.DeformAxis = CurveShapeDeformer.Axis.Z;
            d.Refinecurve = _curve.Copy();
            d.RecalculateNormals = recalculateNormals;
        });
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlainArrays()
    {
        const float smallest = -Side / 2f;
        const float range = Side;
        for (int i = 0; i < _original.Length; i++)
        {
            Vector3 p = _original[i];
            // Height runs from -49.5 to 49.5 and is mapped to 0..1 for the curve, so y = 0 reads
            // it at 0.5. The offset is added to the untouched original, so repeated runs do not
            // accumulate.
            p.Z += _curve.Evaluate((p.Y - smallest) / range);
            _displaced[i] = p;
        }

        return PlainBounds.Extent(_displaced);
    }

    [Benchmark]
    public void DeformStep() => _plain.OnPhysicsStep();

    [Benchmark]
    public void DeformStepWithNormals() => _withNormals.OnPhysicsStep();
}
