/*
 * Follows solid contacts through the journal that ContactRecorder components write while physics
 * steps run. One test takes a box from landing through sleep to being lifted away, and the other
 * makes one side's handler throw. Only objects with a recorder appear as the listener of a line,
 * so where the recorders are attached decides what the journal can show.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class TouchEventTests : PhysicsScene
{
    [Fact]
    public void A_landing_body_touches_once_stays_until_it_sleeps_and_ends_when_lifted_away()
    {
        Floor();
        RigidBody box = BoxBody(new Vector3(0f, 1f, 0f));
        var recorder = box.Owner.Attach<ContactRecorder>();
        Journal.Clear();

        PhysicsSteps(40);
        string[] landing = Journal.Take();
        Assert.Equal("Box.TouchEnter Floor", landing[0]);
        Assert.All(landing[1..], line => Assert.Equal("Box.TouchStay Floor", line));
        SolidTouch touch = recorder.Touches.Single();
        Assert.Equal(0f, touch.Point.Y, 0.02f);
        Near(Vector3.UnitY, touch.Normal, 1e-3f);
        Assert.InRange(touch.RelativeSpeed, 2f, 4f);

        // The journal is cleared only once the box sleeps, since stays are still delivered on the
        // way there.
        PhysicsSteps(60);
        Assert.True(box.IsSleeping);
        Journal.Clear();
        PhysicsSteps(20);
        Assert.Empty(Journal.Take());

        // Moving the sleeping box must yield the exit within a single step, with no stay beside
        // it.
        box.Position = new Vector3(0f, 5f, 0f);
        PhysicsSteps(1);
        Assert.Equal(new[] { "Box.TouchExit Floor" }, Journal.Take());
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_side_still_hears_of_the_touch()
    {
        Floor().Owner.Attach<ContactRecorder>();
        RigidBody box = BoxBody(new Vector3(0f, 0.505f, 0f));
        box.Owner.Attach<Thrower>();
        Journal.Clear();

        PhysicsSteps(1);

        Assert.Contains("Floor.TouchEnter Box", Journal.Entries);
        // The count of one shows that the exception was caught and logged, while the floor's line
        // shows that delivery went on past it.
        Assert.Equal(1, Logged.Count(Platform.Diagnostics.LogLevel.Exception));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTouchBegin(in SolidTouch touch) => throw new InvalidOperationException("touched");
    }
}
