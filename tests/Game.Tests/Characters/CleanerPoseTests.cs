/*
 * Checks the cleaner's animation in three ways: the celebrating hop lifts and lowers the body,
 * clones of one template keep separate animator state, and the cap and eyes hold their places on
 * the head. The first two tests build a bare world by hand, while the pose theory loads the whole
 * test room through CleanerWorld. Time moves only when a world is stepped, so heights are read
 * after counted frames. Each test shuts its world down in a finally block, so a failed assertion
 * does not leave it running.
 */
using System.Numerics;
using Platform;
using Platform.Animation;

namespace Game.Tests.Characters;

public sealed class CleanerPoseTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Celebrating_hops_the_body_from_each_entry_and_idle_puts_it_back_down()
    {
        var world = new World().MakeCurrent();
        try
        {
            var cleaner = new SceneObject(world, "Cleaner");
            Transform body = new SceneObject(world, "Body", cleaner.Transform).Transform;
            // The height thresholds below are measured from this resting height of 1: 1.25 means a
            // lift of a quarter unit, 1.04 means almost down.
            body.LocalPosition = new Vector3(0f, 1f, 0f);
            StateAnimator animator = cleaner.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
            cleaner.Attach<CleanerPose>(p => p._animator = animator);
            world.Step(Frame);
            Assert.True(animator.CurrentState(0).Is(CleanerStates.Idle));

            // The hop peaks about 0.2 s after entry and rests on the ground from 0.4 s to 0.78 s.
            animator.JumpTo(CleanerStates.Celebrate);
            Steps(world, 12);
            Assert.True(body.LocalPosition.Y > 1.25f, $"peak {body.LocalPosition.Y}");
            // 12 + 18 steps make 30 frames, or 0.5 s after entry, which is inside the resting
            // stretch.
            Steps(world, 18);
            Assert.True(body.LocalPosition.Y < 1.04f, $"rest {body.LocalPosition.Y}");

            // Playing it again starts the hop over instead of carrying on from the first entry.
            animator.JumpTo(CleanerStates.Celebrate);
            // Had the hop carried on from the first entry, it would now be 42 frames or 0.7 s in,
            // still at rest, and the height check would fail.
            Steps(world, 12);
            Assert.True(body.LocalPosition.Y > 1.25f, $"second peak {body.LocalPosition.Y}");

            // The jump comes at the top of the second hop, so a single step has to bring the body
            // all the way down.
            animator.JumpTo(CleanerStates.Idle);
            world.Step(Frame);
            Assert.True(body.LocalPosition.Y < 1.04f, $"idle {body.LocalPosition.Y}");
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Each_cleaner_cloned_from_the_template_keeps_its_own_parameters_and_state()
    {
        var world = new World().MakeCurrent();
        try
        {
            var template = new SceneObject(world, "Template");
            template.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
            template.Active = false;
            StateAnimator first = world.Clone(template, Vector3.Zero, Quaternion.Identity).Get<StateAnimator>()!;
            StateAnimator second = world.Clone(template, Vector3.Zero, Quaternion.Identity).Get<StateAnimator>()!;

            // Both clones exist before anything is written, so a value held in common would show
            // up in the second.
            first.WriteBool(CleanerStates.IsMopping, true);
            first.WriteFloat(CleanerStates.VacuumSpeed, 0.5f);
            first.JumpTo(CleanerStates.Celebrate);

            Assert.False(second.ReadBool(CleanerStates.IsMopping));
            Assert.Equal(0f, second.ReadFloat(CleanerStates.VacuumSpeed));
            Assert.True(second.CurrentState(0).Is(CleanerStates.Idle));
            // Reading the value back proves the write took effect; otherwise the checks on the
            // second clone would pass for nothing.
            Assert.True(first.ReadBool(CleanerStates.IsMopping));
        }
        finally
        {
            world.Shutdown();
        }
    }

    public static TheoryData<string, bool, string?, bool> Poses => new()
    {
        { "breathing at rest", false, null, false },
        { "running with the vacuum", true, null, false },
        { "the hop as the mop comes", false, CleanerStates.IsMopping, true },
        { "celebrating", false, null, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_cap_and_eyes_stay_where_they_sit_on_the_head_in_every_pose(string pose, bool cleaning, string? flag, bool celebrate)
    {
        World world = CleanerWorld.Load(pilot: cleaning);
        try
        {
            world.Step(Frame);
            Player player = Player._instance!;
            Transform head = player.Transform.FindChild("Head")!;
            Transform[] parts = new[] { "Cap", "Peak", "Eye L", "Eye R" }.Select(n => player.Transform.FindChild(n)!).ToArray();
            // The home offsets are taken after one step, before the clean, the flag or the jump
            // can change the pose.
            Vector3[] home = parts.Select(p => Local(player, p.Position - head.Position)).ToArray();
            if (cleaning)
            {
                CleanerWorld.StartClean(world);
            }

            if (flag is not null)
            {
                player._animator!.WriteBool(flag, true);
            }

            if (celebrate)
            {
                player._animator!.JumpTo(CleanerStates.Celebrate);
            }

            float worst = 0f;
            float headTravel = 0f;
            float headHome = head.LocalPosition.Y;
            for (int frame = 0; frame < 60; frame++)
            {
                world.Step(Frame);
                // The head's travel is tracked so that a pose which moves nothing cannot pass the
                // offset check by standing still.
                headTravel = MathF.Max(headTravel, MathF.Abs(head.LocalPosition.Y - headHome));
                for (int i = 0; i < parts.Length; i++)
                {
                    worst = MathF.Max(worst, Vector3.Distance(Local(player, parts[i].Position - head.Position), home[i]));
                }
            }

            Assert.True(headTravel > 0.02f, $"{pose}: the head never moved");
            Assert.True(worst < 0.01f, $"{pose}: a part moved {worst:F3} off its place on the head");
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Undoes the player's rotation, so a turn of the whole body while running does not count as a
    /// part slipping on the head.
    /// </summary>
    private static Vector3 Local(Player player, Vector3 offset) => Vector3.Transform(offset, Quaternion.Inverse(player.Transform.Rotation));

    private static void Steps(World world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.Step(Frame);
        }
    }
}
