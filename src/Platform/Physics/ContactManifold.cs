using System.Numerics;

namespace Platform.Physics;

/// <summary>Up to four contact points between two shapes, with one normal pointing from the first shape to the second.</summary>
internal struct ContactManifold
{
    public const int Capacity = 4;

    public Vector3 Normal;
    public int Count;
    public Vector3 Point0;
    public Vector3 Point1;
    public Vector3 Point2;
    public Vector3 Point3;

    /// <summary>Signed gap along the normal: negative is depth of overlap.</summary>
    public float Separation0;
    public float Separation1;
    public float Separation2;
    public float Separation3;

    public readonly float MinSeparation
    {
        get
        {
            float min = float.MaxValue;
            for (int i = 0; i < Count; i++)
            {
                min = MathF.Min(min, SeparationAt(i));
            }

            return min;
        }
    }

    public void Add(Vector3 point, float separation)
    {
        switch (Count)
        {
            case 0: Point0 = point; Separation0 = separation; break;
            case 1: Point1 = point; Separation1 = separation; break;
            case 2: Point2 = point; Separation2 = separation; break;
            case 3: Point3 = point; Separation3 = separation; break;
            default: return;
        }

        Count++;
    }

    public readonly Vector3 PointAt(int index) => index switch
    {
        0 => Point0,
        1 => Point1,
        2 => Point2,
        _ => Point3,
    };

    public readonly float SeparationAt(int index) => index switch
    {
        0 => Separation0,
        1 => Separation1,
        2 => Separation2,
        _ => Separation3,
    };

    /// <summary>Swaps the sides: the normal then points from the second shape to the first.</summary>
    public void Flip() => Normal = -Normal;
}
