using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Bench.UI;

/// <summary>
/// A vertical pooled list of 100,000 elements with a window of 20, scrolled 7 points a frame, with rows that carry a
/// canvas of their own and with plain rows, against the same world with an empty update in place of the list.
/// Targets: under 0.02 ms a frame and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class PooledListScrollBenchmark
{
    private const int Frames = 10_000;
    private const int Count = 100_000;
    private const float Row = 30f;
    private const float Step = 7f;

    private World _listWorld = null!;
    private World _bareWorld = null!;
    private UiRect _content = null!;
    private float _end;

    [Params("plain", "canvas")]
    public string Template { get; set; } = "plain";

    [GlobalSetup]
    public void Setup()
    {
        _bareWorld = new World(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 }).MakeCurrent();
        Transform bareCanvas = Canvas(_bareWorld);
        new SceneObject(_bareWorld, "List", bareCanvas).Attach<Idle>();

        _listWorld = new World(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 }).MakeCurrent();
        _listWorld.Resources.RegisterTemplate("Row", root =>
        {
            root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(0f, Row));
            root.Attach<UiImage>();
            if (Template == "canvas")
            {
                root.Attach<UiCanvas>();
            }
        });
        Transform canvas = Canvas(_listWorld);
        Rows owner = new SceneObject(_listWorld, "Owner").Attach<Rows>();
        var listObject = new SceneObject(_listWorld, "List", canvas);

        // 19 rows fit the viewport, so the window is 20.
        listObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeBeyondAnchors = new Vector2(300f, 19f * Row);
        });
        VerticalScrollingPooledList list = listObject.Attach<VerticalScrollingPooledList>(l =>
        {
            l._owner = owner;
            l._listElementUIPrefab = _listWorld.Resources.TryLoadTemplate("Row");
            l._listElementUIPoolSize = 20;
        });
        _content = list._contentTrans!;
        _end = (Count - 40) * Row;
        for (int i = 0; i < 600; i++)
        {
            Scroll();
        }

        _bareWorld.MakeCurrent().Step(1f / 60f);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void EmptyUpdate()
    {
        _bareWorld.MakeCurrent();
        for (int i = 0; i < Frames; i++)
        {
            _bareWorld.Step(1f / 60f);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ScrollSevenPointsAFrame()
    {
        _listWorld.MakeCurrent();
        for (int i = 0; i < Frames; i++)
        {
            Scroll();
        }
    }

    /// <summary>Back to the top near the end, so every invocation scrolls through the middle of the list.</summary>
    private void Scroll()
    {
        Vector2 at = _content.AnchoredAt;
        _content.AnchoredAt = new Vector2(at.X, at.Y >= _end ? 0f : at.Y + Step);
        _listWorld.Step(1f / 60f);
    }

    private static Transform Canvas(World world)
    {
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        return canvasObject.Attach<UiCanvas>().Transform;
    }

    public sealed class Idle : Component
    {
        protected internal override void OnFrame()
        {
        }
    }

    public sealed class Rows : Component, ScrollingPooledListBase.IOwner
    {
        public int _pElementCount => Count;

        public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
        }

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
        }
    }
}
