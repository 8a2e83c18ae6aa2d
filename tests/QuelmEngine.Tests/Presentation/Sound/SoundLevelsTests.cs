/*
 * Checks that channel levels and user mutes survive from one run to the next when _saveLevels is
 * on. Levels are kept as floats under sfv_ and mutes as integers under sfm_, each followed by the
 * channel's number. They are applied when the service starts and written when the world shuts
 * down, so a test fills its store before building the SoundWorld.
 */
using Platform;
using Platform.Storage;

namespace QuelmEngine.Tests.Presentation.Sound;

using static SoundFacade;

/// <summary>Channel levels through the real shutdown path and a file-backed store.</summary>
public sealed class SoundLevelsTests : IDisposable
{
    /// <summary>
    /// A unique folder per test keeps runs from reading each other's preferences.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quelm-sound-levels-" + Guid.NewGuid().ToString("N"));

    private string StorePath => Path.Combine(_folder, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Levels_stored_at_shutdown_reach_the_file_and_the_next_run_applies_them()
    {
        using (var world = new SoundWorld(f => f._saveLevels = true, new FilePreferenceStore(StorePath)))
        {
            SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
            UserMuteChannel(eVolumeChannels.MASTER, true);
            RequestMuteChannel(eVolumeChannels.SFX_GUI, true, new object(), 0);
            world.World.Shutdown();
        }

        // A new store on the same path shows that the values reached the file and not just the
        // first store's memory.
        var reread = new FilePreferenceStore(StorePath);
        Assert.Equal(0.5f, reread.GetFloat("sfv_4"));
        Assert.Equal(1, reread.GetInt("sfm_0"));
        // The GUI channel was muted by a request, not by the user, so the mute is not saved and
        // the next run starts that channel at 0 dB.
        Assert.Equal(0, reread.GetInt("sfm_3"));

        using var next = new SoundWorld(f => f._saveLevels = true, new FilePreferenceStore(StorePath));
        Assert.Equal(-80f, next.Param("MasterVolume"));
        Assert.Equal(-6.0206f, next.Param("SFXGameVolume"), 3);
        Assert.Equal(0f, next.Param("SFXGUIVolume"));
    }

    /// <summary>
    /// A missing key must not be treated as a default level: writing 1 would move the parameter
    /// from -10 dB to 0 dB.
    /// </summary>
    [Fact]
    public void With_no_stored_keys_the_channel_parameters_stay_as_the_mixer_had_them()
    {
        var store = new MemoryPreferenceStore();
        using var world = new SoundWorld(f =>
        {
            f._saveLevels = true;
            f._mixerProject!.TrySetParameter("SFXGUIVolume", -10f);
        }, store);

        Assert.Equal(-10f, world.Param("SFXGUIVolume"));
        Assert.Equal(0f, world.Param("MasterVolume"));
    }

    /// <summary>
    /// The service never applied the stored levels here, so saving at shutdown would replace 0.3
    /// with values it had not loaded.
    /// </summary>
    [Fact]
    public void A_service_destroyed_before_its_job_started_leaves_the_stored_levels_alone()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("sfv_1", 0.3f);
        using var world = new SoundWorld(f => f._saveLevels = true, store, start: false);

        world.World.Shutdown();

        Assert.Equal(0.3f, store.GetFloat("sfv_1"));
        Assert.False(store.HasKey("sfv_0"));
    }

    [Fact]
    public void A_stored_level_that_is_not_a_number_is_ignored()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("sfv_3", float.NaN);
        // A valid neighbour shows that one bad entry does not stop the other channels from
        // loading.
        store.SetFloat("sfv_2", 0.5f);

        using var world = new SoundWorld(f => f._saveLevels = true, store);

        Assert.Equal(0f, world.Param("SFXGUIVolume"));
        Assert.Equal(1f, GetVolumeLevel(eVolumeChannels.SFX_GUI));
        Assert.Equal(-6.0206f, world.Param("SFXMaster"), 3);
    }

    [Fact]
    public void Without_save_levels_nothing_is_read_or_written()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("sfm_0", 1);
        using var world = new SoundWorld(null, store);
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.5f);

        world.World.Shutdown();

        Assert.Equal(0f, world.Param("MasterVolume"));
        Assert.False(store.HasKey("sfv_1"));
    }
}
