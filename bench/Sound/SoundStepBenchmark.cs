/*
 * Measures a frame's worth of sound work by calling the two pools' passes and the audio step
 * directly, leaving out the rest of a world step. Setup starts 32 one-shots and 16 loops of one
 * long clip and refuses to go on unless 48 voices are playing. The baseline only asks each of
 * those same emitters whether it is playing.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Audio;
using QuelmEngine;

namespace Bench.Sound;

/// <summary>
/// One frame of sound work with 48 voices in use (32 one-shots, 16 loops): the audio step plus both pools' update
/// and late-update passes, against a bare loop over the same 48 sources. Target: under 0.05 ms and no allocation.
/// </summary>
[MemoryDiagnoser]
public class SoundStepBenchmark
{
    private World _world = null!;
    private SoundFacade _sound = null!;
    private SoundEmitter[] _sources = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        // A million samples make the clip long, because one-shots that ended during the run would
        // shrink the load being measured.
        var clip = new SoundClip("long", new float[1000 * 1000], 1, 1000);
        _sound = new SceneObject(_world, "Sound").Attach<SoundFacade>(s =>
        {
            var mixer = new Mixer("Bench");
            s._mixerProject = mixer;
            s._mixerGroupMusicTrack1 = mixer.AddBus("Music1", "Music1Volume");
            s._mixerGroupMusicTrack2 = mixer.AddBus("Music2", "Music2Volume");
            s._soundEffectGroups = new[] { new SoundFacadeSoundEffectInfo { soundGroupName = "Long", audioClips = new[] { clip }, mixer = mixer.AddBus("SFX", "SFXVolume") } };
        });
        // The world is stepped once before any sound is requested, and again below before the
        // voices are counted.
        _world.Step(1f / 60f);
        var sources = new List<SoundEmitter>();
        for (int i = 0; i < 32; i++)
        {
            sources.Add(_sound.PlayOneShotSFX("Long")!);
        }

        for (int i = 0; i < 16; i++)
        {
            sources.Add(_sound.PlayLoopingSFX("Long")!);
        }

        _sources = sources.ToArray();
        _world.Step(1f / 60f);
        // Either play call may return null, which the loops above suppress; a missing voice shows
        // up here as a lower count.
        if (_world.Audio.PlayingCount != 48)
        {
            throw new InvalidOperationException($"{_world.Audio.PlayingCount} voices playing instead of 48.");
        }
    }

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        int playing = 0;
        foreach (SoundEmitter source in _sources)
        {
            if (source.IsPlaying)
            {
                playing++;
            }
        }

        return playing;
    }

    [Benchmark]
    public void AudioStepAndPoolPasses()
    {
        // Both pools finish their update pass before either starts its late-update pass, and the
        // audio step comes last.
        _sound._pOneShotPool!.UpdateUsedElements();
        _sound._pLoopingPool!.UpdateUsedElements();
        _sound._pOneShotPool.LateUpdateUsedElements();
        _sound._pLoopingPool.LateUpdateUsedElements();
        _world.Audio.Step();
    }
}
