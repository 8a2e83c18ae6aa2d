using System.Numerics;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>The two forms every collider reduces to: a box, or a rounded segment (a sphere has a segment of length 0).</summary>
internal enum ShapeForm
{
    Box,
    Round,
}

/// <summary>A collider's shape placed in the world, with scale applied: what contacts, rays and sweeps test against.</summary>
internal struct WorldShape
{
    public ShapeForm Form;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 HalfExtents;

    public float Radius;

    /// <summary>Half the length of the rounded shape's core segment, along <see cref="AxisY"/>.</summary>
    public float HalfSegment;

    public Vector3 Min;
    public Vector3 Max;

    public readonly Vector3 SegmentStart => Center - AxisY * HalfSegment;

    public readonly Vector3 SegmentEnd => Center + AxisY * HalfSegment;

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape { Form = ShapeForm.Box, Center = center, HalfExtents = Vector3.Abs(halfExtents) };
        shape.SetRotation(rotation);
        Vector3 reach = Vector3.Abs(shape.AxisX) * shape.HalfExtents.X + Vector3.Abs(shape.AxisY) * shape.HalfExtents.Y
            + Vector3.Abs(shape.AxisZ) * shape.HalfExtents.Z;
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static WorldShape Round(Vector3 center, Quaternion rotation, float radius, float halfSegment)
    {
        var shape = new WorldShape { Form = ShapeForm.Round, Center = center, Radius = MathF.Abs(radius), HalfSegment = MathF.Max(0f, halfSegment) };
        shape.SetRotation(rotation);
        Vector3 reach = Vector3.Abs(shape.AxisY) * shape.HalfSegment + new Vector3(shape.Radius);
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    /// <summary>Whether two axis-aligned boxes are apart; boxes that touch are not.</summary>
    public static bool BoxesApart(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minB.X > maxA.X || maxB.X < minA.X || minB.Y > maxA.Y || maxB.Y < minA.Y || minB.Z > maxA.Z || maxB.Z < minA.Z;

    /// <summary>The same shape moved by an offset, its box moved with it.</summary>
    public readonly WorldShape Moved(Vector3 offset)
    {
        WorldShape moved = this;
        moved.Center += offset;
        moved.Min += offset;
        moved.Max += offset;
        return moved;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 ToWorld(Vector3 local) => Center + ToWorldDirection(local);

    private void SetRotation(Quaternion rotation)
    {
        Rotation = rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}
