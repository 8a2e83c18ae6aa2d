using System.Numerics;
using Platform;
using QuelmEngine;

namespace Game;

/// <summary>The vacuum body, which hands out empty bags from its template just behind and above itself.</summary>
public sealed class Vacuum : Component
{
    private static Vacuum? _first;

    static Vacuum() => FrameworkStatics.OnReset(static () => _first = null);

    public SceneObject? bag;

    /// <summary>The first vacuum created, while it is alive.</summary>
    public static Vacuum? _instance => _first.IsAlive() ? _first : null;

    /// <summary>A new empty bag from the first vacuum's template, or none without a vacuum or template.</summary>
    public static SceneObject? GetNewEmptyBag()
    {
        Vacuum? vacuum = _instance;
        if (vacuum is null || !vacuum.bag.IsAlive())
        {
            return null;
        }

        Transform at = vacuum.Transform;
        SceneObject created = vacuum.World.Clone(vacuum.bag!, at.Position + Vector3.UnitY - 1.618f * at.Forward, Quaternion.Identity);
        created.Transform.LocalScale *= 0.409f;
        return created;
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
}
