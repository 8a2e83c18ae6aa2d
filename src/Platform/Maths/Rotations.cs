using System.Numerics;

namespace Platform.Maths;

/// <summary>
/// Quaternion helpers for the left-handed world (+X right, +Y up, +Z forward). Euler angles are degrees
/// applied Z, then X, then Y: q = qY * qX * qZ.
/// </summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    // Above this |sin(pitch)| (about 89.92 degrees) yaw and roll can no longer be told apart.
    private const float GimbalLockSine = 0.999999f;

    // Dot products closer to 1 than this are treated as the same rotation or direction.
    private const float ParallelDot = 0.999999f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>
    /// The Euler angles of q, each in [0, 360), with pitch (X) in [-90, 90] before wrapping. At a pitch of
    /// +-90 degrees the roll (Z) is 0 and the whole turn goes to yaw (Y).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz that isolate each angle.
        float r02 = 2f * (x * z + w * y);
        float r22 = 1f - 2f * (x * x + y * y);
        float r10 = 2f * (x * y + w * z);
        float r11 = 1f - 2f * (x * x + z * z);
        float sinPitch = 2f * (w * x - y * z);

        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > GimbalLockSine)
        {
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - w * y);
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Atan2(sinPitch, MathF.Sqrt(r10 * r10 + r11 * r11));
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }

        return new Vector3(
            Numbers.Repeat(pitch * RadToDeg, 360f),
            Numbers.Repeat(yaw * RadToDeg, 360f),
            Numbers.Repeat(roll * RadToDeg, 360f));
    }

    /// <summary>A turn about the (normalised) axis; a (near) zero axis gives identity.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float degrees)
    {
        Vector3 unit = VectorMath.SafeNormalize(axis);
        return unit == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(unit, degrees * DegToRad);
    }

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up leans towards
    /// <paramref name="up"/>: right = normalise(up x f), up' = f x right. A (near) zero forward keeps
    /// <paramref name="previous"/>. When forward is parallel to up, world forward (0, 0, 1) takes the place
    /// of up; when that is parallel to forward as well (forward along Z with up along Z or zero), world up does.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion previous)
    {
        Vector3 f = VectorMath.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return previous;
        }

        Vector3 right = VectorMath.SafeNormalize(Vector3.Cross(up, f));
        if (right == Vector3.Zero)
        {
            right = VectorMath.SafeNormalize(Vector3.Cross(Vector3.UnitZ, f));
        }

        if (right == Vector3.Zero)
        {
            right = VectorMath.SafeNormalize(Vector3.Cross(Vector3.UnitY, f));
        }

        Vector3 trueUp = Vector3.Cross(f, right);

        // Row-vector storage: each row is the image of one local axis.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => LookRotation(forward, up, Quaternion.Identity);

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY, Quaternion.Identity);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Spherical interpolation along the shorter arc, t clamped.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Interp.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside [0, 1] keeps turning on the same arc.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        if (dot > ParallelDot)
        {
            return Normalize(a + (b - a) * t);
        }

        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(a * wa + b * wb);
    }

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Interp.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Normalize(a + (b - a) * t);
    }

    /// <summary>The angle in degrees (0..180) of the turn that takes a to b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion delta = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        float vectorLength = new Vector3(delta.X, delta.Y, delta.Z).Length();
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(delta.W)) * RadToDeg;
    }

    /// <summary>The unit quaternion; identity for a (near) zero one.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = q.Length();
        return length < VectorMath.NormalizeEpsilon ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    /// <summary>
    /// The shortest turn taking the direction of from to the direction of to; identity when either is zero.
    /// Opposite directions turn half way round an axis perpendicular to from (world up for level vectors).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = VectorMath.SafeNormalize(from);
        Vector3 b = VectorMath.SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot < -ParallelDot)
        {
            Vector3 axis = VectorMath.SafeNormalize(Vector3.Cross(a, Vector3.UnitX));
            if (axis == Vector3.Zero)
            {
                axis = VectorMath.SafeNormalize(Vector3.Cross(a, Vector3.UnitZ));
            }

            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }

        // Half-way quaternion: (a x b, 1 + a.b) normalised is the turn by the angle between them.
        Vector3 cross = Vector3.Cross(a, b);
        return Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Turns from towards to by at most maxDegrees; never overshoots and never turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees)
        {
            return Normalize(to);
        }

        return SlerpUnclamped(from, to, Interp.Clamp01(maxDegrees / angle));
    }
}
