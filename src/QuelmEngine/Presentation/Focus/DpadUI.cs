using System.Numerics;
using Platform.Diagnostics;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// Moves one input focus between on-screen elements by direction, as on a TV or console. Screens and elements take
/// part through <see cref="IScreen"/> and <see cref="IElement"/>, and their owners report each screen's show and exit
/// steps. Only targetable elements take the focus: visible, on a screen, on screen unless the screen scrolls that
/// way, and not behind a blocking screen or element; the focus is kept valid as screens come and go. A direction
/// picks the linked element by the angle and length of the gap between rectangles: within 10° always beats within
/// 60°, then the shorter gap, then the element activated first. Notifications run under their own guards after the
/// focus has changed, so a throwing one leaves the focus whole. A missing screen is logged and changes nothing.
/// </summary>
public sealed partial class DpadUI
{
    public const double CLOSE_ANGLE_MAX_DEFAULT = 10.0;
    public const double ALLOW_ANGLE_MAX_DEFAULT = 60.0;

    private const float MIN_DIRECTION_LENGTH = 1e-5f;

    private static readonly float _sCosAllowed = (float)Math.Cos(ALLOW_ANGLE_MAX_DEFAULT * Math.PI / 180.0);
    private static readonly float _sCosClose = (float)Math.Cos(CLOSE_ANGLE_MAX_DEFAULT * Math.PI / 180.0);

    private readonly string _instanceId;
    private readonly List<IScreen> _activeScreens = new();
    private readonly List<IElement> _activeElements = new();
    private IElement? _focusElem;
    private int? _blockingScreenDepth;
    private int? _blockingElementDepth;

    public DpadUI(string instanceId)
    {
        _instanceId = instanceId;
    }

    public event DOnFocusElementChanged? _pOnFocusElementChanged;

    public string _pLogTag => "[DpadUI:" + _instanceId + "] ";

    /// <summary>
    /// The screen's size in points, against which elements count as off screen; its owner sets it from the window.
    /// Until then nothing is off screen.
    /// </summary>
    public Vector2 _pScreenSize { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Writing sets the focus directly, without checking the element.</summary>
    public IElement? _pFocusElement
    {
        get => _focusElem;
        set => SetFocus(value);
    }

    public int _pActiveScreenCount => _activeScreens.Count;

    public void OnShowScreen(IScreen? screen)
    {
        if (!CheckScreen(screen))
        {
            return;
        }

        if (!_activeScreens.Contains(screen!))
        {
            _activeScreens.Add(screen!);
        }

        RecomputeBlockingDepths();
        MakeFocusValid(null);
    }

    public void OnShowScreenComplete(IScreen? screen)
    {
        if (!CheckScreen(screen))
        {
            return;
        }

        for (int i = 0; i < screen!._pElementCount; i++)
        {
            ActivateElement(screen.GetElement(i));
        }

        MakeFocusValid(screen._pInitialFocusElement);
    }

    public void OnExitScreen(IScreen? screen)
    {
        if (!CheckScreen(screen))
        {
            return;
        }

        RemoveElementsOf(screen!);
        MakeFocusValid(null);
    }

    public void OnExitScreenComplete(IScreen? screen)
    {
        if (!CheckScreen(screen))
        {
            return;
        }

        _activeScreens.Remove(screen!);
        RecomputeBlockingDepths();
        MakeFocusValid(null);
    }

    /// <summary>After the screen's elements moved; with its content changed, the new elements (all of them when none are given) are activated.</summary>
    public void OnScreenLayoutChanged(IScreen? screen, bool hasContentChanged, IReadOnlyList<IElement>? newElements = null)
    {
        if (!CheckScreen(screen))
        {
            return;
        }

        if (hasContentChanged)
        {
            if (newElements is not null)
            {
                for (int i = 0; i < newElements.Count; i++)
                {
                    ActivateElement(newElements[i]);
                }
            }
            else
            {
                RemoveElementsOf(screen!);
                for (int i = 0; i < screen!._pElementCount; i++)
                {
                    ActivateElement(screen.GetElement(i));
                }
            }
        }

        for (int i = 0; i < screen!._pElementCount; i++)
        {
            screen.GetElement(i)?.RefreshRect();
        }

        RecomputeBlockingDepths();
        MakeFocusValid(null);
    }

    /// <summary>Moves the focus to the best linked element in a direction (y up); a zero direction keeps it.</summary>
    public void ChangeFocus(Vector2 dir)
    {
        if (_focusElem is null)
        {
            Log.Warning(_pLogTag + "Cannot change focus because no current focus");
            return;
        }

        float length = dir.Length();
        dir = float.IsFinite(length) && length >= MIN_DIRECTION_LENGTH ? dir / length : Vector2.Zero;
        RectF from = _focusElem._pRect;
        IElement? best = null;
        float bestDistance = 0f;
        bool bestClose = false;
        for (int i = 0; i < _activeElements.Count; i++)
        {
            IElement candidate = _activeElements[i];
            if (ReferenceEquals(candidate, _focusElem) || !IsTargetable(candidate))
            {
                continue;
            }

            (Vector2 direction, float distance) = Link(from, candidate._pRect);
            float c = Vector2.Dot(direction, dir);
            if (c < _sCosAllowed)
            {
                continue;
            }

            bool close = c >= _sCosClose;
            if (best is not null && bestClose && !close)
            {
                continue;
            }

            if (best is null || (close && !bestClose) || distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
                bestClose = close;
            }
        }

        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>The gap from rectangle a to b and its direction; overlapping rectangles point centre to centre at distance 0.</summary>
    internal static (Vector2 Direction, float Distance) Link(RectF a, RectF b)
    {
        var gap = new Vector2(Gap(a.XMin, a.XMax, b.XMin, b.XMax), Gap(a.YMin, a.YMax, b.YMin, b.YMax));
        float distance = gap.Length();
        if (distance > 0f)
        {
            return (gap / distance, distance);
        }

        Vector2 centres = b.Center - a.Center;
        float apart = centres.Length();
        return (apart > 0f ? centres / apart : Vector2.Zero, 0f);
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax)
    {
        if (aMax < bMin)
        {
            return bMin - aMax;
        }

        return aMin > bMax ? bMax - aMin : 0f;
    }

    internal bool IsTargetable(IElement? element)
    {
        if (element is null || !element._pIsVisible || element._pScreen is not { } screen)
        {
            return false;
        }

        int screenDepth = screen._pDepth;
        if (_blockingScreenDepth is { } blockingScreen)
        {
            if (screenDepth < blockingScreen)
            {
                return false;
            }

            if (_blockingElementDepth is { } blockingElement && screenDepth == blockingScreen && element._pDepth < blockingElement)
            {
                return false;
            }
        }

        RectF rect = element._pRect;
        Vector2 size = _pScreenSize;
        if (!screen._pIsScrollingHorizontal && (rect.XMax < 0f || rect.XMin > size.X))
        {
            return false;
        }

        return screen._pIsScrollingVertical || (rect.YMax >= 0f && rect.YMin <= size.Y);
    }

    private void RecomputeBlockingDepths()
    {
        _blockingScreenDepth = null;
        _blockingElementDepth = null;
        for (int i = 0; i < _activeScreens.Count; i++)
        {
            IScreen screen = _activeScreens[i];
            int depth = screen._pDepth;
            if (screen._pIsBlocking)
            {
                if (_blockingScreenDepth is not { } blocking || depth > blocking)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = null;
                }
            }
            else if ((_blockingScreenDepth is not { } atLeast || depth >= atLeast) && screen.GetBlockingElementDepth(out int elementDepth))
            {
                if (_blockingScreenDepth is not { } screenDepth || depth > screenDepth || _blockingElementDepth is not { } set || set < elementDepth)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = elementDepth;
                }
            }
        }
    }

