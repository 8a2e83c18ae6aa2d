/*
 * Supplies the screen and element doubles for focus tests. A screen hands its own journal to the
 * elements it creates, so notifications to both land in one list in the order they happen.
 * Elements print as their names, which is what journals and assertions compare.
 */
using Platform.Maths;

namespace QuelmEngine.Tests.Presentation.Focus;

/// <summary>A screen that lists its elements and journals the focus notifications it hears.</summary>
internal sealed class TestScreen : DpadUI.IScreen
{
    private readonly List<string> _journal;

    public TestScreen(string name, int depth, List<string> journal, bool blocking = false)
    {
        Name = name;
        _pDepth = depth;
        _pIsBlocking = blocking;
        _journal = journal;
    }

    public string Name { get; }

    public List<TestElement> Elements { get; } = new();

    /// <summary>
    /// Null means that no element blocks; GetBlockingElementDepth then returns false with a depth
    /// of 0.
    /// </summary>
    public int? BlockingElementDepth { get; set; }

    public int _pElementCount => Elements.Count;

    public DpadUI.IElement? _pInitialFocusElement { get; set; }

    public int _pDepth { get; }

    public bool _pIsBlocking { get; }

    public bool _pIsScrollingHorizontal { get; set; }

    public bool _pIsScrollingVertical { get; set; }

    public DpadUI.IElement GetElement(int i) => Elements[i];

    public bool GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = BlockingElementDepth ?? 0;
        return BlockingElementDepth.HasValue;
    }

    public void OnElementGainedFocus(DpadUI.IElement element) => _journal.Add(Name + " gained " + element);

    public void OnElementLostFocus(DpadUI.IElement element) => _journal.Add(Name + " lost " + element);

    /// <summary>Adds an element with a rectangle given by its corners.</summary>
    public TestElement Add(string name, float xMin, float yMin, float xMax, float yMax, int depth = 0)
    {
        var element = new TestElement(name, this, RectF.FromMinMax(xMin, yMin, xMax, yMax), depth, _journal);
        // Tells no DpadUI about the element: one added after the screen was shown has to be
        // announced through OnScreenLayoutChanged.
        Elements.Add(element);
        return element;
    }
}

internal sealed class TestElement(string name, DpadUI.IScreen? screen, RectF rect, int depth, List<string> journal) : DpadUI.IElement
{
    public int Refreshes { get; private set; }

    public Action? WhenGained { get; set; }

    public DpadUI.IScreen? _pScreen { get; set; } = screen;

    public RectF _pRect { get; set; } = rect;

    public int _pDepth => depth;

    public bool _pIsVisible { get; set; } = true;

    /// <summary>
    /// Counts the call and leaves the rectangle alone; tests move an element by setting _pRect.
    /// </summary>
    public void RefreshRect() => Refreshes++;

    public void OnGainedFocus()
    {
        // Written before the callback runs, so the entry survives a callback that throws.
        journal.Add(name + " gained");
        WhenGained?.Invoke();
    }

    public void OnLostFocus() => journal.Add(name + " lost");

    public override string ToString() => name;
}
