using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// How far a body's transform moved within its last physics step (hooks, simulation and write-back), in its parent's
/// space, so it can be drawn that much short of where it is by the part of the step the frame has not reached.
/// Moves made by code between steps are not part of it: they show at once, never smeared over a frame.
/// </summary>
internal struct StepMotion
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Transform? _fromParent;
    private Vector3 _move;
    private Quaternion _turn;
    private Transform? _parent;
    private bool _begun;
    private bool _known;

    public void Begin(Transform transform)
    {
        _fromPosition = transform.LocalPosition;
        _fromRotation = transform.LocalRotation;
        _fromParent = transform.Parent;
        _begun = true;
    }

    public void End(Transform transform)
    {
        // A body that joined mid-step, or changed parent within it, has no motion to draw between.
        _known = _begun && transform.Parent == _fromParent;
        _begun = false;
        if (!_known)
        {
            return;
        }

        _parent = transform.Parent;
        _move = transform.LocalPosition - _fromPosition;
        _turn = transform.LocalRotation * Quaternion.Conjugate(_fromRotation);
        if (_turn.W < 0f)
        {
            _turn = -_turn;
        }
    }

    /// <summary>
    /// The local pose to draw at: the transform's own, less the part of the last step's motion a frame
    /// <paramref name="fraction"/> of the way into the next step has not reached. False when that is no change.
    /// </summary>
    public readonly bool Drawn(Transform transform, float fraction, out Vector3 position, out Quaternion rotation)
    {
        position = transform.LocalPosition;
        rotation = transform.LocalRotation;
        if (!_known || transform.Parent != _parent || (_move == Vector3.Zero && _turn == Quaternion.Identity))
        {
            return false;
        }

        float rest = 1f - fraction;
        position -= _move * rest;
        if (_turn != Quaternion.Identity)
        {
            Quaternion undone = Quaternion.Conjugate(Quaternion.Slerp(Quaternion.Identity, _turn, rest));
            rotation = Quaternion.Normalize(undone * rotation);
        }

        return true;
    }
}
