using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Small numeric helpers on floats, doubles, ints, vectors and quaternions. Angles are radians unless a member
/// says degrees; nothing normalises its input unless it says so, and divisions by zero pass their infinities on.
/// </summary>
public static partial class MathHelper
{
    public const float TAU = 6.2831855f;

    private static readonly ExponentInfo[] _exponents;
    private static readonly float _halfToPowerGradient;
    private static readonly SimEqSolver _sClosestPointOnLinesSolver;
    private static readonly float[,] _sClosestPointOnLinesEqs;

    // One constructor for every partial file, so the tables are built in a known order.
    static MathHelper()
    {
        _exponents = new ExponentInfo[10];
        float exp = 1f;
        for (int n = 0; n < _exponents.Length; n++)
        {
            _exponents[n] = new ExponentInfo(exp, 1f / exp);
            exp *= 10f;
        }

        _sClosestPointOnLinesSolver = new SimEqSolver(2);
        _sClosestPointOnLinesEqs = new float[2, 3];

        // Slope of the straight line through 0.5^0 and 0.5^p that EaseTowards uses instead of a power (bits 0xBF2F694F).
        _halfToPowerGradient = -0.68520063f;
    }

    /// <summary>A power of ten and its reciprocal, read by the float rounding instead of computing them.</summary>
    public readonly struct ExponentInfo
    {
        public readonly float _exp;
        public readonly float _rec;

        public ExponentInfo(float exp, float rec)
        {
            _exp = exp;
            _rec = rec;
        }
    }

    // The game-time delta of this frame; the fixed step inside a physics-step hook.
    private static float FrameDelta => World.Current.Time.Delta;

    // Rounding and comparison.

    /// <summary>Rounds halves away from zero; beyond the 32-bit range the scaled value saturates.</summary>
    /// <exception cref="ArgumentOutOfRangeException">decimalPlaces outside 0..9.</exception>
    public static float RoundToPrecision(float n, int decimalPlaces)
    {
        if (decimalPlaces < 0 || decimalPlaces >= _exponents.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(decimalPlaces), decimalPlaces, "expected 0 to 9 decimal places");
        }

