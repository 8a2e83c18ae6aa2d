/*
 * Checks ParticleManager, a registry that holds effect templates and a directional light and
 * serves them through static getters. The first component to become active takes the static
 * _instance and keeps it until its object is destroyed. The getters read that instance when
 * called, and return null with a warning if there is none. Since _instance is static, the outcome
 * of each test depends on no registry remaining from another one.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;

namespace QuelmEngine.Tests.Presentation.Effects;

public sealed class ParticleManagerTests
{
    [Fact]
    public void The_first_registry_to_become_active_serves_until_it_is_destroyed()
    {
        using var fixture = new FrameworkWorld();
        // Created inactive, so attaching the component does not claim the static slot yet.
        // Activating it later, once First holds the slot, must not displace First.
        var second = new SceneObject("Second") { Active = false };
        second.Attach<ParticleManager>(m => m._sparkleFX = new SceneObject("Other sparkle"));
        var first = new SceneObject("First");
        var sparkle = new SceneObject("Sparkle");
        ParticleManager firstManager = first.Attach<ParticleManager>(m => m._sparkleFX = sparkle);
        second.Active = true;

        Assert.Same(firstManager, ParticleManager._instance);
        Assert.Same(sparkle, ParticleManager.Get_SparkleFX());

        // Destroying a registry that does not hold the slot must leave the slot alone.
        second.Destroy();
        Assert.Same(firstManager, ParticleManager._instance);

        first.Destroy();
        Assert.Null(ParticleManager._instance);

        // The slot is free again after its holder is gone, so a later registry can claim it.
        var third = new SceneObject("Third");
        Assert.Same(third.Attach<ParticleManager>(), ParticleManager._instance);
        Assert.Empty(fixture.Log.Entries);
    }

    [Fact]
    public void Each_getter_hands_out_its_own_field()
    {
        using var fixture = new FrameworkWorld();
        var light = new SceneObject("Sun").Attach<DirectionalLight>();
        // Nine distinct objects, assigned in the order of Getters, so a getter that returns a
        // neighbour's field breaks the sequence comparison.
        var templates = Enumerable.Range(0, 9).Select(i => new SceneObject("FX " + i)).ToArray();
        new SceneObject("Registry").Attach<ParticleManager>(m =>
        {
            m._globalDirectionalLight = light;
            m._paintImpactFX = templates[0];
            m._heliFloorFX = templates[1];
            m._celebrateConfettiFX = templates[2];
            m._colorChangeFX = templates[3];
            m._sparkleFX = templates[4];
            m._bubbleCleanFX = templates[5];
            m._dirtSplashFX = templates[6];
            m._dustCloudUpFX = templates[7];
            m._mopSpawnFX = templates[8];
        });

        Assert.Same(light, ParticleManager.Get_GlobalDirectionalLight());
        Assert.Equal(templates, Getters.Select(get => get()));
    }

    [Fact]
    public void With_no_registry_every_getter_gives_none_and_warns()
    {
        using var fixture = new FrameworkWorld();

        Assert.Null(ParticleManager.Get_GlobalDirectionalLight());
        Assert.All(Getters, get => Assert.Null(get()));

        // Ten warnings: one from the light getter and nine from Getters, with none suppressed as a
        // repeat.
        Assert.Equal(Enumerable.Repeat("[ParticleManager] No registered instance", 10), fixture.Log.TextsAt(LogLevel.Warning));
    }

    /// <summary>
    /// The order must match the template indexes in Each_getter_hands_out_its_own_field; a new
    /// getter also changes the warning count expected above.
    /// </summary>
    private static readonly Func<SceneObject?>[] Getters =
    {
        ParticleManager.GetPaintImpactFX,
        ParticleManager.Get_HeliFloorFX,
        ParticleManager.Get_CelebrateConfettiFX,
        ParticleManager.Get_ColorChangeFX,
        ParticleManager.Get_SparkleFX,
        ParticleManager.Get_BubbleCleanFX,
        ParticleManager.Get_DirtSplashFX,
        ParticleManager.Get_DustCloudUpFX,
        ParticleManager.Get_MopSpawnFX,
    };
}
