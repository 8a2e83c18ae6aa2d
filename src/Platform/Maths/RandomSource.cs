using System.Numerics;

namespace Platform.Maths;

/// <summary>
/// The engine's pseudo-random source. Game code draws from <see cref="Shared"/>; tests and replays swap in a
/// seeded one, which gives the same sequence for the same seed.
/// </summary>
public sealed class RandomSource
{
    // Value draws one of 2^24 + 1 evenly spaced steps so that both 0 and 1 can come out.
    private const int ValueSteps = 0x1000000;

    private static RandomSource _shared = new();

    private readonly Random _random;

    /// <summary>A source seeded unpredictably, differently on every run.</summary>
    public RandomSource()
    {
        _random = new Random();
    }

    public RandomSource(int seed)
    {
        _random = new Random(seed);
    }

    public static RandomSource Shared
    {
        get => _shared;
        set => _shared = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _random.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // This form hits both ends exactly, which min + (max - min) * t does not always do in float.
        return min * (1f - t) + max * t;
    }

    /// <summary>An int in [0, n); 0 when n is not positive.</summary>
    public int Next(int n) => n <= 0 ? 0 : _random.Next(n);

    /// <summary>A point uniformly distributed in the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point uniformly distributed in the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A direction uniformly distributed on the unit sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        // Uniform height and uniform angle round it give a uniform spread over the sphere.
        float z = Range(-1f, 1f);
        float angle = Range(0f, 2f * MathF.PI);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public Quaternion Rotation()
    {
        // Shoemake's construction from three uniform numbers.
        float u1 = Value;
        float a = Range(0f, 2f * MathF.PI);
        float b = Range(0f, 2f * MathF.PI);
        float s1 = MathF.Sqrt(1f - u1);
        float s2 = MathF.Sqrt(u1);
        return new Quaternion(s1 * MathF.Sin(a), s1 * MathF.Cos(a), s2 * MathF.Sin(b), s2 * MathF.Cos(b));
    }
}
