/*
 * Follows what happens, frame by frame, after a chunk is bought: pulse, chime, contents, scale
 * punch and the unlock event. The tests call BuyFree and then step the world a known number of
 * frames, reading the chunk, the recorded sounds and the recorded pulses between steps. The punch
 * is guarded by the static LevelChunk.TWEENING, which chunks share, so some tests open two chunks
 * close together or unload a level while it is set. Most of the setup comes from SoundGrid; the
 * unloading test builds its level inside a scene instead, through ChunkGridBuilder.
 */
using System.Numerics;
using Game.Content.Sounds;
using Game.Tests.Support;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Maths;
using QuelmEngine;

namespace Game.Tests.Level;

public sealed class UnlockSequenceTests
{
    /// <summary>
    /// Builds a grid whose sounds and pulses are recorded instead of played. It replaces the static
    /// haptic bridge and the shared random source, and the fixed seed makes random draws repeat
    /// from run to run. The caller owns the grid and must dispose it.
    /// </summary>
    private static (ChunkGrid Grid, RecordingAudioOutput Audio, PulseRecorder Pulses) SoundGrid()
    {
        var audio = new RecordingAudioOutput();
        var grid = new ChunkGrid(audio: audio);
        new SceneObject(grid.World, "SoundFacade").Attach<SoundFacade>(GameSounds.Configure);
        var pulses = new PulseRecorder();
        HapticManager.Bridge = pulses;
        RandomSource.Shared = new RandomSource(11);
        return (grid, audio, pulses);
    }

    /// <summary>
    /// Single throws when the group is missing or listed twice, so a broken sound setup fails here
    /// and not in a later comparison.
    /// </summary>
    private static string ChimeClip(World world) =>
        World.Current.FindFirst<SoundFacade>()!._soundEffectGroups!.Single(g => g.soundGroupName == GameSounds.CashRecieved).audioClips![0].Name;

    [Fact]
    public void The_chime_and_pulse_come_at_once_the_contents_after_an_end_of_frame_and_the_event_after_another()
    {
        (ChunkGrid grid, RecordingAudioOutput audio, PulseRecorder pulses) = SoundGrid();
        using (grid)
        {
            grid.Add(0f, 0f);
            LevelChunk chunk = grid.Add(6f, 0f, 100);
            grid.Start();
            int raised = 0;
            chunk._OnUnlock += () => raised++;

            // Before any frame has run, only the pulse and the unlocked flag have changed; the
            // contents are still hidden and the price sign still shows.
            chunk.BuyFree();
            Assert.Equal(new[] { "medium" }, pulses.Pulses);
            Assert.True(chunk._pIsUnLocked);
            Assert.False(chunk._unlocked!.Active);
            Assert.True(ChunkGrid.MarkerShown(chunk));

            grid.Step();
            Assert.Equal(ChimeClip(grid.World), audio.Starts[^1]);
            Assert.True(chunk._unlocked.Active);
            Assert.False(ChunkGrid.MarkerShown(chunk));
            Assert.True(LevelChunk.TWEENING);
            // The contents are already visible here, but the event waits one more frame, so a
            // listener finds the chunk fully opened.
            Assert.Equal(0, raised);

            grid.Step();
            Assert.Equal(1, raised);
        }
    }

    [Fact]
    public void The_punch_widens_the_chunk_and_ends_exactly_at_its_scale()
    {
        (ChunkGrid grid, _, _) = SoundGrid();
        using (grid)
        {
            LevelChunk chunk = grid.Add(0f, 0f);
            grid.Start();
            // A free cell is already open after Start, yet BuyFree still plays the whole sequence
            // on it.
            chunk.BuyFree();
            float widest = 1f;
            for (int i = 0; i < 40; i++)
            {
                grid.Step();
                widest = MathF.Max(widest, chunk.Transform.LocalScale.X);
                Assert.Equal(1f, chunk.Transform.LocalScale.Y);
            }

            Assert.True(widest > 1.05f, "widest " + widest);
            // Exact equality matters: a small error left by each punch would add up over repeated
            // ones.
            Assert.Equal(Vector3.One, chunk.Transform.LocalScale);
            Assert.False(LevelChunk.TWEENING);
        }
    }

    [Fact]
    public void Two_chunks_opening_within_half_a_second_punch_once()
    {
        (ChunkGrid grid, _, _) = SoundGrid();
        using (grid)
        {
            LevelChunk first = grid.Add(0f, 0f);
            LevelChunk second = grid.Add(6f, 0f, 100);
            grid.Start();
            first.BuyFree();
            // Ten frames leave the first punch still running, so the second chunk shows its
            // contents but leaves its own scale alone.
            grid.Step(10);
            second.BuyFree();
            for (int i = 0; i < 40; i++)
            {
                grid.Step();
                Assert.Equal(Vector3.One, second.Transform.LocalScale);
            }

            Assert.True(second._unlocked!.Active);
        }
    }

