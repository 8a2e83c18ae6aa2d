using BenchmarkDotNet.Attributes;
using Game.Content.Sounds;
using Platform;
using Platform.Audio;

namespace Bench.Sound;

/// <summary>
/// Making the game's sounds: the nine effect groups together and each music loop, against one plain sine over a
/// music loop's length. Targets: effects under 30 ms in all, each music loop under 150 ms.
/// </summary>
[MemoryDiagnoser]
public class SynthesisBenchmark
{
    private const int LoopFrames = 44100 * 29;

    private World _world = null!;

    [GlobalSetup]
    public void Setup() => _world = new World().MakeCurrent();

    [Benchmark(Baseline = true)]
    public float[] PlainSineOverALoop()
    {
        var samples = new float[LoopFrames];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.0627f);
        }

        return samples;
    }

    [Benchmark]
    public int NineEffectGroups() => GameSounds.EffectGroups(GameSounds.CreateMixer()).Length;

    [Benchmark]
    public float[] MusicGame() => GameSounds.MusicGroups()[0].audioClips![0].Samples;

    [Benchmark]
    public float[] MusicDayStart()
    {
        GameSounds.RegisterResources(_world.Resources);
        return _world.Resources.Load<SoundClip>(GameSounds.MusicDayStartPath)!.Samples;
    }
}
