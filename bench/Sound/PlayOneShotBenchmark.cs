using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Audio;
using QuelmEngine;

namespace Bench.Sound;

/// <summary>
/// A one-shot request without a caller's callback, on a free voice and on a full pool where it cuts off a voice of a
/// lower priority, against reloading the voice directly. Target: no allocation in either form.
/// </summary>
[MemoryDiagnoser]
public class PlayOneShotBenchmark
{
    private World _world = null!;
    private SoundFacade _sound = null!;
    private SoundFacadePooledElement _voice = null!;
    private SoundFacadeSoundEffectInfo _low = null!;
    private readonly SoundSpawnBehaviourBase _behaviour = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World().MakeCurrent();
        var clip = new SoundClip("short", new float[100], 1, 1000);
        _low = new SoundFacadeSoundEffectInfo { soundGroupName = "Low", audioClips = new[] { clip } };
        var high = new SoundFacadeSoundEffectInfo { soundGroupName = "High", audioClips = new[] { clip }, poolPriority = 5 };
        _sound = new SceneObject(_world, "Sound").Attach<SoundFacade>(s =>
        {
            s._mixerProject = new Mixer("Bench");
            s._oneShotPoolSize = 1;
            s._soundEffectGroups = new[] { _low, high };
        });
        _world.Step(1f / 60f);
        _voice = _sound._pOneShotPool!.ElementAt(0);
    }

    [Benchmark(Baseline = true)]
    public SoundEmitter ReloadVoice() => _voice.LoadAudio(_low, 0f, null, null, null, _behaviour, default);

    [Benchmark]
    public SoundEmitter? OnAFreeVoice()
    {
        SoundEmitter? source = _sound.PlayOneShotSFX("Low");
        _sound._pOneShotPool!.ReturnToPool(_voice);
        return source;
    }

    [Benchmark]
    public SoundEmitter? StealingAVoice()
    {
        if (_sound._pOneShotPool!._pUsedCount == 0)
        {
            _sound._pOneShotPool.GetFreeElement(0);
        }

        _voice.LoadAudio(_low, 0f, null, null, null, _behaviour, default);
        return _sound.PlayOneShotSFX("High");
    }
}
