using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;

namespace Game;

/// <summary>
/// The hired cleaner as a template: the human's figure with a body that takes its own colour, its own vacuum and
/// nozzle, a mop pivot at local zero with the head in front (the scrub moves the pivot about zero), the bag holder,
/// a bobbing bag-full marker and the progress bar. Each placed copy gets its id, index and colour.
/// </summary>
public static class AICleanerModel
{
    public const string TemplatePath = "CleanerTest/AICleaner";

    /// <summary>The hired cleaners' body colours, in hire order.</summary>
    public static readonly ColorF[] BodyColours =
    {
        new(0.95f, 0.55f, 0.20f),
        new(0.45f, 0.80f, 0.35f),
        new(0.70f, 0.40f, 0.90f),
    };

    private static readonly ColorF Skin = new(0.95f, 0.78f, 0.64f);
    private static readonly ColorF Trousers = new(0.30f, 0.32f, 0.40f);
    private static readonly ColorF Eye = new(0.12f, 0.12f, 0.16f);
    private static readonly ColorF VacuumBody = new(0.35f, 0.70f, 0.95f);
    private static readonly ColorF Metal = new(0.82f, 0.84f, 0.88f);
    private static readonly ColorF MopHead = new(0.98f, 0.96f, 0.86f);
    private static readonly ColorF Marker = new(0.99f, 0.30f, 0.25f);

    private static readonly (string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Size, ColorF Color)[] Figure =
    {
        ("Head", PrimitiveShape.Sphere, new(0f, 1.75f, 0f), new(0.62f, 0.62f, 0.62f), Skin),
        ("Eye L", PrimitiveShape.Sphere, new(-0.12f, 1.8f, 0.28f), new(0.08f, 0.1f, 0.05f), Eye),
        ("Eye R", PrimitiveShape.Sphere, new(0.12f, 1.8f, 0.28f), new(0.08f, 0.1f, 0.05f), Eye),
        ("Arm L", PrimitiveShape.Capsule, new(-0.48f, 1.05f, 0.1f), new(0.2f, 0.3f, 0.2f), Skin),
        ("Arm R", PrimitiveShape.Capsule, new(0.48f, 1.05f, 0.1f), new(0.2f, 0.3f, 0.2f), Skin),
        ("Leg L", PrimitiveShape.Capsule, new(-0.18f, 0.3f, 0f), new(0.24f, 0.3f, 0.24f), Trousers),
        ("Leg R", PrimitiveShape.Capsule, new(0.18f, 0.3f, 0f), new(0.24f, 0.3f, 0.24f), Trousers),
    };

    public static void Register(ResourceRegistry resources)
    {
        if (!resources.HasTemplate(TemplatePath))
        {
            resources.RegisterTemplate(TemplatePath, root => Build(root, resources));
        }
    }

    /// <summary>Gives a placed copy its place in the hire order: id, index behind the human, and body colour.</summary>
    public static AIFastSingle Assign(SceneObject cleaner, int hireOrder, Vector3 position)
    {
        cleaner.Name = "AICleaner " + hireOrder;
        cleaner.Transform.Position = position;
        AIFastSingle ai = cleaner.Get<AIFastSingle>()!;
        ai._id = hireOrder;
        ai._playerIndex = hireOrder + 1;
        ai._materialOverride = new Material(BodyColours[hireOrder % BodyColours.Length]);
        return ai;
    }

    private static void Build(SceneObject root, ResourceRegistry resources)
    {
        root.Active = false;
        SceneObject body = Part(root.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 0.5f, 0.7f), Metal, true);
        body.Attach<SkinnedMeshDrawer>();
        foreach ((string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color) in Figure)
        {
            Part(root.Transform, name, shape, position, size, color, false);
        }