    [Fact]
    public void A_follower_opens_with_its_master_and_plays_its_sequence_a_tenth_to_three_tenths_later()
    {
        (ChunkGrid grid, RecordingAudioOutput audio, _) = SoundGrid();
        using (grid)
        {
            grid.Add(0f, 0f);
            LevelChunk master = grid.Add(6f, 0f, 150);
            LevelChunk follower = grid.Add(12f, 0f, master: master);
            grid.Start();
            // A follower of a locked master is switched off as a whole object, not just drawn as
            // locked.
            Assert.False(follower.Owner.Active);
            bool followerRaised = false;
            follower._OnUnlock += () => followerRaised = true;

            master.BuyFree();
            grid.Step(2);
            Assert.True(follower._pIsUnLocked);
            Assert.True(follower.Owner.Active);
            float openedAt = grid.Time;
            Assert.False(follower._unlocked!.Active);

            // NaN means "not shown yet" and keeps the loop going. If the contents never appear it
            // stays NaN, which sorts below every number, so the range check fails.
            float shownAfter = float.NaN;
            for (int i = 0; i < 30 && float.IsNaN(shownAfter); i++)
            {
                grid.Step();
                if (follower._unlocked.Active)
                {
                    shownAfter = grid.Time - openedAt;
                }
            }

            // The delay is only seen at frame ends, so the upper limit allows two extra frames.
            Assert.InRange(shownAfter, 0.1f, 0.3f + 2f * GameStatics.Frame);
            grid.Step();
            Assert.True(followerRaised);
            // One chime belongs to the master and one to the follower.
            Assert.Equal(2, audio.Starts.Count(s => s == ChimeClip(grid.World)));
            Assert.False(QuelmEngine.SaveData.SaveDataFacade.HasKey(LevelChunk.CostKey(12, 0)));
        }
    }

    [Fact]
    public void A_level_unloaded_mid_punch_leaves_the_next_level_free_to_punch_and_its_chunks_untouched()
    {
        using CaptureLog log = Log.Capture();
        World world = GameStatics.NewWorld();
        var grid = new ChunkGridBuilder(world);
        world.Scenes.Catalog.Register("Level", grid.Build);
        world.Scenes.Catalog.Register("Elsewhere", _ => { });
        world.Scenes.Load("Level");
        world.Step(GameStatics.Frame);
        LevelChunk first = grid.Last!;
        first.BuyFree();
        world.Step(GameStatics.Frame);
        world.Step(GameStatics.Frame);
        Assert.True(LevelChunk.TWEENING);

        world.Scenes.Load("Elsewhere");
        world.Step(GameStatics.Frame);
        Assert.False(first.IsAlive);
        Assert.False(LevelChunk.TWEENING);
        // The static list still holds the destroyed chunk, so the calls that follow must pass over
        // dead entries and answer null instead of touching them.
        Assert.Contains(first, LevelController._levelChunks);
        LevelController.UpdateAllChunkBounds();
        Assert.Null(LevelController.GetRandomChunk());
        Assert.All(LevelController.GetNeighbours(first), Assert.Null);

        world.Scenes.Load("Level");
        world.Step(GameStatics.Frame);
        LevelChunk again = grid.Last!;
        again.BuyFree();
        // TWEENING is static and outlives the level. Had it stayed set after the unload, this
        // punch would be skipped and widest would remain 1.
        float widest = 1f;
        for (int i = 0; i < 20; i++)
        {
            world.Step(GameStatics.Frame);
            widest = MathF.Max(widest, again.Transform.LocalScale.X);
        }

        Assert.True(widest > 1.05f, "widest " + widest);
        Assert.Empty(log.TextsAt(LogLevel.Error));
        world.Shutdown();
    }

    /// <summary>A level of two chunks, built inside a scene so that loading another scene destroys it.</summary>
    private sealed class ChunkGridBuilder(World world)
    {
        /// <summary>
        /// Each Build replaces this, so it has to be read again after every load.
        /// </summary>
        public LevelChunk? Last { get; private set; }

        public void Build(Platform.Scenes.SceneBuilder scene)
        {
            SceneObject root = scene.Object("Level");
            ChunkGrid.AddTo(world, 0f, 0f, 0d, null, true, root.Transform);
            Last = ChunkGrid.AddTo(world, 6f, 0f, 100d, null, true, root.Transform);
            // The controller is attached last, when both chunks already hang under the root.
            root.Attach<LevelController>();
        }
    }
}
