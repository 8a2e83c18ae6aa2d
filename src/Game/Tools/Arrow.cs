using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A guide arrow over its parent that points at a target on the ground plane. Further than 3 units from the target it
/// stands 3 units out from its parent towards it, one unit up; nearer, it stays where it is and only turns.
/// </summary>
public sealed class Arrow : Component
{
    public Transform? target;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        Follow();
    }

    public void Show()
    {
        Owner.Active = true;
        Follow();
    }

    public void Hide() => Owner.Active = false;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        Follow();
    }

    private void Follow()
    {
        if (!target.IsAlive())
        {
            return;
        }

        Vector3 at = Transform.Position;
        Vector3 goal = target!.Position;
        var v = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
        if (v.Length() > 3f && Transform.Parent is { } parent)
        {
            Transform.Position = parent.Position + Vector3.UnitY + 3f * Vector3.Normalize(v);
        }

        Transform.LookAt(new Vector3(goal.X, at.Y, goal.Z), Vector3.UnitY);
    }
}
