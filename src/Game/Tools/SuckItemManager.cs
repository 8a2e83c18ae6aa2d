using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Rendering;

namespace Game;

/// <summary>
/// Prepares the room's loose items once, on the first late update that finds any: an item with only a mesh gets a solid
/// box with the suction material, a trigger capsule the nozzle can see, a light body, layer 7 and a fall check. Items
/// that bring their own box or mesh collider keep it; one that has no trigger on itself is reported, since no nozzle
/// would ever draw it in.
/// </summary>
public sealed class SuckItemManager : Component
{
    public const string LOG_TAG = "[SuckItemManager] ";
    public const int ItemLayer = 7;

    public PhysicsMaterial? _suckPhyMat;
    public bool _initSuckItems;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (_initSuckItems)
        {
            return;
        }

        List<SceneObject> items = World.FindAllWithTag(GlobalDefines.TAG_SUCKABLE);
        if (items.Count == 0)
        {
            return;
        }

        foreach (SceneObject item in items)
        {
            if (item.Get<MeshDrawer>() is not null)
            {
                Prepare(item);
            }
        }

        _initSuckItems = true;
    }

    private void Prepare(SceneObject item)
    {
        bool keepsOwn = item.Get<BoxCollider>() is not null || item.Get<MeshCollider>() is not null;
        if (item.Get<BoxCollider>() is null && item.Get<MeshCollider>() is not null)
        {
            Log.Info("_initSuckItems existingMeshCollider");
        }

        if (!keepsOwn)
        {
            BoxCollider box = item.Attach<BoxCollider>(b => b.Material = _suckPhyMat);
            item.Attach<CapsuleCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = 0.81f;
                c.Center = new System.Numerics.Vector3(0f, box.Center.Y, 0f);
                c.Height = box.Size.Y;
            });
            item.Attach<RigidBody>(r => r.Mass = 0.25f);
            item.Layer = ItemLayer;
        }
        else if (!item.GetAll<Collider>().Exists(c => c.IsTrigger))
        {
            Log.Warning(LOG_TAG + "Item has no trigger the nozzle can see: " + item.Name);
        }

        // Loose items are pushed about all day: drawn between steps, they glide instead of juddering at 60 fps.
        if (item.Get<RigidBody>() is { } body)
        {
            body.DrawInterpolated = true;
        }

        item.Attach<FallCheck>();
    }
}
