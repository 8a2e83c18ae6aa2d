/*
 * Turns a quest line's object into a complete quest giver: body, trigger zones, bubble, indicator
 * and reward burst. Control runs in two steps: Line creates the object with its QuestLine, and
 * Build later takes that line and adds everything else to the same object or as its children.
 * Between the two, content can already refer to the line. The zones report to the giver through
 * handler names held as strings, and the QuestGiver component is attached last, when the parts it
 * refers to exist.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Game;

/// <summary>
/// A quest giver as scene data: a rounded figure in its own colours with a hat and a solid body, its quest line, its
/// bubble 2.6 above the head, a "!" that beckons while the bubble is hidden, its coin burst, and two zones on the
/// level-zones layer (attention, radius 7; interaction, radius 2.5) whose relays call its six handlers.
/// </summary>
internal static class QuestGiverBuilder
{
    public const float ATTENTION_RADIUS = 7f;
    public const float INTERACT_RADIUS = 2.5f;
    public const float HEAD_HEIGHT = 1.55f;
    public const float BUBBLE_ABOVE_HEAD = 2.6f;

    /// <summary>
    /// The handler names are plain strings, so renaming a handler on QuestGiver without changing
    /// this table still compiles. Both spheres are centred on the giver and the smaller lies inside
    /// the larger: a visitor 5 units away is in the attention zone only, and one 2 units away is in
    /// both.
    /// </summary>
    public static readonly (string Zone, float Radius, string Enter, string Stay, string Exit)[] Zones =
    {
        ("AttentionZone", ATTENTION_RADIUS, "OnAttentionEnter", "OnAttentionStay", "OnAttentionExit"),
        ("InteractZone", INTERACT_RADIUS, "OnInteractEnter", "OnInteractStay", "OnInteractExit"),
    };

    private static readonly ColorF Skin = new(0.99f, 0.84f, 0.70f);
    private static readonly ColorF Eye = new(0.10f, 0.10f, 0.14f);
    private static readonly ColorF Beckon = new(1f, 0.80f, 0.16f);

    /// <summary>Colours of a giver: its coat, its hat and the hat's band or brim.</summary>
    public readonly record struct Look(ColorF Coat, ColorF Hat, ColorF Band);

    public static QuestGiver Build(SceneBuilder scene, Vector3 position, Look look, QuestLine line)
    {
        // The line's own object becomes the giver's root, so a line serves one giver: a second
        // Build with it would move the same object and add another collider, figure and set of
        // zones.
        SceneObject root = line.Owner;
        root.Transform.Position = position;
        // Spans heights 0 to 1.7 (0.85 ± 0.85), so the root's position is the point on the ground
        // where the figure stands. Unlike the zones, this collider is not a trigger.
        root.Attach<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.85f, 0f);
            c.Radius = 0.4f;
            c.Height = 1.7f;
        });
        BuildFigure(scene, root.Transform, look);
        foreach ((string zone, float radius, string enter, string stay, string exit) in Zones)
        {
            SceneObject zoneObject = scene.Object(zone, root.Transform);
            zoneObject.Layer = GameLayers.LevelZones;
            zoneObject.Attach<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = radius;
            });
            zoneObject.Attach<CollisionMessageRelay>(r =>
            {
                r.onEnter = enter;
                r.onStay = stay;
                r.onExit = exit;
            });
        }

        // Sits 1.55 + 2.6 = 4.15 above the ground point, at the default size.
        SpeechBubble bubble = QuestBubbleBuilder.Build(scene, root.Transform, new Vector3(0f, HEAD_HEIGHT + BUBBLE_ABOVE_HEAD, 0f));
        UiGroup indicator = BuildIndicator(scene, root.Transform);
        // Registration does nothing when the burst is already there, so each giver can ask for it;
        // it has to precede the load on the next line.
        RewardBurstTemplates.Register(scene.Resources);
        SceneObject burst = scene.Resources.TryLoadTemplate(RewardBurstTemplates.COIN_BURST)!;
        return root.Attach<QuestGiver>(g =>
        {
            g._questLine = line;
            g._speechBubble = bubble;
            g._questAvailableIndicator = indicator;
            g._coinExplosionPrefab = burst;
        });
    }

    /// <summary>A new giver object carrying its line, built before the figure so that content can point rewards at it.</summary>
    public static QuestLine Line(SceneBuilder scene, string name, string id, float startDelay, bool repeatFinalQuest, QuestData[] quests) =>
        scene.Object(name).Attach<QuestLine>(l =>
        {
            l._id = id;
            l.startDelay = startDelay;
            l.repeatFinalQuest = repeatFinalQuest;
            l._quests = quests;
        });

    /// <summary>
    /// Places the parts relative to the ground point, with negative Z as the front. Head parts are
    /// offset from HEAD_HEIGHT and follow it when it changes, while the coat and arms have fixed
    /// heights. The eye centres are about 0.278 from the head's centre, which puts them almost on
    /// its surface of radius 0.28, so a larger head would swallow them unless they move too.
    /// </summary>
    private static void BuildFigure(SceneBuilder scene, Transform root, Look look)
    {
        // The figure faces the camera, which looks north.
        (string Name, PrimitiveShape Shape, Vector3 At, Vector3 Size, ColorF Colour)[] parts =
        {
            ("Coat", PrimitiveShape.Capsule, new(0f, 0.72f, 0f), new(0.78f, 0.58f, 0.78f), look.Coat),
            ("Head", PrimitiveShape.Sphere, new(0f, HEAD_HEIGHT, 0f), new(0.56f), Skin),
            ("Eye", PrimitiveShape.Sphere, new(-0.11f, HEAD_HEIGHT + 0.05f, -0.25f), new(0.07f), Eye),
            ("Eye", PrimitiveShape.Sphere, new(0.11f, HEAD_HEIGHT + 0.05f, -0.25f), new(0.07f), Eye),
            ("Brim", PrimitiveShape.Cylinder, new(0f, HEAD_HEIGHT + 0.24f, 0f), new(0.78f, 0.025f, 0.78f), look.Band),
            ("Crown", PrimitiveShape.Cylinder, new(0f, HEAD_HEIGHT + 0.36f, 0f), new(0.48f, 0.12f, 0.48f), look.Hat),
            ("Band", PrimitiveShape.Cylinder, new(0f, HEAD_HEIGHT + 0.29f, 0f), new(0.5f, 0.04f, 0.5f), look.Band),
            ("Arm", PrimitiveShape.Capsule, new(-0.46f, 0.85f, 0f), new(0.2f, 0.32f, 0.2f), look.Coat),
            ("Arm", PrimitiveShape.Capsule, new(0.46f, 0.85f, 0f), new(0.2f, 0.32f, 0.2f), look.Coat),
        };
        foreach ((string name, PrimitiveShape shape, Vector3 at, Vector3 size, ColorF colour) in parts)
        {
            // The last argument is true for the coat alone and is chosen by name, so renaming that
            // entry in the table changes what is passed.
            CleanerTestScene.Shape(scene, name, root, shape, at, size, colour, name == "Coat");
        }
    }

    /// <summary>
    /// Builds the "!" on its own canvas, 0.96 by 1.32 world units in size and centred 2.65 above
    /// the ground point, which is 1.5 below the bubble's centre. The returned group is the handle
    /// through which the giver can fade the mark.
    /// </summary>
    private static UiGroup BuildIndicator(SceneBuilder scene, Transform root)
    {
        SceneObject canvasObject = scene.Object("QuestAvailable", root, new Vector3(0f, HEAD_HEIGHT + 1.1f, 0f));
        canvasObject.Transform.LocalScale = new Vector3(0.012f);
        canvasObject.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(80f, 110f));
        canvasObject.Attach<UiCanvas>(c => c.Mode = CanvasMode.InWorld);
        canvasObject.Attach<FaceCamera>();
        UiGroup group = canvasObject.Attach<UiGroup>(g =>
        {
            // The mark starts fully transparent but active, so raising this alpha is enough to
            // show it.
            g.Alpha = 0f;
            g.BlocksHits = false;
        });
        HudBuild.Label(canvasObject.Transform, "Mark", "!", 96f, Beckon, new Vector2(0.5f, 0.5f), new Vector2(80f, 110f), Vector2.Zero);
        return group;
    }
}
