/*
 * Assembles a jointed figure from primitive meshes and drives it with a two-state animator. Build
 * walks the Parts table to create the transforms, then attaches an animator whose Controller links
 * the Idle and Run clips through one boolean. The clips find the parts by name path, so the names
 * in Parts and the paths in the curves must change together. The benchmark room builds its
 * characters here and follows the first one with a camera.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Rendering;

namespace App.Bench;

/// <summary>A placeholder character of eight parts (body, head, two arms, two legs, two feet) run by an animator with an idle and a run cycle.</summary>
public static class RunnerCharacter
{
    /// <summary>
    /// Declared in Controller, tested by both transitions and written by Build; the shared constant
    /// keeps the three in step.
    /// </summary>
    public const string RunParameter = "RUN";

    /// <summary>
    /// A parent must come before its children, because Build looks it up among the parts already
    /// made; an empty parent means the root. Child positions and scales are in the parent's scaled
    /// space: the head's height of 1.4 under a body scaled 0.35 comes to 0.49.
    /// </summary>
    private static readonly (string Name, string Parent, PrimitiveShape Shape, Vector3 Position, Vector3 Scale)[] Parts =
    {
        ("Body", "", PrimitiveShape.Capsule, new(0f, 1.1f, 0f), new(0.55f, 0.35f, 0.4f)),
        ("Head", "Body", PrimitiveShape.Sphere, new(0f, 1.3f, 0f), new(0.8f, 1.4f, 1f)),
        ("Left Arm", "Body", PrimitiveShape.Capsule, new(-0.75f, 0.2f, 0f), new(0.3f, 0.8f, 0.4f)),
        ("Right Arm", "Body", PrimitiveShape.Capsule, new(0.75f, 0.2f, 0f), new(0.3f, 0.8f, 0.4f)),
        ("Left Leg", "", PrimitiveShape.Capsule, new(-0.15f, 0.45f, 0f), new(0.18f, 0.22f, 0.18f)),
        ("Right Leg", "", PrimitiveShape.Capsule, new(0.15f, 0.45f, 0f), new(0.18f, 0.22f, 0.18f)),
        ("Left Foot", "Left Leg", PrimitiveShape.Box, new(0f, -1.6f, 0.4f), new(1.1f, 0.5f, 1.6f)),
        ("Right Foot", "Right Leg", PrimitiveShape.Box, new(0f, -1.6f, 0.4f), new(1.1f, 0.5f, 1.6f)),
    };

    public static SceneObject Build(World world, string name, Vector3 position, ColorF color, bool running)
    {
        var root = new SceneObject(world, name);
        root.Transform.Position = position;
        var made = new Dictionary<string, Transform> { [""] = root.Transform };
        // One material serves all eight parts, so a change to it recolours the whole figure.
        var material = new Material(color, name);
        foreach ((string part, string parent, PrimitiveShape shape, Vector3 at, Vector3 scale) in Parts)
        {
            var piece = new SceneObject(world, part, made[parent]);
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalScale = scale;
            piece.Attach<MeshDrawer>(r =>
            {
                r.Mesh = Primitives.Get(shape);
                r.Material = material;
                r.CastsShadowBlob = false;
            });
            made[part] = piece.Transform;
        }

        StateAnimator animator = root.Attach<StateAnimator>();
        animator.Controller = Controller();
        // Written after the controller is assigned, since the controller is what declares the
        // parameter.
        animator.WriteBool(RunParameter, running);
        return root;
    }

    /// <summary>
    /// Makes a new machine on each call, so characters share no controller. The two transitions
    /// test opposite values of the same flag, so one value never satisfies both.
    /// </summary>
    private static StateMachine Controller()
    {
        var controller = new StateMachine("Runner").Bool(RunParameter);
        StateLayer layer = controller.BaseLayer;
        MachineState idle = layer.State("Idle", Idle());
        MachineState run = layer.State("Run", Run());
        idle.To("Run", 0.2f).WhenBool(RunParameter, true);
        run.To("Idle", 0.2f).WhenBool(RunParameter, false);
        return controller;
    }

    /// <summary>
    /// The centre 1.1 repeats the body's height in Parts and must follow it if that changes. Here
    /// Wave gives 1.1, 1.13, 1.1, 1.07 and 1.1 at 0, 0.5, 1, 1.5 and 2.
    /// </summary>
    private static MotionClip Idle() => new MotionClip("Idle")
        .Curve("Body", "localPosition.y", Wave(1.1f, 0.03f, 2f));

    /// <summary>
    /// Opposite signs put each arm out of step with the leg on its side: at 0.125 the left arm is
    /// at 40 degrees and the left leg at -35. The body's period is half the limbs', giving two bobs
    /// to each full swing. Head and feet need no curves, as they move with their parents.
    /// </summary>
    private static MotionClip Run() => new MotionClip("Run")
        .Curve("Body", "localPosition.y", Wave(1.1f, 0.08f, 0.25f))
        .Curve("Body/Left Arm", "localEulerAngles.x", Wave(0f, 40f, 0.5f))
        .Curve("Body/Right Arm", "localEulerAngles.x", Wave(0f, -40f, 0.5f))
        .Curve("Left Leg", "localEulerAngles.x", Wave(0f, -35f, 0.5f))
        .Curve("Right Leg", "localEulerAngles.x", Wave(0f, 35f, 0.5f));

    /// <summary>One period of a sine-like swing about a centre, as a looping curve.</summary>
    private static KeyframeCurve Wave(float centre, float amplitude, float period) => new(
        new CurveKey(0f, centre),
        new CurveKey(period * 0.25f, centre + amplitude),
        new CurveKey(period * 0.5f, centre),
        new CurveKey(period * 0.75f, centre - amplitude),
        new CurveKey(period, centre));
}
