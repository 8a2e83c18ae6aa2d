using System.Numerics;
using Platform;
using Platform.Maths;

namespace Game;

/// <summary>
/// Reaches a chain of transforms towards a target by passes that alternate between the target end and the root end,
/// each pass reversing the list in place and keeping the link lengths measured at the start. The list comes back
/// reversed after an odd number of passes.
/// </summary>
public static class IKSolve
{
    public static void Solve(List<Transform> points, Vector3 target, int maxIterations, float minAcceptableDist)
    {
        var lengths = new List<float>(points.Count);
        for (int k = 0; k + 1 < points.Count; k++)
        {
            lengths.Add(Vector3.Distance(points[k + 1].Position, points[k].Position));
        }

        if (points.Count == 0)
        {
            return;
        }

        Transform root = points[0];
        for (int pass = 0; pass < maxIterations; pass++)
        {
            bool towardsTarget = pass % 2 == 0;
            points.Reverse();
            lengths.Reverse();
            points[0].Position = towardsTarget ? target : root.Position;
            for (int k = 1; k < points.Count; k++)
            {
                Vector3 previous = points[k - 1].Position;
                points[k].Position = previous + VectorMath.SafeNormalize(points[k].Position - previous) * lengths[k - 1];
            }

            if (!towardsTarget && Vector3.Distance(points[^1].Position, target) <= minAcceptableDist)
            {
                return;
            }
        }
    }
}
