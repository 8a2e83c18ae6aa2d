/*
 * Holds its tiles in the order they were added and answers the d-pad's queries about them; depth
 * and blocking are fixed at construction.
 */
using QuelmEngine;

namespace Game;

/// <summary>A fixed set of tiles at one depth, blocking what lies behind it or not.</summary>
public sealed class FocusScreen : DpadUI.IScreen
{
    private readonly List<FocusTile> _tiles = new();

    public FocusScreen(int depth, bool blocking)
    {
        _pDepth = depth;
        _pIsBlocking = blocking;
    }

    public int _pElementCount => _tiles.Count;

    /// <summary>
    /// The first tile added takes the initial focus, so the order of Add calls matters; null for an
    /// empty screen.
    /// </summary>
    public DpadUI.IElement? _pInitialFocusElement => _tiles.Count > 0 ? _tiles[0] : null;

    public int _pDepth { get; }

    public bool _pIsBlocking { get; }

    public bool _pIsScrollingHorizontal => false;

    public bool _pIsScrollingVertical => false;

    public void Add(FocusTile tile) => _tiles.Add(tile);

    public DpadUI.IElement GetElement(int i) => _tiles[i];

    public bool GetBlockingElementDepth(out int blockingElementDepth)
    {
        // Reports that no element blocks; the 0 only satisfies the out parameter. Blocking is
        // decided for the whole screen by _pIsBlocking.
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
