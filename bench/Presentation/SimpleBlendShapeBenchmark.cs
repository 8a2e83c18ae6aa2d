/*
 * Times one OnFrame call of the blend shape at half weight, against the same arithmetic on plain
 * arrays. Setup makes a flat grid and a wavy copy, attaches the blend to the first with the second
 * as its target, and runs one frame before taking the arrays for the baseline. PlainArrays blends
 * positions, then normals, into its own buffers and returns the bounds, which depend on positions
 * alone.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// One frame of the blend shape on a 10,000-vertex grid towards a wavy copy of it, positions and normals, against the
/// same blend and bounds over plain arrays. Target: under 0.2 ms a frame and no allocation.
/// </summary>
[MemoryDiagnoser]
public class SimpleBlendShapeBenchmark
{
    private const int Side = 99;

    private Component _blend = null!;
    private Vector3[] _vertices = null!;
    private Vector3[] _normals = null!;
    private Vector3[] _targetVertices = null!;
    private Vector3[] _targetNormals = null!;
    private Vector3[] _displaced = null!;
    private Vector3[] _displacedNormals = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World().MakeCurrent();
        Mesh shape = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(Side, Side) }, out _)!;
        Mesh wavy = shape.Copy();
        // The Z offset stays between -1 and 1. The whole array is assigned back so that the mesh
        // receives the new positions through its setter.
        wavy.Vertices = wavy.Vertices.Select(v => v + new Vector3(0f, 0f, MathF.Sin(v.X) * MathF.Cos(v.Y))).ToArray();
        // Follows the new positions; without it the copy would keep the flat grid's normals and
        // the normal blend would mix equal values.
        wavy.RecalculateNormals();
        // The target only supplies a mesh to blend towards, so its object stays inactive.
        var target = new SceneObject(world, "Target") { Active = false };
        target.Attach<MeshDrawer>(d => d.Mesh = wavy);
        var blended = new SceneObject(world, "Blended");
        blended.Attach<MeshDrawer>(d => d.Mesh = shape);
        _blend = blended.Attach<SimpleBlendShape>(b =>
        {
            b.targetMeshObject = target;
            b.Weight = 0.5f;
        });
        world.Step(1f / 60f);
        (_vertices, _normals) = (shape.Vertices, shape.Normals);
        (_targetVertices, _targetNormals) = (wavy.Vertices, wavy.Normals);
        (_displaced, _displacedNormals) = (new Vector3[_vertices.Length], new Vector3[_vertices.Length]);
        // Checking displacedVertices shows that the component picked up the mesh, so BlendFrame
        // has the full grid to work on.
        if (_vertices.Length != 10_000 || ((SimpleBlendShape)_blend).displacedVertices.Length != 10_000)
        {
            throw new InvalidOperationException("The grid is not 10,000 vertices or does not blend.");
        }
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlainArrays()
    {
        const float weight = 0.5f;
        for (int i = 0; i < _vertices.Length; i++)
        {
            Vector3 p = _vertices[i];
            // At weight 0.5 a vertex at z = 0 with its target at z = 0.8 moves to 0.4.
            _displaced[i] = p + (_targetVertices[i] - p) * weight;
        }

        for (int i = 0; i < _normals.Length; i++)
        {
            // The result is not normalised: (0, 0, -1) and (0.6, 0, -0.8) blend to (0.3, 0, -0.9),
            // which is about 0.95 long.
            _displacedNormals[i] = _targetNormals[i] * weight + _normals[i] * (1f - weight);
        }

        return PlainBounds.Extent(_displaced);
    }

    [Benchmark]
    public void BlendFrame() => _blend.OnFrame();
}
