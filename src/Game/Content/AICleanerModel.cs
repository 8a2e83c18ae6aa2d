using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;

namespace Game;

/// <summary>
/// The hired cleaner as a template: the human's figure with a body and cap that take its own colour, its own vacuum and
/// nozzle, a mop pivot at local zero with the head in front (the scrub moves the pivot about zero), the bag holder,
/// a bobbing bag-full marker and the progress bar. Each placed copy gets its id, index and colour.
/// </summary>
public static class AICleanerModel
{
    public const string TemplatePath = "CleanerTest/AICleaner";
    public const string CanisterTemplatePath = "CleanerTest/AICanister";

    /// <summary>The hired cleaners' body colours, in hire order.</summary>
    public static readonly ColorF[] BodyColours =
    {
        new(0.95f, 0.55f, 0.20f),
        new(0.45f, 0.80f, 0.35f),
        new(0.70f, 0.40f, 0.90f),
    };

    private static readonly ColorF Skin = new(0.95f, 0.78f, 0.64f);
    private static readonly ColorF Trousers = new(0.30f, 0.32f, 0.40f);
    private static readonly ColorF VacuumBody = new(0.35f, 0.70f, 0.95f);

    public static void Register(ResourceRegistry resources)
    {
        if (!resources.HasTemplate(TemplatePath))
        {
            resources.RegisterTemplate(TemplatePath, root => Build(root, resources));
        }
    }

    /// <summary>Gives a placed copy its place in the hire order: id, index behind the human, body and cap colour.</summary>
    public static AIFastSingle Assign(SceneObject cleaner, int hireOrder, Vector3 position)
    {
        cleaner.Name = "AICleaner " + hireOrder;
        cleaner.Transform.Position = position;
        AIFastSingle ai = cleaner.Get<AIFastSingle>()!;
        ai._id = hireOrder;
        ai._playerIndex = hireOrder + 1;
        ColorF colour = BodyColours[hireOrder % BodyColours.Length];
        ai._materialOverride = new Material(colour);
        CleanerTrim.PaintCap(cleaner, new Material(CleanerTrim.CapColour(colour)));
        return ai;
    }

    private static void Build(SceneObject root, ResourceRegistry resources)
    {
        root.Active = false;
        root.Layer = GameLayers.Characters;
        SceneObject body = CleanerModel.Part(root.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 0.5f, 0.7f), CleanerModel.Metal, true, PrimitiveDetail.Low);
        body.Attach<SkinnedMeshDrawer>();
        foreach ((string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color, PrimitiveDetail detail) in CleanerModel.Figure(Skin, Trousers, dressed: false))
        {
            CleanerModel.Part(root.Transform, name, shape, position, size, color, false, detail);
        }

        CharacterMover mover = CleanerModel.AttachMover(root);
        // Each placed copy paints its cap in its own colour.
        CleanerTrim.Cap(root.Transform, Trousers);
        StateAnimator animator = root.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());

        SceneObject vacuum = CleanerModel.Child(root.Transform, "Vacuum", Vector3.Zero);
        vacuum.Active = false;
        (SceneObject nozzle, SphereCollider suction, SceneObject head, SceneObject effector) = CleanerModel.Nozzle(vacuum.Transform);

        SceneObject pole = CleanerModel.Pole(root.Transform);

        SceneObject mop = CleanerModel.Child(root.Transform, "Mop", Vector3.Zero);
        SceneObject mopHead = CleanerModel.MopHeadWithHandle(mop.Transform);
        mop.Active = false;

        SceneObject bagFull = CleanerModel.BagMarker(root.Transform, out SceneObject holder);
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
        Sucker sucker = nozzle.Attach<Sucker>(s =>
        {
            s._ai = ai;
            s._isAIControlled = true;
            s._sphereCollider = suction;
            s._deformEffector = effector;
        });
        nozzle.Attach<NozzleHeightManager>(n => n.parentBone = head);
        CleanerModel.Hose(vacuum.Transform, sucker, root, CleanerModel.RegisterCanister(resources, CanisterTemplatePath, VacuumBody));
        mopHead.Attach<Mopper>(m => m._ai = ai);
        root.Attach<CleanerPose>(p => p._animator = animator);
    }
}