        CharacterMover mover = root.Attach<CharacterMover>(m =>
        {
            m.Radius = 0.5f;
            m.Height = 2f;
            m.Center = new Vector3(0f, 1f, 0f);
        });
        StateAnimator animator = root.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());

        SceneObject vacuum = Child(root.Transform, "Vacuum", Vector3.Zero);
        Part(vacuum.Transform, "VacuumBody", PrimitiveShape.Box, new Vector3(0.55f, 0.35f, -0.35f), new Vector3(0.45f, 0.45f, 0.6f), VacuumBody, true);
        vacuum.Active = false;
        SceneObject nozzle = Child(vacuum.Transform, "Nozzle", new Vector3(0f, 0.3f, 1.0f));
        nozzle.Layer = CleanerTestScene.ToolLayer;
        SphereCollider suction = nozzle.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        SceneObject head = Child(nozzle.Transform, "NozzlePivot", Vector3.Zero);
        Part(head.Transform, "NozzleHead", PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.5f, 0.12f, 0.25f), Metal, false);
        SceneObject effector = Child(nozzle.Transform, "HoseBulge", new Vector3(0f, 0f, -0.5f));

        SceneObject pole = Part(root.Transform, "VacuumPole", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.58f, 0.65f), new Vector3(0.07f, 0.5f, 0.07f), Metal, false);
        pole.Transform.EulerAngles = new Vector3(35f, 0f, 0f);

        SceneObject mop = Child(root.Transform, "Mop", Vector3.Zero);
        SceneObject mopHead = Child(mop.Transform, "MopHead", new Vector3(0f, 0.1f, 1.0f));
        mopHead.Layer = CleanerTestScene.ToolLayer;
        mopHead.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.6f;
        });
        Part(mopHead.Transform, "MopPad", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.35f), MopHead, false);
        Part(mopHead.Transform, "MopHandle", PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, -0.35f), new Vector3(0.06f, 0.7f, 0.06f), Metal, false)
            .Transform.EulerAngles = new Vector3(-30f, 0f, 0f);
        mop.Active = false;

        SceneObject holder = Child(root.Transform, "BagHolder", new Vector3(0f, 1.1f, -0.75f));
        SceneObject bagFull = Part(root.Transform, "BagFull", PrimitiveShape.Capsule, new Vector3(0f, 3.2f, 0f), new Vector3(0.22f, 0.35f, 0.22f), Marker, false);
        Part(bagFull.Transform, "BagFullDot", PrimitiveShape.Sphere, new Vector3(0f, -1.9f, 0f), new Vector3(1f, 0.6f, 1f), Marker, false);
        bagFull.Attach<BobUpAndDown>();
        bagFull.Attach<FaceCamera>();
        bagFull.Active = false;

        HealthBar bar = CleanerModel.BuildBar(root);
        AIFastSingle ai = root.Attach<AIFastSingle>(p =>
        {
            p._isAIControlled = true;
            p._playerState = Player.PlayerState.Unknown;
            p._animator = animator;
            p._characterController = mover;
            p._vacuumPoleObj = pole;
            p._healthBar = bar;
            p._vacuumObj = vacuum;
            p._mopObj = mop;
            p._bagHolderTransform = holder.Transform;
            p._bagFullObj = bagFull;
        });
        nozzle.Attach<Sucker>(s =>
        {
            s._ai = ai;
            s._isAIControlled = true;
            s._sphereCollider = suction;
            s._deformEffector = effector;
        });
        nozzle.Attach<NozzleHeightManager>(n => n.parentBone = head);
        mopHead.Attach<Mopper>(m => m._ai = ai);
        root.Attach<CleanerPose>(p => p._animator = animator);
    }

    private static SceneObject Child(Transform parent, string name, Vector3 position)
    {
        var child = new SceneObject(parent.Owner.World, name, parent);
        child.Transform.LocalPosition = position;
        return child;
    }

    private static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color, bool castsShadow)
    {
        SceneObject part = Child(parent, name, position);
        part.Transform.LocalScale = size;
        part.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
        return part;
    }
}
