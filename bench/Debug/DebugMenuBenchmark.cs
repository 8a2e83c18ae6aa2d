using BenchmarkDotNet.Attributes;
using Platform;
using QuelmEngine;

namespace Bench.Debug;

/// <summary>
/// One headless frame with the debug menu closed, and with it open on a page of 24 buttons over a 200-line info text,
/// against the same frame without a menu. Targets: closed, under 1 µs and 0 B a frame above the baseline; open, under
/// 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class DebugMenuBenchmark
{
    private const float FRAME = 1f / 60f;

    private World _bare = null!;
    private World _closed = null!;
    private World _open = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = Frames(withMenu: false);
        _closed = Frames(withMenu: true);
        _open = Frames(withMenu: true);
        _open.MakeCurrent();
        var page = new QuelmDebugMenu("BENCH", false);
        string text = string.Join(QuelmDebugMenu.NEW_LINE, Enumerable.Range(0, 200).Select(static i => "Line " + i + ": a value of some length"));
        page.AddInfoTextFunction(() => text, addTextRefreshButton: false);
        for (int i = 1; i < 24; i++)
        {
            page.AddButton(new QuelmDebugMenuButton(page, "Button " + i, static () => { }));
        }

        QuelmDebugMenuManager.NavigateTo(page);
        _open.Step(FRAME);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutMenu() => Step(_bare);

    [Benchmark]
    public void FrameWithClosedMenu() => Step(_closed);

    [Benchmark]
    public void FrameWithOpenPage() => Step(_open);

    private static void Step(World world)
    {
        world.MakeCurrent();
        world.Step(FRAME);
    }

    // The manager is a run-long singleton, so each world with one starts from fresh statics.
    private static World Frames(bool withMenu)
    {
        FrameworkStatics.ResetAll();
        var world = new World(new WorldOptions { DeveloperMode = true }).MakeCurrent();
        new SceneObject(world, "Something").Attach<Idle>();
        if (withMenu)
        {
            new SceneObject(world, "QuelmDebugMenuManager").Attach<QuelmDebugMenuManager>();
        }

        world.Step(FRAME);
        world.Step(FRAME);
        return world;
    }

    private sealed class Idle : Component
    {
    }
}
