using System.Numerics;

namespace Game;

/// <summary>
/// Gets a piloted cleaner past what it walks into (furniture, the bin, hired cleaners standing beside it): when a
/// held drag has not got it anywhere for a while, it walks a quarter turn off its line for a moment, to the other
/// side each time.
/// </summary>
public sealed class StuckDetour
{
    private const float CheckSeconds = 0.5f;
    private const float StuckDistance = 0.1f;
    private const float DetourSeconds = 1f;

    private Vector3 _checkedAt;
    private float _clock;
    private float _detourLeft;
    private float _side = 1f;

    /// <summary>The drag to use this frame: the one asked for, or its quarter turn while a detour runs.</summary>
    public Vector3 Steer(Vector3 drag, Vector3 at, float dt)
    {
        if (_detourLeft > 0f)
        {
            _detourLeft -= dt;
            return _side * new Vector3(-drag.Y, drag.X, 0f);
        }

        _clock += dt;
        if (_clock < CheckSeconds)
        {
            return drag;
        }

        if (drag != Vector3.Zero && Vector3.Distance(at, _checkedAt) < StuckDistance)
        {
            _detourLeft = DetourSeconds;
            _side = -_side;
        }

        _clock = 0f;
        _checkedAt = at;
        return drag;
    }
}
