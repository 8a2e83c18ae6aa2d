/*
 * Turns pointer drags into a move direction for the human player. The pointer callbacks only store
 * the offset; OnFrame sends it to the player every frame, so a finger held still keeps steering.
 * OnLateFrame looks the player up, so until one has been found the direction goes nowhere. OnFrame
 * also tracks how long the screen is held and a drag velocity that fades after release.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The game's drag joystick: the pointer's offset from where it went down, in window pixels, steers the human player.
/// The pointer events come from the full-screen control area below every panel. The input is held at zero while the
/// day's countdown runs.
/// </summary>
public sealed class ScreenLayerPlayerControl : ScreenBase<ScreenLayerPlayerControl>, IPressListener, IReleaseListener, IDragListener
{
    /// <summary>
    /// Movement steers the player. Casting sends zero instead and leaves the offset to be read
    /// through GetControlVector.
    /// </summary>
    public enum ControlStateType
    {
        Movement = 0,
        Casting = 1,
    }

    public Vector2 _pointerStart;
    public Vector2 _pointerVector;
    public ControlStateType _playerControlType;
    public float _backPeddleTime;
    public bool _penableMovement = true;
    public bool _fingerOnScreen;
    public bool _fingerDragOnScreen;
    public float _fingerOnScreenTime;
    public float _fingerDragOnScreenTime;
    public Vector2 _dragVel;
    public Vector3 _backPeddleDir;
    public Player? _humanPlayer;

    public void OnPointerDown(PointerInfo eventData)
    {
        _pointerStart = eventData.Position;
        _fingerDragOnScreen = true;
    }

    public void OnPointerDrag(PointerInfo eventData)
    {
        _pointerVector = eventData.Position - _pointerStart;
        // Grows only with drag events, so a finger resting still adds nothing.
        _fingerDragOnScreenTime += World.Time.Delta;
    }

    public void OnPointerUp(PointerInfo eventData)
    {
        // When casting, the offset survives the release and can still be read afterwards.
        if (_playerControlType == ControlStateType.Movement)
        {
            _pointerVector = Vector2.Zero;
        }

        _fingerDragOnScreen = false;
        _fingerDragOnScreenTime = 0f;
    }

    public void UpdatePlayerDir(Vector3 direction)
    {
        if (_humanPlayer.IsAlive())
        {
            _humanPlayer!.UpdateMoveDirection(direction);
        }
    }

    public void SetControllerState(ControlStateType state)
    {
        _playerControlType = state;
        _penableMovement = state == ControlStateType.Movement;
        // Clears an offset left from casting, which would otherwise set the player walking at
        // once.
        if (state == ControlStateType.Movement)
        {
            _pointerVector = Vector2.Zero;
        }
    }

    public ControlStateType GetControllerState() => _playerControlType;

    /// <summary>
    /// Raw pixels for movement; for casting a scaled, sign-flipped value, so a drag of (-130, -260)
    /// gives (0.5, 0.5).
    /// </summary>
    public Vector2 GetControlVector() =>
        _playerControlType == ControlStateType.Movement ? _pointerVector : new Vector2(_pointerVector.X / -260f, _pointerVector.Y / -520f);

    /// <summary>
    /// Height is dropped to keep the direction level. The time runs down in OnFrame only while
    /// movement is enabled, and the direction stays set after it reaches 0 until it is reset or
    /// replaced.
    /// </summary>
    public void BackPeddleSeconds(float seconds, Vector3 backPeddleDir)
    {
        _backPeddleTime = seconds;
        _backPeddleDir = new Vector3(backPeddleDir.X, 0f, backPeddleDir.Z);
    }

    public void ResetBackPeddleDirection() => _backPeddleDir = Vector3.Zero;

    public Vector3 GetBackPeddleDirection() => _backPeddleDir;

    public float GetBackPeddleTime() => _backPeddleTime;

    void IPressListener.OnPressed(PointerInfo pointer) => OnPointerDown(pointer);

    void IReleaseListener.OnReleased(PointerInfo pointer) => OnPointerUp(pointer);

    void IDragListener.OnDragStarted(PointerInfo pointer) => OnPointerDrag(pointer);

    void IDragListener.OnDragged(PointerInfo pointer) => OnPointerDrag(pointer);

    void IDragListener.OnDragEnded(PointerInfo pointer)
    {
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        Vector3 direction = Vector3.Zero;
        if (_penableMovement)
        {
            _backPeddleTime = MathF.Max(0f, _backPeddleTime - dt);
            direction = new Vector3(_pointerVector.X, _pointerVector.Y, 0f);
        }

        // The countdown holds this joystick too, so the cleaner stands still until the clean starts.
        UpdatePlayerDir(DayManager.CLEAN_COUNTDOWN_IN_PROGRESS ? Vector3.Zero : direction);

        var input = World.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            // Rescales the touch's movement to this frame's length: 20 pixels over 0.04 s in a
            // 0.02 s frame count as 10, giving 0.4775. A zero touch time would divide by zero, so
            // it yields no velocity.
            _dragVel = touch.DeltaTime > 0f ? touch.DeltaPosition * (dt / touch.DeltaTime) * 0.04775f : Vector2.Zero;
        }
        else if (input.IsMouseButtonHeld(0))
        {
            _dragVel = new Vector2(input.Axis("Mouse X"), input.Axis("Mouse Y")) * 3.5f;
        }

        if (input.IsMouseButtonHeld(0))
        {
            _fingerOnScreen = true;
            _fingerOnScreenTime += dt;
        }
        else
        {
            // Fades the velocity while the button is up; a 0.02 s frame keeps 94% of it.
            _dragVel *= 1f - 3f * dt;
            _fingerOnScreen = false;
            _fingerOnScreenTime = 0f;
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // Keeps the current player while it lives and searches by tag only when it is gone.
        _humanPlayer = JoystickTarget.Acquire(World, _humanPlayer);
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        // Stops the player, which would otherwise be left with the last direction sent.
        UpdatePlayerDir(Vector3.Zero);
    }
}
