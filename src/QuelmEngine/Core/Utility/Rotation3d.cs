using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Maths;

namespace QuelmEngine;

/// <summary>
/// A quaternion kept together with its three rotated unit axes, so that turning a vector costs nine
/// multiplications. The quaternion is used as stored, never normalised: a non-unit one gives scaled axes.
/// </summary>
public struct Rotation3d
{
    public const string LOG_TAG = "[Rotation3d] ";

    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _forward;
    private Quaternion _quat;

    public Rotation3d(Quaternion rotation)
    {
        _right = Vector3.Zero;
        _up = Vector3.Zero;
        _forward = Vector3.Zero;
        _quat = rotation;
        UpdateAxes();
    }

    /// <summary>The transform's world rotation.</summary>
    public Rotation3d(Transform transform) : this(transform.Rotation)
    {
    }

    public Quaternion _pQuaternion
    {
        readonly get => _quat;
        set
        {
            _quat = value;
            UpdateAxes();
        }
    }

    /// <summary>Setting it turns the rotation so that its right axis points along the value.</summary>
    public Vector3 _pRight
    {
        readonly get => _right;
        set
        {
            Vector3 f = Vector3.Cross(value, _up);
            _pQuaternion = Rotations.LookRotation(f, Vector3.Cross(f, value), _quat);
        }
    }

    /// <summary>Setting it turns the rotation so that its up axis points along the value.</summary>
    public Vector3 _pUp
    {
        readonly get => _up;
        set => _pQuaternion = Rotations.LookRotation(Vector3.Cross(_right, value), value, _quat);
    }

    /// <summary>Setting it turns the rotation to face the value, keeping up as near to the current up as it can.</summary>
    public Vector3 _pForward
    {
        readonly get => _forward;
        set => _pQuaternion = Rotations.LookRotation(value, _up, _quat);
    }

    // The rows of the matrix whose columns are the axes.

    public readonly Vector3 _pTransposedRight => new(_right.X, _up.X, _forward.X);

    public readonly Vector3 _pTransposedUp => new(_right.Y, _up.Y, _forward.Y);

    public readonly Vector3 _pTransposedForward => new(_right.Z, _up.Z, _forward.Z);

    /// <summary>0 right, 1 up, 2 forward; the zero vector for any other index.</summary>
    public readonly Vector3 this[int i] => i switch
    {
        0 => _right,
        1 => _up,
        2 => _forward,
        _ => Vector3.Zero,
    };

    /// <summary>Component j of axis i.</summary>
    /// <exception cref="ArgumentOutOfRangeException">j outside 0..2.</exception>
    public readonly float this[int i, int j] => j switch
    {
        0 => this[i].X,
        1 => this[i].Y,
        2 => this[i].Z,
        _ => throw new ArgumentOutOfRangeException(nameof(j), j, "expected a component index of 0 to 2"),
    };

    public void SetIdentity() => _pQuaternion = Quaternion.Identity;

    public readonly Vector3 RotateVector(Vector3 v) => _right * v.X + _up * v.Y + _forward * v.Z;

    public readonly Vector3 InverseRotateVector(Vector3 v) => new(Vector3.Dot(v, _right), Vector3.Dot(v, _up), Vector3.Dot(v, _forward));

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0},{1},{2}]", FormatAxis(_right), FormatAxis(_up), FormatAxis(_forward));

    internal static string FormatAxis(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);

    private void UpdateAxes() => MathHelper.GetAxesFromQuaternion(_quat, out _right, out _up, out _forward);
}