    private void MakeFocusValid(IElement? preferred)
    {
        if (_focusElem is not null && _activeElements.Contains(_focusElem) && IsTargetable(_focusElem))
        {
            return;
        }

        if (preferred is not null && _activeElements.Contains(preferred) && IsTargetable(preferred))
        {
            SetFocus(preferred);
            return;
        }

        for (int i = 0; i < _activeElements.Count; i++)
        {
            if (IsTargetable(_activeElements[i]))
            {
                SetFocus(_activeElements[i]);
                return;
            }
        }

        SetFocus(null);
    }

    private void ActivateElement(IElement? element)
    {
        if (element is null)
        {
            return;
        }

        if (!_activeElements.Contains(element))
        {
            _activeElements.Add(element);
        }

        element.RefreshRect();
    }

    private void RemoveElementsOf(IScreen screen)
    {
        for (int i = _activeElements.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_activeElements[i]._pScreen, screen))
            {
                _activeElements.RemoveAt(i);
            }
        }
    }

    private bool CheckScreen(IScreen? screen)
    {
        if (screen is null)
        {
            Log.Error(_pLogTag + "Expected screen to have IScreen");
            return false;
        }

        return true;
    }

    private void SetFocus(IElement? element)
    {
        if (ReferenceEquals(element, _focusElem))
        {
            return;
        }

        IElement? old = _focusElem;
        _focusElem = element;
        if (old is not null)
        {
            HandlerGuard.Invoke(static (IElement e) => e.OnLostFocus(), old);
            if (old._pScreen is { } oldScreen)
            {
                HandlerGuard.Invoke(static (IScreen s, IElement e) => s.OnElementLostFocus(e), oldScreen, old);
            }
        }

        if (element is not null)
        {
            HandlerGuard.Invoke(static (IElement e) => e.OnGainedFocus(), element);
            if (element._pScreen is { } newScreen)
            {
                HandlerGuard.Invoke(static (IScreen s, IElement e) => s.OnElementGainedFocus(e), newScreen, element);
            }
        }

        if (_pOnFocusElementChanged is { } changed)
        {
            RaiseFocusChanged(changed, old, element);
        }
    }

    private static void RaiseFocusChanged(DOnFocusElementChanged handlers, IElement? old, IElement? element) =>
        HandlerGuard.InvokeEach(handlers, h => h(old, element));
}
