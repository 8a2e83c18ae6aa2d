/*
 * Connects movement input to UI focus. Setup wraps the images in FocusTiles on two FocusScreens,
 * the grid and the popup, and turns each direction event of _keys into a ChangeFocus call on
 * _dpad. The first frame shows the grid; after that each frame handles a resized window, then
 * input, then the popup's countdown. The popup's Active flag is the one record of whether it is
 * open, and opening and closing both check it.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A 3 × 3 grid of tiles whose focus the movement axes move, through an analogue d-pad's edges. "Popup" opens a
/// blocking screen at depth 5 that takes the focus; it closes by its tile or after a few game seconds, and the focus
/// goes back to the grid's first tile.
/// </summary>
public sealed class FocusGridPanel : Component
{
    public const int POPUP_DEPTH = 5;

    public UiImage[] _gridTiles = System.Array.Empty<UiImage>();
    public SceneObject? _popup;
    public UiImage? _popupTile;
    public UiButton? _openPopup;
    public float _popupSeconds = 3f;

    private readonly DpadUI _dpad = new("UiInputShowcase");
    private readonly AnalogDpad _keys = new();
    private FocusScreen? _grid;
    private FocusScreen? _popupScreen;
    private float _popupLeft;
    private Vector2 _screenSize;

    /// <summary>
    /// Empty when nothing has the focus or the focused element is not a FocusTile.
    /// </summary>
    public string _pFocusName => (_dpad._pFocusElement as FocusTile)?.Name ?? "";

    public bool _pIsPopupOpen => _popup is { Active: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        _grid = new FocusScreen(1, blocking: false);
        foreach (UiImage tile in _gridTiles)
        {
            _grid.Add(new FocusTile(tile, _grid));
        }

        _popupScreen = new FocusScreen(POPUP_DEPTH, blocking: true);
        if (_popupTile is not null)
        {
            _popupScreen.Add(new FocusTile(_popupTile, _popupScreen));
            _popupTile.Owner.Get<UiButton>()?.AddClickHandler(ClosePopup);
        }

        _openPopup?.AddClickHandler(OpenPopup);
        // Y points up here: up is +Y and down is -Y.
        _keys._pOnJustPressedUp += () => _dpad.ChangeFocus(Vector2.UnitY);
        _keys._pOnJustPressedDown += () => _dpad.ChangeFocus(-Vector2.UnitY);
        _keys._pOnJustPressedLeft += () => _dpad.ChangeFocus(-Vector2.UnitX);
        _keys._pOnJustPressedRight += () => _dpad.ChangeFocus(Vector2.UnitX);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _screenSize = new Vector2(World.Screen.Width, World.Screen.Height);
        // Set before the grid is shown, so _dpad already has the window's size when it receives
        // its first screen.
        _dpad._pScreenSize = _screenSize;
        _dpad.OnShowScreen(_grid);
        _dpad.OnShowScreenComplete(_grid);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        FollowWindowSize();
        _keys.OnUpdate();
        if (_pIsPopupOpen)
        {
            _popupLeft -= World.Time.Delta;
            if (_popupLeft <= 0f)
            {
                ClosePopup();
            }
        }
    }

    /// <summary>The canvas rescales with the window, so the tiles' screen rectangles move with it.</summary>
    private void FollowWindowSize()
    {
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        if (size == _screenSize)
        {
            return;
        }

        _screenSize = size;
        _dpad._pScreenSize = size;
        // The grid stays shown beneath the popup, so it is told of every resize; the popup's
        // screen is told only while open.
        _dpad.OnScreenLayoutChanged(_grid, hasContentChanged: false);
        if (_pIsPopupOpen)
        {
            _dpad.OnScreenLayoutChanged(_popupScreen, hasContentChanged: false);
        }
    }

    private void OpenPopup()
    {
        if (_popup is null || _pIsPopupOpen)
        {
            return;
        }

        // Activated before _dpad hears of the screen, because a FocusTile counts as visible only
        // while its image is active and enabled.
        _popup.Active = true;
        _popupLeft = _popupSeconds;
        _dpad.OnShowScreen(_popupScreen);
        _dpad.OnShowScreenComplete(_popupScreen);
    }

    private void ClosePopup()
    {
        // The tile's click and the countdown both lead here; whichever comes second finds the
        // popup inactive and does nothing.
        if (!_pIsPopupOpen)
        {
            return;
        }

        // The exit is announced while the popup's tile is still active, and completed once it is
        // hidden.
        _dpad.OnExitScreen(_popupScreen);
        _popup!.Active = false;
        _dpad.OnExitScreenComplete(_popupScreen);
    }
}
