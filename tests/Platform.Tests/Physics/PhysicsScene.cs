/*
 * Builds the objects that physics tests need inside the world supplied by the base test class.
 * Each builder creates a named scene object, places it, attaches a collider and, for loose bodies,
 * a rigid body, then returns the component a test works with. Nothing moves until the test
 * advances the world with PhysicsSteps. ContactRecorder can be attached to an object to turn
 * physics callbacks into journal lines, and it keeps the full touch and mover hit data for closer
 * checks.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

/// <summary>Builders for small physics scenes: static slabs, loose bodies and a contact recorder.</summary>
public abstract class PhysicsScene : WorldTest
{
    /// <summary>
    /// Seconds per step, so 50 steps simulate one second; step counts and time limits in the tests
    /// rest on this value.
    /// </summary>
    protected const float Step = 0.02f;

    protected PhysicsScene(WorldOptions? options = null) : base(options)
    {
    }

    protected PhysicsWorld Physics => World.Physics;

    /// <summary>A static box whose top face is at y = 0 unless placed otherwise.</summary>
    protected BoxCollider Floor(float size = 40f, Vector3? center = null, Quaternion? rotation = null, string name = "Floor")
    {
        var floor = new SceneObject(World, name);
        // The slab is 1 thick, so a centre at y = -0.5 puts its top face at 0. A caller that
        // passes its own centre must allow for that half thickness, and for any rotation.
        floor.Transform.Position = center ?? new Vector3(0f, -0.5f, 0f);
        floor.Transform.Rotation = rotation ?? Quaternion.Identity;
        return floor.Attach<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
    }

    protected BoxCollider Wall(Vector3 center, Vector3 size, string name = "Wall")
    {
        var wall = new SceneObject(World, name);
        wall.Transform.Position = center;
        return wall.Attach<BoxCollider>(b => b.Size = size);
    }

    protected RigidBody BoxBody(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var box = new SceneObject(World, name);
        box.Transform.Position = position;
        box.Attach<BoxCollider>(b => b.Size = size ?? Vector3.One);
        return box.Attach<RigidBody>(b => b.Mass = mass);
    }

    protected RigidBody SphereBody(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var ball = new SceneObject(World, name);
        ball.Transform.Position = position;
        ball.Attach<SphereCollider>(s => s.Radius = radius);
        return ball.Attach<RigidBody>();
    }

    protected RigidBody CapsuleBody(Vector3 position, float radius = 0.3f, float height = 1.2f, string name = "Capsule")
    {
        var capsule = new SceneObject(World, name);
        capsule.Transform.Position = position;
        capsule.Attach<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
        });
        return capsule.Attach<RigidBody>();
    }

    /// <summary>Runs whole physics steps, one frame each.</summary>
    protected void PhysicsSteps(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            World.Step(Step);
        }
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the whole error rather than each
    /// component, and a distance equal to the tolerance passes.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}

/// <summary>Notes every overlap, touch and mover hit it receives as "Object.Kind Other".</summary>
public class ContactRecorder : Component
{
    /// <summary>
    /// Touches gains an entry only when a touch begins; stays and ends go to the journal alone.
    /// </summary>
    public readonly List<SolidTouch> Touches = new();
    public readonly List<MoverHit> Hits = new();
    public Action<ContactRecorder, MoverHit>? WhenHit;
    public Action<ContactRecorder, Collider>? WhenOverlapBegin;

    /// <summary>A trigger on the other side is marked with a tilde.</summary>
    private void Note(string kind, Collider other) => Journal.Add($"{Owner.Name}.{kind} {(other.IsTrigger ? "~" : "")}{other.Owner.Name}");

    protected internal override void OnOverlapBegin(Collider other)
    {
        // The journal line is written before the callback runs, so whatever the callback causes is
        // logged after the event that caused it.
        Note("Enter", other);
        WhenOverlapBegin?.Invoke(this, other);
    }

    protected internal override void OnOverlapStay(Collider other) => Note("Stay", other);

    protected internal override void OnOverlapEnd(Collider other) => Note("Exit", other);

    protected internal override void OnTouchBegin(in SolidTouch touch)
    {
        Note("TouchEnter", touch.Other);
        Touches.Add(touch);
    }

    protected internal override void OnTouchStay(in SolidTouch touch) => Note("TouchStay", touch.Other);

    protected internal override void OnTouchEnd(in SolidTouch touch) => Note("TouchExit", touch.Other);

    protected internal override void OnMoverHit(in MoverHit hit)
    {
        Note("Hit", hit.Collider);
        // The hit is stored before WhenHit runs, so a callback that reads Hits already finds the
        // current one last.
        Hits.Add(hit);
        WhenHit?.Invoke(this, hit);
    }
}
