/*
 * Runs the app's composition over a host whose audio output records what starts, and checks the
 * sound service that the start-up scene places. One test inspects the service's groups and mixer
 * routing after a single frame. The other attaches a Session component, whose routine plays the
 * effects and music, stores mixer levels in Snapshots and requests the quit that ends the runner.
 * The test reads the session's results and the recorded clip names only after the run has
 * returned.
 */
using System.Collections;
using App.Startup;
using Game.Content.Sounds;
using Platform;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Routines;
using QuelmEngine;

namespace App.Tests.Startup;

/// <summary>
/// The sound service as the start-up scene places it, in the App's own composition over a recording output: its
/// groups and routing, and a scripted session that plays every effect, then the music with a cross-fade, and quits.
/// </summary>
public sealed class StartupSoundTests : IDisposable
{
    /// <summary>
    /// 2400 frames, or 40 s at 60 frames a second. The script's fixed waits add up to 11.5 s: nine
    /// effects at 0.6 s, then 4 s, 1 s and 1.1 s.
    /// </summary>
    private const int MAX_FRAMES = 60 * 40;

    private static readonly string[] _effects =
    {
        "HitSnake", "CrowdCropSpawn", "CashRecieved", "XPFill", "XPRecieved", "QuestHandIn", "NewItem", "QuestComplete", "Press",
    };

    /// <summary>
    /// The order is part of the checks: Snap stores levels in this order, so indexes 0 to 4 are the
    /// levels expected to stay at 0 dB and indexes 5 and 6 are the two music tracks.
    /// </summary>
    private static readonly string[] _parameters =
    {
        "MasterVolume", "MusicMasterVolume", "SFXMaster", "SFXGUIVolume", "SFXGameVolume", "Music1Volume", "Music2Volume",
    };

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quelm-app-sound-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAudioOutput _output = new();

    public StartupSoundTests() => FrameworkStatics.ResetAll();

