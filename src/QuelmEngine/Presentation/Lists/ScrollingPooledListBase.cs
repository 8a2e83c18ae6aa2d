using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.UI;

namespace QuelmEngine;

/// <summary>
/// A scrolling list of any length whose elements come from a fixed pool: only those in view, plus a margin, are shown;
/// as the content scrolls, elements that leave the window go back to the pool and those that enter are filled in by
/// the owner. It builds what the designer did not set when it is created: the viewport "ScrollRect" with a clipping
/// mask and a one-axis scroll view, the "Content" (which takes hits, so drags on empty content scroll) and the
/// "ElementPool". Nothing is created or destroyed while scrolling, and kept elements are never refilled. The window
/// follows the scroll position in the list's update, so a drag is seen in the frame it happens; the content's size
/// follows the count only through <see cref="OnElementCountChanged"/> and <see cref="ManualRefresh"/>. Without an
/// owner the list shows nothing; a missing element rectangle or a size that does not advance is logged once.
/// </summary>
public abstract partial class ScrollingPooledListBase : Component
{
    public const string LOG_TAG = "[ScrollingPooledListBase] ";

    public static readonly Vector2 VECTOR2_CENTRE = new(0.5f, 0.5f);
    public static readonly Vector2 VECTOR2_BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 VECTOR2_LEFT = new(0f, 0.5f);
    public static readonly Vector2 VECTOR2_TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 VECTOR2_TOP = new(0.5f, 1f);
    public static readonly Vector2 VECTOR2_TOP_RIGHT = new(1f, 1f);
    public static readonly ActiveElementUI NULL_ACTIVE_ELEMENT_UI = new(null, -1);

    /// <summary>A scene object carrying an <see cref="IOwner"/> component, or that component itself.</summary>
    public EngineObject? _owner;

    public SceneObject? _listElementUIPrefab;

    public int _listElementUIPoolSize;

    public ListPadding _listPadding;

    public float _listElementSpacing;

    /// <summary>Extra elements kept before and after the visible window.</summary>
    public int _listElementAllocPadding;

    public UiRect? _scrollRectTrans;

    public UiRect? _contentTrans;

    public UiScrollView? _scrollRect;

    public PrefabPool? _listElementUIPool;

    private IOwner? _ownerInt;
    private List<ActiveElementUI>? _activeElementUIs;
    private float _viewportSize;
    private float _listElementSize;
    private int _activeElementFirst;
    private int _activeElementCountTarget;
    private bool _isStepWarned;

    public UiScrollView? _pScrollRect => _scrollRect;

    protected abstract UiAxis _pScrollAxis { get; }

    private bool IsVertical => _pScrollAxis == UiAxis.Vertical;

    private IOwner? LiveOwner => _ownerInt is EngineObject { IsAlive: false } ? null : _ownerInt;

    private int ElementCount => Math.Max(0, LiveOwner?._pElementCount ?? 0);

    public void ManualRefresh()
    {
        UpdateViewportSize();
        UpdateContentSize();
        UpdateFirstIndex();
        UpdateWindowSize();
        AllocateElementUIs();
    }

    /// <summary>The owner calls it after its element count changed.</summary>
    public void OnElementCountChanged()
    {
        UpdateContentSize();
        UpdateFirstIndex();
        AllocateElementUIs();
    }

