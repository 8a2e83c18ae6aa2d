/*
 * Checks the camera manager's distance goals, screen bias, per-state offsets, edit mode and view
 * switching in a loaded cleaner room. InRoom loads the room, steps one frame, hands the world and
 * the rig to the test body and shuts the world down even if an assertion fails. The bodies call
 * CameraManager's static methods and read the goals back from the rig, stepping further where
 * keys, blends or per-frame rules are involved. The last test goes without the room, to pin the
 * answers given when there is no rig or cheat controller.
 */
using System.Numerics;
using Platform;
using Game.Tests.Characters;

namespace Game.Tests.CameraRig;

public sealed class CameraRigTests
{
    private static void InRoom(Action<World, CameraManager> test)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            test(world, CameraManager._instance!);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Theory]
    [InlineData("celebrate", false)]
    [InlineData("reset", false)]
    [InlineData("reset forced", true)]
    [InlineData("override", true)]
    [InlineData("group size", true)]
    public void The_fixed_camera_ignores_zoom_requests_unless_they_force_or_bypass_it(string request, bool setsGoal) => InRoom((_, rig) =>
    {
        CheatController._instance!.FIXED_CAMERA = true;
        // Five serves as a marker: a goal that still reads 5 afterwards means the request was
        // ignored. The accepted values lie far from it, such as 63 for a group of zero.
        rig._targetCamDistance = 5f;
        switch (request)
        {
            case "celebrate": CameraManager.SetCameraCelebrateWinMode(); break;
            case "reset": CameraManager.ResetZoomToDefault(false); break;
            case "reset forced": CameraManager.ResetZoomToDefault(true); break;
            case "override": CameraManager.AdjustZoomByOverride(154); break;
            case "group size": CameraManager.AdjustZoomByGroupSize(0); break;
        }

        Assert.Equal(setsGoal, rig._targetCamDistance != 5f);
    });

    /// <summary>
    /// A group of 100 adds 20 to the distance of an empty one. The two rows pin these points, not
    /// the curve between them.
    /// </summary>
    [Theory]
    [InlineData(0, 63f)]
    [InlineData(100, 83f)]
    public void The_group_size_sets_the_distance_goal(int groupSize, float distance) => InRoom((_, rig) =>
    {
        CameraManager.AdjustZoomByGroupSize(groupSize);
        Assert.Equal(distance, rig._targetCamDistance, 4);
    });

    /// <summary>
    /// A bias of 0.4 lies below the centre of 0.5 and moves down to 0.3. Exactly at 0.5 there is no
    /// side to move towards, so it stays.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.4f, 0.3f)]
    public void Increasing_the_horizontal_bias_moves_it_away_from_the_centre(float from, float to) => InRoom((_, rig) =>
    {
        rig._targetScreenBiasX = from;
        CameraManager.IncreaseScreenHorizontalBias(1f, false);
        Assert.Equal(to, rig._targetScreenBiasX, 5);
    });

    [Fact]
    public void The_zoom_override_holds_the_goal_each_frame_and_turning_it_off_restores_the_base() => InRoom((world, rig) =>
    {
        // Cheat keys are read only in developer mode, and the C press below depends on it.
        world.Lifecycle.DeveloperMode = true;
        CheatController cheats = CheatController._instance!;
        cheats.FIXED_CAMERA = true;
        cheats.ZOOM_OVERRIDE = true;
        // Starts off centre, so the 0.5 read after the step proves that the override writes the
        // bias as well as the distance.
        rig._targetScreenBiasX = 0.2f;
        world.Step(CleanerWorld.Frame);
        Assert.Equal(154f, rig._targetCamDistance);
        Assert.Equal(0.5f, rig._targetScreenBiasX);

        // The press is fed both as a typed character and as a key held down for one step.
        world.Input.AddTypedCharacter('c');
        world.Input.SetKey(Platform.Input.Key.C, true);
        world.Step(CleanerWorld.Frame);
        world.Input.SetKey(Platform.Input.Key.C, false);
        Assert.False(cheats.ZOOM_OVERRIDE);
        // Guards the next check: if the base were 154 itself, equality with the goal would not
        // show that anything was restored.
        Assert.NotEqual(154f, rig._baseCamDistance);
        Assert.Equal(rig._baseCamDistance, rig._targetCamDistance);
    });

    [Fact]
    public void With_developer_tools_off_the_fixed_camera_key_changes_nothing() => InRoom((world, _) =>
    {
        world.Lifecycle.DeveloperMode = false;
        world.Input.SetKey(Platform.Input.Key.F, true);
        world.Step(CleanerWorld.Frame);
        Assert.False(CheatController.IsFixedCamera());
        world.Lifecycle.DeveloperMode = true;
        // The key is released for one step, so the second F arrives as a new press and not as one
        // held since developer mode was off.
        world.Input.SetKey(Platform.Input.Key.F, false);
        world.Step(CleanerWorld.Frame);
        world.Input.SetKey(Platform.Input.Key.F, true);
        world.Step(CleanerWorld.Frame);
        Assert.True(CheatController.IsFixedCamera());
    });

    [Fact]
    public void The_first_secondary_target_jumps_and_later_ones_only_change_what_it_trails() => InRoom((_, rig) =>
    {
        var elsewhere = new SceneObject(rig.World, "Elsewhere");
        elsewhere.Transform.Position = new Vector3(5f, 0f, 5f);
        // Clearing the trailed target makes the next call count as the first one, which places the
        // secondary target at once.
        rig._groupCamTarget = null;
        CameraManager.SetSecondaryCamTarget(elsewhere.Transform);
        Assert.Equal(elsewhere.Transform.Position, rig._secondaryTarget!.Position);
        var later = new SceneObject(rig.World, "Later");
        later.Transform.Position = new Vector3(-5f, 0f, -5f);
        CameraManager.SetSecondaryCamTarget(later.Transform);
        // No step has run since the second call, so the position still belongs to the first target
        // and only the reference has changed.
        Assert.Equal(elsewhere.Transform.Position, rig._secondaryTarget.Position);
        Assert.Same(later.Transform, rig._groupCamTarget);
    });

    [Fact]
    public void State_bookkeeping_keeps_the_id_on_minus_one_and_records_a_base_once() => InRoom((_, rig) =>
    {
        // The table is static and may hold entries from an earlier room, which would spoil the
        // count at the end.
        CameraManager._baseCamFollowPositionForState.Clear();
        Assert.True(CameraManager.OnChangeState(2));
        // Minus one is accepted but does not replace the current id, which stays 2.
        Assert.True(CameraManager.OnChangeState(-1));
        Assert.Equal(2, CameraManager.CAMERA_SCENE_STATE_ID);
        CameraManager.SetDynamicOffset(Vector3.One);
        // Entering state 2 again clears the dynamic offset, yet adds no second base for it.
        Assert.True(CameraManager.OnChangeState(2));
        Assert.Equal(Vector3.Zero, rig._dynamicOffset);
        Assert.Single(CameraManager._baseCamFollowPositionForState);
    });

    [Fact]
    public void A_live_camera_below_priority_one_marks_the_state_invalid_and_the_next_offset_retries() => InRoom((_, rig) =>
    {
        // The map camera is the live one after loading, and zero is just below the lowest priority
        // that counts as valid.
        rig._mapCamera!.Priority = 0;
        Assert.False(CameraManager.OnChangeState(1));
        Assert.True(CameraManager.CAMERA_STATE_INVALID);
        rig._mapCamera.Priority = 1;
        // This call notices the invalid mark and retries the state change. The smooth follow
        // target ends at zero, not at the offset of one that was passed in.
        CameraManager.ApplyOffsetToActiveVCAMFollow(Vector3.One);
        Assert.False(CameraManager.CAMERA_STATE_INVALID);
        Assert.Equal(Vector3.Zero, rig._smoothFollowTarget);
    });

    [Fact]
    public void Switching_views_blends_from_the_map_camera_to_the_third_person_camera_and_back() => InRoom((world, rig) =>
    {
        Platform.Rendering.Camera main = world.Rendering.MainCamera!;
        Assert.Same(rig._mapCamera, CameraManager.GetCurrentTargetVCam());
        Assert.False(CameraManager.IsTransitioning());

        CameraManager.SwitchToThirdPersonCam(Player._instance!.Transform, Player._instance.Transform);
        // The switch only changes the target; the blend is observed after a step has run.
        world.Step(CleanerWorld.Frame);
        Assert.True(CameraManager.IsTransitioning());
        Assert.Same(rig._thirdPersonCamera, CameraManager.GetCurrentTargetVCam());
        for (int i = 0; i < 20; i++)
        {
            world.Step(CleanerWorld.Frame);
        }

        Vector3 midway = main.Transform.Position;
        // More than one unit from both cameras means the view is really travelling and has not cut
        // to either end.
        Assert.True(Vector3.Distance(midway, rig._mapCamera!.Transform.Position) > 1f);
        Assert.True(Vector3.Distance(midway, rig._thirdPersonCamera!.Transform.Position) > 1f);
        Assert.InRange(main.FieldOfView, 15.5f, 39.5f);

        // The limit keeps a blend that never ends from hanging the test; the assertion after the
        // loop reports it instead.
        for (int i = 0; i < 60 && CameraManager.IsTransitioning(); i++)
        {
            world.Step(CleanerWorld.Frame);
        }

        Assert.False(CameraManager.IsTransitioning());
        // The finished blend lands exactly on the target camera, so no tolerance is used.
        Assert.Equal(rig._thirdPersonCamera.Transform.Position, main.Transform.Position);
        Assert.Equal(40f, main.FieldOfView);

        // Null is accepted as the follow argument, and the way back is again a blend, not a cut.
        CameraManager.SwitchToMapCam(null);
        world.Step(CleanerWorld.Frame);
        Assert.True(CameraManager.IsTransitioning());
        Assert.Same(rig._mapCamera, CameraManager.GetCurrentTargetVCam());
    });

    [Fact]
    public void A_screen_shake_fires_one_impulse_and_none_once_the_source_is_gone() => InRoom((world, rig) =>
    {
        CameraManager.ScreenShake();
        Assert.Single(world.CameraRig.Impulses);
        rig._impulse!.Owner.Destroy();
        // The step lets the removal take effect before the second shake.
        world.Step(CleanerWorld.Frame);
        CameraManager.ScreenShake();
        // The first impulse is still listed, so a count of one means that the second shake added
        // nothing and did not throw.
        Assert.Single(world.CameraRig.Impulses);
    });

    [Fact]
    public void The_edit_offsets_answer_zero_past_the_list() => InRoom((_, rig) =>
    {
        rig._edits!._camFollowOffsetForState[3] = Vector3.UnitY;
        Assert.Equal(Vector3.UnitY, CameraManager.GetFollowOffsetForStateIndex(3));
        // Index 4 lies past the end of the list and answers zero instead of throwing.
        Assert.Equal(Vector3.Zero, CameraManager.GetFollowOffsetForStateIndex(4));
    });

    [Fact]
    public void While_edit_mode_parks_state_changes_a_movement_pair_sticks_and_an_unknown_pair_is_overwritten() => InRoom((world, _) =>
    {
        Player human = Player._instance!;
        StateProbe probe = new SceneObject(world, "Probe").Attach<StateProbe>();
        // The probe only passes the call on: the change shows on the human, who must be in Bags
        // before edit mode starts for the later checks to mean something.
        probe.Change(Player.PlayerState.Bags);
        CameraManager.AllowOffsetsForState();
        // The probe passes an unknown camera state, yet the parked pair reads Movement for both
        // halves. That complete pair then resists the Vacuum request that follows.
        probe.Change(Player.PlayerState.Movement);
        probe.Change(Player.PlayerState.Vacuum);
        Assert.Equal(Player.PlayerState.Movement, CameraManager.DESIRED_NEXT_PLAYERSTATE);
        Assert.Equal(Player.CameraGameState.Movement, CameraManager.DESIRED_NEXT_GAMESTATE);
        CameraManager.SaveOffsetsForState();
        // Saving ends edit mode without applying the parked state, so the human is still in Bags.
        Assert.Equal(Player.PlayerState.Bags, human._playerState);

        CameraManager.AllowOffsetsForState();
        // Vacuum is parked with an unknown camera state, and such a pair gives way to the next
        // request, here Mop.
        probe.Change(Player.PlayerState.Vacuum);
        probe.Change(Player.PlayerState.Mop);
        Assert.Equal(Player.PlayerState.Mop, CameraManager.DESIRED_NEXT_PLAYERSTATE);
        Assert.Equal(Player.CameraGameState.Unknown, CameraManager.DESIRED_NEXT_GAMESTATE);
        Assert.Equal(Player.PlayerState.Bags, human._playerState);
        // Closes edit mode before the room goes, since the parked pair lives in static members.
        CameraManager.SaveOffsetsForState();
    });

    /// <summary>
    /// Gives the test access to the protected ChangeState by deriving from Player.
    /// </summary>
    private sealed class StateProbe : Player
    {
        public void Change(PlayerState state) => ChangeState(state, CameraGameState.Unknown);

        /// <summary>
        /// Left empty without calling the base, so Player's own first-frame work does not run for
        /// the probe.
        /// </summary>
        protected override void OnFirstFrame()
        {
        }
    }

    [Fact]
    public void The_same_state_again_leaves_the_camera_alone() => InRoom((_, rig) =>
    {
        Player.StartBagging();
        // A real state change resets this offset to zero, so finding it at one afterwards shows
        // that the repeated call did not touch the camera.
        CameraManager.SetDynamicOffset(Vector3.One);
        Player.StartBagging();
        Assert.Equal(Vector3.One, rig._dynamicOffset);
    });

    [Fact]
    public void Without_a_rig_or_cheats_everything_answers_nothing_and_a_player_still_starts()
    {
        // Day flags are static, so they are cleared by hand here, where no room is loaded.
        CleanerWorld.ClearDayFlags();
        var world = new World().MakeCurrent();
        try
        {
            Assert.False(CameraManager.OnChangeState(1));
            Assert.False(CheatController.IsFixedCamera());
            Assert.False(CheatController.DoCircleCelebration());
            // With no controller present, the roam idle time falls back to 2.5.
            Assert.Equal(2.5f, CheatController.GetEnemyRoamIdleTime());
            var cleaner = new SceneObject(world, "Cleaner");
            var mop = new SceneObject(world, "Mop", cleaner.Transform);
            mop.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            Player player = cleaner.Attach<Player>(p => p._mopObj = mop);
            // The player's first-frame work runs in this step; it enters Movement and records the
            // mop's local position, even with no camera to tell.
            world.Step(CleanerWorld.Frame);
            Assert.Equal(Player.PlayerState.Movement, player._playerState);
            Assert.Equal(new Vector3(0f, 0f, 1f), player._baseMopLocalPos);
        }
        finally
        {
            world.Shutdown();
        }
    }
}
