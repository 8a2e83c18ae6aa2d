using System.Numerics;
using Platform;
using QuelmEngine;

namespace Game;

/// <summary>
/// The bin. <see cref="OpenLid"/> swings the lid up about its hinge to at most 85°, holds it 0.375 s and swings it back
/// down to 1°, turning on past the close timer until it is there. The turns are degrees per frame, so the window's
/// frame cap and the fixed steps of headless runs set the pace.
/// </summary>
public sealed class TrashWithLid : Component
{
    private const float OpenLimitDegrees = 85f;
    private const float ClosedLimitDegrees = 1f;

    private static TrashWithLid? _first;

    public static bool HAS_SHOWN_ARROW_TUTORIAL;

    static TrashWithLid() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        _first = null;
        HAS_SHOWN_ARROW_TUTORIAL = false;
    }

    public SceneObject? _lid;
    public SceneObject? _arrow;
    public Vector3 _lidHingePos;
    public float _openLidTime;
    public float _closeLidTime;
    public float _closeLidCountdown;

    // Closing turns less per frame than opening does, so the close runs on past its timer until the lid is down.
    private bool _closing;

    /// <summary>The first bin created, while it is alive.</summary>
    public static TrashWithLid? _instance => _first.IsAlive() ? _first : null;

    /// <summary>On the first day, points the first full bag at the bin, once per run.</summary>
    public static void ShowHelperArrow()
    {
        if (HAS_SHOWN_ARROW_TUTORIAL || DayManager.DAY > 1)
        {
            return;
        }

        if (_instance?._arrow is { } arrow && arrow.IsAlive())
        {
            arrow.Active = true;
        }

        HAS_SHOWN_ARROW_TUTORIAL = true;
    }

    public void OpenLid()
    {
        if (_openLidTime <= 0f)
        {
            _openLidTime = 1f;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!_first.IsAlive())
        {
            _first = this;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_first, this))
        {
            _first = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_lid.IsAlive())
        {
            _lidHingePos = _lid!.Transform.Position - Vector3.UnitX;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        Transform? lid = _lid.IsAlive() ? _lid!.Transform : null;
        if (_openLidTime > 0f)
        {
            if (lid is not null && lid.LocalEulerAngles.X < OpenLimitDegrees)
            {
                lid.RotateAround(_lidHingePos, Vector3.UnitZ, (1f - _openLidTime) * 1.618f);
            }

            _openLidTime -= dt;
            if (_openLidTime <= 0f)
            {
                _closeLidCountdown = 0.375f;
                _openLidTime = 0f;
                if (_arrow.IsAlive())
                {
                    _arrow!.Active = false;
                }
            }
        }

        if (_closeLidCountdown > 0f)
        {
            _closeLidCountdown -= dt;
            if (_closeLidCountdown <= 0f)
            {
                _closeLidCountdown = 0f;
                _closeLidTime = 1f;
                _closing = true;
            }
        }

        if (_closing)
        {
            if (lid is not null && lid.LocalEulerAngles.X > ClosedLimitDegrees)
            {
                lid.RotateAround(_lidHingePos, -Vector3.UnitZ, 1f - _closeLidTime);
            }
            else
            {
                _closing = false;
            }

            _closeLidTime = MathF.Max(0f, _closeLidTime - dt);
        }
    }
}
