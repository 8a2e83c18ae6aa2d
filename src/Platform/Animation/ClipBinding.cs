using System.Numerics;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// A clip bound to the objects under one animated root. Writing at a weight below 1 moves each property from its
/// current value towards the clip's, which is how two clips blend during a transition. Curves whose path or property
/// does not resolve are skipped.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Channel[] _channels;

    private ClipBinding(MotionClip clip, Channel[] channels)
    {
        Clip = clip;
        Length = clip.Length;
        _channels = channels;
    }

    public MotionClip Clip { get; }

    public float Length { get; }

    /// <summary>The time within the clip for a play time that keeps growing: wrapped when looping, else held at the end.</summary>
    public float ClipTime(float playTime, bool looping) =>
        looping ? playTime - MathF.Floor(playTime / Length) * Length : Math.Min(playTime, Length);

    public static ClipBinding Bind(MotionClip clip, Transform root, TransformTargets targets)
    {
        var channels = new List<Channel>(clip.Curves.Count);
        foreach (ClipCurve curve in clip.Curves)
        {
            Transform? at = Resolve(root, curve.Path);
            if (at is null)
            {
                continue;
            }

            int slot = TransformTarget.SlotOf(curve.Property);
            if (slot >= 0)
            {
                channels.Add(new Channel(curve.Curve, targets.For(at), slot, null, curve.Property));
                continue;
            }

            foreach (Component component in at.Owner.Components)
            {
                if (component is IAnimatedProperties animated && animated.TryReadAnimated(curve.Property, out _))
                {
                    channels.Add(new Channel(curve.Curve, null, -1, animated, curve.Property));
                    break;
                }
            }
        }

        return new ClipBinding(clip, channels.ToArray());
    }

    public void Write(float time, float weight)
    {
        foreach (Channel channel in _channels)
        {
            float value = channel.Curve.Evaluate(time);
            if (channel.Transform is { } target)
            {
                target.Write(channel.Slot, value, weight);
            }
            else if (channel.Other is { } other)
            {
                if (weight < 1f && other.TryReadAnimated(channel.Property, out float current))
                {
                    value = Interp.Lerp(current, value, weight);
                }

                other.TryWriteAnimated(channel.Property, value);
            }
        }
    }

    private static Transform? Resolve(Transform root, string path)
    {
        Transform? at = root;
        if (path.Length == 0)
        {
            return at;
        }

        foreach (string segment in path.Split('/'))
        {
            at = at?.FindChild(segment);
        }

        return at;
    }

    private readonly record struct Channel(KeyframeCurve Curve, TransformTarget? Transform, int Slot, IAnimatedProperties? Other, string Property);
}

/// <summary>The transforms an animator writes, each loaded before sampling and written back once after it.</summary>
internal sealed class TransformTargets
{
    private readonly Dictionary<Transform, TransformTarget> _byTransform = new();
    private readonly List<TransformTarget> _all = new();

    public TransformTarget For(Transform transform)
    {
        if (!_byTransform.TryGetValue(transform, out TransformTarget? target))
        {
            target = new TransformTarget(transform);
            _byTransform[transform] = target;
            _all.Add(target);
        }

        return target;
    }

    public void Load()
    {
        foreach (TransformTarget target in _all)
        {
            target.Load();
        }
    }

    public void Flush()
    {
        foreach (TransformTarget target in _all)
        {
            target.Flush();
        }
    }
}

/// <summary>
/// Local position, Euler angles and scale of one transform. The Euler angles written last are kept, so that a clip
/// going past 90 degrees on X is not bent by re-reading them from the rotation.
/// </summary>
internal sealed class TransformTarget
{
    private static readonly string[] _sSlots =
    {
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localScale.x", "localScale.y", "localScale.z",
    };

    private readonly Transform _transform;
    private readonly float[] _values = new float[9];
    private Quaternion _written;
    private bool _hasWritten;
    private bool _dirty;

    public TransformTarget(Transform transform)
    {
        _transform = transform;
    }

    public static int SlotOf(string property) => Array.IndexOf(_sSlots, property);

    public void Load()
    {
        Vector3 position = _transform.LocalPosition;
        Vector3 scale = _transform.LocalScale;
        (_values[0], _values[1], _values[2]) = (position.X, position.Y, position.Z);
        (_values[6], _values[7], _values[8]) = (scale.X, scale.Y, scale.Z);
        if (!_hasWritten || _transform.LocalRotation != _written)
        {
            Vector3 euler = _transform.LocalEulerAngles;
            (_values[3], _values[4], _values[5]) = (euler.X, euler.Y, euler.Z);
        }

        _dirty = false;
    }

    public void Write(int slot, float value, float weight)
    {
        bool angle = slot is >= 3 and <= 5;
        float current = _values[slot];
        _values[slot] = weight >= 1f ? value : angle ? Interp.LerpAngle(current, value, weight) : Interp.Lerp(current, value, weight);
        _dirty = true;
    }

    public void Flush()
    {
        if (!_dirty || !_transform.IsAlive)
        {
            return;
        }

        _transform.LocalPosition = new Vector3(_values[0], _values[1], _values[2]);
        _transform.LocalEulerAngles = new Vector3(_values[3], _values[4], _values[5]);
        _transform.LocalScale = new Vector3(_values[6], _values[7], _values[8]);
        _written = _transform.LocalRotation;
        _hasWritten = true;
    }
}
