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

    // Just outside the window's left edge from the card's centre, in canvas units.
    public const float DayPanelSlideDistance = 980f;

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
        Label(root.Transform, "Title", "QUELM CLEAN", 72f, ColorF.White, new Vector2(0.5f, 0.6f), new Vector2(900f, 100f), Vector2.Zero);
        UiImage track = Image(root.Transform, "LoadingTrack", new Vector2(0.5f, 0.35f), new Vector2(640f, 28f), Vector2.Zero, new ColorF(0.08f, 0.22f, 0.32f));
        UiImage fill = Image(track.Transform, "LoadingFill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Gold);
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
        UiRect group = Rect(root.Transform, "CurrencyGroup", new Vector2(1f, 1f), new Vector2(240f, 64f), new Vector2(-24f, -20f), new Vector2(1f, 1f));
        UiImage back = Image(group.Transform, "CurrencyBack", new Vector2(0.5f, 0.5f), new Vector2(240f, 64f), Vector2.Zero, new ColorF(0.10f, 0.12f, 0.18f, 0.75f));
        UiImage coin = Image(group.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(34f, 0f), Gold);
        UiLabel money = Label(group.Transform, "MoneyText", "0", 34f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(160f, 50f), new Vector2(24f, 0f), rich: true);
        UiLabel gems = Label(root.Transform, "GemsText", "0", 24f, new ColorF(0.70f, 0.92f, 1f), new Vector2(1f, 1f), new Vector2(120f, 36f), new Vector2(-80f, -100f), rich: true);
        gems.Owner.Active = false;
        layer._currencyRect = back.Rect;
        layer._coinRect = coin;
        layer._goldImage = coin;
        layer._moneyText = money;
        layer._gemsText = gems;
    }

    // Confetti from both top corners, in canvas units: it falls across the quest-complete panel.
    private static void BuildUIEffects(SceneObject root)
    {
        ScreenLayerUIEffects layer = Screen<ScreenLayerUIEffects>(root, depth: 16, isLayer: true);
        var emitters = new List<ParticleEffect?>();
        foreach ((string name, Vector2 anchor, Vector2 at) in new[] { ("ConfettiLeft", new Vector2(0f, 1f), new Vector2(140f, -40f)), ("ConfettiRight", Vector2.One, new Vector2(-140f, -40f)) })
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
                e.Size = new ValueRange(0.12f, 0.22f);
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
