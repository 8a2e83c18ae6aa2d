/*
 * Times three scene systems separately by calling their update methods directly instead of
 * stepping the whole world. Setup builds one shared world, with characters first because the
 * camera follows the first one, and steps it until the load is steady. The benchmarks then advance
 * the kept animators, director and emitters by one 60 Hz frame per call, and their state carries
 * over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Cameras;
using Platform.Effects;
using Platform.Maths;
using Platform.Rendering;

namespace Bench.Platform;

/// <summary>
/// The headless per-frame costs of the benchmark room's moving parts: four eight-part characters' animators (one
/// run cycle each), a camera director with a damped framing camera, and twenty emitters of about thirty live
/// particles, each against an empty loop over the same objects. No target but no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class SceneSystemsBenchmark
{
    private const float Step = 1f / 60f;

    private World _world = null!;
    private StateAnimator[] _animators = Array.Empty<StateAnimator>();
    private ParticleEffect[] _emitters = Array.Empty<ParticleEffect>();
    private CameraDirector _director = null!;
    private Transform _target = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        // ToArray creates the characters here and once; a lazy query would build new ones on each
        // enumeration. Character needs _world to be set already.
        _animators = Enumerable.Range(0, 4).Select(i => Character(i)).ToArray();
        _emitters = Enumerable.Range(0, 20).Select(i => new SceneObject(_world, "Emitter " + i).Attach<ParticleEffect>(e =>
        {
            // Thirty particles a second, each living one second, level off at about 30 alive per
            // emitter, so the simulated load stays even.
            e.RateOverTime = 30f;
            e.Lifetime = 1f;
            e.Shape = EmitterShape.Sphere;
        })).ToArray();
        var cameraObject = new SceneObject(_world, "Camera");
        cameraObject.Attach<Camera>();
        _director = cameraObject.Attach<CameraDirector>();
        _target = _animators[0].Transform;
        new SceneObject(_world, "Framing").Attach<VirtualCamera>(v =>
        {
            v.Follow = _target;
            v.Positioning = new FramingPositioning { CameraDistance = 12f };
        });

        // Two seconds fill the emitters and leave the animators in their cycle.
        for (int i = 0; i < 120; i++)
        {
            _world.Step(Step);
        }
    }

    [Benchmark(Baseline = true)]
    public int EmptyLoopOverTheSameObjects()
    {
        int live = 0;
        foreach (StateAnimator animator in _animators)
        {
            live += animator.IsActiveAndEnabled ? 1 : 0;
        }

        foreach (ParticleEffect emitter in _emitters)
        {
            live += emitter.AliveCount;
        }

        // Returning the sum keeps the reads from being optimised away as unused work.
        return live;
    }

    [Benchmark]
    public void FourAnimators()
    {
        foreach (StateAnimator animator in _animators)
        {
            animator.Evaluate(Step);
        }
    }

    [Benchmark]
    public void Director()
    {
        _time += Step;
        // The target swings between -1 and 1 on X, so the damped camera has something to follow on
        // each call; a still target would let it come to rest and time an idle case.
        _target.Position = new Vector3(MathF.Sin(_time), 0f, 0f);
        _director.Run(Step);
    }

    [Benchmark]
    public void TwentyEmitters()
    {
        foreach (ParticleEffect emitter in _emitters)
        {
            emitter.Simulate(Step, 1f);
        }
    }

    private StateAnimator Character(int index)
    {
        var root = new SceneObject(_world, "Character " + index);
        var clip = new MotionClip("Run");
        for (int part = 0; part < 8; part++)
        {
            var piece = new SceneObject(_world, "Part " + part, root.Transform);
            piece.Attach<MeshDrawer>(r => r.Mesh = Primitives.Box);
            // The curve finds its part by name, so this string must match the child's name above.
            // Each part turns from 0 to 30 degrees and back within half a second, or 30 calls of
            // FourAnimators.
            clip.Curve("Part " + part, "localEulerAngles.x", new KeyframeCurve(new CurveKey(0f, 0f), new CurveKey(0.25f, 30f), new CurveKey(0.5f, 0f)));
        }

        var controller = new StateMachine("Runner");
        controller.BaseLayer.State("Run", clip);
        StateAnimator animator = root.Attach<StateAnimator>();
        animator.Controller = controller;
        return animator;
    }
}
