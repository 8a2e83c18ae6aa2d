using System.Globalization;
using Game;
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Game;

/// <summary>
/// A whole-program run: the island loaded twenty times in one headless world, a second of play after each load. After
/// every load it prints the live render targets, materials and scene objects and the managed heap, all after a full
/// collection; from the second load on none of them should grow.
/// </summary>
public static class IslandLoadsRun
{
    private const float Frame = 1f / 60f;

    public static void Run(int loads)
    {
        Log.RemoveConsole();
        FrameworkStatics.ResetAll();
        var world = new World(new WorldOptions { Preferences = new MemoryPreferenceStore() }).MakeCurrent();
        world.Scenes.Catalog.Register(IslandScene.Name, IslandScene.Build);
        Console.WriteLine("load | targets | materials | objects | heap KiB");
        for (int load = 1; load <= loads; load++)
        {
            world.Scenes.Load(IslandScene.Name);
            for (int frame = 0; frame < 60; frame++)
            {
                world.Step(Frame);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heap = GC.GetTotalMemory(forceFullCollection: true) / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{load,4} | {world.Registry.Assets<RenderTarget>().Count,7} | {world.Registry.Assets<Material>().Count,9} | {world.Registry.LoadedSceneObjectCount,7} | {heap,8}"));
        }

        world.Shutdown();
    }
}
