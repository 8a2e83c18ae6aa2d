using System.Numerics;
using Game.Tests.Support;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Audio;
using Platform.Cameras;
using Platform.Maths;
using Platform.Storage;
using Platform.UI;
using Game.Content.Sounds;
using QuelmEngine;

namespace Game.Tests.Quests;

/// <summary>
/// A headless world for quest content: the real clock is a manual one (so game time can be held while real time
/// moves), the HUD's named groups, effects and wallet layers are kept across loads, and a scene holds a floor, the
/// human cleaner away from everything with its camera rig, and whatever the test builds. Sounds go to a recorder and
/// pulses to a recorder. Items are the catalogue's soap (5) and sponge (8).
/// </summary>
internal sealed class QuestStage : IDisposable
{
    public const string SceneName = "QuestStage";
    public const string ElsewhereName = "Elsewhere";
    public static readonly Vector3 Away = new(40f, 0.05f, 40f);

    public QuestStage(Action<SceneBuilder, QuestStage>? build = null, IPreferenceStore? store = null, bool withPlayer = true, bool withHud = true)
    {
        FrameworkStatics.ResetAll();
        GameStatics.ResetDay();
        HapticManager.Bridge = Pulses;
        World = new World(new WorldOptions
        {
            Preferences = store ?? new MemoryPreferenceStore(),
            RealClock = Clock,
            AudioOutput = Audio,
            ScreenWidth = 1280,
            ScreenHeight = 720,
        }).MakeCurrent();
        SceneObject sound = new(World, "SoundFacade");
        sound.KeepAcrossLoads();
        _soundGroups = sound.Attach<SoundFacade>(GameSounds.Configure)._soundEffectGroups!;
        CleanerTestTemplates.Register(World.Resources);
        RewardBurstTemplates.Register(World.Resources);
        Soap = ItemCatalogue.Find(World, "soap")!;
        Sponge = ItemCatalogue.Find(World, "sponge")!;
        if (withHud)
        {
            GameHud.RegisterTemplates(World.Resources);
            Groups = GameStatics.PlaceScreen<ScreenLayerDynamicGroups>(World, GameHud.DynamicGroups);
            Effects = GameStatics.PlaceScreen<ScreenLayerUIEffects>(World, GameHud.UIEffects);
            GameStatics.PlaceScreen<ScreenLayerCurrency>(World, GameHud.Currency);
            ((ScreenBase)Groups).OnNewScreensRegistered();
        }

        World.Scenes.Catalog.Register(SceneName, scene =>
        {
            GameLayers.ApplyTo(scene.World.Physics.Settings);
            SceneObject floor = scene.Object("Floor", localPosition: new Vector3(0f, -0.25f, 0f));
            floor.Layer = GameLayers.Floor;
            floor.Attach<BoxCollider>(b => b.Size = new Vector3(200f, 0.5f, 200f));
            if (withPlayer)
            {
                SceneObject human = CleanerModel.Build(scene, Away);
                Human = human.Get<Player>();
                (_, CameraDirector director) = CleanerTestScene.BuildCameraAndLight(scene, ColorF.White);
                CleanerTestScene.BuildCameraRig(scene, director, human, Away);
            }

            build?.Invoke(scene, this);
        });
        World.Scenes.Catalog.Register(ElsewhereName, _ => { });
        World.Scenes.Load(SceneName);
        Step();
    }

    private readonly SoundFacadeSoundEffectInfo[] _soundGroups;

    public ManualRealClock Clock { get; } = new();

    public RecordingAudioOutput Audio { get; } = new();

    public PulseRecorder Pulses { get; } = new();

    public World World { get; }

    public CaptureLog Log { get; } = Platform.Diagnostics.Log.Capture();

    public InventoryItemData Soap { get; }

    public InventoryItemData Sponge { get; }

    public ScreenLayerDynamicGroups? Groups { get; }

    public ScreenLayerUIEffects? Effects { get; }

    public Player? Human { get; private set; }

    public InventoryStorage Storage => Human!._inventoryStorage!;

    public void Dispose()
    {
        World.Shutdown();
        Log.Dispose();
    }

    /// <summary>Whole frames of 1/60 s on both clocks.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(GameStatics.Frame);
            World.Step(GameStatics.Frame);
        }
    }

    /// <summary>Frames of 1/60 s until the condition holds; false when the seconds ran out first.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += GameStatics.Frame)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Moves real time on by <paramref name="milliseconds"/> in 10 ms frames of no game time.</summary>
    public void HoldGameTime(int milliseconds)
    {
        for (int done = 0; done < milliseconds; done += 10)
        {
            Clock.Advance(0.01);
            World.Step(0f);
        }
    }

    public void Give(InventoryItemData item, int count) => Assert.Equal(0, Storage.Modify(item, count));

    public void MoveHumanTo(Vector3 at) => Human!.Transform.Position = at;

    public bool Shows(string group) => Groups!.GetElement(group).group is { Interactable: true };

    /// <summary>How many times a sound group's clip has started.</summary>
    public int Played(string group)
    {
        string clip = _soundGroups.Single(g => g.soundGroupName == group).audioClips![0].Name;
        return Audio.Starts.Count(s => s == clip);
    }

    public UiButton Button(string name) => Groups!.GetButton(name).button!;
}
