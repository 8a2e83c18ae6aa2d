using System.Numerics;
using Platform;
using Platform.Effects;
using Platform.Maths;
using Platform.Resources;
using Platform.UI;
using QuelmEngine;
using static Game.HudBuild;

namespace Game;

/// <summary>
/// The game's screens and HUD layers as templates the screen loader creates once for the run: the loading screen,
/// the game screen and its layers (wallet, joystick, inventory, named panels, effects).
/// </summary>
public static class GameHud
{
    public const string Folder = "Screens/";
    public const string Loading = "ScreenLoading";
    public const string Game = "ScreenGame";
    public const string Currency = "ScreenLayerCurrency";
    public const string PlayerControl = "ScreenLayerPlayerControl";
    public const string Inventory = "ScreenLayerInventory";
    public const string DynamicGroups = "ScreenLayerDynamicGroups";
    public const string UIEffects = "ScreenLayerUIEffects";

    /// <summary>The size every game canvas is laid out for; the canvases scale it to the window.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    // The height is followed, so a 4:3 window still shows the whole 720 units of height and at least 960 of width.
    private const float FollowHeight = 1f;

    /// <summary>The lens of the camera the HUD's canvases lie before, and how far before it they lie.</summary>
    public const float UiCameraFieldOfView = 60f;
    public const float CanvasPlaneDistance = 10f;

    // The slide runs in world units, and on the camera plane one world unit is many canvas units: a distance given in
    // canvas units started the card far away and left the ease's last thousandth of it, 60 units, off centre. This is
    // the card's half width past half of a 21:9 window, in the plane's world units.
    public static readonly float DayPanelSlideDistance =
        1100f * 2f * CanvasPlaneDistance * MathF.Tan(UiCameraFieldOfView * MathF.PI / 360f) / ReferenceSize.Y;

    /// <summary>Scales a root canvas with the window from the reference size.</summary>
    public static UiCanvas FollowWindow(UiCanvas canvas)
    {
        canvas.Scaling = CanvasScaling.FollowWindow;
        canvas.ReferenceSize = ReferenceSize;
        canvas.HeightShare = FollowHeight;
        return canvas;
    }

    public static void RegisterTemplates(ResourceRegistry resources)
    {
        resources.RegisterTemplate(Folder + Loading, BuildLoading);
        resources.RegisterTemplate(Folder + Game, root => Screen<ScreenGame>(root, depth: 10, isLayer: false));
        resources.RegisterTemplate(Folder + Currency, BuildCurrency);
        resources.RegisterTemplate(Folder + PlayerControl, BuildPlayerControl);
        resources.RegisterTemplate(Folder + Inventory, root =>
            CleanerTestHudContent.FillInventoryLayer(Screen<ScreenLayerInventory>(root, depth: 13, isLayer: true), resources));
        resources.RegisterTemplate(Folder + CleanerTestHud.SCREEN_NAME, root => Screen<CleanerTestHud>(root, depth: 10, isLayer: false));
        resources.RegisterTemplate(Folder + DynamicGroups, DynamicGroupsLayer.Build);
        resources.RegisterTemplate(Folder + UIEffects, BuildUIEffects);
    }

    /// <summary>The loader's list: the loading screen shown first, then the game screen and its layers.</summary>
    public static ScreenLoaderInfo[] LoaderList(ResourceRegistry resources) =>
    [
        new ScreenLoaderInfo(Template<ScreenLoading>(resources, Loading)) { immediatelyShowOnLoad = true },
        new ScreenLoaderInfo(Template<ScreenGame>(resources, Game)),
        new ScreenLoaderInfo(Template<ScreenLayerCurrency>(resources, Currency)),
        new ScreenLoaderInfo(Template<ScreenLayerPlayerControl>(resources, PlayerControl)),
        new ScreenLoaderInfo(Template<ScreenLayerInventory>(resources, Inventory)),
        new ScreenLoaderInfo(Template<ScreenLayerDynamicGroups>(resources, DynamicGroups)),
        new ScreenLoaderInfo(Template<ScreenLayerUIEffects>(resources, UIEffects)),
        new ScreenLoaderInfo(Template<CleanerTestHud>(resources, CleanerTestHud.SCREEN_NAME)),
    ];

    public static T Template<T>(ResourceRegistry resources, string name) where T : ScreenBase =>
        resources.TryLoadTemplate<T>(Folder + name) ?? throw new InvalidOperationException("No screen template " + name);

