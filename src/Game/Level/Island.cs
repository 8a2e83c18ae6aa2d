using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace Game;

/// <summary>An island described by its mesh's world bounds; without a mesh every point is the island's own position.</summary>
public sealed class Island : Component
{
    public MeshDrawer? meshRenderer;
    public int numberOfHelpers = 1;

    /// <summary>A walkable point near the bounds' centre, within the bounds' diagonal times <paramref name="radiusFrac"/>.</summary>
    public Vector3 GetSafeLandingPoint(float radiusFrac)
    {
        if (!meshRenderer.IsAlive())
        {
            return Transform.Position;
        }

        Bounds bounds = meshRenderer!.WorldBounds;
        return Player.GetRandomNavmeshPosition(bounds.Center, bounds.Size.Length() * radiusFrac);
    }

    public Vector3 GetIslandTutorialLandingPos()
    {
        if (!meshRenderer.IsAlive())
        {
            return Transform.Position;
        }

        Bounds bounds = meshRenderer!.WorldBounds;
        return new Vector3(0.382f * bounds.Min.X + 0.618f * bounds.Max.X, bounds.Size.Y * 0.5f, bounds.Min.Z);
    }

    public Vector3 GetIslandTutorialPos()
    {
        if (!meshRenderer.IsAlive())
        {
            return Transform.Position;
        }

        Bounds bounds = meshRenderer!.WorldBounds;
        return new Vector3(0.82f * bounds.Min.X + 0.18f * bounds.Max.X, bounds.Size.Y * 0.5f, bounds.Max.Z);
    }

    public Vector3 GetSize() => meshRenderer.IsAlive() ? meshRenderer!.WorldBounds.Size : Vector3.One;
}
