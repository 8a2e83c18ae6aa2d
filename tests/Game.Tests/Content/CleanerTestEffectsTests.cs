/*
 * Runs each cleaning effect in a loaded cleaner world, from its template in ParticleManager
 * through CleaningFeedback.Effect to its end. An effect must show live particles after one step
 * and destroy itself within the two seconds allowed to StepUntil.
 */
using System.Numerics;
using Game.Tests.Characters;
using Platform;
using Platform.Effects;
using QuelmEngine;

namespace Game.Tests.Content;

public sealed class CleanerTestEffectsTests
{
    public static TheoryData<string> Effects => new() { "ColorChange", "Sparkle", "BubbleClean", "DirtSplash", "DustCloudUp", "MopSpawn" };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_bursts_at_once_and_destroys_itself_when_its_particles_are_gone(string name)
    {
        World world = CleanerWorld.Load(pilot: false);
        try
        {
            world.Step(CleanerWorld.Frame);
            // The last arm takes every name not listed above it, so a name added to Effects needs
            // its own arm or it would test the mop effect again.
            SceneObject? template = name switch
            {
                "ColorChange" => ParticleManager.Get_ColorChangeFX(),
                "Sparkle" => ParticleManager.Get_SparkleFX(),
                "BubbleClean" => ParticleManager.Get_BubbleCleanFX(),
                "DirtSplash" => ParticleManager.Get_DirtSplashFX(),
                "DustCloudUp" => ParticleManager.Get_DustCloudUpFX(),
                _ => ParticleManager.Get_MopSpawnFX(),
            };
            SceneObject? effect = CleaningFeedback.Effect(template, new Vector3(0f, 1f, 0f), 0f);
            Assert.NotNull(effect);
            world.Step(CleanerWorld.Frame);
            Assert.True(effect!.Get<ParticleEffect>()!.AliveCount > 0);
            Assert.True(CleanerWorld.StepUntil(world, () => !effect.IsAlive, 2f));
        }
        finally
        {
            world.Shutdown();
        }
    }
}
