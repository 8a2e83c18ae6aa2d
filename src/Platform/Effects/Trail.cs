using System.Numerics;
using Platform.Maths;

namespace Platform.Effects;

/// <summary>
/// A streak behind a moving object: a point is recorded each time it has moved at least <see cref="MinDistance"/>,
/// each point lives <see cref="PointLifetime"/> seconds of game time, and the ribbon narrows and fades from the
/// newest point to the oldest. Switching it on clears the old points, so a streak starts where the object is.
/// </summary>
public sealed class Trail : Component
{
    public float MinDistance = 0.1f;
    public float PointLifetime = 0.5f;
    public float StartWidth = 0.2f;
    public float EndWidth;
    public ColorF StartColor = ColorF.White;
    public ColorF EndColor = ColorF.White.WithAlpha(0f);
    /// <summary>Off: no new points, and the old ones still fade out.</summary>
    public bool Emitting = true;

    private readonly List<TrailPoint> _points = new();

    /// <summary>Recorded points, oldest first.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    /// <summary>The ribbon's width and colour at a point of the given age.</summary>
    public (float Width, ColorF Color) At(float age)
    {
        float t = PointLifetime <= 0f ? 1f : Interp.Clamp01(age / PointLifetime);
        return (Interp.Lerp(StartWidth, EndWidth, t), ColorF.Lerp(StartColor, EndColor, t));
    }

    internal void Simulate(double now)
    {
        List<TrailPoint> points = _points;
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time >= PointLifetime)
        {
            expired++;
        }

        if (expired > 0)
        {
            points.RemoveRange(0, expired);
        }

        Vector3 position = Transform.Position;
        if (Emitting && (points.Count == 0 || Vector3.Distance(points[^1].Position, position) >= MinDistance))
        {
            points.Add(new TrailPoint(position, now));
        }
    }

    protected internal override void OnEnabled()
    {
        Clear();
        World.Effects.Add(this);
    }

    protected internal override void OnDisabled() => World.Effects.Remove(this);
}

public readonly record struct TrailPoint(Vector3 Position, double Time);
