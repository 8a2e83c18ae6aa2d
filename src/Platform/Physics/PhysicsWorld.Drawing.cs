using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Bodies drawn between steps: their motion over each step is noted, and for the frame's drawing alone their
/// transforms show the pose between their last two steps; the simulated pose is back before any script runs.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _drawnBetweenSteps = new();
    private bool _showingDrawnPoses;
    private bool _placingForDrawing;

    internal void InterpolationChanged(RigidBody body)
    {
        if (!body.IsInWorld)
        {
            return;
        }

        body.Motion = default;
        if (body.DrawInterpolated)
        {
            InsertById(_drawnBetweenSteps, body);
        }
        else
        {
            _drawnBetweenSteps.Remove(body);
        }
    }

    /// <summary>Called before each step's physics-step hooks, so moves made in them count as the step's motion.</summary>
    internal void BeginStep()
    {
        foreach (RigidBody body in _drawnBetweenSteps)
        {
            body.Motion.Begin(body.Transform);
        }
    }

    private void EndStep()
    {
        foreach (RigidBody body in _drawnBetweenSteps)
        {
            body.Motion.End(body.Transform);
        }
    }

    /// <summary>Places each body drawn between steps at its drawn pose, by how far the frame is into the next step.</summary>
    internal void ShowDrawnPoses(float stepFraction)
    {
        if (_showingDrawnPoses)
        {
            return;
        }

        _showingDrawnPoses = true;
        _placingForDrawing = true;
        try
        {
            foreach (RigidBody body in _drawnBetweenSteps)
            {
                Transform t = body.Transform;
                if (!body.Motion.Drawn(t, stepFraction, out Vector3 position, out Quaternion rotation))
                {
                    continue;
                }

                body.SimulatedLocalPosition = t.LocalPosition;
                body.SimulatedLocalRotation = t.LocalRotation;
                body.ShowsDrawnPose = true;
                t.SetLocalPlacement(position, rotation, t.LocalScale);
            }
        }
        finally
        {
            _placingForDrawing = false;
        }
    }

    /// <summary>Puts back the simulated poses, exactly as they were.</summary>
    internal void ShowSimulatedPoses()
    {
        if (!_showingDrawnPoses)
        {
            return;
        }

        _showingDrawnPoses = false;
        _placingForDrawing = true;
        try
        {
            foreach (RigidBody body in _drawnBetweenSteps)
            {
                if (body.ShowsDrawnPose)
                {
                    body.ShowsDrawnPose = false;
                    Transform t = body.Transform;
                    t.SetLocalPlacement(body.SimulatedLocalPosition, body.SimulatedLocalRotation, t.LocalScale);
                    MarkPlacementsFresh(t);
                }
            }
        }
        finally
        {
            _placingForDrawing = false;
        }
    }

    /// <summary>
    /// Reads the watched placements of a hierarchy, so each is fresh again as before the drawing and the next move by
    /// code is reported: a placement left stale reports nothing until it is read.
    /// </summary>
    private static void MarkPlacementsFresh(Transform transform)
    {
        if (transform.Watcher is not null)
        {
            _ = transform.LocalToWorld;
        }

        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkPlacementsFresh(children[i]);
        }
    }

    /// <summary>Where a body is drawn this frame, in world space: its simulated pose unless it is drawn between steps.</summary>
    internal void DrawnPose(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        Transform t = body.Transform;
        if (body.ShowsDrawnPose || !body.DrawInterpolated || !body.IsInWorld
            || !body.Motion.Drawn(t, _world.StepFraction, out Vector3 local, out Quaternion localRotation))
        {
            position = t.Position;
            rotation = t.Rotation;
            return;
        }

        Transform? parent = t.Parent;
        position = parent is null ? local : parent.LocalToWorldPoint(local);
        rotation = parent is null ? localRotation : parent.Rotation * localRotation;
    }
}
