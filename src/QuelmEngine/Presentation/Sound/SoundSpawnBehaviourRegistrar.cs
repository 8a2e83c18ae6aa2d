namespace QuelmEngine;

/// <summary>Registers the framework's four behaviours; the sound service calls it each time it initialises.</summary>
public static class SoundSpawnBehaviourRegistrar
{
    public static void Register()
    {
        SoundSpawnBehaviourBase.Register();
        SoundSpawnBehaviourRetrigger.Register();
        SoundSpawnBehaviourIncreaseExistingVolume.Register();
        SoundSpawnBehaviourIncreasePitch.Register();
    }
}
