using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class SolverTests : PhysicsScene
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_floor_within_the_slop_and_sleeps(string shape)
    {
        Floor();
        RigidBody body = shape switch
        {
            "box" => BoxBody(new Vector3(0f, 2f, 0f)),
            "sphere" => SphereBody(new Vector3(0f, 2f, 0f)),
            _ => CapsuleBody(new Vector3(0f, 2f, 0f)),
        };

        PhysicsSteps(250);

        float bottom = body.Owner.Get<Collider>()!.WorldBounds.Min.Y;
        Assert.InRange(bottom, -0.01f, 0.01f);
        Assert.True(body.IsSleeping, $"{shape} still awake at speed {body.Speed}");
    }

    [Fact]
    public void A_stack_of_five_boxes_stands_still_for_ten_seconds()
    {
        Floor();
        var boxes = new RigidBody[5];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = BoxBody(new Vector3(0f, 0.5f + i * 1.001f, 0f), name: "Box" + i);
        }

        PhysicsSteps(500);

        for (int i = 0; i < boxes.Length; i++)
        {
            Near(new Vector3(0f, 0.5f + i, 0f), boxes[i].Position, 0.05f);
        }
    }
}
