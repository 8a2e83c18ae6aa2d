using System.Numerics;
using Platform.Physics;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class MoverTests : PhysicsScene
{
    /// <summary>Standing height of the capsule's centre on the floor: half its height plus the skin.</summary>
    private const float Standing = 1.02f;

    private CharacterMover Character(Vector3 position, string name = "Character")
    {
        var character = new SceneObject(World, name);
        character.Transform.Position = position;
        character.Attach<ContactRecorder>();
        return character.Attach<CharacterMover>();
    }

    /// <summary>Posts far off: they fill more of the query grid's cells than a move spans, as any real level does.</summary>
    private void FarPosts()
    {
        for (int i = 0; i < 60; i++)
        {
            Wall(new Vector3(40f + i % 10 * 4f, 1f, -30f + i / 10 * 4f), new Vector3(0.3f, 2f, 0.3f), "Post");
        }
    }

    private static Quaternion Tilt(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>Case, start, displacement, expected end, tolerance, expected grounded.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, bool> Moves => new()
    {
        { "clamped step move on a flat floor", new Vector3(0f, 3f, 0f), new Vector3(0.2f, -7.99f, 0f), new Vector3(0.2f, Standing, 0f), 0.005f, true },
        { "gravity step onto the floor", new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, -9.81f, 0f), new Vector3(0.2f, Standing, 0f), 0.005f, true },
        { "eight units against a thin wall", new Vector3(0f, Standing, 0f), new Vector3(8f, 0f, 0f), new Vector3(3f - 0.05f - 0.5f - 0.02f, Standing, 0f), 0.005f, false },
        { "corner slides along both walls", new Vector3(0f, Standing, 0f), new Vector3(5f, 0f, 4f), new Vector3(1.48f, Standing, 1.48f), 0.01f, false },
        { "down onto a thirty degree slope", new Vector3(0f, 3f, 0f), new Vector3(0f, -3f, 0f), new Vector3(0f, 1.02f / MathF.Cos(MathF.PI / 6f) + 0.5f, 0f), 0.005f, true },
        { "down onto a sixty degree slope", new Vector3(0f, 4f, 0f), new Vector3(0f, -3f, 0f), new Vector3(float.NaN, float.NaN, 0f), 0f, false },
        { "own hierarchy ignored", new Vector3(0f, Standing, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, Standing, 0f), 1e-4f, false },
        { "zero move", new Vector3(0f, 5f, 0f), Vector3.Zero, new Vector3(0f, 5f, 0f), 0f, false },
        { "pushed out of a box that moved into it", new Vector3(0f, Standing, 0f), new Vector3(0f, -0.1f, 0f), new Vector3(-0.51f, Standing, 0f), 0.005f, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_sweeps_and_slides(string scene, Vector3 start, Vector3 displacement, Vector3 end, float tolerance, bool grounded)
    {
        switch (scene)
        {
            case "eight units against a thin wall":
                Floor();
                Wall(new Vector3(3f, 1f, 0f), new Vector3(0.1f, 4f, 4f));
                break;
            case "corner slides along both walls":
                Floor();
                Wall(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 4f, 10f), "East");
                Wall(new Vector3(0f, 1f, 2.5f), new Vector3(10f, 4f, 1f), "North");
                break;
            // The slab's top face passes half a unit above the origin, along its tilted normal.
            case "down onto a thirty degree slope": Floor(20f, Vector3.Zero, Tilt(30f)); break;
            case "down onto a sixty degree slope": Floor(20f, Vector3.Zero, Tilt(60f)); break;
            case "own hierarchy ignored": Floor(); break;
            case "pushed out of a box that moved into it":
                Floor();
                Wall(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 2f), "Crate");
                break;
            default: Floor(); break;
        }

        CharacterMover mover = Character(start);
        if (scene == "own hierarchy ignored")
        {
            var bag = new SceneObject(World, "Bag", mover.Transform);
            bag.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            bag.Attach<BoxCollider>();
            bag.Attach<RigidBody>(b => b.IsKinematic = true);
        }

        mover.Move(displacement);

        Vector3 at = mover.Transform.Position;
        if (float.IsNaN(end.X))
        {
            // A steep slope is a wall: the capsule stops on it without counting as standing.
            Assert.True(at.Y > 1.2f, $"sank to {at}");
        }
        else
        {
            Near(end, at, tolerance);
        }

        Assert.Equal(grounded, mover.IsGrounded);
    }

    /// <summary>Slope angle, push per move, whether the mover ends up on the slope rather than at its foot.</summary>
    public static TheoryData<float, Vector3, bool> SlopePushes => new()
    {
        { 30f, new Vector3(0.2f, -0.2f, 0f), true },
        { 30f, new Vector3(0.2f, 0f, 0f), true },
        { 50f, new Vector3(0.2f, -0.2f, 0f), false },
        { 50f, new Vector3(0.2f, 0f, 0f), false },
        { 60f, new Vector3(0.2f, -0.2f, 0f), false },
        { 60f, new Vector3(0.2f, 0f, 0f), false },
        { 60f, new Vector3(0.2f, 0f, 0.1f), false },
    };

    [Theory]
    [MemberData(nameof(SlopePushes))]
    public void Walking_into_a_slope_climbs_it_only_within_the_slope_limit_pushed_level_or_down(float degrees, Vector3 push, bool climbs)
    {
        // The slope rises towards +X from x = 1.
        Floor();
        Floor(20f, new Vector3(1f + 10f * MathF.Cos(degrees * MathF.PI / 180f), 10f * MathF.Sin(degrees * MathF.PI / 180f) - 0.5f, 0f), Tilt(degrees), "Slope");
        CharacterMover mover = Character(new Vector3(0f, Standing, 0f));

        for (int i = 0; i < 20; i++)
        {
            mover.Move(push);
        }

        Vector3 at = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(at.Y > Standing + 0.5f, $"stayed at {at}");
        }
        else
        {
            // At the foot: the bottom sphere resting against the face, not a hair higher than standing on the floor.
            Assert.Equal(Standing, at.Y, 0.01f);
            Assert.InRange(at.X, 0f, 1f);
        }
    }

    /// <summary>Ledge height, step height (none: the default), whether the mover ends up on top of the ledge.</summary>
    public static TheoryData<float, float?, bool> Ledges => new()
    {
        { 0.1f, null, true },
        { 0.3f, null, true },
        { 0.35f, null, false },
        { 0.45f, null, false },
        { 0.7f, null, false },
        { 0.15f, 0.1f, false },
        { 0.4f, 0.45f, true },
    };

    [Theory]
    [MemberData(nameof(Ledges))]
    public void A_ledge_at_or_below_the_step_height_is_climbed_and_a_higher_one_blocks(float ledge, float? stepHeight, bool climbs)
    {
        Floor();
        Wall(new Vector3(3f, ledge * 0.5f, 0f), new Vector3(2f, ledge, 4f), "Ledge");
        CharacterMover mover = Character(new Vector3(0f, Standing, 0f));
        Assert.Equal(0.3f, mover.StepHeight);
        if (stepHeight is { } height)
        {
            mover.StepHeight = height;
        }

        foreach (Vector3 push in new[] { new Vector3(0.1f, 0f, 0f), new Vector3(0.1f, -0.2f, 0f) })
        {
            mover.Transform.Position = new Vector3(0f, Standing, 0f);
            for (int i = 0; i < 40; i++)
            {
                mover.Move(push);
            }

            Vector3 at = mover.Transform.Position;
            if (climbs)
            {
                Assert.True(at.X > 2.5f, $"pushed by {push}: stopped at {at}");
                Assert.Equal(Standing + ledge, at.Y, 0.01f);
            }
            else
            {
                // Against the edge: the round bottom touches it short of the face by more the lower it is.
                Assert.InRange(at.X, 1.45f, 1.7f);
                Assert.Equal(Standing, at.Y, 0.01f);
            }
        }
    }

    /// <summary>
    /// Ledge height, the push after reaching it (gravity included), how far above standing it starts hung on the edge
    /// (none: not hung), whether the push leaves the ledge.
    /// </summary>
    public static TheoryData<float, Vector3, float?, bool> PushesAtALedge => new()
    {
        { 0.35f, new Vector3(-0.1f, -0.2f, 0f), null, true },
        { 0.5f, new Vector3(-0.1f, -0.2f, 0f), null, true },
        { 0.5f, new Vector3(0f, -0.2f, 0.1f), null, true },
        { 0.5f, new Vector3(-0.05f, -7.99f, 0.08f), 0.006f, true },
        { 0.5f, new Vector3(0f, -7.99f, 0.1f), 0.006f, true },
        // So slight a lean that the contact reads as the ledge's face rather than its edge.
        { 0.5f, new Vector3(-0.05f, -7.99f, 0.08f), 0.0004f, true },
        { 0.35f, new Vector3(0.3f, -0.05f, 0f), 0.006f, false },
        { 0.7f, new Vector3(-0.1f, -0.2f, 0f), null, true },
    };

    [Theory]
    [MemberData(nameof(PushesAtALedge))]
    public void A_mover_at_a_ledge_above_its_step_height_walks_away_or_along_it_with_gravity_pulling_and_never_climbs_it(float ledge, Vector3 push, float? hung, bool leaves)
    {
        // Below the round bottom's middle the edge touches the sphere on a normal leaning up a little.
        Floor();
        Wall(new Vector3(3f, ledge * 0.5f, 0f), new Vector3(2f, ledge, 4f), "Ledge");
        CharacterMover mover = Character(new Vector3(0f, Standing, 0f));
        for (int i = 0; i < 40; i++)
        {
            mover.Move(new Vector3(0.1f, -0.2f, 0f));
        }

        if (hung is { } lift)
        {
            // A hair above the floor and inside the skin of the edge, as a cleaner can end up after riding over an item.
            float below = Standing - 1f + 0.5f + lift - ledge;
            mover.Transform.Position = new Vector3(2f - MathF.Sqrt(0.5003f * 0.5003f - below * below), Standing + lift, 0f);
        }

        Vector3 against = mover.Transform.Position;
        for (int i = 0; i < 10; i++)
        {
            mover.Move(push);
        }

        Vector3 at = mover.Transform.Position;
        Assert.True(at.Y <= against.Y + 1e-3f && at.X <= against.X + 1e-3f, $"pushed by {push}: climbed from {against} to {at}");
        var level = new Vector3(push.X, 0f, push.Z);
        if (leaves)
        {
            Assert.True(Vector3.Dot(at - against, Vector3.Normalize(level)) > 0.5f * 10f * level.Length(), $"pushed by {push}: from {against} only to {at}");
            Assert.Equal(Standing, at.Y, 0.01f);
        }
    }

    /// <summary>What changes between a first move and the next, and where the next 8-unit move along +X ends.</summary>
    public static TheoryData<string, float> ChangesBetweenMoves => new()
    {
        { "a wall moved into the way", 2.43f },
        { "a long wall moved into the way", 2.43f },
        { "a wall added in the way", 2.43f },
        { "a clone left where its source stood, the source switched off", 2.43f },
        { "the wall in the way switched off", 8f },
        { "a box carried into the way by physics steps", 2.18f },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenMoves))]
    public void A_move_meets_the_colliders_where_they_are_now_however_they_got_there(string change, float endX)
    {
        Floor(200f);
        FarPosts();
        CharacterMover mover = Character(new Vector3(0f, Standing, 0f));
        BoxCollider far = Wall(new Vector3(60f, 1f, 0f), new Vector3(0.1f, 2f, 4f), "Far");
        BoxCollider longWall = Wall(new Vector3(60f, 1f, 20f), new Vector3(0.1f, 2f, 40f), "Long");
        BoxCollider near = Wall(new Vector3(3f, 1f, 0f), new Vector3(0.1f, 2f, 4f), "Near");
        near.Enabled = change is "the wall in the way switched off" or "a clone left where its source stood, the source switched off";
        RigidBody? box = change == "a box carried into the way by physics steps" ? BoxBody(new Vector3(3f, 1f, -16f), new Vector3(0.6f, 1f, 1f)) : null;
        // The first move files every collider where it stood then.
        mover.Move(new Vector3(0f, -0.01f, 0f));

        switch (change)
        {
            case "a wall moved into the way": far.Transform.Position = new Vector3(3f, 1f, 0f); break;
            case "a long wall moved into the way": longWall.Transform.Position = new Vector3(3f, 1f, 0f); break;
            case "a wall added in the way": Wall(new Vector3(3f, 1f, 0f), new Vector3(0.1f, 2f, 4f), "Added"); break;
            case "a clone left where its source stood, the source switched off":
                World.Clone(near.Owner);
                near.Enabled = false;
                break;
            case "the wall in the way switched off": near.Enabled = false; break;
            case "a box carried into the way by physics steps":
                // Floating free of the floor, it crosses 16 units of cells, farther than the move reaches, in 80 steps.
                box!.UseGravity = false;
                box.Velocity = new Vector3(0f, 0f, 10f);
                PhysicsSteps(80);
                box.Velocity = Vector3.Zero;
                Assert.Equal(0f, box.Position.Z, 0.01f);
                break;
        }

        mover.Move(new Vector3(8f, 0f, 0f));

        Assert.Equal(endX, mover.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void Pushing_out_of_two_boxes_at_once_does_not_depend_on_which_moved_last()
    {
        // Both boxes, and the capsule between them, lie in one cell of the query grid.
        Floor();
        FarPosts();
        BoxCollider first = Wall(new Vector3(1.6f, 1f, 0.9f), new Vector3(0.4f, 2f, 0.8f), "First");
        var second = Wall(new Vector3(1f, 1f, 1.5f), new Vector3(0.8f, 2f, 0.4f), "Second");
        second.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        CharacterMover mover = Character(new Vector3(-5f, Standing, -5f));
        mover.Move(new Vector3(0f, -0.01f, 0f));

        Vector3 PushedOut()
        {
            mover.Transform.Position = new Vector3(1f, Standing, 0.9f);
            mover.Move(new Vector3(0f, -0.01f, 0f));
            return mover.Transform.Position;
        }

        Vector3 inCreationOrder = PushedOut();
        // Moved away and back, with a move between, the first box is filed again after the second.
        Vector3 place = first.Transform.Position;
        first.Transform.Position = place + new Vector3(10f, 0f, 0f);
        mover.Move(new Vector3(0f, -0.01f, 0f));
        first.Transform.Position = place;
        mover.Move(new Vector3(0f, -0.01f, 0f));

        Assert.Equal(inCreationOrder, PushedOut());
    }

    [Fact]
    public void Hits_are_reported_once_each_in_hit_order_after_the_move_with_grounded_already_set()
    {
        Floor();
        RigidBody crate = BoxBody(new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 2f), name: "Crate");
        CharacterMover mover = Character(new Vector3(0f, 1.1f, 0f));
        var recorder = mover.Owner.Get<ContactRecorder>()!;
        var groundedAtHit = new List<bool>();
        recorder.WhenHit = (_, _) => groundedAtHit.Add(mover.IsGrounded);
        Journal.Clear();

        mover.Move(new Vector3(3f, -0.5f, 0f));

        Assert.Equal(new[] { "Character.Hit Floor", "Character.Hit Crate" }, Journal.Take());
        Assert.Equal(new[] { true, true }, groundedAtHit);
        MoverHit hit = recorder.Hits[1];
        Assert.Same(crate, hit.Body);
        Assert.False(hit.Body!.IsKinematic);
        Near(-Vector3.UnitX, hit.Normal, 1e-3f);
        Near(new Vector3(1f, 1f, 2f), hit.Bounds.Size, 1e-3f);
        Near(Vector3.Normalize(new Vector3(3f, -0.5f, 0f)), hit.MoveDirection, 1e-4f);
        Assert.Equal(new Vector3(3f, -0.5f, 0f).Length(), hit.MoveLength, 1e-4f);
        Assert.Null(recorder.Hits[0].Body);
    }

    [Fact]
    public void A_body_in_the_way_stops_the_mover_and_only_moves_when_the_hit_handler_sets_its_velocity()
    {
        Floor();
        RigidBody crate = BoxBody(new Vector3(1.6f, 0.5f, 0f), name: "Crate");
        CharacterMover mover = Character(new Vector3(0f, Standing, 0f));
        PhysicsSteps(60);
        Vector3 rested = crate.Position;

        mover.Move(new Vector3(1f, 0f, 0f));
        PhysicsSteps(5);
        Assert.InRange(mover.Transform.Position.X, 0.55f, 0.6f);
        Near(rested, crate.Position, 1e-3f);

        // The game's push: 0.618 × move direction − 0.382 × hit normal + 1.618 × mover velocity ÷ (0.618 × bounds size).
        mover.Owner.Get<ContactRecorder>()!.WhenHit = (_, hit) =>
        {
            if (hit.Body is { IsKinematic: false } body && hit.Mover.IsGrounded)
            {
                body.Velocity = 0.618f * hit.MoveDirection - 0.382f * hit.Normal + 1.618f * hit.Mover.Velocity / (0.618f * hit.Bounds.Size.Length());
            }
        };
        var walker = mover.Owner.Attach<FrameProbe>(p => p.WhenPhysicsStep = _ => mover.Move(new Vector3(0.05f, -0.1f, 0f)));
        PhysicsSteps(50);

        Assert.True(crate.Position.X > rested.X + 1f, $"crate at {crate.Position}");
        Assert.NotNull(walker);
    }

    [Fact]
    public void Velocity_is_the_displacement_over_the_delta_of_the_phase_the_move_was_made_in()
    {
        Floor();
        CharacterMover inStep = Character(new Vector3(0f, Standing, 0f), "InStep");
        CharacterMover inUpdate = Character(new Vector3(0f, Standing, 5f), "InUpdate");
        inStep.Owner.Attach<FrameProbe>(p => p.WhenPhysicsStep = _ => inStep.Move(new Vector3(0.1f, 0f, 0f)));
        inUpdate.Owner.Attach<FrameProbe>(p => p.WhenFrame = _ => inUpdate.Move(new Vector3(0.1f, 0f, 0f)));

        World.Step(0.02f);
        World.Step(1f / 60f);

        Near(new Vector3(5f, 0f, 0f), inStep.Velocity, 1e-3f);
        Near(new Vector3(6f, 0f, 0f), inUpdate.Velocity, 1e-3f);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_and_the_fall_recovery_lifts_it_back()
    {
        Floor();
        CharacterMover mover = Character(new Vector3(3f, -4f, 2f));
        mover.Enabled = false;
        mover.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(3f, -4f, 2f), mover.Transform.Position);

        // Disabled, set to floor height + 0.5 with x and z kept, enabled: the next move starts from there.
        mover.Transform.Position = new Vector3(3f, 0.5f + 1f, 2f);
        mover.Enabled = true;
        mover.Move(new Vector3(0f, -1f, 0f));

        Near(new Vector3(3f, Standing, 2f), mover.Transform.Position, 0.005f);
        Assert.True(mover.IsGrounded);
    }
}
