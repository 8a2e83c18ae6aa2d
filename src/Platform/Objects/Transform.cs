using System.Numerics;
using Platform.Maths;

namespace Platform;

/// <summary>
/// Placement of a scene object in the hierarchy: local position, rotation and scale under an optional parent.
/// World values are derived and cached until something above changes.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner) : base(null)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    /// <summary>Told whenever the world placement goes stale, so the physics refreshes only what moved.</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public override string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public override bool IsAlive => Owner.IsAlive;

    // Hierarchy.

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The top of this hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>The direct child with exactly this name; '/' is an ordinary character.</summary>
    public Transform? FindChild(string name)
    {
        foreach (Transform child in _children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Every descendant in depth-first pre-order, inactive ones included; not this transform itself.</summary>
    public IEnumerable<Transform> Descendants()
    {
        var stack = new Stack<Transform>();
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            stack.Push(_children[i]);
        }

        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            yield return t;
            for (int i = t._children.Count - 1; i >= 0; i--)
            {
                stack.Push(t._children[i]);
            }
        }
    }

    /// <summary>This transform then its descendants, depth-first pre-order.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        foreach (Transform t in Descendants())
        {
            yield return t;
        }
    }

    /// <summary>Adds this transform then its descendants to the list, in the same order, without an iterator.</summary>
    internal void CollectSelfAndDescendants(List<Transform> into)
    {
        into.Add(this);
        foreach (Transform child in _children)
        {
            child.CollectSelfAndDescendants(into);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Index among the parent's children (or among the scene's roots). Later siblings draw over earlier ones.</summary>
    public int SiblingIndex
    {
        get => _parent is null ? Owner.RootIndex() : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null)
            {
                Owner.SetRootIndex(value);
                return;
            }

            List<Transform> siblings = _parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this transform under a new parent (or to the root when null).</summary>
    /// <param name="keepWorldPlacement">Keep the world position, rotation and scale; otherwise keep the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // A transform without children has no descendant to loop through: a deep chain built top down stays linear.
        if (parent is not null && (parent == this || (_children.Count > 0 && parent.IsChildOf(this))))
        {
            throw new InvalidOperationException($"Cannot parent {Owner} under its own descendant {parent.Owner}.");
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = WorldScale;

        Transform? oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Owner.ParentChanged(oldParent, parent);

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        MarkDirty();
        Owner.RefreshActiveInHierarchy();
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AddChildForClone(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    public void DetachChildren()
    {
        foreach (Transform child in _children.ToArray())
        {
            child.SetParent(null);
        }
    }

    // Local values.

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    // World values.

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : _parent.WorldToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The scale this transform has in the world, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 WorldScale
    {
        get
        {
            Vector3 scale = _localScale;
            for (Transform? t = _parent; t is not null; t = t._parent)
            {
                scale *= t._localScale;
            }

            return scale;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Right => Rotations.Rotate(Rotation, Vector3.UnitX);

    public Vector3 Up => Rotations.Rotate(Rotation, Vector3.UnitY);

    /// <summary>The +Z axis in the world. Setting it turns the object to face that direction, keeping world up.</summary>
    public Vector3 Forward
    {
        get => Rotations.Rotate(Rotation, Vector3.UnitZ);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY, Rotation);
    }

    /// <summary>Turns the object so its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up) => Rotation = Rotations.LookRotation(worldPoint - Position, up, Rotation);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the object about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion turn = Rotations.AxisAngle(axis, degrees);
        Position = point + Rotations.Rotate(turn, Position - point);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object about one of its own axes.</summary>
    public void RotateAboutLocalAxis(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Rotations.AxisAngle(localAxis, degrees);

    /// <summary>Turns the object about a world axis through its own position.</summary>
    public void RotateAboutWorldAxis(Vector3 worldAxis, float degrees) =>
        Rotation = Rotations.AxisAngle(worldAxis, degrees) * Rotation;

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    // Mappings between local and world space.

    /// <summary>Local-to-world matrix in the row-vector form of <see cref="Matrix4x4"/> (p' = p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => MatrixMath.Inverse(LocalToWorld);

    public Vector3 LocalToWorldPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>Maps a direction by rotation only.</summary>
    public Vector3 LocalToWorldDirection(Vector3 localDirection) => Rotations.Rotate(Rotation, localDirection);

    /// <summary>Maps a vector by rotation and scale, without translation.</summary>
    public Vector3 LocalToWorldVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 WorldToLocalPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 WorldToLocalDirection(Vector3 worldDirection) => Rotations.Rotate(Quaternion.Inverse(Rotation), worldDirection);

    public Vector3 WorldToLocalVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = _parent.Rotation * _localRotation;
        }

        _worldDirty = false;
    }

    private void MarkDirty()
    {
        if (_worldDirty)
        {
            // Children are already dirty whenever this one is: nothing below can hold a fresh cache.
            return;
        }

        _worldDirty = true;
        Watcher?.WorldPlacementChanged();
        foreach (Transform child in _children)
        {
            child.MarkDirty();
        }
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
