using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Bodies turn and roll as solids of their own shape and mass.</summary>
public class SolidBodyTests : PhysicsScene
{
    private const float Pi = MathF.PI;

    /// <summary>Shape, mass, the axis a unit torque impulse turns it about, and the solid's inertia about that axis.</summary>
    public static TheoryData<string, float, Vector3, float> Inertias => new()
    {
        // A 1 × 2 × 3 box: m/12 · (the other two sizes squared).
        { "box", 2f, Vector3.UnitX, 2f / 12f * (4f + 9f) },
        { "box", 2f, Vector3.UnitZ, 2f / 12f * (1f + 4f) },
        // A ball of radius 0.5: 2/5 · m · r², not the hollow shell's 2/3.
        { "sphere", 3f, Vector3.UnitY, 0.4f * 3f * 0.25f },
        // A capsule of radius 0.5 and height 2: a unit cylinder with 0.6 of the mass and two half balls with 0.4,
        // 0.6 · r²/2 + 0.4 · 2/5 · r² along Y; across, 0.6 · (r²/4 + 1/12) + 0.4 · (2/5 · r² + 1/4 + 3/8 · r).
        { "capsule", 1f, Vector3.UnitY, 0.115f },
        { "capsule", 1f, Vector3.UnitX, 0.3025f },
    };

    [Theory]
    [MemberData(nameof(Inertias))]
    public void A_torque_impulse_turns_a_body_by_the_inertia_of_a_solid_of_its_shape(string shape, float mass, Vector3 axis, float inertia)
    {
        var item = new SceneObject(World, shape);
        switch (shape)
        {
            case "box": item.Attach<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 3f)); break;
            case "sphere": item.Attach<SphereCollider>(s => s.Radius = 0.5f); break;
            default:
                item.Attach<CapsuleCollider>(c =>
                {
                    c.Radius = 0.5f;
                    c.Height = 2f;
                });
                break;
        }

        // A trigger weighs nothing: the wide one here must not change how the body turns.
        item.Attach<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 3f;
        });
        RigidBody body = item.Attach<RigidBody>(b => b.Mass = mass);
        body.UseGravity = false;
        body.AngularDrag = 0f;

        body.AddTorque(axis, ForceKind.Impulse);

        Near(axis / inertia, body.AngularVelocity, 1e-3f / inertia);
    }

    [Theory]
    [InlineData(0.5f, 1f, 20f)]
    [InlineData(0.2f, 4f, 20f)]
    [InlineData(0.5f, 1f, 30f)]
    public void A_ball_rolls_down_a_slope_at_five_sevenths_of_g_sin_theta(float radius, float mass, float degrees)
    {
        float angle = degrees * Pi / 180f;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        BoxCollider slope = Floor(60f, Vector3.Zero, tilt, "Slope");
        slope.Material = new PhysicsMaterial("Grip") { Friction = 1f };
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt), downhill = Vector3.Transform(-Vector3.UnitX, tilt);
        RigidBody ball = SphereBody(up * (0.5f + radius), radius);
        ball.Mass = mass;
        ball.AngularDrag = 0f;
        PhysicsSteps(5);
        Vector3 start = ball.Position;
        float startSpeed = Vector3.Dot(ball.Velocity, downhill);

        const float seconds = 1.5f;
        PhysicsSteps((int)(seconds / Step));

        float expected = 5f / 7f * 9.81f * MathF.Sin(angle);
        float acceleration = (Vector3.Dot(ball.Velocity, downhill) - startSpeed) / seconds;
        Assert.InRange(acceleration, expected * 0.95f, expected * 1.05f);
        float travelled = Vector3.Dot(ball.Position - start, downhill);
        float along = startSpeed * seconds + 0.5f * expected * seconds * seconds;
        Assert.InRange(travelled, along * 0.95f, along * 1.05f);
    }
}
