using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// The island's per-frame pieces against an empty frame, headless at 1/60 s: a frame of the level without its cleaner
/// (35 chunks, four posts, the raft and its riders, the hut and flag sites), the same with a character standing in a
/// post it has already tinted, and a frame in which a new controller lays the whole level out. Targets: the level
/// start under 5 ms, the two frames at 0 B.
/// </summary>
[MemoryDiagnoser]
public class IslandBenchmark
{
    private const float Frame = 1f / 60f;

    private World _empty = null!;
    private World _island = null!;
    private World _standing = null!;
    private World _restarted = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        _empty = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() });
        _island = Island(withCharacterInPost: false);
        _standing = Island(withCharacterInPost: true);
        _restarted = Island(withCharacterInPost: false);
        int tinted = _standing.FindAll<ColorChangingMesh>().Count(m => m.GetColorID() == 0);
        Console.WriteLine($"// posts tinted by the standing character: {tinted}");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Step(_empty);

    [Benchmark]
    public void IslandFrameWithoutCleaner() => Step(_island);

    [Benchmark]
    public void IslandFrameWithCharacterInPost() => Step(_standing);

    [Benchmark]
    public void IslandLevelStart()
    {
        _restarted.MakeCurrent();
        LevelController controller = new SceneObject(_restarted, "Level Again").Attach<LevelController>();
        _restarted.Step(Frame);
        controller.Owner.DestroyNow();
    }

    private static void Step(World world)
    {
        world.MakeCurrent();
        world.Step(Frame);
    }

    private static World Island(bool withCharacterInPost)
    {
        FrameworkStatics.ResetAll();
        DayManager.CLEAN_STARTED = false;
        DayManager.HELPERS_ADDED = false;
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() }).MakeCurrent();
        world.Scenes.Catalog.Register(IslandScene.Name, IslandScene.Build);
        world.Scenes.Load(IslandScene.Name);
        world.Step(Frame);
        Player._instance!.Owner.DestroyNow();
        if (withCharacterInPost)
        {
            var character = new SceneObject(world, "Visitor") { Tag = GlobalDefines.TAG_PLAYER, Layer = GameLayers.Characters };
            character.Transform.Position = world.FindAll<ColorChangingMesh>()[0].Transform.Position + new Vector3(0f, 0.6f, 0f);
            character.Attach<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.4f;
            });
            character.Attach<Helper>();
        }

        for (int i = 0; i < 180; i++)
        {
            world.Step(Frame);
        }

        return world;
    }
}
