/*
 * Covers the versus cleaner's match switch and visibility, the path manager's list of followers
 * and the placing of a hired cleaner. The first test assembles a bare world by hand, the second
 * needs a PathManager in it, and the third loads the whole cleaner room. The latter two shut their
 * world down in a finally block, because the manager and the player are reached through static
 * members that outlast a single test.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Game.Tests.Characters;
using Platform.Animation;

namespace Game.Tests.AI;

public sealed class HelperTests
{
    [Fact]
    public void A_match_starts_and_stops_the_versus_cleaner_and_hiding_takes_its_body_and_label_away()
    {
        var world = new World().MakeCurrent();
        var cleaner = new SceneObject(world, "Versus");
        SkinnedMeshDrawer body = new SceneObject(world, "Body", cleaner.Transform).Attach<SkinnedMeshDrawer>();
        UiLabel label = new SceneObject(world, "Name", cleaner.Transform).Attach<UiLabel>();
        StateAnimator animator = cleaner.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        Helper helper = cleaner.Attach<Helper>(h =>
        {
            h._isAIControlled = true;
            h._animator = animator;
            h._pvpNameText = label;
            h.skinnedMeshRend = body;
        });
        world.Step(1f / 60f);

        helper.SetPVPName("Robin");
        helper.StartMatch();
        Assert.Equal("Robin", label.Text);
        Assert.True(helper.IsAIActive());
        Assert.False(helper._cutSceneActive);

        // Raised by hand with no step before StopMatch, so the false read below can come from
        // StopMatch alone.
        animator.WriteBool(CleanerStates.Run, true);
        helper.StopMatch();
        Assert.False(helper.IsAIActive());
        Assert.True(helper._cutSceneActive);
        Assert.False(animator.ReadBool(CleanerStates.Run));

        helper.Hide();
        Assert.False(body.Enabled);
        Assert.False(label.Enabled);
        helper.Show();
        Assert.True(body.Enabled && label.Enabled);
        helper.HidePVPName();
        Assert.False(label.Enabled);
        // Neither attaching the helper nor running a match may fill the static player slot.
        Assert.Null(Player._instance);
    }

    [Fact]
    public void A_cleaner_follows_the_player_once_however_often_it_is_added()
    {
        var world = new World().MakeCurrent();
        try
        {
            new SceneObject(world, "Paths").Attach<PathManager>();
            AIFastSingle npc = new SceneObject(world, "Npc").Attach<AIFastSingle>(a => a._isAIControlled = true);
            // The counter is static and may start above zero after other tests, so the check is
            // relative.
            int before = PathManager.NPC_FOLLOW_COUNT;

            PathManager.AddNPCFollowing(npc);
            PathManager.AddNPCFollowing(npc);

            Assert.Equal(new[] { npc }, PathManager.GetInstance()!._NPCs_FollowingPlayer);
            Assert.Equal(before + 1, PathManager.NPC_FOLLOW_COUNT);
        }
        finally
        {
            // The first live manager serves every later world until it goes.
            world.Shutdown();
        }
    }

    [Fact]
    public void Init_places_a_hired_cleaner_behind_the_human_by_its_index()
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            AIFastSingle ai = world.FindFirst<CleanStarter>()!._cleaners[1];
            // A non-zero direction makes the reset by Init visible.
            ai._moveDirection = Vector3.One;
            ai.Init();

            // Index 1 gives an offset of two units along Z from wherever the player stands.
            Assert.Equal(Player._instance!.Transform.Position + new Vector3(0f, 0f, 2f), ai.Transform.Position);
            Assert.Equal(Vector3.Zero, ai._moveDirection);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
