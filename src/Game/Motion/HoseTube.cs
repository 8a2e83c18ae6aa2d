using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Rendering;

namespace Game;

/// <summary>
/// Draws a hose's bone chain as one tube: a cylinder from each bone to the next, placed in the late update, after the
/// bones have followed their bodies to where those are drawn (in the hose's own late update, which starts first). The
/// chain runs from <see cref="_root"/> through each bone's first child; the cylinders hang under this object, outside
/// the chain, so they get no bodies of their own.
/// </summary>
public sealed class HoseTube : Component
{
    public Transform? _root;
    public Mesh? _mesh;
    public Material? _material;
    public float _radius = 0.1f;

    private readonly List<Transform> _bones = new();
    private readonly List<Transform> _segments = new();

    /// <summary>Each bone of the chain and the cylinder that leaves it, in chain order.</summary>
    public IReadOnlyList<Transform> Bones => _bones;

    public IReadOnlyList<Transform> Segments => _segments;

    protected override void OnCreate()
    {
        base.OnCreate();
        for (Transform? bone = _root; bone is not null; bone = bone.ChildCount > 0 ? bone.GetChild(0) : null)
        {
            _bones.Add(bone);
        }

        for (int i = 0; i + 1 < _bones.Count; i++)
        {
            var segment = new SceneObject(World, "HoseSegment" + i, Transform) { Layer = Owner.Layer };
            segment.Attach<MeshDrawer>(r =>
            {
                r.Mesh = _mesh ?? Primitives.Cylinder;
                r.Material = _material;
                r.CastsShadowBlob = false;
            });
            _segments.Add(segment.Transform);
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        for (int i = 0; i < _segments.Count; i++)
        {
            Vector3 from = _bones[i].Position;
            Vector3 to = _bones[i + 1].Position;
            Vector3 along = to - from;
            float length = along.Length();
            Transform segment = _segments[i];
            // The cylinder stands along its y axis, two units tall and one across.
            segment.SetPositionAndRotation((from + to) * 0.5f, length > 1e-5f ? Rotations.FromToRotation(Vector3.UnitY, along / length) : Quaternion.Identity);
            segment.LocalScale = new Vector3(2f * _radius, length * 0.5f, 2f * _radius);
        }
    }
}
