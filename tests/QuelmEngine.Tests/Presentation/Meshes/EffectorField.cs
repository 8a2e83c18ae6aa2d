using System.Numerics;
using Platform;

namespace QuelmEngine.Tests.Presentation.Meshes;

/// <summary>
/// A parent whose children an effector deformer moves, and an effector object with its settings, in a headless world
/// stepped at 0.02 s a frame, so each frame runs exactly one physics step.
/// </summary>
internal sealed class EffectorField : IDisposable
{
    public const float STEP = 0.02f;

    private EffectorField(FrameworkWorld fixture, SceneObject parent, SceneObject effector, Transform[] children)
    {
        Fixture = fixture;
        Parent = parent;
        Effector = effector;
        Children = children;
    }

    public FrameworkWorld Fixture { get; }

    public SceneObject Parent { get; }

    public SceneObject Effector { get; }

    public Transform[] Children { get; }

    /// <summary>Children at local positions under a parent at the origin, a deformer on it, and the effector at the origin.</summary>
    public static EffectorField Make<T>(Action<T> deformer, Action<EffectorVal>? effector, params Vector3[] childrenAt) where T : ObjectEffectorDeformer, new() =>
        Make(deformer, effector, parent => { }, childrenAt);

    public static EffectorField Make<T>(Action<T> deformer, Action<EffectorVal>? effector, Action<SceneObject> placeParent, params Vector3[] childrenAt)
        where T : ObjectEffectorDeformer, new()
    {
        var fixture = new FrameworkWorld();
        var parent = new SceneObject("Field");
        placeParent(parent);
        var children = new Transform[childrenAt.Length];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = new SceneObject("Child " + i, parent.Transform).Transform;
            children[i].LocalPosition = childrenAt[i];
        }

        var effectorObject = new SceneObject("Effector");
        if (effector is not null)
        {
            effectorObject.Attach(effector);
        }

        parent.Attach<T>(d =>
        {
            d.Effector = effectorObject;
            deformer(d);
        });
        return new EffectorField(fixture, parent, effectorObject, children);
    }

    /// <summary>Puts the effector at each point of the path in turn and steps the frames given there.</summary>
    public void Follow((Vector3 At, int Steps)[] path)
    {
        foreach ((Vector3 at, int steps) in path)
        {
            Effector.Transform.Position = at;
            Fixture.Step(steps, STEP);
        }
    }

    public void Dispose() => Fixture.Dispose();
}
