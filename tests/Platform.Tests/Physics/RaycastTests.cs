/*
 * Casts rays at a small scene and checks which collider is reported, how far away, and with what
 * normal and point. Every table case shares one layout: Target centred at z = 5 and a unit box,
 * Behind, at z = 9. The case name picks Target's collider, layer, trigger flag or pose, and the
 * ray mask where it matters. A ray that must ignore Target therefore either reports Behind or,
 * when it is too short or has no direction, nothing. A separate test checks that a hit also names
 * the rigid body.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Physics;

public class RaycastTests : PhysicsScene
{
    /// <summary>
    /// Target's centre. A unit box here has its near face at z = 4.5, which is the distance most
    /// cases expect from the origin.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 5f);

    /// <summary>Case, ray origin, direction, maximum distance, expected collider (none for a miss), distance and normal.</summary>
    public static TheoryData<string, Vector3, Vector3, float, string?, float, Vector3> Cases => new()
    {
        { "box", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 4.5f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 4.5f, -Vector3.UnitZ },
        { "capsule side", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 4.5f, -Vector3.UnitZ },
        { "capsule top", new Vector3(0f, 5f, 5f), -Vector3.UnitY, 100f, "Target", 4f, Vector3.UnitY },
        { "mesh collider as its bounds box", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 4.5f, -Vector3.UnitZ },
        { "mover", Vector3.Zero, new Vector3(0f, 0f, 2f), float.PositiveInfinity, "Target", 4.5f, -Vector3.UnitZ },
        { "trigger skipped", Vector3.Zero, Vector3.UnitZ, 100f, "Behind", 8.5f, -Vector3.UnitZ },
        { "trigger asked for", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 4.5f, -Vector3.UnitZ },
        { "origin inside", Ahead, Vector3.UnitZ, 100f, "Behind", 3.5f, -Vector3.UnitZ },
        { "layer masked out", Vector3.Zero, Vector3.UnitZ, 100f, "Behind", 8.5f, -Vector3.UnitZ },
        { "layer 2 skipped by default", Vector3.Zero, Vector3.UnitZ, 100f, "Behind", 8.5f, -Vector3.UnitZ },
        { "zero direction", Vector3.Zero, Vector3.Zero, 100f, null, 0f, Vector3.Zero },
        { "short distance", Vector3.Zero, Vector3.UnitZ, 4f, null, 0f, Vector3.Zero },
        { "no distance", Vector3.Zero, Vector3.UnitZ, 0f, null, 0f, Vector3.Zero },
        { "moved since the last step", Vector3.Zero, Vector3.UnitZ, 100f, "Target", 2.5f, -Vector3.UnitZ },
        { "rotated box corner", new Vector3(-5f, 0f, 5f), Vector3.UnitX, 100f, "Target", 5f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_reports_the_nearest_collider_it_may_see(string scene, Vector3 origin, Vector3 direction, float maxDistance, string? expected, float distance, Vector3 normal)
    {
        var target = new SceneObject(World, "Target");
        target.Transform.Position = Ahead;
        var behind = new SceneObject(World, "Behind");
        // Centred at z = 9 with its near face at 8.5: 8.5 from the world origin, or 3.5 when the
        // ray starts at Target's centre.
        behind.Transform.Position = Ahead + new Vector3(0f, 0f, 4f);
        behind.Attach<BoxCollider>();
        uint mask = PhysicsSettings.DefaultRayMask;
        bool triggers = false;
        switch (scene)
        {
            case "sphere": target.Attach<SphereCollider>(); break;
            case "capsule side" or "capsule top": target.Attach<CapsuleCollider>(); break;
            case "mesh collider as its bounds box":
                target.Attach<MeshRenderer>(r => r.Mesh = Primitives.Sphere);
                target.Attach<MeshCollider>();
                break;
            case "mover": target.Attach<CharacterMover>(); break;
            case "trigger skipped": target.Attach<BoxCollider>(b => b.IsTrigger = true); break;
            case "trigger asked for":
                target.Attach<BoxCollider>(b => b.IsTrigger = true);
                triggers = true;
                break;
            case "layer masked out":
                target.Attach<BoxCollider>();
                target.Layer = 5;
                // Every bit set but bit 5, so only Target's layer is hidden while Behind stays
                // visible.
                mask = ~(1u << 5);
                break;
            case "layer 2 skipped by default":
                target.Attach<BoxCollider>();
                // The mask stays at the default here, so the case passes only if that default
                // leaves layer 2 out.
                target.Layer = 2;
                break;
            case "moved since the last step":
                target.Attach<BoxCollider>();
                // The step lets the world take in Target at z = 5 before it moves to z = 3. No
                // step follows the move, so the ray must find the new pose by itself: near face at
                // 3 - 0.5 = 2.5.
                World.Step(Step);
                target.Transform.Position = new Vector3(0f, 0f, 3f);
                break;
            case "rotated box corner":
                target.Attach<BoxCollider>();
                // A 45 degree turn points a vertical edge at the ray, half a diagonal from the
                // centre: 5 - 0.7071 = 4.2929. Two faces meet at that edge, and the expected
                // normal is the one of the box's own -Z face after the turn.
                target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                break;
            default: target.Attach<BoxCollider>(); break;
        }

        bool met = Physics.Raycast(origin, direction, out RayHit hit, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, met);
        // A miss has no hit data to compare. Leaving here also keeps the zero direction away from
        // the Normalize call below, which would yield NaN.
        if (expected is null)
        {
            return;
        }

        Assert.Equal(expected, hit.Collider.Owner.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Near(normal, hit.Normal, 1e-3f);
        // The mover case passes a direction of length 2 yet expects 4.5, so distances are in world
        // units and not in multiples of the direction's length.
        Near(origin + Vector3.Normalize(direction) * distance, hit.Point, 1e-3f);
    }

    [Fact]
    public void A_hit_carries_the_body_of_the_collider()
    {
        RigidBody body = BoxBody(Ahead);
        body.UseGravity = false;

        // No step has run since the body was created, so its collider must be visible to rays at
        // once.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RayHit hit));
        Assert.Same(body, hit.Body);
    }
}
