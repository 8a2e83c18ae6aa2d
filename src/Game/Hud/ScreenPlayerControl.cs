/*
 * Press records a start point, drags store the offset from it and release zeroes that offset;
 * OnFrame then passes it to the player once a frame, on X and Y with Z at zero. While the
 * countdown flag is set, a zero direction goes out instead. OnLateFrame renews the player
 * reference after that, so each frame steers the player acquired in an earlier one.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>The plain drag joystick: the pointer's offset steers the human player, held at zero during the countdown.</summary>
public sealed class ScreenPlayerControl : ScreenBase<ScreenPlayerControl>, IPressListener, IReleaseListener, IDragListener
{
    public Vector2 _pointerStart;
    public Vector2 _pointerVector;
    public Player? _humanPlayer;

    public void OnPointerDown(PointerInfo eventData) => _pointerStart = eventData.Position;

    /// <summary>
    /// Neither normalised nor clamped: a press at (100, 100) dragged to (130, 60) gives (30, -40).
    /// </summary>
    public void OnPointerDrag(PointerInfo eventData) => _pointerVector = eventData.Position - _pointerStart;

    public void OnPointerUp(PointerInfo eventData) => _pointerVector = Vector2.Zero;

    public void UpdatePlayerDir(Vector3 direction)
    {
        if (_humanPlayer.IsAlive())
        {
            _humanPlayer!.UpdateMoveDirection(direction);
        }
    }

    void IPressListener.OnPressed(PointerInfo pointer) => OnPointerDown(pointer);

    void IReleaseListener.OnReleased(PointerInfo pointer) => OnPointerUp(pointer);

    void IDragListener.OnDragStarted(PointerInfo pointer) => OnPointerDrag(pointer);

    void IDragListener.OnDragged(PointerInfo pointer) => OnPointerDrag(pointer);

    /// <summary>
    /// Ending a drag leaves the offset alone; the release handler is what zeroes it.
    /// </summary>
    void IDragListener.OnDragEnded(PointerInfo pointer)
    {
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdatePlayerDir(DayManager.CLEAN_COUNTDOWN_IN_PROGRESS ? Vector3.Zero : new Vector3(_pointerVector.X, _pointerVector.Y, 0f));
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        _humanPlayer = JoystickTarget.Acquire(World, _humanPlayer);
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        UpdatePlayerDir(Vector3.Zero);
    }
}
