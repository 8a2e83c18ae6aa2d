using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Makes the direct children of its object react to an effector object on each physics step: a child whose recorded
/// start position lies within the effector's radius (outside it, when inverted) eases towards a target that the
/// effector's fall-off curve scales by distance, and every other child eases back to its start. The children and their
/// start values are recorded once, at start; later children are not seen, destroyed ones are skipped. A missing
/// effector, or one without an <see cref="EffectorVal"/>, is warned about once at start, and steps are skipped while it
/// lasts. Steps allocate nothing.
/// </summary>
public abstract class ObjectEffectorDeformer : Component
{
    public const string MISSING_EFFECTOR_WARNING = "Please assign an effector to the effector Value, to create an effector go to: Mesh Deformer -> createEffector";

    /// <summary>The children, recorded at start; one and the same array as <see cref="movedObjects"/>.</summary>
    public Transform[] originalObjects = Array.Empty<Transform>();
    public Transform[] movedObjects = Array.Empty<Transform>();

    /// <summary>Each child's target at the last step.</summary>
    public Vector3[] displacedObjects = Array.Empty<Vector3>();

    /// <summary>Each child's world position at start; distances are measured from here, not from where it is now.</summary>
    public Vector3[] originalPositions = Array.Empty<Vector3>();
    public SceneObject? Effector;
    public float EffectorDistance = 3f;
    public float EffectorRecoverySpeed = 10f;
    public float[] OriginalY = Array.Empty<float>();
    public float[] OriginalX = Array.Empty<float>();
    public float[] OriginalZ = Array.Empty<float>();
    public bool InvertedEffector;
    public EffectorVal? theEffector;
    public float normalizedCurve;
    public float curveValue = 1f;
    public KeyframeCurve? Refinecurve;

    /// <summary>Nothing sets it: distances are normalised from 0.</summary>
    public float rangeSmallest;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!Effector.IsAlive())
        {
            Log.Warning(MISSING_EFFECTOR_WARNING);
        }
        else
        {
            theEffector = Effector!.Get<EffectorVal>();
            if (theEffector is null)
            {
                Log.Warning($"[{GetType().Name}] Effector has no EffectorVal: {Effector}");
            }
        }

        RecordChildren();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (!Effector.IsAlive() || !theEffector.IsAlive())
        {
            return;
        }

        InvertedEffector = theEffector!.Inverted;
        Refinecurve = theEffector.FallOffCurve;
        EffectorDistance = theEffector.EffectorDistance;
        EffectorRecoverySpeed = theEffector.EffectorRecoverySpeed;
        Vector3 effectorAt = Effector!.Transform.Position;
        // The engine's lerps clamp the fraction to [0, 1].
        float f = EffectorRecoverySpeed * World.Time.Delta;
        for (int i = 0; i < movedObjects.Length; i++)
        {
            Transform child = movedObjects[i];
            if (!child.IsAlive)
            {
                continue;
            }

            float d = Vector3.Distance(originalPositions[i], effectorAt);
            float n = (d - rangeSmallest) / (EffectorDistance - rangeSmallest);
            // A zero range with the child at its near end is 0 / 0; the curve would refuse the NaN.
            normalizedCurve = float.IsNaN(n) ? 0f : n;
            curveValue = Refinecurve?.Evaluate(normalizedCurve) ?? 0f;
            displacedObjects[i] = Target(i, curveValue);
            bool influenced = InvertedEffector ? d > EffectorDistance : d <= EffectorDistance;
            Ease(child, influenced ? displacedObjects[i] : StartValue(i), f);
        }
    }

    /// <summary>Records the deformer's own start values of each child (its scale or its angles) and sizes their arrays.</summary>
    protected abstract void RecordStartValues(Transform[] children);

    /// <summary>The child's start value of what this deformer writes.</summary>
    protected abstract Vector3 StartValue(int child);

    /// <summary>The child's target for a fall-off amount <paramref name="amount"/>.</summary>
    protected abstract Vector3 Target(int child, float amount);

    /// <summary>Moves the child's value a fraction <paramref name="fraction"/> of the way towards <paramref name="towards"/>.</summary>
    protected abstract void Ease(Transform child, Vector3 towards, float fraction);

    private void RecordChildren()
    {
        var children = new Transform[Transform.ChildCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = Transform.GetChild(i);
        }

        originalObjects = children;
        movedObjects = children;
        originalPositions = new Vector3[children.Length];
        OriginalX = new float[children.Length];
        OriginalY = new float[children.Length];
        OriginalZ = new float[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            Vector3 position = children[i].Position;
            originalPositions[i] = position;
            (OriginalX[i], OriginalY[i], OriginalZ[i]) = (position.X, position.Y, position.Z);
        }

        RecordStartValues(children);
        displacedObjects = new Vector3[children.Length];
        for (int i = 0; i < children.Length; i++)
        {
            displacedObjects[i] = StartValue(i);
        }
    }
}
