/*
 * Checks how looping voices are ended and how playing sources are looked up. Loops repeat until a
 * stop call reaches them, and the stop calls differ in how they pick their voices: by source,
 * group, tag, clip, tracked transform or all. The lookups search the one-shot pool before the
 * looping pool.
 */
using Platform;
using Platform.Audio;

namespace QuelmEngine.Tests.Presentation.Sound;

public sealed class SoundLoopingStopTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SoundFacade Sound => _world.Facade;

    [Fact]
    public void Two_plays_of_one_group_loop_on_two_voices_until_the_group_is_stopped()
    {
        SoundEmitter a = Sound.PlayLoopingSFX("Short")!;
        SoundEmitter b = Sound.PlayLoopingSFX("Short")!;
        // Twenty frames last far longer than one run of the clip, so both voices must have wrapped
        // around.
        _world.Step(20);
        Assert.NotSame(a, b);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, _world.Loops._pUsedCount);

        Sound.StopAllLoopingAudioByGroupName("Short");
        _world.Step();

        Assert.Equal(0, _world.Loops._pUsedCount);
        Assert.False(a.IsPlaying || b.IsPlaying);
    }

    public static TheoryData<string, bool> Stops => new()
    {
        // stop, whether it ends a voice still waiting for its delayed start
        { "source", false },
        { "group", true },
        { "tag", true },
        { "clip", true },
        { "transform", true },
        { "all", true },
    };

    /// <summary>
    /// The 1 s delay is eight frames of 0.125 s. The stop comes after one frame, while the voice
    /// still waits, and the twelve that follow pass the planned start. A voice that was not ended
    /// is therefore playing with no completion, while an ended one is silent and has completed
    /// once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void A_looping_voice_waiting_for_its_start_is_ended_by_every_stop_but_its_sources(string stop, bool ends)
    {
        var target = new SceneObject(_world.World, "Target");
        int completed = 0;
        SoundEmitter source = Sound.PlayLoopingSFX("Long", target.Transform, 1f, _ => completed++, "waiting")!;
        _world.Step();

        switch (stop)
        {
            case "source": Sound.StopLoopingAudioByAudioSource(source); break;
            case "group": Sound.StopAllLoopingAudioByGroupName("Long"); break;
            case "tag": Sound.StopAllLoopingAudioByTag("waiting"); break;
            case "clip": Sound.StopAllLoopingAudioByClipName("Long0"); break;
            case "transform": Sound.StopAllLoopingAudioByTrackedTransform(target.Transform); break;
            default: Sound.StopAllLoopingAudio(); break;
        }

        _world.Step(12);

        Assert.Equal(ends ? 1 : 0, completed);
        Assert.Equal(!ends, source.IsPlaying);
    }

    [Fact]
    public void Finds_look_in_the_one_shot_pool_first_and_lists_start_empty()
    {
        // The leftover null entry shows that the call clears the caller's list even when it finds
        // nothing.
        var list = new List<SoundEmitter> { null! };
        Sound.GetAllPlayingAudioSourcesByTag("t", list);
        Assert.Empty(list);

        // The loop starts first, so getting the one-shot back proves that pool order decides and
        // not age.
        SoundEmitter loop = Sound.PlayLoopingSFX("Long", 0f, null, "t")!;
        SoundEmitter shot = Sound.PlayOneShotSFX("Long", 0f, null, "t")!;
        Sound.PlayOneShotSFX("Short", 0f, null, "other");

        Assert.Same(shot, Sound.GetPlayingAudioSourceByTag("t"));
        Assert.Same(shot, Sound.GetPlayingAudioSourceByClipName("Long0"));
        // A null tag matches nothing.
        Assert.Null(Sound.GetPlayingAudioSourceByTag(null));
        Sound.GetAllPlayingAudioSourcesByTag("t", list);
        Assert.Equal(new[] { shot, loop }, list);
        Sound.GetAllPlayingAudioSourcesByClipName("Long0", list);
        Assert.Equal(new[] { shot, loop }, list);
    }
}
