/*
 * Measures one focus move on a D-pad grid against a plain pass over the same elements. Setup fills
 * the list that the screen and the baseline share, shows the screen, then focuses an element near
 * the middle. ChangeFocus then steps right and left in turn, so the focus keeps returning to its
 * start and no call depends on how many ran before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Maths;
using QuelmEngine;

namespace Bench.UI;

/// <summary>
/// Moving the focus right and back over a 25 × 20 grid of 500 elements, against a walk over the same elements that
/// only reads what every candidate must read (its rectangle and visibility). Target: under 20 µs a call, no allocation.
/// </summary>
[MemoryDiagnoser]
public class FocusChangeBenchmark
{
    private const int Columns = 25;
    private const int Rows = 20;

    private readonly DpadUI _dpad = new("Bench") { _pScreenSize = new Vector2(1280f, 720f) };
    private readonly List<Element> _elements = new();
    /// <summary>
    /// Only its lowest bit is used, so wrapping past int.MaxValue keeps the right and left turns
    /// alternating.
    /// </summary>
    private int _call;

    [GlobalSetup]
    public void Setup()
    {
        // Each element needs its screen, so the screen comes first and holds the still empty list
        // by reference; elements added below show up through it.
        var screen = new Screen(_elements);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                _elements.Add(new Element(screen, new RectF(10f + column * 50f, 10f + row * 35f, 40f, 28f)));
            }
        }

        _dpad.OnShowScreen(screen);
        _dpad.OnShowScreenComplete(screen);
        // The screen offers no initial focus element, so one is set here: index 25 * 10 + 12 =
        // 262, row 10, column 12, with neighbours on both sides.
        _dpad._pFocusElement = _elements[Columns * 10 + 12];
    }

    [Benchmark(Baseline = true)]
    public float ReadEveryCandidate()
    {
        float sum = 0f;
        for (int i = 0; i < _elements.Count; i++)
        {
            DpadUI.IElement element = _elements[i];
            if (element._pIsVisible)
            {
                sum += element._pRect.XMin;
            }
        }

        // Returned so the JIT cannot drop the reads as unused work.
        return sum;
    }

    [Benchmark]
    public void ChangeFocus() => _dpad.ChangeFocus((_call++ & 1) == 0 ? Vector2.UnitX : -Vector2.UnitX);

    private sealed class Screen(List<Element> elements) : DpadUI.IScreen
    {
        public int _pElementCount => elements.Count;

        public DpadUI.IElement? _pInitialFocusElement => null;

        public int _pDepth => 0;

        public bool _pIsBlocking => false;

        public bool _pIsScrollingHorizontal => false;

        public bool _pIsScrollingVertical => false;

        public DpadUI.IElement GetElement(int i) => elements[i];

        public bool GetBlockingElementDepth(out int blockingElementDepth)
        {
            blockingElementDepth = 0;
            return false;
        }

        public void OnElementGainedFocus(DpadUI.IElement element)
        {
        }

        public void OnElementLostFocus(DpadUI.IElement element)
        {
        }
    }

    private sealed class Element(DpadUI.IScreen screen, RectF rect) : DpadUI.IElement
    {
        public DpadUI.IScreen? _pScreen => screen;

        public RectF _pRect => rect;

        public int _pDepth => 0;

        public bool _pIsVisible => true;

        public void RefreshRect()
        {
        }

        public void OnGainedFocus()
        {
        }

        public void OnLostFocus()
        {
        }
    }
}
