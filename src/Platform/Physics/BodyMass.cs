using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A body's centre of mass, inertia and pose, read from its owned colliders and its transform. The mass is shared
/// among the solid colliders by volume, each a solid of its own shape; triggers weigh nothing unless the body has
/// nothing else. A body without colliders is a unit cube.
/// </summary>
internal static class BodyMass
{
    // Thinner than this, a shape still turns as if it had this thickness, so its inertia stays invertible.
    private const float MinThickness = 0.005f;

    public static void Compute(RigidBody body)
    {
        Transform t = body.Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rotation);
        bool anySolid = false;
        foreach (Collider collider in body.Colliders)
        {
            anySolid |= !collider.IsTrigger;
        }

        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        int counted = 0;
        foreach (Collider collider in body.Colliders)
        {
            if (Counts(collider, anySolid))
            {
                float v = Volume(collider.Shape);
                volume += v;
                weighted += Vector3.Transform(collider.Shape.Center - origin, inverse) * v;
                counted++;
            }
        }

        float m = body.Mass;
        var inertia = default(SymmetricMatrix);
        body.Reach = 0f;
        if (counted == 0)
        {
            body.CenterOffset = Vector3.Zero;
            body.Reach = 0.87f;
            inertia = SymmetricMatrix.Diagonal(BoxInertia(m, new Vector3(0.5f)));
        }
        else
        {
            body.CenterOffset = volume > 0f ? weighted / volume : Vector3.Zero;
            foreach (Collider collider in body.Colliders)
            {
                if (!Counts(collider, anySolid))
                {
                    continue;
                }

                ref WorldShape s = ref collider.Shape;
                float share = volume > 0f ? m * Volume(s) / volume : m / counted;
                Quaternion turn = inverse * s.Rotation;
                Vector3 principal = s.Form == ShapeForm.Box ? BoxInertia(share, s.HalfExtents) : RoundInertia(share, s.Radius, s.HalfSegment);
                Vector3 offset = Vector3.Transform(s.Center - origin, inverse) - body.CenterOffset;
                inertia += SymmetricMatrix.Turned(principal, turn) + SymmetricMatrix.Shifted(share, offset);
                body.Reach = MathF.Max(body.Reach, offset.Length() + Extent(s));
            }
        }

        body.InverseInertiaLocal = inertia.Inverse();
        body.Orientation = rotation;
        body.CenterOfMass = origin + Vector3.Transform(body.CenterOffset, rotation);
        body.UpdateWorldInertia();
    }

    public static void ReadPose(RigidBody body)
    {
        Transform t = body.Transform;
        body.Orientation = t.Rotation;
        body.CenterOfMass = t.Position + Vector3.Transform(body.CenterOffset, body.Orientation);
    }

    /// <summary>The distance from a shape's centre to its farthest point.</summary>
    private static float Extent(in WorldShape s) => s.Form == ShapeForm.Box ? s.HalfExtents.Length() : s.Radius + s.HalfSegment;

    private static bool Counts(Collider collider, bool anySolid) => !collider.IsTrigger || !anySolid;

    private static float Volume(in WorldShape s)
    {
        if (s.Form == ShapeForm.Box)
        {
            Vector3 h = Vector3.Max(s.HalfExtents, new Vector3(MinThickness));
            return 8f * h.X * h.Y * h.Z;
        }

        float r = MathF.Max(s.Radius, MinThickness);
        return MathF.PI * r * r * (4f / 3f * r + 2f * s.HalfSegment);
    }

    /// <summary>A solid box about its own axes: m/12 · (the other two sizes squared).</summary>
    private static Vector3 BoxInertia(float m, Vector3 half)
    {
        Vector3 size = Vector3.Max(half, new Vector3(MinThickness)) * 2f;
        Vector3 squares = size * size;
        return new Vector3(squares.Y + squares.Z, squares.X + squares.Z, squares.X + squares.Y) * (m / 12f);
    }

    /// <summary>
    /// A solid capsule along its Y axis: a cylinder of length 2·halfSegment and two half balls at its ends. A sphere
    /// (no segment) gives 2/5 · m · r².
    /// </summary>
    private static Vector3 RoundInertia(float m, float radius, float halfSegment)
    {
        float r = MathF.Max(radius, MinThickness), h = 2f * halfSegment;
        float cylinderVolume = MathF.PI * r * r * h, ballVolume = 4f / 3f * MathF.PI * r * r * r;
        float cylinder = m * cylinderVolume / (cylinderVolume + ballVolume), ball = m - cylinder;
        float r2 = r * r;
        float along = cylinder * r2 * 0.5f + ball * 0.4f * r2;
        // Each half ball's centre of mass sits 3r/8 from the cylinder's end.
        float across = cylinder * (r2 * 0.25f + h * h / 12f) + ball * (0.4f * r2 + h * h * 0.25f + 0.375f * h * r);
        return new Vector3(across, along, across);
    }
}
