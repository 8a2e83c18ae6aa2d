/*
 * Synthesises the mixer and the effect groups once into static fields, which the tests share and
 * only read. The Groups table drives the checks per group and also serves as the full list of
 * expected names. Music takes another path: MusicClip finds a clip by its group name, loading it
 * through a world's resources when the record holds only a path. Effects and music both end in
 * AssertClip, which holds the common rules on format, length, peak and edges.
 */
using Game.Content.Sounds;
using Platform.Audio;
using QuelmEngine;

namespace Game.Tests.Content.Sounds;

/// <summary>The synthesised clips: audible, within their peak, silent at both ends, of the intended length, repeatable.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// Largest absolute value allowed for a clip's first and last sample; the music loops must also
    /// meet a tighter 0.001.
    /// </summary>
    private const float EdgeThreshold = 0.01f;

    /// <summary>
    /// Static initialisers run in textual order, so the mixer has to stay above the groups that are
    /// built from it.
    /// </summary>
    private static readonly Mixer _mixer = GameSounds.CreateMixer();
    private static readonly SoundFacadeSoundEffectInfo[] _groups = GameSounds.EffectGroups(_mixer);

    public static TheoryData<string, int, float, float, string, int> Groups => new()
    {
        // group, clips, shortest and longest length in seconds, bus, pool priority
        { "HitSnake", 3, 0.08f, 0.12f, "SFXGame", 0 },
        { "CrowdCropSpawn", 1, 0.15f, 0.25f, "SFXGame", 0 },
        { "CashRecieved", 1, 0.3f, 0.5f, "SFXGame", 10 },
        { "XPFill", 3, 0.04f, 0.06f, "SFXGame", 0 },
        { "XPRecieved", 1, 0.4f, 0.6f, "SFXGame", 10 },
        { "QuestHandIn", 1, 0.25f, 0.35f, "SFXGame", 10 },
        { "NewItem", 1, 0.5f, 0.7f, "SFXGame", 10 },
        { "QuestComplete", 1, 1f, 1.4f, "SFXGame", 10 },
        { "Press", 1, 0.06f, 0.1f, "SFXGUI", 0 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_effect_group_is_audible_soft_edged_of_its_length_and_routed(string group, int clips, float shortest, float longest, string bus, int priority)
    {
        // Assert.Single fails on a missing group and on a name used twice.
        SoundFacadeSoundEffectInfo info = Assert.Single(_groups, g => g.soundGroupName == group);

        Assert.Equal(clips, info.audioClips!.Length);
        Assert.Equal((bus, priority, 0f), (info.mixer!.Name, info.poolPriority, info.space));
        Assert.All(info.audioClips, clip => AssertClip(clip, shortest, longest));
    }

    [Fact]
    public void The_game_plays_exactly_the_nine_groups()
    {
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(Groups.Select(row => (string)row[0]).Order(StringComparer.Ordinal), _groups.Select(g => g.soundGroupName).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> MusicNames => new() { GameSounds.MusicGame, GameSounds.MusicDayStart };

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Each_music_loop_lasts_twenty_to_forty_seconds_streams_and_joins_without_a_click(string name)
    {
        SoundClip clip = MusicClip(name);
        // Asked before AssertClip reads Samples, so it tells the state of a clip this test has not
        // yet read.
        Assert.False(clip.HasSamples);
        Assert.Equal(ClipLoading.Streaming, clip.Loading);

        AssertClip(clip, 20f, 40f);
        float[] s = clip.Samples;
        Assert.True(Math.Abs(s[^1] - s[0]) < 0.001f, "the loop's end and start are continuous");
        // With the last sample below 0.001 and the join below 0.001, the first sample is below
        // 0.002 as well.
        Assert.True(Math.Abs(s[^1]) < 0.001f && Math.Abs(s[^2]) < 0.001f);
    }

    [Fact]
    public void Two_syntheses_give_identical_samples()
    {
        // The second set gets its own mixer and is compared by index with exact float equality, so
        // the order of groups and clips must repeat too.
        SoundFacadeSoundEffectInfo[] again = GameSounds.EffectGroups(GameSounds.CreateMixer());
        for (int g = 0; g < _groups.Length; g++)
        {
            for (int c = 0; c < _groups[g].audioClips!.Length; c++)
            {
                Assert.Equal(_groups[g].audioClips![c].Samples, again[g].audioClips![c].Samples);
            }
        }

        Assert.Equal(MusicClip(GameSounds.MusicGame).Samples, MusicClip(GameSounds.MusicGame).Samples);
    }

    [Fact]
    public void The_mixer_has_the_seven_parameters_in_the_layout()
    {
        (string Bus, string Parameter, string? Parent)[] layout =
        {
            ("Master", "MasterVolume", null),
            ("MusicMaster", "MusicMasterVolume", "Master"),
            ("Music1", "Music1Volume", "MusicMaster"),
            ("Music2", "Music2Volume", "MusicMaster"),
            ("SFXMaster", "SFXMaster", "Master"),
            ("SFXGUI", "SFXGUIVolume", "SFXMaster"),
            ("SFXGame", "SFXGameVolume", "SFXMaster"),
        };

        // Compares whole sequences, so the order of the buses counts as well as their names,
        // parameters and parents.
        Assert.Equal(layout, _mixer.Buses.Select(b => (b.Name, b.ParameterName, b.Parent?.Name)));
    }

    private static SoundClip MusicClip(string name)
    {
        SoundFacadeMusicInfo music = Assert.Single(GameSounds.MusicGroups(), m => m.musicGroupName == name);
        if (music.audioClips is { Length: > 0 } clips)
        {
            return Assert.Single(clips);
        }

        // The day-start record names its clip by path; the clip behind the path is what is checked here.
        var world = new Platform.World();
        // A new world is given the game's resources here, before the path is looked up in it.
        GameSounds.RegisterResources(world.Resources);
        return world.Resources.Load<SoundClip>(Assert.Single(music.resourceLoadedAudioClips!))!;
    }

    private static void AssertClip(SoundClip clip, float shortest, float longest)
    {
        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, shortest, longest);
        float[] s = clip.Samples;
        float peak = s.Max(Math.Abs);
        Assert.InRange(peak, 0.1f, 0.9f);
        Assert.True(Math.Abs(s[0]) < EdgeThreshold && Math.Abs(s[^1]) < EdgeThreshold, $"{clip.Name} starts or ends above {EdgeThreshold}");
        // Max passes over NaN when other numbers are present, so the peak check alone would miss
        // one in the middle of a clip.
        Assert.True(s.All(float.IsFinite), $"{clip.Name} holds a sample that is not a number");
    }
}
