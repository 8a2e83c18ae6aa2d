using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// Reward bursts headless at 1/60 s, each world with the HUD's effects and wallet layers and a camera over the burst:
/// an empty frame of such a world (the baseline), a frame with a 1,500-coin burst in flight (every iteration starts a
/// new burst and measures its frames from 0.5 s on, while its sprites fly), and a frame after twenty 30-coin bursts
/// have landed and their amounts floated off. Targets: the burst under 2 ms above the baseline; the landed frame at
/// 0 B, with exactly twenty burst hierarchies more than before and no coin or sprite left (printed by the setup).
/// </summary>
[MemoryDiagnoser]
public class RewardBurstBenchmark
{
    private const float Frame = 1f / 60f;
    private const int FramesPerIteration = 64;

    private World _empty = null!;
    private World _inFlight = null!;
    private World _landed = null!;
    private CoinExplosion? _big;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        // The HUD layers are run-long statics: the world made last owns them, so the one that bursts during the run is made last.
        _landed = BurstWorld();
        int before = _landed.Registry.LoadedSceneObjectCount;
        int templateObjects = _landed.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST)!.Transform.SelfAndDescendants().Count();
        for (int i = 0; i < 20; i++)
        {
            Burst(_landed, 30d, new Vector3(i * 0.5f, 0f, 0f));
        }

        // The last coin lands 1.35 s after its burst; the amount text floats off 2 s after it.
        Steps(_landed, 90);
        int landed = _landed.Registry.LoadedSceneObjectCount;
        Steps(_landed, 60);
        int after = _landed.Registry.LoadedSceneObjectCount;
        int sprites = ScreenLayerUIEffects._pInstance!.Transform.Children.Count(c => c.Owner.Name == CoinExplosion.FLYING_SPRITE_NAME);
        int coins = _landed.RootObjects().Count(o => o.Name == "Coin (Clone)");
        Console.WriteLine($"// twenty 30-coin bursts: {landed - before} more objects once landed (20 × {templateObjects} = {20 * templateObjects}), "
            + $"{after - before} once their amounts floated off; {coins} coins and {sprites} sprites left, {CurrencyController._pMoney} paid");
        _empty = BurstWorld();
        _inFlight = BurstWorld();
    }

    [IterationSetup(Target = nameof(FrameWith1500CoinsInFlight))]
    public void StartBigBurst()
    {
        _inFlight.MakeCurrent();
        _big?.Owner.DestroyNow();
        _big = Burst(_inFlight, 15_000d, Vector3.Zero);
        Steps(_inFlight, 30);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void EmptyFrame() => Steps(_empty, FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void FrameWith1500CoinsInFlight() => Steps(_inFlight, FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void FrameAfterTwentyLandedBursts() => Steps(_landed, FramesPerIteration);

    private static void Steps(World world, int frames)
    {
        world.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    private static CoinExplosion Burst(World world, double reward, Vector3 at)
    {
        CoinExplosion burst = world.Clone(world.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST)!, at, Quaternion.Identity).Get<CoinExplosion>()!;
        burst.Burst(reward, 10, 1f);
        return burst;
    }

    /// <summary>A world with the HUD layers kept across loads and a camera looking down on the origin, as the island has.</summary>
    private static World BurstWorld()
    {
        FrameworkStatics.ResetAll();
        RandomSource.Shared = new RandomSource(5);
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() }).MakeCurrent();
        RewardBurstTemplates.Register(world.Resources);
        GameHud.RegisterTemplates(world.Resources);
        foreach (string layer in new[] { GameHud.UIEffects, GameHud.Currency })
        {
            ScreenBase screen = world.Clone(world.Resources.TryLoadTemplate(GameHud.Folder + layer)!).Get<ScreenBase>()!;
            screen.Owner.KeepAcrossLoads();
            screen.RegisterScreen();
        }

        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 50f, -36f);
        camera.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        camera.Attach<Camera>(c => c.FieldOfView = 15f);
        world.Step(Frame);
        return world;
    }
}