        ExponentInfo e = _exponents[decimalPlaces];
        float t = n * e._exp + Numbers.Sign(n) * 0.5f;
        return (int)t * e._rec;
    }

    /// <summary>Rounds halves to even.</summary>
    /// <exception cref="ArgumentOutOfRangeException">decimalPlaces outside 0..15.</exception>
    public static double RoundToPrecision(double n, int decimalPlaces) => Math.Round(n, decimalPlaces);

    public static Vector3 RoundVector3ToPrecision(Vector3 v, int decimalPlaces) => new(
        RoundToPrecision(v.X, decimalPlaces),
        RoundToPrecision(v.Y, decimalPlaces),
        RoundToPrecision(v.Z, decimalPlaces));

    public static bool ApproxEquals(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static bool ApproxEquals(Vector2 a, Vector2 b, float tolerance) => (a - b).Length() <= tolerance;

    public static bool ApproxEquals(Vector3 a, Vector3 b, float tolerance) => (a - b).Length() <= tolerance;

    public static bool IsInOpenRange(float val, float min, float max) => min < val && val < max;

    public static bool IsInClosedRange(float val, float min, float max) => min <= val && val <= max;

    public static bool IsBetween01(float val) => 0f < val && val < 1f;

    /// <summary>Both below or both above zero; zero is on neither side.</summary>
    public static bool SameSideOfZero(float a, float b) => (a < 0f && b < 0f) || (a > 0f && b > 0f);

    public static bool OppositeSidesOfZero(float a, float b) => (a < 0f && b > 0f) || (a > 0f && b < 0f);

    public static float Square(float n) => n * n;

    // Wrapping, with the truncated remainder (the sign of the dividend).

    /// <summary>val wrapped into [closedMin, openMax); NaN for an empty range.</summary>
    public static float Wrap(float val, float closedMin, float openMax)
    {
        float range = openMax - closedMin;
        float r = (val - closedMin) % range + closedMin;
        return r < closedMin ? r + range : r;
    }

    /// <summary>val wrapped into [closedMin, openMax); an empty range returns val.</summary>
    public static int Wrap(int val, int closedMin, int openMax)
    {
        if (closedMin == openMax)
        {
            return val;
        }

        int range = openMax - closedMin;
        int r = (val - closedMin) % range + closedMin;
        return r < closedMin ? r + range : r;
    }

    public static float Wrap01(float val)
    {
        float r = val % 1f;
        return r < 0f ? r + 1f : r;
    }

    /// <summary>Each angle in degrees wrapped into [-180, 180).</summary>
    public static Vector3 WrapAngles(Vector3 angles) => new(WrapAngle(angles.X), WrapAngle(angles.Y), WrapAngle(angles.Z));

    private static float WrapAngle(float degrees)
    {
        float a = (degrees + 180f) % 360f - 180f;
        return a < -180f ? a + 360f : a;
    }

    // Linear mapping of x from x1..x2 onto y1..y2, not clamped.

    public static float Lerp(float x1, float y1, float x2, float y2, float x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;

    public static double Lerp(double x1, double y1, double x2, double y2, double x) => (y2 - y1) / (x2 - x1) * (x - x1) + y1;

    public static Vector2 LerpVector2(float x1, Vector2 y1, float x2, Vector2 y2, float x) => y1 + (x - x1) * ((y2 - y1) / (x2 - x1));

    public static Vector3 LerpVector3(float x1, Vector3 y1, float x2, Vector3 y2, float x) => y1 + (x - x1) * ((y2 - y1) / (x2 - x1));

    // Half-life smoothing: the distance halves every lambda; a lambda of zero or below moves at once.

    public static float LambdaDecay(float value, float lambda, float dt) => value * LambdaDecay(lambda, dt);

    /// <summary>The share of the remaining distance covered in dt.</summary>
    public static float LambdaDecay(float lambda, float dt) => lambda <= 0f ? 1f : 1f - MathF.Pow(2f, -dt / lambda);

    public static float LambdaApproach(float value, float target, float lambda, float dt) =>
        lambda <= 0f ? target : Interp.Lerp(value, target, LambdaDecay(lambda, dt));

    public static float LambdaApproach(float value, float target, float lambda) => LambdaApproach(value, target, lambda, FrameDelta);

    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda, float dt) => new(
        LambdaApproach(value.X, target.X, lambda, dt),
        LambdaApproach(value.Y, target.Y, lambda, dt),
        LambdaApproach(value.Z, target.Z, lambda, dt));

    public static Vector3 LambdaApproach(Vector3 value, Vector3 target, float lambda) => LambdaApproach(value, target, lambda, FrameDelta);

    public static Vector2 LambdaApproach(Vector2 value, Vector2 target, float lambda, float dt) => new(
        LambdaApproach(value.X, target.X, lambda, dt),
        LambdaApproach(value.Y, target.Y, lambda, dt));

    public static Vector2 LambdaApproach(Vector2 value, Vector2 target, float lambda) => LambdaApproach(value, target, lambda, FrameDelta);

    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda, float dt) =>
        Rotations.Nlerp(value, target, LambdaDecay(lambda, dt));

    public static Quaternion LambdaApproach(Quaternion value, Quaternion target, float lambda) => LambdaApproach(value, target, lambda, FrameDelta);

    // A first-order stand-in for the half-life step: cheaper than a power, and not clamped.

    public static float HalfToPowerApprox(float p) => 1f + _halfToPowerGradient * p;

    /// <summary>Overshoots the target once dt / lambda passes about 1.46.</summary>
    public static float EaseTowards(float value, float to, float lambda, float dt) =>
        value + (to - value) * (1f - HalfToPowerApprox(dt / lambda));

    public static float EaseTowards(float value, float to, float lambda) => EaseTowards(value, to, lambda, FrameDelta);

    public static void EaseTowards(ref float value, float to, float lambda, float dt) => value = EaseTowards(value, to, lambda, dt);

    public static void EaseTowards(ref float value, float to, float lambda) => value = EaseTowards(value, to, lambda, FrameDelta);

    /// <summary>One constant-acceleration step of a damped spring about 0; returns the change of energy.</summary>
    public static float StepSpring(ref float pos, ref float vel, float spring, float damping, float extForce, float mass, float dt)
    {
        float a = (extForce - pos * spring - vel * damping) / mass;
        float newPos = pos + vel * dt + 0.5f * a * dt * dt;
        float newVel = vel + a * dt;
        float energyChange = 0.5f * (spring * newPos * newPos + mass * newVel * newVel) - 0.5f * (mass * vel * vel + spring * pos * pos);
        pos = newPos;
        vel = newVel;
        return energyChange;
    }

    // Vectors; axes are used as passed.

    public static Vector3 ProjectVector3(Vector3 v, Vector3 axis) => axis * Vector3.Dot(v, axis);

    public static Vector2 ProjectVector2(Vector2 v, Vector2 axis) => axis * Vector2.Dot(v, axis);

    public static Vector3 ClipVector3(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    public static Vector2 ClipVector2(Vector2 v, Vector2 axis) => v - axis * Vector2.Dot(v, axis);

    public static Vector3 RotateVector3(Vector3 v, Vector3 axis, float angle)
    {
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return v * cos + axis * (Vector3.Dot(v, axis) * (1f - cos)) - sin * Vector3.Cross(v, axis);
    }

    public static Vector2 RotateVector2(Vector2 v, float angle)
    {
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.Y * cos + v.X * sin);
    }

    public static float Vector2Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 Vector2Perp(Vector2 a) => new(-a.Y, a.X);

    /// <summary>A unit vector perpendicular to a; zero for a zero vector.</summary>
    public static Vector3 GeneratePerpVector3(Vector3 a)
    {
        float x = MathF.Abs(a.X), y = MathF.Abs(a.Y), z = MathF.Abs(a.Z);
        Vector3 reference = x > y
            ? (x > z ? Vector3.UnitZ : Vector3.UnitY)
            : (y > z ? Vector3.UnitX : Vector3.UnitY);
        return VectorMath.SafeNormalize(Vector3.Cross(reference, a));
    }

    /// <summary>a x (b x c).</summary>
    public static Vector3 TripleProduct(Vector3 a, Vector3 b, Vector3 c) => b * Vector3.Dot(a, c) - c * Vector3.Dot(a, b);

    /// <summary>World up with its part along the ground normal removed, normalised.</summary>
    public static Vector3 GetUphillVector(Vector3 groundNormal) => VectorMath.SafeNormalize(Vector3.UnitY - groundNormal * groundNormal.Y);

    // Angles, axes and rigid transforms.

    /// <summary>The signed angle from v1 to v2 about normal, in degrees from -180 to 180.</summary>
    public static float GetAngle(Vector3 v1, Vector3 v2, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * UnitConversion.RadToDeg;

    /// <summary>
    /// The turn from A to B as an axis and an angle in radians (0 to pi). Parallel vectors give right and 0;
    /// opposite ones a half turn about an axis perpendicular to A.
    /// </summary>
    public static float GetAxisAndAngle(Vector3 fromVecA, Vector3 toVecB, out Vector3 axis)
    {
        float s = MathF.Sqrt(fromVecA.LengthSquared() * toVecB.LengthSquared());
        Vector3 w = Vector3.Cross(fromVecA, toVecB) / s;
        float m = w.Length();
        float cos = Vector3.Dot(fromVecA, toVecB) / s;
        if (m == 0f)
        {
            if (cos < 0f)
            {
                axis = GeneratePerpVector3(fromVecA);
                return MathF.PI;
            }

            axis = Vector3.UnitX;
            return 0f;
        }

        axis = w / m;
        return MathF.Atan2(m, cos);
    }

    public static void QuaternionToAxisAngleRad(Quaternion q, out Vector3 axis, out float angle)
    {
        if (MathF.Abs(q.W) > 1f)
        {
            q = Rotations.Normalize(q);
        }

        angle = 2f * MathF.Acos(q.W);
        float s = MathF.Sqrt(1f - q.W * q.W);
        axis = s > 0.0001f ? new Vector3(q.X, q.Y, q.Z) / s : Vector3.UnitX;
    }

    public static Quaternion GetRelativeQuaternion(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    /// <summary>The rotated unit axes of q, which is used as it is (a non-unit q gives scaled axes).</summary>
    public static void GetAxesFromQuaternion(Quaternion quat, out Vector3 rightOut, out Vector3 upOut, out Vector3 forwardOut)
    {
        float x = quat.X, y = quat.Y, z = quat.Z, w = quat.W;
        rightOut = new Vector3(1f - 2f * y * y - 2f * z * z, 2f * x * y + 2f * z * w, 2f * x * z - 2f * y * w);
        upOut = new Vector3(2f * x * y - 2f * z * w, 1f - 2f * x * x - 2f * z * z, 2f * y * z + 2f * x * w);
        forwardOut = new Vector3(2f * x * z + 2f * y * w, 2f * y * z - 2f * x * w, 1f - 2f * x * x - 2f * y * y);
    }

    /// <summary>Pose B expressed in pose A.</summary>
    public static void CombineTransforms(Vector3 posA, Quaternion rotA, Vector3 posB, Quaternion rotB, out Vector3 posR, out Quaternion rotR)
    {
        posR = posA + Rotations.Rotate(rotA, posB);
        rotR = rotA * rotB;
    }

    public static void InvertTransform(Vector3 pos, Quaternion rot, out Vector3 invPos, out Quaternion invRot)
    {
        invRot = Quaternion.Inverse(rot);
        invPos = Rotations.Rotate(invRot, -pos);
    }

    // Turning circle of a body at originPosition heading along originRotation's forward.

    /// <summary>
    /// A heuristic radius, |d cos(theta) / sin(theta)|, not the circle tangent to the heading: infinite straight
    /// ahead, nearly 0 abeam.
    /// </summary>
    public static float GetCircleRadius(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        Vector3 heading = Rotations.Rotate(originRotation, Vector3.UnitZ);
        float theta = VectorMath.Angle(heading, destinationPosition - originPosition) * UnitConversion.kDegree;
        float d = Vector3.Distance(originPosition, destinationPosition);
        return MathF.Abs(d * MathF.Cos(theta) / MathF.Sin(theta));
    }

    public static Vector3 GetCircleCenter(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float r = GetCircleRadius(originPosition, originRotation, destinationPosition);
        Vector3 heading = Rotations.Rotate(originRotation, Vector3.UnitZ);
        Vector3 up = Rotations.Rotate(originRotation, Vector3.UnitY);
        float side = Numbers.Sign(GetAngle(heading, destinationPosition - originPosition, up));
        return originPosition + r * side * Rotations.Rotate(originRotation, -Vector3.UnitX);
    }

    public static float GetArcDistance(Vector3 originPosition, Quaternion originRotation, Vector3 destinationPosition)
    {
        float r = GetCircleRadius(originPosition, originRotation, destinationPosition);
        if (!float.IsFinite(r))
        {
            return float.PositiveInfinity;
        }

        Vector3 c = GetCircleCenter(originPosition, originRotation, destinationPosition);
        return r * TAU * VectorMath.Angle(originPosition - c, destinationPosition - c) / 360f;
    }

    public static float GetCircleRadius(float maxSpeed, float grip, float gravity) => MathF.Abs(maxSpeed * maxSpeed / (grip * gravity));

    public static float GetMaxSpeed(float radius, float grip, float gravity)
    {
        if (!float.IsFinite(radius))
        {
            radius = 10000f;
        }

        return MathF.Sqrt(MathF.Abs(radius * grip * gravity));
    }

    /// <summary>The lower of the grip's limit on the circle and the speed that braking allows; never below 1.</summary>
    public static float GetMaxSpeed(
        Vector3 originPosition,
        Quaternion originRotation,
        Vector3 destinationPosition,
        float destinationSpeed,
        float grip,
        float deceleration,
        float gravity)
    {
        float gripLimit = GetMaxSpeed(GetCircleRadius(originPosition, originRotation, destinationPosition), grip, gravity);
        float brakingLimit = GetArcDistance(originPosition, originRotation, destinationPosition) * deceleration + destinationSpeed;
        float limit = MathF.Min(gripLimit, brakingLimit);
        // Written as a comparison so that a NaN limit also gives 1.
        return limit > 1f ? limit : 1f;
    }

    // Other members.

    /// <summary>Both real roots, smaller first; false with both 0 when there are none or a is 0.</summary>
    public static bool SolveQuadratic(float a, float b, float c, out float r1, out float r2)
    {
        float d = b * b - 4f * a * c;
        if (a != 0f && d >= 0f)
        {
            float root = MathF.Sqrt(d);
            r1 = (-b - root) / (2f * a);
            r2 = (-b + root) / (2f * a);
            return true;
        }

        r1 = 0f;
        r2 = 0f;
        return false;
    }

    /// <summary>A point on the unit circle in the x-y plane. The draw times 360 is taken as radians.</summary>
    public static Vector3 RandomOnUnitCircle()
    {
        float angle = RandomSource.Shared.Value * 360f;
        return new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
    }

    /// <summary>Logs an error for a NaN or infinite value; a diagnostic only.</summary>
    public static void CheckNan(float num, string message = "")
    {
        if (!float.IsFinite(num))
        {
            Log.Error("NaN: " + message);
        }
    }

    public static void CheckNan(Vector2 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
    }

    public static void CheckNan(Vector3 vec, string message = "")
    {
        CheckNan(vec.X, "vec.x: " + message);
        CheckNan(vec.Y, "vec.y: " + message);
        CheckNan(vec.Z, "vec.z: " + message);
    }
}