    public void Dispose()
    {
        FrameworkStatics.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void The_start_up_scene_places_the_service_with_the_nine_groups_routed_and_both_music_groups()
    {
        World world = Boot();
        world.Step(1f / 60f);

        SoundFacade sound = world.FindFirst<SoundFacade>()!;
        Assert.Same(world.FindObject("InitialisationFacade")!.Transform, sound.Transform.Parent);
        Assert.True(SoundFacade._pExists);
        Assert.True(sound._pInitialised);
        Assert.True(sound._saveLevels);
        Assert.Equal((32, 16), (sound._oneShotPoolSize, sound._loopingPoolSize));
        Assert.Equal(("Music1", "Music2"), (sound._mixerGroupMusicTrack1!.Name, sound._mixerGroupMusicTrack2!.Name));
        // Both sides are sorted, so the order of groups in the scene is free, but a missing, extra
        // or repeated name fails.
        Assert.Equal(_effects.Order(StringComparer.Ordinal), sound._soundEffectGroups!.Select(g => g.soundGroupName).Order(StringComparer.Ordinal));
        Assert.All(sound._soundEffectGroups!, g =>
        {
            Assert.NotEmpty(g.audioClips!);
            Assert.Same(sound._mixerProject, g.mixer!.Mixer);
            // Only "Press" goes through the GUI group; the other eight effects go through the game
            // group.
            Assert.Equal(g.soundGroupName == "Press" ? "SFXGUI" : "SFXGame", g.mixer.Name);
        });
        Assert.Equal(new[] { GameSounds.MusicGame, GameSounds.MusicDayStart }, sound._music!.Select(m => m.musicGroupName));
        Assert.Equal("OneShotSFXPool0", sound._pOneShotPool!.ElementAt(0).Owner.Name);
        world.Shutdown();
    }

    [Fact]
    public void A_scripted_session_plays_every_effect_then_cross_fades_the_music_and_quits_through_the_normal_path()
    {
        using CaptureLog log = Log.Capture();
        World world = Boot();
        var script = new SceneObject(world, "Script");
        // The script must outlive the scene changes of start-up, or its routine would end with the
        // scene it was created in.
        script.KeepAcrossLoads();
        Session session = script.Attach<Session>();

        int code = new WorldRunner(world, headless: true).Run(new RunLimits { MaxFrames = MAX_FRAMES });

        Assert.Equal(0, code);
        // Tells a script that ran to its end from a run that stopped for another reason, such as
        // the frame limit.
        Assert.True(session.Finished, "the session did not reach its end");
        Assert.True(world.Lifecycle.HasShutDown);
        // Effects may complete in a different order from the one they were played in, so both
        // lists are sorted; an effect completing twice would still fail.
        Assert.Equal(_effects.Order(StringComparer.Ordinal), session.Completed.Order(StringComparer.Ordinal));
        foreach (string effect in _effects)
        {
            SoundFacadeSoundEffectInfo group = session.Groups[effect];
            // A group may hold several clips, so a start of one of them is enough.
            Assert.Contains(_output.Starts, name => group.audioClips!.Any(c => c.Name == name));
        }

        Assert.Contains("MusicGameLoop", _output.Starts);
        Assert.Contains("MusicDayStartLoop", _output.Starts);
        float[] full = { 0f, 0f, 0f, 0f, 0f };
        // The first track is at full level and the second at the -80 dB floor.
        Assert.Equal(full.Concat(new[] { 0f, -80f }), session.Snapshots["MusicGame"]);
        float[] mid = session.Snapshots["cross-fade at 1 s"];
        Assert.Equal(full, mid.Take(5));
        // Halfway through the 2 s fade the outgoing track must lie between -11.2 and -9.6 dB and
        // the incoming one between -12 and -9.6 dB. A fade linear in decibels would read -40 dB
        // here and fail both.
        Assert.InRange(mid[5], -80f * 0.14f, -80f * 0.12f);
        Assert.InRange(mid[6], -80f * 0.15f, -80f * 0.12f);
        Assert.Equal(full.Concat(new[] { -80f, 0f }), session.Snapshots["after the cross-fade"]);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    private World Boot()
    {
        World world = AppComposition.CreateWorld(new AppOptions { Headless = true }, new RecordingHost(_output), new AppPaths(_dataFolder)).MakeCurrent();
        world.Boot();
        return world;
    }

    /// <summary>Plays each effect 0.6 s apart, then the music, then a cross-fade 4 s later, and asks to quit once all is done.</summary>
    public sealed class Session : Component
    {
        public readonly List<string> Completed = new();
        public readonly Dictionary<string, float[]> Snapshots = new();
        public readonly Dictionary<string, SoundFacadeSoundEffectInfo> Groups = new();
        public bool Finished;

        protected override void OnCreate()
        {
            base.OnCreate();
            StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            // The singleton can be missing or not yet initialised when this routine starts, and
            // the lines below use its groups at once.
            yield return Wait.Until(() => SoundFacade._pExists && SoundFacade._pInstance!._pInitialised);
            SoundFacade sound = SoundFacade._pInstance!;
            foreach (string effect in _effects)
            {
                // Single throws when a name is missing or appears twice, so a wrong set of groups
                // stops the script here.
                Groups[effect] = sound._soundEffectGroups!.Single(g => g.soundGroupName == effect);
                // The callback records the group's name on completion, not at the start, so
                // Completed fills while later effects are already playing.
                Assert.NotNull(sound.PlayOneShotSFX(effect, 0f, info => Completed.Add(info.soundGroupName)));
                yield return Wait.RealSeconds(0.6f);
            }

            sound.PlayMusic(GameSounds.MusicGame);
            // Taken with no wait after PlayMusic, so the first track must be at its level
            // immediately.
            Snap(sound, "MusicGame");
            yield return Wait.RealSeconds(4f);
            sound.PlayMusic(GameSounds.MusicDayStart, 2f);
            yield return Wait.RealSeconds(1f);
            Snap(sound, "cross-fade at 1 s");
            // Brings the time since the cross-fade began to 2.1 s, just past its 2 s length.
            yield return Wait.RealSeconds(1.1f);
            Snap(sound, "after the cross-fade");
            // An effect that never reports completion holds the routine here, and Finished stays
            // false until the frame limit ends the run.
            yield return Wait.Until(() => Completed.Count == _effects.Length);
            Finished = true;
            World.Lifecycle.RequestQuit();
        }

        /// <summary>
        /// A parameter the mixer does not know becomes NaN, which matches no expected level and so
        /// fails the checks instead of passing as 0 dB.
        /// </summary>
        private void Snap(SoundFacade sound, string step) =>
            Snapshots[step] = _parameters.Select(p => sound._mixerProject!.TryGetParameter(p, out float db) ? db : float.NaN).ToArray();
    }

    /// <summary>A headless host whose output records, so the App's composition runs unchanged over it.</summary>
    private sealed class RecordingHost(IAudioOutput output) : IFrameHost, IAudioHost
    {
        public IAudioOutput AudioOutput { get; } = output;

        public void Poll(World world)
        {
        }

        /// <summary>
        /// Draws nothing itself but still runs the GUI pass, so that code is exercised without a
        /// window.
        /// </summary>
        public void Render(World world, Action guiPass) => guiPass();
    }
}
