using System.Numerics;
using Platform;
using Platform.Maths;

namespace Game;

/// <summary>
/// Moves its object along a <see cref="SimplePath"/> at <see cref="speed"/> units per second while playing, turning it
/// to face the path's forward direction (also while going back). What happens at an end is the playback mode's;
/// <see cref="onComplete"/> fires every frame the walk ends off the path, so a mode that stays there fires it again.
/// </summary>
public sealed class SimpleTraverser : Component
{
    public enum PlaybackMode
    {
        Manual = 0,
        Single = 1,
        Reverse = 2,
        Loop = 3,
        PingPong = 4,
        PingPongLoop = 5,
    }

    public PlaybackMode mode = PlaybackMode.Single;
    public SimplePath? path;
    public int pathIndex;
    public float pathDist;
    public float speed = 1f;
    public float rotationSpeed;
    public bool autoPlay;
    public Action? onComplete;
    public bool isPlaying;
    public bool reverse;

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    public void WarpToStart()
    {
        pathIndex = 0;
        pathDist = 0f;
        Transform.Position = path!.Traverse(0, 0f, 0f).position;
    }

    public void WarpToEnd()
    {
        pathIndex = path!.distances.Count - 1;
        pathDist = path.distances[pathIndex];
        Transform.Position = path.Traverse(pathIndex, pathDist, 0f).position;
    }

    public void Traverse()
    {
        float sign = reverse ? -1f : 1f;
        float dt = World.Time.Delta;
        PathTraversal r = path!.Traverse(pathIndex, pathDist + sign * speed * dt);

        Vector3 facing = VectorMath.SafeNormalize(r.position - Transform.Position) * sign;
        Transform.Position = r.position;
        Quaternion look = Rotations.LookRotation(facing, Vector3.UnitY, Transform.Rotation);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, look, rotationSpeed * dt);

        pathIndex = r.index;
        pathDist = r.distance;
        if (!r.done)
        {
            return;
        }

        switch (mode)
        {
            case PlaybackMode.Single:
                isPlaying = false;
                break;
            case PlaybackMode.Loop:
                WarpToStart();
                break;
            case PlaybackMode.PingPong:
                isPlaying = false;
                reverse = !reverse;
                break;
            case PlaybackMode.PingPongLoop:
                reverse = !reverse;
                break;
        }

        onComplete?.Invoke();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        isPlaying = autoPlay;
        if (mode == PlaybackMode.Reverse)
        {
            WarpToEnd();
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (isPlaying)
        {
            Traverse();
        }
    }
}
