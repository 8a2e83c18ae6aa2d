using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;

namespace Game;

/// <summary>
/// Refills an area with loose items: each fill creates every template <see cref="_itemGroupCount"/> times at random
/// points of its sphere, at twice the spawner's height, and a new fill follows after one to two periods. With a
/// period of 0 it fills once.
/// </summary>
public sealed class ItemSpawner : Component
{
    public List<SceneObject> preFabs = new();
    public SphereCollider? _sphereCollider;
    public int _itemGroupCount;
    public int repeatTime;
    public bool _spawnedItems;
    public float _respawnCountdown;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _respawnCountdown = repeatTime;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_respawnCountdown <= 0f)
        {
            return;
        }

        _respawnCountdown -= World.Time.Delta;
        if (_respawnCountdown <= 0f)
        {
            _spawnedItems = false;
            RandomSource random = RandomSource.Shared;
            _respawnCountdown = ((random.Value + random.Value) / 2f + 1f) * repeatTime;
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (_spawnedItems)
        {
            return;
        }

        _spawnedItems = true;
        Vector3 at = Transform.Position;
        float radius = _sphereCollider.IsAlive() ? _sphereCollider!.Radius : 0f;
        for (int group = 0; group < _itemGroupCount; group++)
        {
            foreach (SceneObject template in preFabs)
            {
                if (!template.IsAlive())
                {
                    continue;
                }

                Vector3 u = RandomSource.Shared.InsideUnitSphere(), v = RandomSource.Shared.InsideUnitSphere();
                var place = new Vector3(at.X + radius * (u.X + v.X) / 2f, 2f * at.Y, at.Z + radius * (u.Z + v.Z) / 2f);
                World.Clone(template, place, Quaternion.Identity);
            }
        }
    }
}
