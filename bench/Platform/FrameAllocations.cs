using System.Numerics;
using Bench.Game;
using Game;
using Platform;
using Platform.Maths;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Storage;
using QuelmEngine;

namespace Bench.Platform;

/// <summary>
/// A whole-program measure: bytes allocated on the main thread per steady-state frame over 600 frames of a small lit
/// scene with a label and a strip that a curve deformer bends every physics step (so its mesh is rewritten into dynamic
/// buffers in place), stepped headless and then under a window (input, drawing, labels and the frame cap included).
/// Target: 0 bytes a frame in both. Then the game's own frame mid-clean on a stored day 10, headless with three hired
/// cleaners and the scripted cleaner playing (its input between frames is not counted), at the default log level.
/// Target: 0 bytes.
/// Run with `dotnet run -c Release --project bench -- --frame-allocations` under a display.
/// </summary>
internal static class FrameAllocations
{
    public const string Flag = "--frame-allocations";

    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        Console.WriteLine($"| frame | bytes allocated per frame over {MeasuredFrames} frames |");
        Console.WriteLine("| --- | ---: |");
        Report("headless (baseline)", Measure(null));
        if (!RaylibHost.HasDisplay())
        {
            Console.WriteLine("| window | no display: run under xvfb-run |");
            return;
        }

        using (var host = new RaylibHost("frame allocations", 1280, 720))
        {
            Report("window", Measure(host));
        }

        Report("game, mid-clean, three hired cleaners (headless)", MeasureClean());
    }

    private static double MeasureClean()
    {
        (World world, ScriptedCleaner cleaner) = AICleanerDayRun.NewDay(hired: 3);
        world.Scenes.Load(GameScene.Name);
        for (int i = 0; i < 60 * 10 && !DayManager.CLEAN_STARTED; i++)
        {
            world.Step(1f / 60f);
        }

        long allocated = 0;
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            cleaner.Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            allocated += i < WarmUpFrames ? 0 : GC.GetAllocatedBytesForCurrentThread() - before;
        }

        world.Shutdown();
        return allocated / (double)MeasuredFrames;
    }

    private static void Report(string frame, double bytesPerFrame) => Console.WriteLine($"| {frame} | {bytesPerFrame:0.##} |");

    private static double Measure(IFrameHost? host)
    {
        World world = new World(new WorldOptions { Host = host }).MakeCurrent();
        BuildScene(world);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            world.Step(1f / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Shutdown();
        return allocated / (double)MeasuredFrames;
    }

    private static void BuildScene(World world)
    {
        var camera = new SceneObject(world, "Camera");
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 2f));
        camera.Attach<Camera>();
        new SceneObject(world, "Sun").Attach<DirectionalLight>();
        Shape(world, Primitives.Plane, Vector3.Zero, new ColorF(0.5f, 0.5f, 0.5f));
        Shape(world, Primitives.Box, new Vector3(2.5f, 0.5f, 2f), ColorF.Red);
        Shape(world, Primitives.Sphere, new Vector3(0f, 0.5f, 6f), ColorF.Blue);
        new SceneObject(world, "Label").Attach<ScreenLabel>(l => l.Text = "Steady text");
        var strip = new SceneObject(world, "Bent Strip");
        strip.Transform.Position = new Vector3(-2f, 1.5f, 2f);
        strip.Attach<MeshDrawer>(d =>
        {
            d.Mesh = FlatMeshCreator.CreateMesh(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(0.6f, 3f), _quadSize = new Vector2(0.1f, 0.1f) }, out _);
            d.Material = new Material(new ColorF(0.98f, 0.62f, 0.35f));
        });
        strip.Attach<CurveShapeDeformer>(d =>
        {
            d.DeformAxis = CurveShapeDeformer.Axis.Z;
            d.RecalculateNormals = true;
        });
    }

    private static void Shape(World world, Mesh mesh, Vector3 position, ColorF color)
    {
        var shape = new SceneObject(world, mesh.Name);
        shape.Transform.Position = position;
        shape.Attach<MeshDrawer>(d =>
        {
            d.Mesh = mesh;
            d.Material = new Material(color);
        });
    }
}