    private static void BuildLoading(SceneObject root)
    {
        ScreenLoading screen = Screen<ScreenLoading>(root, depth: 100, isLayer: false);
        Stretch(Image(root.Transform, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero, new ColorF(0.16f, 0.44f, 0.62f), hits: true).Rect);
        Label(root.Transform, "Title", "QUELM CLEAN", 96f, ColorF.White, new Vector2(0.5f, 0.6f), new Vector2(900f, 120f), Vector2.Zero, outlined: true);
        Label(root.Transform, "Subtitle", "LOADING", 30f, new ColorF(0.80f, 0.92f, 1f), new Vector2(0.5f, 0.35f), new Vector2(640f, 40f), new Vector2(0f, 44f));
        UiImage track = Panel(root.Transform, "LoadingTrack", new Vector2(0.5f, 0.35f), new Vector2(640f, 32f), Vector2.Zero, new ColorF(0.08f, 0.22f, 0.32f), radius: 16f, shadow: false);
        UiImage fill = Sliced(Image(track.Transform, "LoadingFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Gold), HudArt.Panel, 16f / HudArt.PanelRadius);
        Stretch(fill.Rect);
        UiSlider slider = track.Owner.Attach<UiSlider>();
        slider.Bar = fill.Rect;
        slider.Value = 0f;
        screen._loadingSlider = slider;
    }

    private static void BuildCurrency(SceneObject root)
    {
        ScreenLayerCurrency layer = Screen<ScreenLayerCurrency>(root, depth: 11, isLayer: true);
        root.Get<UiGroup>()!.BlocksHits = false;
        UiRect group = Rect(root.Transform, "CurrencyGroup", new Vector2(1f, 1f), new Vector2(240f, 68f), new Vector2(-24f, -20f), new Vector2(1f, 1f));
        UiImage back = Panel(group.Transform, "CurrencyBack", new Vector2(0.5f, 0.5f), new Vector2(240f, 68f), Vector2.Zero, Shade, radius: 34f, shadow: false);
        UiImage coin = Coin(group.Transform, "Coin", new Vector2(0f, 0.5f), 56f, new Vector2(40f, 0f));
        UiLabel money = Label(group.Transform, "MoneyText", "0", 40f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(160f, 56f), new Vector2(28f, 0f), rich: true, outlined: true);
        UiLabel gems = Label(root.Transform, "GemsText", "0", 24f, new ColorF(0.70f, 0.92f, 1f), new Vector2(1f, 1f), new Vector2(120f, 36f), new Vector2(-80f, -100f), rich: true);
        gems.Owner.Active = false;
        layer._currencyRect = back.Rect;
        layer._coinRect = coin;
        layer._goldImage = coin;
        layer._goldSprite = coin.Sprite;
        layer._moneyText = money;
        layer._gemsText = gems;
    }

    // Confetti from two points along the top, in canvas units: it falls across the quest-complete panel.
    private static void BuildUIEffects(SceneObject root)
    {
        ScreenLayerUIEffects layer = Screen<ScreenLayerUIEffects>(root, depth: 16, isLayer: true);
        var emitters = new List<ParticleEffect?>();
        foreach ((string name, Vector2 anchor, Vector2 at) in new[] { ("ConfettiLeft", new Vector2(0.3f, 1f), new Vector2(0f, -20f)), ("ConfettiRight", new Vector2(0.7f, 1f), new Vector2(0f, -20f)) })
        {
            UiRect spot = Rect(root.Transform, name, anchor, new Vector2(10f, 10f), at);
            spot.Owner.Layer = GameLayers.HudEffects;
            emitters.Add(spot.Owner.Attach<ParticleEffect>(e =>
            {
                e.PlayOnActivation = false;
                e.Looping = true;
                e.RateOverTime = 45f;
                e.MaxParticles = 200;
                e.Shape = EmitterShape.Sphere;
                e.ShapeSize = new Vector3(30f);
                e.Speed = new ValueRange(180f, 420f);
                e.Size = new ValueRange(0.25f, 0.45f);
                e.Lifetime = new ValueRange(2f, 3f);
                e.GravityFactor = 40f;
                e.StartColor = new ColorRange(new ColorF(0.99f, 0.35f, 0.62f), new ColorF(0.35f, 0.80f, 0.99f));
                e.LifeColorEnd = new ColorF(1f, 1f, 1f, 0f);
            }));
        }

        layer.celebrationParticles = emitters.ToArray();
    }

    // The control area is a transparent hit target under every panel; presses on it drive the joystick.
    private static void BuildPlayerControl(SceneObject root)
    {
        Screen<ScreenLayerPlayerControl>(root, depth: 5, isLayer: true);
        UiImage area = Image(root.Transform, "ControlArea", Vector2.Zero, Vector2.Zero, Vector2.Zero, new ColorF(1f, 1f, 1f, 0f), hits: true);
        Stretch(area.Rect);
    }
}
