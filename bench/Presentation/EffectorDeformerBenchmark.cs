/*
 * Times one physics step of the scale, transform and rotate effector deformers, each on its own
 * parent with 1,000 children but all sharing one effector. Setup places the field, steps the world
 * once and checks that children were recorded; the benchmarks then call each hook directly.
 * PlainArrays repeats the scale case with the same effector position, distance and step, written
 * out as literals that must be kept equal to those in Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Maths;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// One physics step of each effector deformer over 1,000 children in a 40 × 25 field, the effector over one corner so
/// that some children ease towards their targets and the rest back to their starts, against the same distances, curve
/// and easing over plain arrays. Target: under 0.5 ms a step and no allocation.
/// </summary>
[MemoryDiagnoser]
public class EffectorDeformerBenchmark
{
    private const int Children = 1_000;
    private const float Step = 0.02f;

    /// <summary>
    /// Both keys have the value 1, so inside the effector's reach the baseline's curve factor does
    /// not depend on distance at the keys.
    /// </summary>
    private readonly KeyframeCurve _curve = new(new CurveKey(0f, 1f), new CurveKey(1f, 1f));
    private Component _scale = null!;
    private Component _transform = null!;
    private Component _rotate = null!;
    private readonly Vector3[] _starts = new Vector3[Children];
    private readonly Vector3[] _startScales = new Vector3[Children];
    private readonly Vector3[] _scales = new Vector3[Children];

    [GlobalSetup]
    public void Setup()
    {
        var world = new World().MakeCurrent();
        var effector = new SceneObject(world, "Effector");
        effector.Transform.Position = new Vector3(5f, 0f, 5f);
        effector.Attach<EffectorVal>(e => e.EffectorDistance = 8f);
        _scale = Field<ObjectScaleEffectorDeformer>(world, effector);
        _transform = Field<ObjectTransformEffectorDeformer>(world, effector);
        _rotate = Field<ObjectRotateEffectorDeformer>(world, effector);
        world.Step(Step);
        for (int i = 0; i < Children; i++)
        {
            _starts[i] = Place(i);
            _startScales[i] = Vector3.One;
            _scales[i] = Vector3.One;
        }

        // Only the rotate deformer is checked; all three are built by the same Field method.
        if (((ObjectEffectorDeformer)_rotate).movedObjects.Length != Children)
        {
            throw new InvalidOperationException("The deformers did not record their children.");
        }
    }

    /// <summary>
    /// Integer division picks the row: child 85 lands at x = 5, z = 2, and the last child, 999, at
    /// x = 39, z = 24.
    /// </summary>
    private static Vector3 Place(int i) => new(i % 40, 0f, i / 40);

    private static Component Field<T>(World world, SceneObject effector) where T : ObjectEffectorDeformer, new()
    {
        var parent = new SceneObject(world, typeof(T).Name);
        for (int i = 0; i < Children; i++)
        {
            new SceneObject(world, "Child", parent.Transform).Transform.LocalPosition = Place(i);
        }

        return parent.Attach<T>(d => d.Effector = effector);
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlainArrays()
    {
        var effectorAt = new Vector3(5f, 0f, 5f);
        const float distance = 8f;
        // Works out at 0.2, the share of the remaining gap closed in each step.
        const float fraction = 10f * Step;
        var amount = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < Children; i++)
        {
            float d = Vector3.Distance(_starts[i], effectorAt);
            float c = _curve.Evaluate(d / distance);
            // Child 205 stands on the effector, so d = 0 and its target is its start scale plus
            // the curve value in Y. Child 220, 15 units away, is out of reach and heads back to
            // its start scale.
            Vector3 towards = d <= distance ? _startScales[i] + c * amount : _startScales[i];
            // Scales carry over between invocations. With a target of 2, a Y scale of 1 goes to
            // 1.2, then 1.36, so later runs work on nearly settled values.
            _scales[i] = Interp.Lerp(_scales[i], towards, fraction);
        }

        return _scales[Children - 1];
    }

    [Benchmark]
    public void ScaleStep() => _scale.OnPhysicsStep();

    [Benchmark]
    public void TransformStep() => _transform.OnPhysicsStep();

    [Benchmark]
    public void RotateStep() => _rotate.OnPhysicsStep();
}
