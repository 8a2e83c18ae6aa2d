using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.UI;

namespace Game;

/// <summary>
/// The human cleaner as scene data: a rounded figure with its origin at the feet, its tools (inactive until used), the
/// bag holder, the bag-full marker, the guide arrow and the progress bar over its head.
/// </summary>
public static class CleanerModel
{
    private static readonly ColorF Skin = new(0.98f, 0.84f, 0.72f);
    private static readonly ColorF Overall = new(0.25f, 0.55f, 0.95f);
    private static readonly ColorF Cap = new(0.98f, 0.45f, 0.35f);
    internal static readonly ColorF Eye = new(0.12f, 0.12f, 0.16f);
    private static readonly ColorF VacuumBody = new(0.95f, 0.35f, 0.45f);
    internal static readonly ColorF Metal = new(0.82f, 0.84f, 0.88f);
    private static readonly ColorF MopHead = new(0.98f, 0.96f, 0.86f);
    private static readonly ColorF Marker = new(0.99f, 0.30f, 0.25f);
    private static readonly ColorF Guide = new(0.99f, 0.80f, 0.20f);
    private static readonly ColorF BarFill = new(0.40f, 0.90f, 0.45f);
    private static readonly ColorF HoseColour = new(0.22f, 0.24f, 0.30f);

    public const string CanisterTemplatePath = "CleanerTest/Canister";

    // The hose starts at the pole's grip and runs back in short links; its tuning lives here, not in the joint.
    private const int HoseLinks = 14;
    private const float HoseRadius = 0.09f;
    private const float TubeRadius = 0.13f;
    private const float CanisterOriginDepth = 1f;
    private static readonly Vector3 HoseRoot = new(0.3f, 0.8f, 0.45f);
    private static readonly Vector3 HoseLink = new(0f, -0.03f, -0.2f);

    /// <summary>The figure's parts in child order; undressed leaves out the body and cap, which the caller builds itself.</summary>
    /// <remarks>A figure is small in the high camera's view: its parts take low detail, the thin limbs and the eyes the least.</remarks>
    internal static (string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Size, ColorF Color, PrimitiveDetail Detail)[] Figure(ColorF skin, ColorF clothes, bool dressed)
    {
        const PrimitiveDetail low = PrimitiveDetail.Low;
        var parts = new List<(string, PrimitiveShape, Vector3, Vector3, ColorF, PrimitiveDetail)>();
        if (dressed)
        {
            parts.Add(("Body", PrimitiveShape.Capsule, new(0f, 1.0f, 0f), new(0.8f, 0.5f, 0.7f), clothes, low));
        }

        parts.Add(("Head", PrimitiveShape.Sphere, new(0f, 1.75f, 0f), new(0.62f, 0.62f, 0.62f), skin, low));
        if (dressed)
        {
            parts.Add(("Cap", PrimitiveShape.Sphere, new(0f, 1.95f, 0.02f), new(0.6f, 0.3f, 0.6f), Cap, low));
            parts.Add(("Peak", PrimitiveShape.Box, new(0f, 1.92f, 0.3f), new(0.4f, 0.05f, 0.25f), Cap, low));
        }

        parts.Add(("Eye L", PrimitiveShape.Sphere, new(-0.12f, 1.8f, 0.28f), new(0.08f, 0.1f, 0.05f), Eye, PrimitiveDetail.Tiny));
        parts.Add(("Eye R", PrimitiveShape.Sphere, new(0.12f, 1.8f, 0.28f), new(0.08f, 0.1f, 0.05f), Eye, PrimitiveDetail.Tiny));
        parts.Add(("Arm L", PrimitiveShape.Capsule, new(-0.48f, 1.05f, 0.1f), new(0.2f, 0.3f, 0.2f), skin, PrimitiveDetail.Tiny));
        parts.Add(("Arm R", PrimitiveShape.Capsule, new(0.48f, 1.05f, 0.1f), new(0.2f, 0.3f, 0.2f), skin, PrimitiveDetail.Tiny));
        parts.Add(("Leg L", PrimitiveShape.Capsule, new(-0.18f, 0.3f, 0f), new(0.24f, 0.3f, 0.24f), clothes, PrimitiveDetail.Tiny));
        parts.Add(("Leg R", PrimitiveShape.Capsule, new(0.18f, 0.3f, 0f), new(0.24f, 0.3f, 0.24f), clothes, PrimitiveDetail.Tiny));
        return parts.ToArray();
    }

