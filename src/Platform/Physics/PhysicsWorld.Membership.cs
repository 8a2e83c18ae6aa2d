/*
 * Keeps colliders and bodies in lists sorted by id and turns transform changes into rebuilt
 * shapes. A transform that carries a collider or body gets one shared PoseWatch; PoseChanged
 * queues it in _stale, and Refresh drains that queue, rebuilding shapes, updating the grid and
 * waking bodies. Changes of membership or mass set _ownershipStale, so ownership and mass are
 * worked out once at the next Refresh, however many changes came before. Code that relies on
 * shapes, AttachedBody or body indices has to call Refresh first.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Who is in the physics world, which body owns which collider, and keeping shapes in step with moved transforms.</summary>
public sealed partial class PhysicsWorld
{
    // Membership.

    internal void Add(Collider collider)
    {
        if (collider.IsInWorld)
        {
            return;
        }

        InsertById(_colliders, collider);
        collider.IsInWorld = true;
        collider.Watch = WatchFor(collider.Transform);
        collider.Watch.Colliders.Add(collider);
        collider.Shape = collider.BuildShape();
        _grid.Moved(collider);
        _broadPhase.MarkMembershipChanged();
        // AttachedBody is not settled here: it waits for the next Refresh, so adding many
        // colliders resolves ownership once.
        _ownershipStale = true;
    }

    internal void Remove(Collider collider)
    {
        if (!collider.IsInWorld)
        {
            return;
        }

        _colliders.Remove(collider);
        _grid.Remove(collider);
        collider.IsInWorld = false;
        collider.Presence++;
        if (collider.Watch is { } watch)
        {
            watch.Colliders.Remove(collider);
            ReleaseWatch(watch);
            collider.Watch = null;
        }

        // Uses the last built shape, to reach sleepers that may have rested on this collider. The
        // collider is already out of the world, so WakeAround does not count it as part of its own
        // body.
        WakeAround(collider.Shape.Min, collider.Shape.Max);
        _broadPhase.MarkMembershipChanged();
        _ownershipStale = true;
    }

    internal void Add(RigidBody body)
    {
        if (body.IsInWorld)
        {
            return;
        }

        InsertById(_bodies, body);
        body.IsInWorld = true;
        body.Motion = default;
        if (body.DrawInterpolated)
        {
            InsertById(_drawnBetweenSteps, body);
        }

        body.Watch = WatchFor(body.Transform);
        body.Watch.Body = body;
        body.WakeUp();
        _ownershipStale = true;
    }

    internal void Remove(RigidBody body)
    {
        if (!body.IsInWorld)
        {
            return;
        }

        _bodies.Remove(body);
        _drawnBetweenSteps.Remove(body);
        body.IsInWorld = false;
        if (body.Watch is { } watch)
        {
            // The watch may be shared with colliders on the same transform, so only the body's
            // part is cleared before ReleaseWatch checks whether anything is left.
            watch.Body = null;
            ReleaseWatch(watch);
            body.Watch = null;
        }

        _ownershipStale = true;
    }

    internal void ShapeChanged(Collider collider)
    {
        if (collider.IsInWorld)
        {
            collider.Shape = collider.BuildShape();
            _grid.Moved(collider);
            // The new shape also affects the owning body's mass, which ResolveOwnership computes
            // again for the bodies.
            _ownershipStale = true;
        }
    }

    internal void MassChanged(RigidBody body)
    {
        if (body.IsInWorld)
        {
            _ownershipStale = true;
        }
    }

    internal void KinematicChanged(RigidBody body)
    {
        if (body.IsInWorld)
        {
            // Takes the current pose now, so the next FollowKinematics measures movement from here
            // and not from an older centre of mass, which would show up as a false velocity.
            BodyMass.ReadPose(body);
            body.WakeUp();
            _ownershipStale = true;
        }
    }

    internal void PoseChanged(PoseWatch watch)
    {
        if (_placingForDrawing)
        {
            // Drawn poses come and go around the drawing and are put back exactly: the shapes keep the simulated pose.
            return;
        }

        // Transforms placed by WriteBack still need their shapes rebuilt, but must not count as
        // teleports, which would wake neighbours and recompute the body on every step.
        if (!_writingBack)
        {
            watch.MovedByCode = true;
        }

        if (!watch.Queued)
        {
            watch.Queued = true;
            _stale.Add(watch);
        }
    }

    /// <summary>Brings every moved collider and teleported body up to date; cheap when nothing moved.</summary>
    internal void Refresh()
    {
        // Comes before the queue, because the loop below reads AttachedBody to decide whether a
        // moved collider should wake its surroundings.
        if (_ownershipStale)
        {
            _ownershipStale = false;
            ResolveOwnership();
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            PoseWatch watch = _stale[i];
            watch.Queued = false;
            bool byCode = watch.MovedByCode;
            watch.MovedByCode = false;
            foreach (Collider collider in watch.Colliders)
            {
                Vector3 oldMin = collider.Shape.Min, oldMax = collider.Shape.Max;
                collider.Shape = collider.BuildShape();
                _grid.Moved(collider);
                if (byCode)
                {
                    // Stamped with the index of the step about to run, or running, which is what
                    // MovesNow compares against.
                    collider.MovedOnStep = _stepIndex;
                    // Covers the old and new boxes together: a platform moved from x 0..1 to x
                    // 5..6 wakes sleepers anywhere along x 0..6.
                    if (collider.AttachedBody is not { IsDynamic: true } && !collider.IsTrigger)
                    {
                        // Whatever rested on or against it may have lost its support.
                        WakeAround(Vector3.Min(oldMin, collider.Shape.Min), Vector3.Max(oldMax, collider.Shape.Max));
                    }
                }
            }

            // Reading the placement marks it fresh, so the next change is reported again.
            _ = watch.Transform.LocalToWorld;
            // A kinematic body reads its pose at the step, where the change gives its velocity.
            if (byCode && watch.Body is { IsInWorld: true, IsDynamic: true } body)
            {
                // Held back until the whole queue is done, since the body's other colliders may
                // sit on child transforms whose watches come later.
                _teleported.Add(body);
            }
        }

        _stale.Clear();
        foreach (RigidBody body in _teleported)
        {
            BodyMass.Compute(body);
            body.WakeUp();
        }

        _teleported.Clear();
    }

    // Ownership and mass.

    private void ResolveOwnership()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Colliders.Clear();
            // The index is the body's place in _bodies; the solver's slots and the touching-body
            // list use it during a step.
            _bodies[i].Index = i;
        }

        foreach (Collider collider in _colliders)
        {
            collider.AttachedBody = collider.IsMover ? null : OwningBody(collider.Transform);
            collider.AttachedBody?.Colliders.Add(collider);
        }

        foreach (RigidBody body in _bodies)
        {
            BodyMass.Compute(body);
        }
    }

    /// <summary>
    /// Climbs from the collider's own transform to the root and takes the nearest body that is in
    /// the world; a body outside it is passed over and the climb goes on.
    /// </summary>
    private static RigidBody? OwningBody(Transform transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<RigidBody>() is { IsInWorld: true } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>
    /// Tests the colliders of sleeping bodies against the box grown by ContactMargin, so a sleeper
    /// resting with a slight gap is still found. One hit is enough to wake a body.
    /// </summary>
    private void WakeAround(Vector3 min, Vector3 max)
    {
        var around = Maths.Bounds.FromMinMax(min - new Vector3(ContactMargin), max + new Vector3(ContactMargin));
        foreach (RigidBody body in _bodies)
        {
            if (!body.IsSleeping)
            {
                continue;
            }

            foreach (Collider collider in body.Colliders)
            {
                if (collider.IsInWorld && around.Intersects(collider.Shape.Bounds))
                {
                    body.WakeUp();
                    break;
                }
            }
        }
    }

    private PoseWatch WatchFor(Transform transform)
    {
        if (transform.Watcher is PoseWatch watch && watch.Physics == this)
        {
            return watch;
        }

        watch = new PoseWatch(this, transform);
        transform.Watcher = watch;
        // Reading the placement marks it fresh; without this the first move after the watch is
        // attached might go unreported.
        _ = transform.LocalToWorld;
        return watch;
    }

    private static void ReleaseWatch(PoseWatch watch)
    {
        // The second test leaves alone a watcher that has since replaced this one on the
        // transform.
        if (watch.IsEmpty && watch.Transform.Watcher == watch)
        {
            watch.Transform.Watcher = null;
        }
    }

    /// <summary>
    /// Binary search for the first id not below the item's, which keeps the list in id order even
    /// when an older object is added late. With ids 2, 5, 9, item 7 moves lo to 2 and is inserted
    /// before 9.
    /// </summary>
    private static void InsertById<T>(List<T> list, T item) where T : EngineObject
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Id < item.Id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, item);
    }
}
