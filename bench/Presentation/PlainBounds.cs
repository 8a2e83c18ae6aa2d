using System.Numerics;

namespace Bench.Presentation;

/// <summary>The baselines' bounds, worked out as the mesh's vertex setter does, for the vertex deformer benchmarks.</summary>
internal static class PlainBounds
{
    public static Vector3 Extent(Vector3[] vertices)
    {
        Vector3 min = vertices[0];
        Vector3 max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return max - min;
    }
}