    public static SceneObject Build(SceneBuilder scene, Vector3 start)
    {
        SceneObject player = scene.Object("Player", localPosition: start);
        player.Tag = GlobalDefines.TAG_PLAYER;
        foreach ((string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color, PrimitiveDetail detail) in Figure(Skin, Overall, dressed: true))
        {
            Part(player.Transform, name, shape, position, size, color, name == "Body", detail);
        }

        CharacterMover mover = AttachMover(player);
        StateAnimator animator = player.Attach<StateAnimator>(a => a.Controller = CleanerStates.Build());
        InventoryStorage storage = player.Attach<InventoryStorage>(s => s._storageSize = 4);
        // The carried pile stands over the head, where the high camera shows it.
        scene.Object("CarriedStack", player.Transform, new Vector3(0f, 2.3f, -1f)).Attach<InventoryStackDisplay>(d =>
        {
            d._storage = storage;
            d._animator = animator;
        });

        player.Layer = GameLayers.Characters;
        SceneObject vacuum = Child(player.Transform, "Vacuum", Vector3.Zero);
        vacuum.Active = false;
        (SceneObject nozzle, SphereCollider suction, SceneObject head, SceneObject effector) = Nozzle(vacuum.Transform);
        Sucker sucker = nozzle.Attach<Sucker>(s =>
        {
            s._sphereCollider = suction;
            s._deformEffector = effector;
        });
        nozzle.Attach<NozzleHeightManager>(n => n.parentBone = head);
        Hose(vacuum.Transform, sucker, player, RegisterCanister(scene.Resources, CanisterTemplatePath, VacuumBody));

        SceneObject pole = Pole(player.Transform);

        SceneObject mop = MopHeadWithHandle(player.Transform);
        mop.Attach<Mopper>();
        mop.Active = false;

        SceneObject bagFull = BagMarker(player.Transform, out SceneObject holder);
        bagFull.Active = false;

        SceneObject arrowObject = scene.Object("Arrow", player.Transform, new Vector3(0f, 1f, 3f));
        Part(arrowObject.Transform, "ArrowShaft", PrimitiveShape.Box, new Vector3(0f, 0f, -0.25f), new Vector3(0.25f, 0.08f, 0.7f), Guide, false);
        SceneObject tip = Part(arrowObject.Transform, "ArrowTip", PrimitiveShape.Box, new Vector3(0f, 0f, 0.25f), new Vector3(0.5f, 0.08f, 0.5f), Guide, false);
        tip.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        Arrow arrow = arrowObject.Attach<Arrow>();
        arrowObject.Active = false;

        HealthBar bar = BuildBar(player);

        player.Attach<Player>(p =>
        {
            p._playerIndex = 0;
            p._isAIControlled = false;
            p._playerState = Player.PlayerState.Unknown;
            p._animator = animator;
            p._characterController = mover;
            p._inventoryStorage = storage;
            p._arrow = arrow;
            p._waypointPreFab = scene.Resources.TryLoadTemplate(CleanerTestScene.WaypointTemplatePath);
            p._mopPreFabToEquip = scene.Resources.TryLoadTemplate(CleanerTestScene.MopTemplatePath);
            p._vacuumPoleObj = pole;
            p._healthBar = bar;
            p._vacuumObj = vacuum;
            p._mopObj = mop;
            p._bagHolderTransform = holder.Transform;
            p._bagFullObj = bagFull;
        });
        player.Attach<CleanerPose>(p => p._animator = animator);
        return player;
    }

    internal static CharacterMover AttachMover(SceneObject cleaner) => cleaner.Attach<CharacterMover>(m =>
    {
        m.Radius = 0.5f;
        m.Height = 2f;
        m.Center = new Vector3(0f, 1f, 0f);
    });

