/*
 * Checks the burst table in EffectTemplates against the effects it produces, and the registry that
 * hands them out. The constructor builds a bare world with a ParticleManager and assigns the
 * templates to it, so no scene is needed. Statics are reset before and after each test, because
 * the registry is reached through static getters.
 */
using System.Numerics;
using Platform;
using Platform.Effects;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class EffectTemplatesTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly World _world = new World().MakeCurrent();
    private readonly ParticleManager _manager;

    public EffectTemplatesTests()
    {
        FrameworkStatics.ResetAll();
        _manager = new SceneObject(_world, "Effects").Attach<ParticleManager>();
        EffectTemplates.Assign(_manager, _world.Resources);
    }

    public void Dispose()
    {
        _world.Shutdown();
        FrameworkStatics.ResetAll();
    }

    /// <summary>
    /// The cases come from the table itself, so a burst added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names => new(EffectTemplates.Bursts.Select(b => b.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_burst_shows_particles_and_removes_itself_before_its_caller_would(string name)
    {
        EffectTemplates.Burst burst = EffectTemplates.Bursts.Single(b => b.Name == name);
        SceneObject effect = _world.Clone(_world.Resources.LoadTemplate(EffectTemplates.FOLDER + name)!, new Vector3(1f, 0.5f, 2f), Quaternion.Identity);
        _world.Step(FRAME);
        int seen = effect.Get<ParticleEffect>()!.AliveCount;

        // A burst with no caller life is held to 3 seconds. The loop runs up to a second past the
        // limit, so an overdue effect ends in a failed assertion instead of an endless loop.
        float limit = burst.CallerLife > 0f ? burst.CallerLife : 3f;
        float lived = 0f;
        while (effect.IsAlive && lived < limit + 1f)
        {
            _world.Step(FRAME);
            lived += FRAME;
        }

        Assert.Equal(burst.Count, seen);
        Assert.False(effect.IsAlive, $"{name} still alive after {lived} s");
        Assert.True(lived < limit, $"{name} lived {lived} s, its caller allows {limit} s");
    }

    [Fact]
    public void The_registry_hands_out_every_game_effect_each_in_its_own_colour_and_leaves_the_legacy_one_unset()
    {
        SceneObject?[] handed =
        {
            ParticleManager.Get_CelebrateConfettiFX(), ParticleManager.Get_ColorChangeFX(), ParticleManager.Get_SparkleFX(),
            ParticleManager.Get_BubbleCleanFX(), ParticleManager.Get_DirtSplashFX(), ParticleManager.Get_DustCloudUpFX(),
            ParticleManager.Get_MopSpawnFX(), ParticleManager.GetPaintImpactFX(),
        };

        Assert.All(handed, t => Assert.NotNull(t?.Get<ParticleEffect>()));
        // Comparing the distinct start colours with the number of effects fails as soon as two of
        // them share a colour.
        Assert.Equal(handed.Length, handed.Select(t => t!.Get<ParticleEffect>()!.StartColor).Distinct().Count());
        Assert.Null(ParticleManager.Get_HeliFloorFX());
    }
}
