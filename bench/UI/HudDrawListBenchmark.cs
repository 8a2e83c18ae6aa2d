using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;

namespace Bench.UI;

/// <summary>
/// A HUD of 150 images and 150 labels on one overlay canvas: building the frame's draw list when nothing changed,
/// and when every label's text changed, against an empty frame of the same world. Targets: under 0.5 ms unchanged,
/// under 3 ms with every text new, and no allocation in either.
/// </summary>
[MemoryDiagnoser]
public class HudDrawListBenchmark
{
    private const int Pairs = 150;

    private World _world = null!;
    private UserInterface _ui = null!;
    private UiLabel[] _labels = Array.Empty<UiLabel>();
    private string[] _texts = Array.Empty<string>();
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _ui = UserInterface.Of(_world);
        var canvasObject = new SceneObject(_world, "HUD");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        _labels = new UiLabel[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            var cell = new SceneObject(_world, "Cell", canvasObject.Transform);
            UiRect rect = cell.Attach<UiRect>();
            rect.AnchorPoint = Vector2.Zero;
            rect.SizeBeyondAnchors = new Vector2(80f, 30f);
            rect.AnchoredAt = new Vector2(50f + i % 15 * 82f, 30f + i / 15 * 34f);
            cell.Attach<UiImage>();
            var text = new SceneObject(_world, "Text", cell.Transform);
            UiRect textRect = text.Attach<UiRect>();
            textRect.AnchorLow = Vector2.Zero;
            textRect.AnchorHigh = Vector2.One;
            textRect.SizeBeyondAnchors = Vector2.Zero;
            _labels[i] = text.Attach<UiLabel>();
            _labels[i].FontSize = 16f;
            _labels[i].Text = "Coins 0";
        }

        // Texts made up front: the game formats its own figures; the benchmark measures the UI's share.
        _texts = Enumerable.Range(0, 64).Select(i => "Coins " + (i * 12_345).ToString("N0", CultureInfo.InvariantCulture)).ToArray();
        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
        _ui.BuildDrawList();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _world.Step(1f / 60f);

    [Benchmark]
    public int DrawListUnchanged() => _ui.BuildDrawList().Commands.Count;

    [Benchmark]
    public int DrawListEveryTextNew()
    {
        string text = _texts[_round++ & 63];
        foreach (UiLabel label in _labels)
        {
            label.Text = text;
        }

        return _ui.BuildDrawList().Commands.Count;
    }
}
