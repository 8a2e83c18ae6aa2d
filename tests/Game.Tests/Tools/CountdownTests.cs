/*
 * Runs the player's scrub, a bag's settling and a spawner's refill in steps of 0.25 s, a length
 * that floats hold exactly, so the timers can be compared with 0 without a tolerance. Each test
 * loads its own world and shuts it down in a finally block, so a failed assertion does not leave
 * it running.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Game.Tests.Characters;

namespace Game.Tests.Tools;

// Steps of 0.25 s land these timers exactly on 0; each phase must end there instead of stalling.
public sealed class CountdownTests
{
    private const float Step = 0.25f;

    [Fact]
    public void A_scrub_clears_its_flag_when_its_timer_lands_on_zero()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            Player player = CleanerWorld.StartClean(world);
            // Has to be used up within the single 0.25 s step below, which takes a rate of at
            // least 4 a second.
            player._digSpeed = 1f;
            player._animator!.WriteBool(CleanerStates.IsMopping, true);
            world.Step(Step);
            Assert.Equal(0f, player._digSpeed);
            Assert.False(player._animator.ReadBool(CleanerStates.IsMopping));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_bag_settles_when_its_spawn_time_lands_on_zero()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            SceneObject bag = world.Clone(world.Resources.TryLoadTemplate(CleanerTestScene.BagTemplatePath)!, new Vector3(0f, 0.5f, 3f), Quaternion.Identity);
            // With gravity off the bag does not fall, so its turning kinematic is tied to the
            // timer and not to a landing.
            bag.Get<RigidBody>()!.UseGravity = false;
            // Four steps make up 1 s, the whole spawn time.
            for (int i = 0; i < 4; i++)
            {
                world.Step(Step);
            }

            Assert.True(bag.Get<RigidBody>()!.IsKinematic);
            Assert.Equal(0f, bag.Get<Bag>()!._spawnTime);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void A_spawner_refills_when_its_countdown_lands_on_zero()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            var template = new SceneObject(world, "Spawned") { Tag = "Spawned" };
            var spawnerObject = new SceneObject(world, "Spawner");
            spawnerObject.Transform.Position = new Vector3(0f, 1f, 0f);
            SphereCollider area = spawnerObject.Attach<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 2f;
            });
            ItemSpawner spawner = spawnerObject.Attach<ItemSpawner>(s =>
            {
                s.preFabs = new List<SceneObject> { template };
                s._sphereCollider = area;
                s._itemGroupCount = 2;
                s.repeatTime = 1;
            });
            world.Step(Step);
            // The template carries the tag too, so the count is 1 + a group of 2. Skip(1) below
            // leaves it out and relies on the template being listed first.
            Assert.Equal(3, world.CountWithTag("Spawned"));
            Assert.All(world.FindAllWithTag("Spawned").Skip(1), o => Assert.Equal(2f, o.Transform.Position.Y));
            for (int i = 0; i < 4; i++)
            {
                world.Step(Step);
            }

            // One more group of 2 on top of the 3; a countdown stalled at 0 would leave 3, and a
            // second refill would make 7.
            Assert.Equal(5, world.CountWithTag("Spawned"));
            // A new period of one to two times the base, already one step under way.
            Assert.InRange(spawner._respawnCountdown, 1f - Step, 2f - Step);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
