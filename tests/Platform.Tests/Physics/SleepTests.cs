/*
 * Checks when bodies fall asleep, what wakes them and that sleep leaves them exactly in place. The
 * waking test lets a box settle on a floor, requires it to be asleep, applies one disturbance
 * chosen by name and looks again ten steps later. The last test spins floating boxes to show that
 * sleep depends on the speed of the farthest point and not on the spin alone.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class SleepTests : PhysicsScene
{
    /// <summary>Each way of waking a body that fell asleep on a floor.</summary>
    public static TheoryData<string> Wakers => new()
    {
        "velocity", "position", "force", "impulse", "torque", "floor moves", "floor goes", "box dropped on it", "mover pushes into it", "trigger tugs it",
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_body_wakes(string waker)
    {
        BoxCollider floor = Floor();
        RigidBody item = BoxBody(new Vector3(0f, 0.5f, 0f), name: "Item");
        var nozzle = new SceneObject(World, "Nozzle");
        // At y = 5 with radius 1.5 the trigger reaches down to 3.5, clear of the item's top at 1,
        // so it cannot disturb the item before its own case moves it.
        nozzle.Transform.Position = new Vector3(0f, 5f, 0f);
        nozzle.Attach<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 1.5f;
        });
        nozzle.Attach<Tug>();

        PhysicsSteps(60);
        // Without this check a body that never slept would pass every case.
        Assert.True(item.IsSleeping, "the item never fell asleep");

        switch (waker)
        {
            case "velocity": item.Velocity = new Vector3(0.5f, 0f, 0f); break;
            case "position": item.Position += new Vector3(0f, 0.2f, 0f); break;
            case "force": item.AddForce(new Vector3(1f, 0f, 0f)); break;
            case "impulse": item.AddForce(new Vector3(1f, 0f, 0f), ForceKind.Impulse); break;
            case "torque": item.AddTorque(new Vector3(0f, 1f, 0f)); break;
            case "floor moves": floor.Transform.Position += new Vector3(0f, -0.1f, 0f); break;
            case "floor goes": floor.Owner.Destroy(); break;
            // Its underside starts at 1.1, 0.1 above the item. That fall takes about 0.14 s, or
            // some 7 steps, so it lands within the 10 that follow.
            case "box dropped on it": BoxBody(new Vector3(0f, 1.6f, 0f), name: "Dropped"); break;
            case "mover pushes into it":
                var character = new SceneObject(World, "Character");
                character.Transform.Position = new Vector3(-1.05f, 1f, 0f);
                // The mover's radius is 0.5, so its side is at -0.55 and the item's face at -0.5:
                // a move of 0.2 closes the 0.05 gap and presses on.
                character.Attach<CharacterMover>().Move(new Vector3(0.2f, 0f, 0f));
                break;
            // The trigger now spans y from -0.5 to 2.5 and takes in the item. The pull of 0.01 is
            // far below the item's weight of about 9.81, so waking cannot depend on lifting it.
            case "trigger tugs it": nozzle.Transform.Position = new Vector3(0f, 1f, 0f); break;
        }

        PhysicsSteps(10);
        Assert.False(item.IsSleeping, $"{waker} left the item asleep");
    }

    [Fact]
    public void A_resting_body_stays_put_while_asleep_and_nothing_touches_it()
    {
        Floor();
        RigidBody item = BoxBody(new Vector3(0f, 0.5f, 0f));
        PhysicsSteps(60);
        Vector3 rested = item.Position;

        PhysicsSteps(200);

        Assert.True(item.IsSleeping);
        // Compared without a tolerance: a sleeping body may not creep even by a rounding error.
        Assert.Equal(rested, item.Position);
    }

    /// <summary>Size of a floating box, its spin about Y, and whether it falls asleep: its ends' speed decides.</summary>
    [Theory]
    [InlineData(8f, 0.04f, false)]
    [InlineData(0.2f, 0.3f, true)]
    [InlineData(1f, 0.01f, true)]
    public void A_turning_body_sleeps_once_its_farthest_point_is_slow_whatever_its_size(float length, float spin, bool sleeps)
    {
        RigidBody body = BoxBody(Vector3.Zero, new Vector3(length, 0.1f, 0.1f));
        body.UseGravity = false;
        // Drag would slow the spin and could let the long box sleep. Its ends move at 4 × 0.04 =
        // 0.16, while the short box spins faster at 0.3 but its ends reach only 0.1 × 0.3 = 0.03.
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0f, spin, 0f);

        PhysicsSteps(60);

        Assert.Equal(sleeps, body.IsSleeping);
    }

    /// <summary>Pulls whatever stays inside its trigger towards it, as a nozzle does.</summary>
    private sealed class Tug : Component
    {
        /// <summary>
        /// Colliders without a body are passed over.
        /// </summary>
        protected internal override void OnOverlapStay(Collider other) => other.Body?.AddForce(new Vector3(0f, 0.01f, 0f));
    }
}
