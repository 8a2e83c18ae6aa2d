/*
 * Checks FadeGameSFXOut, which takes over the SFXGameVolume parameter from the game effects
 * channel, and how the parameter is given back. The return happens at the next active scene change
 * or, when that is switched off, through ResetGameSFXFade. Either way the channel's own level and
 * mute decide the value.
 */
using Platform.Scenes;

namespace QuelmEngine.Tests.Presentation.Sound;

using static SoundFacade;

public sealed class SoundGameFadeTests : IDisposable
{
    private readonly SoundWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_fade_eases_in_to_silence_and_stays_there()
    {
        _world.Facade.FadeGameSFXOut(1f, resetFadeOnActiveSceneChange: false);
        _world.Step(4);
        // Four frames are half of the one-second fade, so each frame is 0.125 s. The circular
        // ease-in gives 1 - sqrt(1 - 0.5²) = 0.134, or about -10.7 dB.
        Assert.Equal(-80f * (1f - MathF.Sqrt(0.75f)), _world.Param("SFXGameVolume"), 3);

        _world.Step(4);
        Assert.Equal(-80f, _world.Param("SFXGameVolume"));
        _world.Step(10);
        Assert.Equal(-80f, _world.Param("SFXGameVolume"));
    }

    /// <summary>
    /// The frame counts put the scene change either after the fade (10 frames, 1.25 s) or inside it
    /// (3 frames, 0.375 s).
    /// </summary>
    public static TheoryData<string, float, bool, int, float> Resets => new()
    {
        // case, stored level, user mute, frames of fade before the scene change, dB after it
        { "defaults, fade finished", 1f, false, 10, 0f },
        { "defaults, mid-fade", 1f, false, 3, 0f },
        { "half level", 0.5f, false, 10, -6.0206f },
        { "user mute", 1f, true, 3, -80f },
    };

    [Theory]
    [MemberData(nameof(Resets))]
    public void The_next_active_scene_change_gives_the_parameter_back_to_the_game_effects_channel(string name, float level, bool muted, int frames, float expected)
    {
        SetVolumeLevel(eVolumeChannels.SFX_GAME, level);
        UserMuteChannel(eVolumeChannels.SFX_GAME, muted);
        _world.Facade.FadeGameSFXOut(1f);
        _world.Step(frames);

        LoadNewScene();
        Assert.True(Math.Abs(expected - _world.Param("SFXGameVolume")) < 1e-3f, name);
        // More frames show that a fade cut off midway no longer writes to the parameter.
        _world.Step(10);
        Assert.True(Math.Abs(expected - _world.Param("SFXGameVolume")) < 1e-3f, name);

        // A later level change and a second scene change must follow the channel, not a value kept
        // from the finished fade.
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.25f);
        LoadNewScene();
        Assert.Equal(muted ? -80f : -12.0412f, _world.Param("SFXGameVolume"), 3);
    }

    [Fact]
    public void Without_the_reset_on_scene_change_the_effects_stay_silent_until_reset_by_hand()
    {
        _world.Facade.FadeGameSFXOut(0.5f, resetFadeOnActiveSceneChange: false);
        _world.Step(5);
        LoadNewScene();
        Assert.Equal(-80f, _world.Param("SFXGameVolume"));

        _world.Facade.ResetGameSFXFade();
        Assert.Equal(0f, _world.Param("SFXGameVolume"));
    }

    /// <summary>
    /// Numbers the scenes so that each load registers a new name.
    /// </summary>
    private int _scenes;

    private void LoadNewScene()
    {
        string name = "Level" + _scenes++;
        _world.World.Scenes.Catalog.Register(name, static (SceneBuilder _) => { });
        _world.World.Scenes.Load(name);
    }
}
