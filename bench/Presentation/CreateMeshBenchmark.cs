/*
 * Compares the flat mesh builder with a baseline that fills vertices, uvs, normals, colours and
 * triangle indices directly. Both take their size from Quads, so changing it keeps them in step.
 * The gap between the two figures is what the builder and its mesh add to the raw array work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Maths;
using Platform.Rendering;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// Building a 256 × 256-quad grid (66,049 vertices, 393,216 indices) with the flat mesh builder, against filling the
/// same five arrays by the same formulas without a mesh. Target: under 15 ms; the allocated bytes are reported.
/// </summary>
[MemoryDiagnoser]
public class CreateMeshBenchmark
{
    private const int Quads = 256;

    private readonly FlatMeshCreator.MeshParameters _parameters = new() { _meshSize = new Vector2(Quads, Quads) };

    [Benchmark(Baseline = true)]
    public int PlainArrays()
    {
        // A row of 256 quads has 257 vertices, since neighbouring quads share an edge.
        const int columns = Quads + 1;
        var vertices = new Vector3[columns * columns];
        var uvs = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var colors = new ColorF[vertices.Length];
        var start = new Vector3(-Quads / 2f, Quads / 2f, 0f);
        for (int r = 0; r < columns; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                vertices[r * columns + c] = start + new Vector3(c, -r, 0f);
                uvs[r * columns + c] = new Vector2(c, Quads - r);
            }
        }

        Array.Fill(normals, -Vector3.UnitZ);
        Array.Fill(colors, ColorF.White);
        var triangles = new int[6 * Quads * Quads];
        int t = 0;
        for (int r = 0; r < Quads; r++)
        {
            for (int c = 0; c < Quads; c++)
            {
                // k is the quad's first corner. For r = 1, c = 2 it is 259, giving triangles (259,
                // 260, 516) and (260, 517, 516), which share the edge 260-516.
                int k = r * columns + c;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (k, k + 1, k + columns);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (k + 1, k + columns + 1, k + columns);
                t += 6;
            }
        }

        // Reading from all five arrays into the result keeps the work from being discarded as
        // unused.
        return triangles[^1] + vertices.Length + uvs.Length + normals.Length + colors.Length;
    }

    [Benchmark]
    public Mesh? CreateMesh() => FlatMeshCreator.CreateMesh(_parameters, out _);
}
