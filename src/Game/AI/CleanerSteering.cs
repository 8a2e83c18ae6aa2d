using System.Numerics;
using Platform.Maths;

namespace Game;

/// <summary>
/// The arithmetic an AI cleaner steers by, kept free of the world so that it can be checked case by case: the fan of
/// rays that picks a direction towards the steering point, the phase of the physics steps that cast it, the speed
/// factor from the distance to the target, the per-step displacement and the facing angle of a move direction.
/// </summary>
public static class CleanerSteering
{
    public const float MinSpeedFactor = 0.618f;
    public const float MaxSpeedFactor = 2f;
    public const float BagsPace = 1.618f;
    public const float MaxStepLength = 8f;

    private const float FanHalfWidth = 90f;
    private const float FirstStep = 18f;
    private const float LargestStep = 20f;
    private const float StepGrowScore = 39.9f;
    private const float MaxRayLength = 100f;
    private const float ClearShare = 0.82f;

    /// <summary>The fan's choice: the direction to head (normalised, zero when nothing was chosen) and its angle.</summary>
    public readonly record struct FanChoice(Vector3 direction, float angle);

    /// <summary>
    /// Sweeps headings from −90° to 90° about the line to the steering point and scores each by how far its ray runs
    /// (a free ray runs all of it), how straight it is, and whether the steering point is in sight from where it ends. Only
    /// a strictly higher score replaces the best, so of equal scores the first heading wins; each new best above 39.9
    /// widens the sweep's step by a degree, to at most 20.
    /// </summary>
    public static FanChoice ChooseDirection(ISteeringRays rays, Vector3 p, Vector3 steering, Quaternion ownRotation)
    {
        var d = new Vector3(steering.X - p.X, 0f, steering.Z - p.Z);
        Vector3 n = VectorMath.SafeNormalize(d);
        float reach = MathF.Min(d.Length(), MaxRayLength);

        float bestScore = -1e9f;
        Vector3 bestDirection = Vector3.Zero;
        float bestAngle = 0f;
        float step = FirstStep;
        for (float c = -FanHalfWidth; c <= FanHalfWidth; c += step)
        {
            Vector3 r = Rotations.Rotate(Rotations.AxisAngle(Vector3.UnitY, c), n);
            bool firstHit = rays.Cast(p, r, reach, out float firstDistance, out Vector3 firstPoint);
            // A ray that meets nothing runs the whole way: scoring it 0 would rank an open way below a blocked one.
            float f = firstHit ? firstDistance / reach : 1f;

            Vector3 q = p + r * f;
            Vector3 sight = Rotations.Rotate(ownRotation, new Vector3(steering.X - q.X, p.Y - q.Y, steering.Z - q.Z));
            bool secondHit = rays.Cast(q, VectorMath.SafeNormalize(sight), reach, out float secondDistance, out _);
            bool inSight = !secondHit || secondDistance / reach >= 1f;

            float score = 70f * f - 3f * MathF.Abs(c) / FanHalfWidth + (inSight ? 30f : 0f);
            if (score <= bestScore)
            {
                continue;
            }

            if (score > StepGrowScore)
            {
                step = MathF.Min(step + 1f, LargestStep);
            }

            if (f < ClearShare)
            {
                Vector3 p2 = firstHit && firstDistance > 0f && firstDistance < reach ? firstPoint : p + n * reach * 0.618f;
                Vector3 v = VectorMath.SafeNormalize(new Vector3(steering.X - p2.X, p.Y - p2.Y, steering.Z - p2.Z));
                // Seen from a blocking point off to the side, the target lies back the other way: head away from it.
                bestDirection = Vector3.Dot(n, v) < 0.5f ? -v : r;
            }
            else
            {
                bestDirection = r;
            }

            bestAngle = c;
            bestScore = score;
        }

        return new FanChoice(VectorMath.SafeNormalize(bestDirection), bestAngle);
    }

    /// <summary>
    /// Whether this physics step casts the fan: one step in four, phased by the cleaner's id, or, in the slow case
    /// (scared, or the roam countdown nearly out), one frame in 64.
    /// </summary>
    public static bool CastsThisStep(int id, int fixedFrameCount, int frameNumber, bool slow) =>
        slow ? (frameNumber + id) % 64 == 63 : (id + fixedFrameCount) % 4 == 3;

    /// <summary>The speed factor for a target at this distance: a third of it, kept within 0.618..2.</summary>
    public static float SpeedFactor(float distanceToTarget) =>
        Math.Clamp(distanceToTarget / 3f, MinSpeedFactor, MaxSpeedFactor);

    /// <summary>
    /// The move of one physics step (not scaled by time): the heading at the base speed times the factor, twice over
    /// for the horizontal part, gravity times the factor below, all clamped to length 8.
    /// </summary>
    public static Vector3 StepDisplacement(Vector3 lerpDir, float moveSpeed, float moveFrac, float gravityY, bool carryingBags)
    {
        Vector3 h = lerpDir * moveSpeed * moveFrac;
        if (carryingBags)
        {
            h *= BagsPace;
        }

        var move = new Vector3(h.X * moveFrac, gravityY * moveFrac, h.Z * moveFrac);
        float length = move.Length();
        return length > MaxStepLength ? move * (MaxStepLength / length) : move;
    }

    /// <summary>The facing angle a move direction asks for, in degrees; the character turns to this − 90° about up.</summary>
    public static float FacingAngle(Vector3 moveDir)
    {
        float x = -moveDir.X, z = moveDir.Z;
        if (MathF.Sqrt(x * x + z * z) < 1e-15f)
        {
            return 0f;
        }

        // The unsigned angle from (1, 0) to (x, z), signed by which side of the x axis the heading lies.
        float b = MathF.Atan2(MathF.Abs(z), x) * (180f / MathF.PI);
        return moveDir.Z > 0f ? b : -b;
    }
}
