/*
 * Sets up the world that the sound tests run in and gives them short ways to step it and look
 * inside. The constructor seeds the shared random source, creates the framework world, builds the
 * mixer and attaches a facade with small pools and known groups, then runs one frame unless told
 * not to. Tests drive it through Step and read the pools, log, mixer parameters and recorded
 * output. It replaces a static random source, so each instance must be disposed, and nested ones
 * in reverse order.
 */
using Platform;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Storage;

namespace QuelmEngine.Tests.Presentation.Sound;

/// <summary>
/// A headless world over the recording output with the sound service placed and (unless told otherwise) started: the
/// seven-parameter mixer, both track buses, and groups made of silent clips whose lengths the test chooses. Frames are
/// 0.125 s of real time, exact in binary. Random picks are seeded.
/// </summary>
internal sealed class SoundWorld : IDisposable
{
    public const float FRAME = 0.125f;

    private readonly FrameworkWorld _framework;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source that was shared
    /// before the seeded one replaces it.
    /// </summary>
    private readonly RandomSource _previousRandom = RandomSource.Shared;

    public SoundWorld(Action<SoundFacade>? configure = null, IPreferenceStore? store = null, bool start = true, IAudioOutput? output = null, IRealClock? realClock = null)
    {
        RandomSource.Shared = new RandomSource(7);
        // When another kind of output is passed, the world plays to that one and this property
        // holds a recorder that is not connected to it. Voice lookups are then of no use.
        Output = output as RecordingAudioOutput ?? new RecordingAudioOutput();
        _framework = new FrameworkWorld(new WorldOptions { AudioOutput = output ?? Output, Preferences = store, RealClock = realClock });
        Mixer = MakeMixer();
        SfxGame = Mixer.FindBus("SFXGame")!;
        SfxGui = Mixer.FindBus("SFXGUI")!;
        MixerBus effects = SfxGame;
        Facade = new SceneObject(World, "SoundFacade").Attach<SoundFacade>(f =>
        {
            f._mixerProject = Mixer;
            f._mixerGroupMusicTrack1 = Mixer.FindBus("Music1");
            f._mixerGroupMusicTrack2 = Mixer.FindBus("Music2");
            // Tests rely on this size: four playing one-shots leave no free voice for a fifth.
            f._oneShotPoolSize = 4;
            f._loopingPoolSize = 4;
            // In frames, Short lasts 4 and Long 16 at normal pitch. Empty has no clips at all, for
            // the case where there is nothing to play.
            f._soundEffectGroups = new[]
            {
                Group("Short", 0.5f).RoutedTo(effects),
                Group("Long", 2f).RoutedTo(effects),
                Group("Empty").RoutedTo(effects),
            };
            f._music = new[]
            {
                new SoundFacadeMusicInfo { musicGroupName = "MusicA", audioClips = new[] { Clip("musicA", 8f) } },
                new SoundFacadeMusicInfo { musicGroupName = "MusicB", audioClips = new[] { Clip("musicB", 8f) }, volume = 0.8f, pan = -0.5f },
            };
            // The caller's changes come last, so they can override any of the defaults set above.
            configure?.Invoke(f);
        });
        if (start)
        {
            Step();
        }
    }

    public World World => _framework.World;

    public CaptureLog Log => _framework.Log;

    public RecordingAudioOutput Output { get; }

    public Mixer Mixer { get; }

    public MixerBus SfxGame { get; }

    public MixerBus SfxGui { get; }

    public SoundFacade Facade { get; }

    /// <summary>
    /// The pool is taken to exist; a test that passes start: false must not read it before the
    /// facade has created it.
    /// </summary>
    public SoundFacadePool OneShots => Facade._pOneShotPool!;

    public SoundFacadePool Loops => Facade._pLoopingPool!;

    public float Now => World.Time.RealTime;

    public void Step(int frames = 1, float delta = FRAME) => _framework.Step(frames, delta);

    public float Param(string name)
    {
        Assert.True(Mixer.TryGetParameter(name, out float db), name);
        return db;
    }

    /// <summary>
    /// Single throws if the name is missing or used twice, so a mistyped group name fails at once.
    /// The result is the live group, and changes to it affect later requests.
    /// </summary>
    public SoundFacadeSoundEffectInfo GroupNamed(string name) => Facade._soundEffectGroups!.Single(g => g.soundGroupName == name);

    public int Errors(string text) => Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == text);

    /// <summary>A silent clip at 1 kHz; its name is what the clip stops and finds compare.</summary>
    public static SoundClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000f)], 1, 1000);

    /// <summary>
    /// Makes one clip per length and names it by group and index, so Group("Short", 0.5f) holds
    /// "Short0" of 500 samples. With no lengths the clip array is empty, not null.
    /// </summary>
    public static SoundFacadeSoundEffectInfo Group(string name, params float[] clipSeconds) => new()
    {
        soundGroupName = name,
        audioClips = clipSeconds.Select((s, i) => Clip(name + i, s)).ToArray(),
    };

    /// <summary>The layout the game uses: Master over MusicMaster (Music1, Music2) and SFXMaster (SFXGUI, SFXGame).</summary>
    public static Mixer MakeMixer()
    {
        var mixer = new Mixer("Test");
        // Parents are added before their children because each child is given its parent bus. The
        // second argument is the parameter name that Param looks up; for SFXMaster it equals the
        // bus name, without the Volume ending of the others.
        MixerBus master = mixer.AddBus("Master", "MasterVolume");
        MixerBus music = mixer.AddBus("MusicMaster", "MusicMasterVolume", master);
        mixer.AddBus("Music1", "Music1Volume", music);
        mixer.AddBus("Music2", "Music2Volume", music);
        MixerBus sfx = mixer.AddBus("SFXMaster", "SFXMaster", master);
        mixer.AddBus("SFXGUI", "SFXGUIVolume", sfx);
        mixer.AddBus("SFXGame", "SFXGameVolume", sfx);
        return mixer;
    }

    public void Dispose()
    {
        RandomSource.Shared = _previousRandom;
        _framework.Dispose();
    }
}

internal static class SoundWorldGroups
{
    /// <summary>
    /// Sets the bus on the group it is given and returns that same group, so the call can be
    /// chained inside an array initialiser.
    /// </summary>
    public static SoundFacadeSoundEffectInfo RoutedTo(this SoundFacadeSoundEffectInfo group, MixerBus bus)
    {
        group.mixer = bus;
        return group;
    }
}
