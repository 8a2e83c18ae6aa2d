using System.Numerics;

namespace Platform.Physics;

/// <summary>A body's centre of mass, inertia and pose, read from its owned colliders and its transform.</summary>
internal static class BodyMass
{
    /// <summary>Centre of mass and inertia from the owned colliders' combined box, in the body's own axes.</summary>
    public static void Compute(RigidBody body)
    {
        Transform t = body.Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Collider collider in body.Colliders)
        {
            ref WorldShape s = ref collider.Shape;
            if (s.Form == ShapeForm.Box)
            {
                for (int corner = 0; corner < 8; corner++)
                {
                    var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
                    Vector3 local = Vector3.Transform(s.ToWorld(sign * s.HalfExtents) - origin, inverse);
                    min = Vector3.Min(min, local);
                    max = Vector3.Max(max, local);
                }
            }
            else
            {
                foreach (Vector3 end in stackalloc[] { s.SegmentStart, s.SegmentEnd })
                {
                    Vector3 local = Vector3.Transform(end - origin, inverse);
                    min = Vector3.Min(min, local - new Vector3(s.Radius));
                    max = Vector3.Max(max, local + new Vector3(s.Radius));
                }
            }
        }

        if (body.Colliders.Count == 0)
        {
            min = new Vector3(-0.5f);
            max = new Vector3(0.5f);
        }

        body.CenterOffset = (min + max) * 0.5f;
        Vector3 size = Vector3.Max(max - min, new Vector3(0.01f));
        float m = body.Mass;
        Vector3 squares = size * size;
        body.InverseInertiaLocal = new Vector3(
            12f / (m * (squares.Y + squares.Z)),
            12f / (m * (squares.X + squares.Z)),
            12f / (m * (squares.X + squares.Y)));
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
}