    /// <summary>
    /// The canister at the hose's end, as a template: the vacuum that hands out bags, an upright tank with a lid and
    /// wheels, drawn round its own origin so that it reads the same however the hose turns it.
    /// </summary>
    internal static SceneObject? RegisterCanister(ResourceRegistry resources, string path, ColorF colour)
    {
        if (!resources.HasTemplate(path))
        {
            resources.RegisterTemplate(path, root =>
            {
                // The hose's end rests on the floor at the tank's foot. The origin sits well below it: the hose lifts
                // its bodies near the origin, and this far down the lift only balances the end's weight instead of
                // tossing it up.
                root.Transform.LocalPosition = new Vector3(0f, -CanisterOriginDepth, 0f);
                root.Attach<Vacuum>(v => v.bag = resources.TryLoadTemplate(CleanerTestScene.BagTemplatePath));
                CleanerTrim.CanisterWheels(root.Transform, CanisterOriginDepth - HoseRadius);
                float foot = CanisterOriginDepth - HoseRadius;
                Part(root.Transform, "Tank", PrimitiveShape.Capsule, new Vector3(0f, foot + 0.4f, 0f), new Vector3(0.6f, 0.3f, 0.6f), colour, true, PrimitiveDetail.Low);
                Part(root.Transform, "Lid", PrimitiveShape.Cylinder, new Vector3(0f, foot + 0.72f, 0f), new Vector3(0.3f, 0.05f, 0.3f), Metal, false, PrimitiveDetail.Low);
                Part(root.Transform, "Wheels", PrimitiveShape.Cylinder, new Vector3(0f, foot + 0.07f, 0f), new Vector3(0.62f, 0.07f, 0.62f), Eye, false, PrimitiveDetail.Low);
            });
        }

        return resources.TryLoadTemplate(path);
    }

    /// <summary>
    /// The hose from the pole's grip back to the canister: a chain of short bones, each drawn as a bead and joined to
    /// the next by a tube, ending in a hub whose third mount carries the canister.
    /// </summary>
    internal static FlexiTube Hose(Transform vacuum, Sucker sucker, SceneObject cleaner, SceneObject? canister)
    {
        Mesh bead = HoseBead();
        SceneObject root = Child(vacuum, "Hose", HoseRoot);
        Transform bone = root.Transform;
        for (int i = 0; i < HoseLinks; i++)
        {
            bone = Bead(bone, "HoseLink" + i, HoseLink, bead);
        }

        Bead(bone, "HoseCuffL", new Vector3(0.06f, 0f, -0.06f), bead);
        Bead(bone, "HoseCuffR", new Vector3(-0.06f, 0f, -0.06f), bead);
        Child(bone, "CanisterMount", new Vector3(0f, 0f, -0.1f));

        // Beside the chain, not in it: a running cleaner's links trail apart, and the tube keeps them one hose.
        Child(vacuum, "HoseTube", Vector3.Zero).Attach<HoseTube>(t =>
        {
            t._root = root.Transform;
            t._material = new Material(HoseColour);
            t._radius = TubeRadius;
            t._mesh = Primitives.Get(PrimitiveShape.Cylinder, PrimitiveDetail.Tiny);
        });
        return root.Attach<FlexiTube>(h =>
        {
            h.ColliderRadius = HoseRadius;
            h.JointSpring = 0.1f;
            h.JointDamper = 5f;
            h._vacuumCylinderObj = canister;
            h._sucker = sucker;
            h._parentPlayer = cleaner;
        });
    }

    private static Transform Bead(Transform parent, string name, Vector3 position, Mesh bead)
    {
        SceneObject link = Child(parent, name, position);
        link.Attach<MeshDrawer>(r =>
        {
            r.Mesh = bead;
            r.Material = new Material(HoseColour);
            r.CastsShadowBlob = false;
        });
        return link.Transform;
    }

    // The bones keep scale 1 (their children would inherit it), so the bead's size lives in its mesh.
    private static Mesh HoseBead()
    {
        Mesh bead = Primitives.Get(PrimitiveShape.Sphere, PrimitiveDetail.Tiny).Copy();
        bead.Vertices = bead.Vertices.Select(v => v * (3.2f * HoseRadius)).ToArray();
        bead.RecalculateBounds();
        return bead;
    }

