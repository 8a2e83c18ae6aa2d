using BenchmarkDotNet.Attributes;
using Platform;
using QuelmEngine;

namespace Bench.Presentation;

/// <summary>
/// One popup cycle through the screen service (a popup without tweeners shown in a pooled flow, then its flow ended),
/// against the same show and end on a flow of its own. The pool is fixed: the setup checks that no flow is ever made.
/// </summary>
[MemoryDiagnoser]
public class PopupCycleBenchmark
{
    private World _world = null!;
    private ScreenFacade _facade = null!;
    private Popup _popup = null!;
    private ScreenFlow _ownFlow = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkStatics.ResetAll();
        _world = new World();
        var service = new SceneObject(_world, "ScreenFacade");
        _facade = service.Attach<ScreenFacade>();
        Game game = new SceneObject(_world, "Game", service.Transform) { Active = false }.Attach<Game>();
        _popup = new SceneObject(_world, "Popup", service.Transform) { Active = false }.Attach<Popup>();
        _popup._kguiScreenDepth = 10;
        _world.Step(1f / 60f);
        _facade.ShowScreen(game);
        _ownFlow = new ScreenFlow();

        var flowsSeen = new HashSet<ScreenFlow>();
        for (int i = 0; i < 16; i++)
        {
            _popup.ShowPopupOverlay(_popup);
            flowsSeen.Add(_facade._pActiveScreenFlows[^1]);
            _popup.EndFlow();
        }

        if (flowsSeen.Count > _facade._screenFlowCountMax || _facade._pActiveScreenFlows.Count != 1)
        {
            throw new InvalidOperationException("Popup cycles made flows beyond the pool.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => FrameworkStatics.ResetAll();

    [Benchmark(Baseline = true)]
    public void OwnFlowCycle()
    {
        _ownFlow.ShowScreen(_popup);
        _ownFlow.End();
    }

    [Benchmark]
    public void PopupCycle()
    {
        _popup.ShowPopupOverlay(_popup);
        _popup.EndFlow();
    }

    private sealed class Game : ScreenBase<Game>;

    private sealed class Popup : ScreenBase<Popup>;
}
