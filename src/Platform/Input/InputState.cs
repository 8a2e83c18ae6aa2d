using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The input snapshot of the current frame, polled once at its start. A backend (or a test) feeds raw state through
/// the Set/Press methods between frames; the snapshot then derives went-down/went-up and touch phases.
/// On the desktop the mouse is touch 0.
/// </summary>
public sealed class InputState
{
    private const float TapSeconds = 0.3f;

    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";

    private static readonly string[] _axisNames = { HorizontalAxis, VerticalAxis, MouseXAxis, MouseYAxis };

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _wentDown = new();
    private readonly HashSet<Key> _wentUp = new();
    private readonly HashSet<Key> _feedHeld = new();
    private readonly List<Touch> _touches = new();
    private readonly List<char> _typed = new();
    private readonly List<char> _feedTyped = new();

    private Vector2 _feedPointer;
    private bool _feedPointerDown;
    private Vector2 _lastPointer;
    private bool _pointerWasDown;
    private double _pointerDownAt = double.NegativeInfinity;
    private double _lastTapAt = double.NegativeInfinity;
    private int _tapCount;
    private float _feedWheel;
    private Vector2 _feedMouseDelta;
    private bool _hasMouseDeltaFeed;
    private Vector2 _feedAxes;
    private bool _hasAxisFeed;
    private bool _releaseKeyboardAtPoll;

    /// <summary>Pointer units per "Mouse X"/"Mouse Y" axis unit.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    // The snapshot.

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerHeld { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields; none while a GUI text field has the keyboard.</summary>
    public IReadOnlyList<char> TypedCharacters => KeyboardTaken ? Array.Empty<char>() : _typed;

    /// <summary>True while a GUI text field edits: key presses and typed characters are its alone.</summary>
    public bool KeyboardTaken { get; internal set; }

    internal IReadOnlyList<char> TypedCharactersRaw => _typed;

    /// <summary>The keys that ended the editing stay taken for the rest of their frame.</summary>
    internal void ReleaseKeyboardAtNextPoll() => _releaseKeyboardAtPoll = true;

    internal bool WentDownRaw(Key key) => _wentDown.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    public bool WentDown(Key key) => !KeyboardTaken && _wentDown.Contains(key);

    public bool WentUp(Key key) => _wentUp.Contains(key);

    public bool IsHeld(char character) => IsHeld(KeyOf(character));

    public bool WentDown(char character) => WentDown(KeyOf(character));

    /// <summary>The device back key; Escape on the desktop.</summary>
    public bool BackWentDown => WentDown(Key.Escape);

    public bool IsMouseButtonHeld(int button) => button == 0 && IsPointerHeld;

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" in -1..1 (raw, unsmoothed), "Mouse X" and "Mouse Y" per frame. An
    /// unknown name reads 0; <see cref="IsKnownAxis"/> tells the two apart.
    /// </summary>
    public float Axis(string name) => name switch
    {
        HorizontalAxis => AxisValue(_hasAxisFeed ? _feedAxes.X : KeyAxis(Key.Right, Key.D, Key.Left, Key.A)),
        VerticalAxis => AxisValue(_hasAxisFeed ? _feedAxes.Y : KeyAxis(Key.Up, Key.W, Key.Down, Key.S)),
        MouseXAxis => MouseDelta.X * MouseAxisScale,
        MouseYAxis => MouseDelta.Y * MouseAxisScale,
        _ => 0f,
    };

    /// <summary>Whether <see cref="Axis"/> knows the name (compared ordinally).</summary>
    public static bool IsKnownAxis(string? name) => name is not null && Array.IndexOf(_axisNames, name) >= 0;

    /// <summary>Pointer movement this frame, in logical pixels, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    // The feed, written by the backend or a test before the next frame polls.

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            _feedHeld.Add(key);
        }
        else
        {
            _feedHeld.Remove(key);
        }
    }

    /// <summary>Puts the pointer somewhere (bottom-left origin), held or not.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        _feedPointer = position;
        _feedPointerDown = held;
    }

    /// <summary>Overrides the pointer movement the backend measured (otherwise it is derived from positions).</summary>
    public void SetMouseDelta(Vector2 delta)
    {
        _feedMouseDelta = delta;
        _hasMouseDeltaFeed = true;
    }

    public void AddWheel(float amount) => _feedWheel += amount;

    public void AddTypedCharacter(char character) => _feedTyped.Add(character);

    /// <summary>A gamepad stick or a test can set the movement axes; null returns them to the keys.</summary>
    public void SetMovementAxes(Vector2? axes)
    {
        _hasAxisFeed = axes.HasValue;
        _feedAxes = axes ?? Vector2.Zero;
    }

    /// <summary>Takes the fed state as this frame's snapshot.</summary>
    internal void Poll(double realTime, float unscaledDelta)
    {
        if (_releaseKeyboardAtPoll)
        {
            _releaseKeyboardAtPoll = false;
            KeyboardTaken = false;
        }

        _wentDown.Clear();
        _wentUp.Clear();
        foreach (Key key in _feedHeld)
        {
            if (!_held.Contains(key))
            {
                _wentDown.Add(key);
            }
        }

        foreach (Key key in _held)
        {
            if (!_feedHeld.Contains(key))
            {
                _wentUp.Add(key);
            }
        }

        _held.Clear();
        _held.UnionWith(_feedHeld);

        _typed.Clear();
        _typed.AddRange(_feedTyped);
        _feedTyped.Clear();
        WheelDelta = _feedWheel;
        _feedWheel = 0f;

        MouseDelta = _hasMouseDeltaFeed ? _feedMouseDelta : _feedPointer - _lastPointer;
        _hasMouseDeltaFeed = false;
        PointerPosition = _feedPointer;
        IsPointerHeld = _feedPointerDown;
        PollPointerTouch(realTime, unscaledDelta);
        _lastPointer = _feedPointer;
        _pointerWasDown = _feedPointerDown;
    }

    private void PollPointerTouch(double realTime, float unscaledDelta)
    {
        _touches.Clear();
        Vector2 delta = _feedPointer - _lastPointer;
        if (_feedPointerDown && !_pointerWasDown)
        {
            _tapCount = realTime - _lastTapAt <= TapSeconds ? _tapCount + 1 : 1;
            _pointerDownAt = realTime;
            _touches.Add(new Touch(0, _feedPointer, Vector2.Zero, unscaledDelta, TouchPhase.Began, _tapCount));
        }
        else if (_feedPointerDown)
        {
            TouchPhase phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(0, _feedPointer, delta, unscaledDelta, phase, _tapCount));
        }
        else if (_pointerWasDown)
        {
            if (realTime - _pointerDownAt <= TapSeconds)
            {
                _lastTapAt = realTime;
            }

            _touches.Add(new Touch(0, _feedPointer, delta, unscaledDelta, TouchPhase.Ended, _tapCount));
        }
    }

    private float KeyAxis(Key positive, Key positiveAlt, Key negative, Key negativeAlt)
    {
        float value = 0f;
        if (IsHeld(positive) || IsHeld(positiveAlt))
        {
            value += 1f;
        }

        if (IsHeld(negative) || IsHeld(negativeAlt))
        {
            value -= 1f;
        }

        return value;
    }

    private static float AxisValue(float value) => Math.Clamp(value, -1f, 1f);

    private static Key KeyOf(char character)
    {
        char lower = char.ToLowerInvariant(character);
        return Enum.IsDefined(typeof(Key), (int)lower) ? (Key)lower : Key.None;
    }
}
