using System.Numerics;
using Platform;
using Platform.Maths;

namespace Game;

/// <summary>Where a walk along a <see cref="SimplePath"/> ended: off either end (done), or inside a segment.</summary>
public readonly record struct PathTraversal(bool done, int index, float distance, Vector3 position);

/// <summary>
/// A polyline of points stored as offsets from the path object's position in world axes. Segment i runs from point
/// i − 1 (the path's own position for i = 0) to point i; the per-segment directions and lengths are kept beside the
/// points and rebuilt by <see cref="UpdateData"/>. A walk past either end reports done at that end.
/// </summary>
public sealed class SimplePath : Component
{
    public List<Vector3> path = new();
    public List<Vector3> directions = new();
    public List<float> distances = new();

    public PathTraversal Traverse(int index, float dist)
    {
        int last = path.Count - 1;
        Vector3 origin = Transform.Position;
        if (index > last)
        {
            return new PathTraversal(true, last, distances[last], origin + path[last]);
        }

        if (index < 0)
        {
            return new PathTraversal(true, 0, 0f, origin);
        }

        int i = index;
        float d = dist;
        while (i < path.Count && d > distances[i])
        {
            d -= distances[i];
            i++;
        }

        while (d < 0f)
        {
            if (i <= 0)
            {
                return new PathTraversal(true, 0, 0f, origin);
            }

            d += distances[i - 1];
            i--;
        }

        if (i > last)
        {
            return new PathTraversal(true, last, distances[last], origin + path[last]);
        }

        Vector3 position = origin + directions[i] * d;
        if (i > 0)
        {
            position += path[i - 1];
        }

        return new PathTraversal(false, i, d, position);
    }

    /// <summary>Like the two-argument walk, moved sideways across the segment passed in (clamped to the path).</summary>
    public PathTraversal Traverse(int index, float dist, float perpValue)
    {
        PathTraversal result = Traverse(index, dist);
        int across = Math.Clamp(index, 0, directions.Count - 1);
        Vector3 side = Vector3.Cross(directions[across], Vector3.UnitY);
        return result with { position = result.position + side * perpValue };
    }

    public void UpdateData()
    {
        directions.Clear();
        distances.Clear();
        for (int i = 0; i < path.Count; i++)
        {
            directions.Add(GetDirection(i));
            distances.Add(GetDistance(i));
        }
    }

    public Vector3 GetDirection(int index) => VectorMath.SafeNormalize(Segment(index));

    public float GetDistance(int index) => Segment(index).Length();

    public float GetTotalDistance()
    {
        float total = 0f;
        foreach (float d in distances)
        {
            total += d;
        }

        return total;
    }

    public Vector3 GetRandomPoint() => Traverse(0, RandomSource.Shared.Range(0f, GetTotalDistance())).position;

    public Vector3 GetRandomPoint(float perpRange)
    {
        float along = RandomSource.Shared.Range(0f, GetTotalDistance());
        float across = RandomSource.Shared.Range(-perpRange, perpRange);
        return Traverse(0, along, across).position;
    }

    private Vector3 Segment(int index) => index == 0 ? path[0] : path[index] - path[index - 1];
}
