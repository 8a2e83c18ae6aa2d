/*
 * Spawns a handful of small spheres as children of its object when created, then moves and shrinks
 * them frame by frame. OnCreate fills _blobs with each sphere's transform and starting velocity,
 * or leaves it empty on a template. OnFrame walks that list, ages the burst in _age and destroys
 * the owner once Life has passed.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace Game;

/// <summary>
/// A short burst of small soft blobs: they fly out from the effect's place, drift by <see cref="Lift"/> per second and
/// shrink away over <see cref="Life"/> seconds, after which the effect destroys itself.
/// </summary>
public sealed class PuffBurst : Component
{
    /// <summary>
    /// Count, Speed and Color are read once, in OnCreate, so a later change to them does nothing;
    /// Size, Life and Lift are read again every frame.
    /// </summary>
    public int Count = 8;
    public float Speed = 2f;
    public float Size = 0.3f;
    public float Life = 0.8f;
    public Vector3 Lift = new(0f, 1f, 0f);
    public ColorF Color = ColorF.White;

    private readonly List<(Transform Blob, Vector3 Velocity)> _blobs = new();
    private float _age;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Owner.IsTemplate)
        {
            return;
        }

        var material = new Material(Color);
        for (int i = 0; i < Count; i++)
        {
            var blob = new SceneObject(World, "Blob", Transform);
            blob.Transform.LocalScale = new Vector3(Size);
            blob.Attach<MeshRenderer>(r =>
            {
                r.Mesh = Primitives.Get(PrimitiveShape.Sphere);
                r.Material = material;
                r.CastsShadowBlob = false;
            });
            Vector3 direction = RandomSource.Shared.InsideUnitSphere();
            _blobs.Add((blob.Transform, direction * Speed));
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = World.Time.Delta;
        _age += dt;
        // Falls from 1 to 0 over Life and scales both the outward speed and the size: 0.4 s into
        // the default 0.8 s a blob is 0.15 across, while Lift still acts in full.
        float left = MathF.Max(0f, 1f - _age / Life);
        foreach ((Transform blob, Vector3 velocity) in _blobs)
        {
            if (blob.IsAlive())
            {
                blob.Position += (velocity * left + Lift) * dt;
                blob.LocalScale = new Vector3(Size * left);
            }
        }

        if (_age >= Life)
        {
            Owner.Destroy();
        }
    }
}