    public void ForEachActiveElement(Action<SceneObject, int>? action)
    {
        if (action is null || _activeElementUIs is null)
        {
            return;
        }

        for (int i = 0; i < _activeElementUIs.Count; i++)
        {
            action(_activeElementUIs[i]._go!, _activeElementUIs[i]._idx);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _ownerInt = ResolveOwner();
        BuildStructure();
        BuildPool();
        if (!_listElementUIPool!._pIsInitialised)
        {
            _listElementUIPool.Initialize();
        }

        ReadElementSize();
        _activeElementUIs = new List<ActiveElementUI>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ManualRefresh();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateViewportSize();
        UpdateFirstIndex();
    }

    // Showing: a pooled instance starts inactive, so a canvas toggle alone would never show it.

    private static void ShowElementUI(SceneObject elementUI)
    {
        elementUI.Active = true;
        if (elementUI.Get<UiCanvas>() is { } canvas)
        {
            canvas.Enabled = true;
        }
    }

    private static void HideElementUI(SceneObject elementUI)
    {
        if (elementUI.Get<UiCanvas>() is { } canvas)
        {
            canvas.Enabled = false;
        }
        else
        {
            elementUI.Active = false;
        }
    }

    // The window.

    /// <summary>The distance from one element's start to the next; false (warned once) when it does not advance.</summary>
    private bool TryStep(out float step)
    {
        step = _listElementSize + _listElementSpacing;
        if (step > 0f)
        {
            return true;
        }

        if (!_isStepWarned && _listElementSize > 0f)
        {
            _isStepWarned = true;
            Log.Warning(LOG_TAG + "Element size + spacing must be above 0", this);
        }

        return false;
    }

    private void UpdateViewportSize()
    {
        if (_scrollRectTrans.IsAlive())
        {
            SetViewportSize(IsVertical ? _scrollRectTrans!.Height : _scrollRectTrans!.Width);
        }
    }

    private void SetViewportSize(float newSize)
    {
        if (newSize != _viewportSize)
        {
            _viewportSize = newSize;
            UpdateWindowSize();
        }
    }

    private void UpdateContentSize()
    {
        if (LiveOwner is null || _listElementSize <= 0f || !_contentTrans.IsAlive())
        {
            return;
        }

        float before = IsVertical ? _listPadding.Top : _listPadding.Left;
        float after = IsVertical ? _listPadding.Bottom : _listPadding.Right;
        float length = (_listElementSize + _listElementSpacing) * ElementCount + before + after - _listElementSpacing;
        _contentTrans!.SetAxisSize((int)_pScrollAxis, length);
    }

    private void UpdateFirstIndex()
    {
        if (!_contentTrans.IsAlive() || !TryStep(out float step))
        {
            return;
        }

        Vector2 at = _contentTrans!.AnchoredAt;
        float scroll = IsVertical ? at.Y : -at.X;
        int first = (int)(scroll / step) - _listElementAllocPadding;
        int count = ElementCount;
        if (first < 0)
        {
            first = 0;
        }

        if (first >= count)
        {
            first = count - 1;
        }

        if (first != _activeElementFirst)
        {
            _activeElementFirst = first;
            AllocateElementUIs();
        }
    }

    private void UpdateWindowSize()
    {
        if (_listElementSize <= 0f || _viewportSize <= 0f || !TryStep(out float step))
        {
            return;
        }

        SetActiveCountTarget(2 * _listElementAllocPadding + (int)(_viewportSize / step) + 1);
    }

    private void SetActiveCountTarget(int newActiveCount)
    {
        newActiveCount = Math.Max(0, newActiveCount);
        if (newActiveCount != _activeElementCountTarget)
        {
            _activeElementCountTarget = newActiveCount;
            AllocateElementUIs();
        }
    }

    // Allocation.

    private void AllocateElementUIs()
    {
        IOwner? owner = LiveOwner;
        List<ActiveElementUI>? active = _activeElementUIs;
        if (owner is null || active is null || !TryStep(out _))
        {
            return;
        }

        int count = ElementCount;
        int first = _activeElementFirst;
        int last = first + Math.Min(_activeElementCountTarget, count - first) - 1;
        int lowest = -1;
        int highest = -1;
        for (int i = 0; i < active.Count; i++)
        {
            ActiveElementUI entry = active[i];
            if (entry._idx < 0)
            {
                continue;
            }

            if (entry._idx < first || entry._idx > last)
            {
                owner.UninitialiseElementUI(entry._go!, entry._idx);
                active[i] = NULL_ACTIVE_ELEMENT_UI;
                _listElementUIPool!.ReturnToPool(entry._go);
                continue;
            }

            lowest = lowest < 0 ? entry._idx : Math.Min(lowest, entry._idx);
            highest = Math.Max(highest, entry._idx);
        }

        int fillTo = Math.Min(last, count - 1);
        for (int index = Math.Max(first, 0); index <= fillTo; index++)
        {
            if (lowest >= 0 && index >= lowest && index <= highest)
            {
                continue;
            }

            SceneObject? elementUI = _listElementUIPool!.AllocateFromPool();
            if (elementUI is null)
            {
                continue;
            }

            PlaceElementUI(elementUI, index);
            owner.InitialiseElementUI(elementUI, index);
            Store(active, new ActiveElementUI(elementUI, index));
        }

        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i]._idx < 0)
            {
                active.RemoveAt(i);
            }
        }
    }

    private static void Store(List<ActiveElementUI> active, ActiveElementUI entry)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i]._idx < 0)
            {
                active[i] = entry;
                return;
            }
        }

        active.Add(entry);
    }

    /// <summary>
    /// Inset along the axis by its place and the leading padding, with the element's size; across the axis the near
    /// corner moves in by its padding and the far corner out by its own, by the same sign.
    /// </summary>
    private void PlaceElementUI(SceneObject elementUI, int index)
    {
        if (elementUI.Get<UiRect>() is not { } rect)
        {
            return;
        }

        float size = _listElementSize;
        float step = size + _listElementSpacing;
        if (IsVertical)
        {
            float inset = step * index + _listPadding.Top;
            rect.AnchorLow = VECTOR2_TOP_LEFT;
            rect.AnchorHigh = VECTOR2_TOP_RIGHT;
            rect.LowCornerOffset = new Vector2(_listPadding.Left, -inset - size);
            rect.HighCornerOffset = new Vector2(_listPadding.Right, -inset);
        }
        else
        {
            float inset = step * index + _listPadding.Left;
            rect.AnchorLow = VECTOR2_BOTTOM_LEFT;
            rect.AnchorHigh = VECTOR2_TOP_LEFT;
            rect.LowCornerOffset = new Vector2(inset, _listPadding.Bottom);
            rect.HighCornerOffset = new Vector2(inset + size, _listPadding.Top);
        }
    }
}
