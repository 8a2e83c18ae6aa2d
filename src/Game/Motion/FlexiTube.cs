using System.Collections;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Physics;
using Platform.Routines;

namespace Game;

/// <summary>
/// A hose made of its bone chain: at creation every bone below the root gets a small physics body, hung from its
/// parent bone by a <see cref="DistanceJoint3D"/>, in a container of its own at the world origin (outside the
/// character, so the character's mover and triggers leave it alone by layer). Each frame the bones are put where their
/// bodies are, and for the frame's drawing where their bodies are drawn between steps, so the hose moves smoothly at
/// any frame rate. The vacuum body is made under the last child of a bone with three or more children; a chain
/// without such a bone makes none and logs an error naming the hose.
/// </summary>
public sealed class FlexiTube : Component
{
    public const int HoseBodyLayer = 8;
    private const float BodyDrag = 0.82f;
    private const float BodyAngularDrag = 0.25f;

    public float RigidbodyMass = 1f;
    public float ColliderRadius = 0.1f;
    public float JointSpring = 0.1f;
    public float JointDamper = 5f;
    public Vector3 RotationOffset;
    public Vector3 PositionOffset;
    public SceneObject? _vacuumCylinderObj;
    public Sucker? _sucker;
    public SceneObject? _parentPlayer;
    public List<Transform> CopySource = new();
    public List<Transform> CopyDestination = new();
    public Transform? targetTransform;
    public SceneObject? _bodyContainer;

    private readonly List<(Vector3 Position, Quaternion Rotation)> _copied = new();
    private bool _bonesDrawn;

    /// <summary>The vacuum body made at the hose's end, or none.</summary>
    public SceneObject? VacuumBody { get; private set; }

    /// <summary>The body that stands for <paramref name="bone"/>, or none for a bone outside the chain (the root).</summary>
    internal RigidBody? BodyOf(Transform? bone)
    {
        int k = bone is null ? -1 : CopyDestination.IndexOf(bone);
        return k >= 0 && CopySource[k].IsAlive ? CopySource[k].Owner.Get<RigidBody>() : null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_bodyContainer is null)
        {
            _bodyContainer = new SceneObject(World, "Tube_bodyContainer_" + (_parentPlayer?.Name ?? ""));
            _bodyContainer.Attach<LinkFlexitube>(l => l._flexiTube = this);
        }

        CopySource.Clear();
        CopyDestination.Clear();
        AddChildren(Transform);
        targetTransform = VacuumBody?.Transform;
        if (VacuumBody is null)
        {
            Log.Error($"Hose '{Owner.Name}' made no vacuum body: no bone of its chain has three or more children.", this);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Quaternion offset = Rotations.FromEuler(RotationOffset);
        _copied.Clear();
        for (int k = 0; k < CopySource.Count; k++)
        {
            Transform body = CopySource[k];
            bool copies = body.IsAlive && CopyDestination[k].IsAlive;
            (Vector3 position, Quaternion rotation) = copies ? (body.Position + PositionOffset, body.Rotation * offset) : (Vector3.Zero, Quaternion.Identity);
            _copied.Add((position, rotation));
            if (copies)
            {
                CopyDestination[k].SetPositionAndRotation(position, rotation);
            }
        }

        _bonesDrawn = false;
    }

    /// <summary>
    /// After the late updates the bones, which are the hose's drawing, go where their bodies are drawn between steps;
    /// after the drawing they are put back where the per-frame copy put them, since a joint that hung its body from a
    /// drawn pose, short of the simulated one, would stretch the chain.
    /// </summary>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        Quaternion offset = Rotations.FromEuler(RotationOffset);
        for (int k = 0; k < CopySource.Count; k++)
        {
            if (CopySource[k].IsAlive && CopyDestination[k].IsAlive && CopySource[k].Owner.Get<RigidBody>() is { } body)
            {
                CopyDestination[k].SetPositionAndRotation(body.DrawnPosition + PositionOffset, body.DrawnRotation * offset);
            }
        }

        _bonesDrawn = true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        StartRoutine(PutBonesBackAfterDrawing());
    }

    protected override void OnDisabled()
    {
        PutBonesBack();
        base.OnDisabled();
    }

    private IEnumerator PutBonesBackAfterDrawing()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            PutBonesBack();
        }
    }

    private void PutBonesBack()
    {
        if (!_bonesDrawn)
        {
            return;
        }

        _bonesDrawn = false;
        for (int k = 0; k < _copied.Count && k < CopyDestination.Count; k++)
        {
            if (CopySource[k].IsAlive && CopyDestination[k].IsAlive)
            {
                CopyDestination[k].SetPositionAndRotation(_copied[k].Position, _copied[k].Rotation);
            }
        }
    }

    private void AddChildren(Transform parent)
    {
        int n = parent.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform bone = parent.GetChild(i);
            float share = 1f - (float)i / n;
            var body = new SceneObject(World, bone.Name, _bodyContainer!.Transform) { Layer = HoseBodyLayer };
            body.Attach<RigidBody>(r =>
            {
                r.Mass = RigidbodyMass;
                r.Drag = BodyDrag;
                r.AngularDrag = BodyAngularDrag;
                r.UseGravity = true;
                r.IsKinematic = false;
                r.FreezeRotation = true;
                r.DrawInterpolated = true;
            });
            body.Attach<SphereCollider>(c =>
            {
                c.Center = Vector3.Zero;
                c.Radius = ColliderRadius;
            });
            body.Attach<DistanceJoint3D>(j =>
            {
                j.ConnectedRigidbody = parent;
                j.Spring = JointSpring * share;
                j.Damper = JointDamper * share;
                j.DetermineDistanceOnStart = false;
                j.Distance = Vector3.Distance(parent.Position, bone.Position);
            });
            CopySource.Add(body.Transform);
            CopyDestination.Add(bone);

            AddChildren(bone);

            if (i >= 2 && i == n - 1 && _vacuumCylinderObj is not null)
            {
                PlaceVacuumBody(parent, bone, n);
            }
        }
    }

    private void PlaceVacuumBody(Transform parent, Transform mount, int childCount)
    {
        SceneObject vacuum = World.Clone(_vacuumCylinderObj!, parent: mount);
        Vector3 parentScale = parent.LocalScale;
        Log.Info(childCount + " parent.transform.localScale:" + VectorMath.ToText(parentScale));
        vacuum.Transform.LocalScale /= parentScale;
        _sucker?.SetVaccum(vacuum.Get<Vacuum>());
        VacuumBody = vacuum;
    }
}
