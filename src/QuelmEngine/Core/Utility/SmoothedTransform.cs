using System.Numerics;
using Platform;

namespace QuelmEngine;

/// <summary>
/// Makes its own object follow a target, each world-position axis and each world Euler angle with its own smoothing
/// rule, in the phase <see cref="_updateType"/> names. With no live target a step does nothing.
/// </summary>
public sealed class SmoothedTransform : Component
{
    public const string LOG_TAG = "[SmoothedTransform] ";

    public Transform? _targetTransform;
    public EUpdateType _updateType;
    public SmoothingSpec _smoothingSpecPosX;
    public SmoothingSpec _smoothingSpecPosY;
    public SmoothingSpec _smoothingSpecPosZ;
    public SmoothingSpec _smoothingSpecRotX;
    public SmoothingSpec _smoothingSpecRotY;
    public SmoothingSpec _smoothingSpecRotZ;

    public enum ESmoothingType
    {
        /// <summary>The axis keeps its value.</summary>
        IGNORE = 0,

        /// <summary>The axis takes the target's value.</summary>
        NO_SMOOTH = 1,

        /// <summary>A fixed fraction of the gap per step, so the speed depends on the step rate.</summary>
        EXP = 2,

        /// <summary>Half-life smoothing; the parameter is the half-life in seconds.</summary>
        LAMBDA = 3,
    }

    public struct SmoothingSpec
    {
        public ESmoothingType _type;
        public float _param;
    }

    public void SetTarget(Transform? newTarget)
    {
        if (newTarget != _targetTransform)
        {
            _targetTransform = newTarget;
        }
    }

    protected override void OnFrame()
    {
        if (_updateType == EUpdateType.UPDATE)
        {
            DoSmoothing(World.Time.Delta);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_updateType == EUpdateType.FIXED_UPDATE)
        {
            DoSmoothing(World.Time.FixedStep);
        }
    }

    protected override void OnLateFrame()
    {
        if (_updateType == EUpdateType.LATE_UPDATE)
        {
            DoSmoothing(World.Time.Delta);
        }
    }

    internal void DoSmoothing(float dt)
    {
        if (!_targetTransform.IsAlive())
        {
            return;
        }

        Transform own = Transform;
        Vector3 targetPosition = _targetTransform!.Position;
        Vector3 targetAngles = _targetTransform.EulerAngles;
        Vector3 position = own.Position;
        Vector3 angles = own.EulerAngles;

        position = new Vector3(
            SmoothLinear(position.X, targetPosition.X, _smoothingSpecPosX._type, _smoothingSpecPosX._param, dt),
            SmoothLinear(position.Y, targetPosition.Y, _smoothingSpecPosY._type, _smoothingSpecPosY._param, dt),
            SmoothLinear(position.Z, targetPosition.Z, _smoothingSpecPosZ._type, _smoothingSpecPosZ._param, dt));
        angles = new Vector3(
            SmoothAngular(angles.X, targetAngles.X, _smoothingSpecRotX._type, _smoothingSpecRotX._param, dt),
            SmoothAngular(angles.Y, targetAngles.Y, _smoothingSpecRotY._type, _smoothingSpecRotY._param, dt),
            SmoothAngular(angles.Z, targetAngles.Z, _smoothingSpecRotZ._type, _smoothingSpecRotZ._param, dt));

        own.Position = position;
        own.EulerAngles = angles;
    }

    internal static float SmoothLinear(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt) => smoothType switch
    {
        ESmoothingType.NO_SMOOTH => valueTarget,
        ESmoothingType.EXP => valueCurrent - (valueCurrent - valueTarget) * smoothParam,
        ESmoothingType.LAMBDA => MathHelper.LambdaApproach(valueCurrent, valueTarget, smoothParam, dt),
        _ => valueCurrent,
    };

    /// <summary>One angle in degrees, turning the short way round; a gap that is not finite is passed on as it is.</summary>
    internal static float SmoothAngular(float valueCurrent, float valueTarget, ESmoothingType smoothType, float smoothParam, float dt)
    {
        float delta = valueCurrent - valueTarget;
        if (float.IsFinite(delta))
        {
            delta %= 360f;
            if (delta > 180f)
            {
                delta -= 360f;
            }
            else if (delta < -180f)
            {
                delta += 360f;
            }
        }

        return SmoothLinear(delta, 0f, smoothType, smoothParam, dt) + valueTarget;
    }
}
