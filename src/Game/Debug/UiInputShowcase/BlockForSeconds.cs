using Platform;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A button on its object that blocks all UI input under its own request for a number of game seconds; clicking
/// again while it blocks is impossible by design. The request is withdrawn when the time is up, or when the
/// component is disabled or destroyed, so a block never outlives its requester.
/// </summary>
public sealed class BlockForSeconds : Component
{
    public float _seconds = 2f;

    private float _remaining;
    private bool _isBlocking;

    public bool _pIsBlocking => _isBlocking;

    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.Get<UiButton>()?.AddClickHandler(Begin);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_isBlocking)
        {
            return;
        }

        _remaining -= World.Time.Delta;
        if (_remaining <= 0f)
        {
            End();
        }
    }

    protected override void OnDisabled()
    {
        End();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        End();
        base.OnDestroyed();
    }

    private void Begin()
    {
        _remaining = _seconds;
        if (!_isBlocking)
        {
            _isBlocking = true;
            KGUIInputBlocker.RequestInputBlocked(true, this);
        }
    }

    private void End()
    {
        if (_isBlocking)
        {
            _isBlocking = false;
            KGUIInputBlocker.RequestInputBlocked(false, this);
        }
    }
}
