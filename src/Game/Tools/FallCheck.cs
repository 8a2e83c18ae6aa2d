using System.Globalization;
using Platform;
using Platform.Diagnostics;

namespace Game;

/// <summary>
/// Removes a loose item that fell out of the world: once below −1.5 it is counted into the first nozzle's bag, once,
/// and destroyed three physics steps later.
/// </summary>
public sealed class FallCheck : Component
{
    private const float FloorOfTheWorld = -1.5f;

    private bool _counted;

    /// <summary>Whether the item has fallen out and been counted; it is on its way out.</summary>
    public bool HasCounted => _counted;

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (_counted || Transform.Position.Y >= FloorOfTheWorld)
        {
            return;
        }

        _counted = true;
        System.Numerics.Vector3 p = Transform.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Remove item out of world at:({p.X:F2}, {p.Y:F2}, {p.Z:F2})"));
        Sucker.ForceAddItem();
        Owner.DestroyAfterPhysicsSteps(3);
    }
}
