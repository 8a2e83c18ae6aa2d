using Platform.Audio;
using Platform.Resources;
using QuelmEngine;

namespace Game.Content.Sounds;

/// <summary>
/// The game's sound content: the mixer (Master over MusicMaster, with Music1 and Music2, and over SFXMaster, with
/// SFXGUI and SFXGame), the nine effect groups, all flat (2D), and the two music loops, one listed on its record and
/// one loaded by resource path. Effect clips are made when the content is built; the music on its first play.
/// </summary>
public static class GameSounds
{
    public const string MusicDayStartPath = "Sounds/MusicDayStart";

    public const string HitSnake = "HitSnake";
    public const string CrowdCropSpawn = "CrowdCropSpawn";
    public const string CashRecieved = "CashRecieved";
    public const string XPFill = "XPFill";
    public const string XPRecieved = "XPRecieved";
    public const string QuestHandIn = "QuestHandIn";
    public const string NewItem = "NewItem";
    public const string QuestComplete = "QuestComplete";
    public const string Press = "Press";

    public const string MusicGame = "MusicGame";
    public const string MusicDayStart = "MusicDayStart";

    /// <summary>Priority of the reward and quest groups, so a burst of swallows never cuts them off.</summary>
    public const int RewardPriority = 10;

    /// <summary>Registers the clips that records load by path.</summary>
    public static void RegisterResources(ResourceRegistry resources) => resources.Register(MusicDayStartPath, MusicLoops.DayStart());

    /// <summary>Sets the sound service up with the game's mixer, groups and music, keeping the stored levels.</summary>
    public static void Configure(SoundFacade service)
    {
        Mixer mixer = CreateMixer();
        service._saveLevels = true;
        service._mixerProject = mixer;
        service._mixerGroupMusicTrack1 = mixer.FindBus("Music1");
        service._mixerGroupMusicTrack2 = mixer.FindBus("Music2");
        service._soundEffectGroups = EffectGroups(mixer);
        service._music = MusicGroups();
    }

    public static Mixer CreateMixer()
    {
        var mixer = new Mixer("GameMixer");
        MixerBus master = mixer.AddBus("Master", SoundFacade.MIXER_PARAM_VOL_MASTER);
        MixerBus music = mixer.AddBus("MusicMaster", SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, master);
        mixer.AddBus("Music1", SoundFacade.MIXER_PARAM_VOL_MUSIC1, music);
        mixer.AddBus("Music2", SoundFacade.MIXER_PARAM_VOL_MUSIC2, music);
        MixerBus sfx = mixer.AddBus("SFXMaster", SoundFacade.MIXER_PARAM_VOL_SFX_MASTER, master);
        mixer.AddBus("SFXGUI", SoundFacade.MIXER_PARAM_VOL_SFX_GUI, sfx);
        mixer.AddBus("SFXGame", SoundFacade.MIXER_PARAM_VOL_SFX_GAME, sfx);
        return mixer;
    }

    public static SoundFacadeSoundEffectInfo[] EffectGroups(Mixer mixer)
    {
        MixerBus game = mixer.FindBus("SFXGame")!;
        MixerBus gui = mixer.FindBus("SFXGUI")!;
        return new[]
        {
            Group(HitSnake, game, 0, 0.8f, EffectSounds.Swallow()),
            Group(CrowdCropSpawn, game, 0, 0.8f, EffectSounds.Bulge()),
            Group(CashRecieved, game, RewardPriority, 0.9f, EffectSounds.Chime()),
            Group(XPFill, game, 0, 0.6f, EffectSounds.Tick()),
            Group(XPRecieved, game, RewardPriority, 0.9f, EffectSounds.Arpeggio()),
            Group(QuestHandIn, game, RewardPriority, 0.9f, EffectSounds.Handover()),
            Group(NewItem, game, RewardPriority, 0.9f, EffectSounds.Sparkle()),
            Group(QuestComplete, game, RewardPriority, 1f, EffectSounds.Fanfare()),
            Group(Press, gui, 0, 0.8f, EffectSounds.Click()),
        };
    }

    public static SoundFacadeMusicInfo[] MusicGroups() => new[]
    {
        new SoundFacadeMusicInfo { musicGroupName = MusicGame, audioClips = new[] { MusicLoops.Game() }, volume = 0.7f },
        new SoundFacadeMusicInfo { musicGroupName = MusicDayStart, resourceLoadedAudioClips = new[] { MusicDayStartPath }, volume = 0.7f },
    };

    private static SoundFacadeSoundEffectInfo Group(string name, MixerBus bus, int priority, float volume, params SoundClip[] clips) => new()
    {
        soundGroupName = name,
        audioClips = clips,
        mixer = bus,
        poolPriority = priority,
        volume = volume,
        space = 0f,
    };
}