    /// <summary>The suction nozzle, its head under a pivot of its own that the height keeper tilts.</summary>
    internal static (SceneObject Nozzle, SphereCollider Suction, SceneObject Head, SceneObject Effector) Nozzle(Transform vacuum)
    {
        SceneObject nozzle = Child(vacuum, "Nozzle", new Vector3(0f, 0.3f, 1.0f));
        nozzle.Layer = CleanerTestScene.ToolLayer;
        SphereCollider suction = nozzle.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        SceneObject head = Child(nozzle.Transform, "NozzlePivot", Vector3.Zero);
        Part(head.Transform, "NozzleHead", PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.5f, 0.12f, 0.25f), Metal, false);
        SceneObject effector = Child(nozzle.Transform, "HoseBulge", new Vector3(0f, 0f, -0.5f));
        return (nozzle, suction, head, effector);
    }

    internal static SceneObject Pole(Transform cleaner)
    {
        SceneObject pole = Part(cleaner, "VacuumPole", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.58f, 0.65f), new Vector3(0.07f, 0.5f, 0.07f), Metal, false, PrimitiveDetail.Tiny);
        pole.Transform.EulerAngles = new Vector3(35f, 0f, 0f);
        return pole;
    }

    /// <summary>The mop head with its pad and handle, on the tool layer; the caller adds the mopper.</summary>
    internal static SceneObject MopHeadWithHandle(Transform parent)
    {
        SceneObject mop = Child(parent, "MopHead", new Vector3(0f, 0.1f, 1.0f));
        mop.Layer = CleanerTestScene.ToolLayer;
        mop.Attach<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.6f;
        });
        CleanerTrim.MopStrands(mop.Transform);
        Part(mop.Transform, "MopPad", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.35f), MopHead, false);
        Part(mop.Transform, "MopHandle", PrimitiveShape.Cylinder, new Vector3(0f, 0.7f, -0.35f), new Vector3(0.06f, 0.7f, 0.06f), Metal, false, PrimitiveDetail.Tiny)
            .Transform.EulerAngles = new Vector3(-30f, 0f, 0f);
        return mop;
    }

    /// <summary>The bag holder and the bag-full marker over the head, bobbing and turned to the camera.</summary>
    internal static SceneObject BagMarker(Transform cleaner, out SceneObject holder)
    {
        holder = Child(cleaner, "BagHolder", new Vector3(0f, 1.1f, -0.75f));
        SceneObject bagFull = Part(cleaner, "BagFull", PrimitiveShape.Capsule, new Vector3(0f, 3.2f, 0f), new Vector3(0.22f, 0.35f, 0.22f), Marker, false, PrimitiveDetail.Low);
        Part(bagFull.Transform, "BagFullDot", PrimitiveShape.Sphere, new Vector3(0f, -1.9f, 0f), new Vector3(1f, 0.6f, 1f), Marker, false, PrimitiveDetail.Low);
        bagFull.Attach<BobUpAndDown>();
        bagFull.Attach<FaceCamera>();
        return bagFull;
    }

    internal static SceneObject Child(Transform parent, string name, Vector3 position)
    {
        var child = new SceneObject(parent.Owner.World, name, parent);
        child.Transform.LocalPosition = position;
        return child;
    }

    internal static SceneObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, ColorF color, bool castsShadow,
        PrimitiveDetail detail = PrimitiveDetail.Full)
    {
        SceneObject part = Child(parent, name, position);
        part.Transform.LocalScale = size;
        part.Attach<MeshDrawer>(r =>
        {
            r.Mesh = Primitives.Get(shape, detail);
            r.Material = new Material(color);
            r.CastsShadowBlob = castsShadow;
        });
        return part;
    }

    /// <summary>The progress bar over a cleaner's head, under a holder of its own that its showing scales.</summary>
    internal static HealthBar BuildBar(SceneObject player)
    {
        SceneObject Child(string name, Transform parent, Vector3? at = null)
        {
            var child = new SceneObject(player.World, name, parent);
            if (at is { } position)
            {
                child.Transform.LocalPosition = position;
            }

            return child;
        }

        SceneObject holder = Child("BarHolder", player.Transform, new Vector3(0f, 1.44f, 0f));
        SceneObject barObject = Child("HealthBar", holder.Transform, new Vector3(0f, 1.3f, 0f));
        SceneObject canvasObject = Child("BarCanvas", barObject.Transform);
        canvasObject.Transform.LocalScale = new Vector3(0.045f);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(180f, 14f));
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        UiGroup group = canvasObject.Attach<UiGroup>(g => g.Alpha = 0f);
        UiImage back = UiImage.Create("BarBack", canvasObject.Transform);
        back.Color = new ColorF(0.15f, 0.18f, 0.25f, 0.85f);
        back.Rect.AnchorLow = Vector2.Zero;
        back.Rect.AnchorHigh = Vector2.One;
        back.ReceivesHits = false;
        SceneObject panelObject = Child("BarPanel", canvasObject.Transform);
        UiRect panel = panelObject.Attach<UiRect>(r =>
        {
            r.AnchorLow = new Vector2(0f, 0f);
            r.AnchorHigh = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.SizeBeyondAnchors = new Vector2(180f, 0f);
        });
        UiImage fill = UiImage.Create("BarFill", panelObject.Transform);
        fill.Color = BarFill;
        fill.Rect.AnchorLow = Vector2.Zero;
        fill.Rect.AnchorHigh = Vector2.One;
        fill.ReceivesHits = false;
        return barObject.Attach<HealthBar>(b =>
        {
            b._canvasGroup = group;
            b._layoutPanel = panel;
            b._spriteDisplay = fill;
        });
    }
}
