/*
 * Checks two side effects of the player: the push its moves give to rigid bodies, and the saving
 * of its inventory. Both tests load a cleaner world and let its first step start the player. The
 * push test then drives a crate by input alone, while the inventory test must store its values
 * before that step, because the step restores them.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using QuelmEngine.SaveData;

namespace Game.Tests.Characters;

public sealed class PushTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Only_a_grounded_move_pushes_and_only_bodies_that_are_not_kinematic(bool kinematic, bool grounded, bool pushed)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            Player player = Player._instance!;
            DayManager.CLEAN_STARTED = true;
            float height = grounded ? 0.02f : 3f;
            player.Warp(new Vector3(0f, height, -3f));
            var crate = new SceneObject(world, "Crate");
            // The crate is placed relative to the player's height, so both meet alike on the
            // ground and in the air. Its near face is at Z -2.4, 0.6 ahead of the player's centre,
            // and without gravity it stays there.
            crate.Transform.Position = new Vector3(0f, height + 1f, -1.9f);
            crate.Attach<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 1f));
            RigidBody body = crate.Attach<RigidBody>(r =>
            {
                r.IsKinematic = kinematic;
                r.UseGravity = false;
            });
            player.UpdateMoveDirection(new Vector3(0f, 15f, 0f));
            Vector3 fastest = Vector3.Zero;
            for (int i = 0; i < 6; i++)
            {
                world.Step(CleanerWorld.Frame);
                if (body.Velocity.Z > fastest.Z)
                {
                    fastest = body.Velocity;
                }
            }

            // The peak speed over six frames must exceed 0.618 for a push. Otherwise it must stay
            // below 0.3, so a value in between fails either way.
            Assert.Equal(pushed, fastest.Z > 0.618f);
            if (!pushed)
            {
                Assert.True(fastest.Z < 0.3f, $"pushed at {fastest}");
            }
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Restoring_the_stored_inventory_at_start_writes_no_save()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            SaveDataFacade.SetString(Player.PLAYER_INVENTORY_KEY + "0", "soap");
            SaveDataFacade.SetInt(Player.PLAYER_INVENTORY_KEY + "stack0", 2);
            world.Step(CleanerWorld.Frame);
            Assert.Equal(2, Player.GetInventoryStorage()!.Peek(0).stack);
            // The playerX key serves as the sign that a save was written: absent after the
            // restore, present once Modify raises the stack from 2 to 3.
            Assert.False(SaveDataFacade.HasKey("playerX"));
            Player.GetInventoryStorage()!.Modify(Player.GetInventoryStorage()!.Peek(0).itemData!, 1);
            Assert.True(SaveDataFacade.HasKey("playerX"));
            Assert.Equal(3, SaveDataFacade.GetInt(Player.PLAYER_INVENTORY_KEY + "stack0", 0));
        }
        finally
        {
            world.Shutdown();
        }
    }
}
