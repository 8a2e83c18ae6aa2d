using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Resources;
using Platform.Text;
using Platform.UI;
using QuelmEngine;

namespace App.Demo;

/// <summary>
/// Two demo screens and a badge layer that both list, as templates the screen loader creates. A opens at start-up;
/// a second later the switcher hands over to B through the service, with the badge staying on screen; B fades in,
/// and the back key on B brings A back at once while B fades out over it.
/// </summary>
public static class DemoScreens
{
    public const string ScreenAName = "DemoScreenA";
    public const string ScreenBName = "DemoScreenB";
    public const string BadgeName = "DemoBadge";
    public const string Folder = "Screens/";
    public const string FadeInClip = "DemoScreenB.FadeIn";
    public const string FadeOutClip = "DemoScreenB.FadeOut";
    public const float FadeSeconds = 0.3f;

    private static readonly ColorF PanelA = new(0.16f, 0.42f, 0.58f, 0.88f);
    private static readonly ColorF PanelB = new(0.56f, 0.30f, 0.52f, 0.88f);
    private static readonly ColorF BadgeFace = new(0.99f, 0.84f, 0.35f, 0.95f);
    private static readonly ColorF Ink = new(0.12f, 0.10f, 0.08f);

    public static void RegisterTemplates(ResourceRegistry resources)
    {
        resources.RegisterTemplate(Folder + ScreenAName, root =>
        {
            Screen<DemoScreenA>(root, depth: 10);
            Panel(root, PanelA, "Screen A", "Screen B follows");
        });
        resources.RegisterTemplate(Folder + ScreenBName, root =>
        {
            Screen<DemoScreenB>(root, depth: 20);
            Fades(root);
            Panel(root, PanelB, "Screen B", "Esc goes back");
        });
        resources.RegisterTemplate(Folder + BadgeName, root =>
        {
            Screen<DemoBadge>(root, depth: 30)._isLayer = true;
            UiRect badge = Rect(root.Transform, "Badge", anchor: new Vector2(1f, 1f), pivot: new Vector2(1f, 1f), size: new Vector2(190f, 52f), at: new Vector2(-16f, -16f));
            badge.Owner.Attach<UiImage>(i => i.Color = BadgeFace);
            Label(badge.Transform, "Shared badge", 22f, Ink);
        });
    }

    public static T Template<T>(ResourceRegistry resources, string name) where T : ScreenBase =>
        resources.TryLoadTemplate<T>(Folder + name) ?? throw new InvalidOperationException("No screen template " + name);

    /// <summary>A screen's root: stretched over its parent canvas, with a nested canvas of its own and a group.</summary>
    private static T Screen<T>(SceneObject root, int depth) where T : ScreenBase, new()
    {
        root.Attach<UiRect>(r =>
        {
            r.AnchorLow = Vector2.Zero;
            r.AnchorHigh = Vector2.One;
            r.SizeBeyondAnchors = Vector2.Zero;
        });
        root.Attach<UiCanvas>();
        root.Attach<UiGroup>();
        return root.Attach<T>(s => s._kguiScreenDepth = depth);
    }

    /// <summary>Fades the screen's group in on a show, and out on an exit without holding the next screen back.</summary>
    private static void Fades(SceneObject root)
    {
        root.Attach<GroupAlphaTrack>();
        root.Attach<ClipPlayer>(p => p.Clips.AddRange(
        [
            new MotionClip(FadeInClip).Curve("", GroupAlphaTrack.ALPHA, KeyframeCurve.Linear(0f, 0f, FadeSeconds, 1f)),
            new MotionClip(FadeOutClip).Curve("", GroupAlphaTrack.ALPHA, KeyframeCurve.Linear(0f, 1f, FadeSeconds, 0f)),
        ]));
        root.Attach<ScreenAnimations>(a =>
        {
            a._showScreenAnimID = FadeInClip;
            a._exitScreenAnimID = FadeOutClip;
            a._isExitScreenAnimBlocking = false;
        });
    }

    private static void Panel(SceneObject root, ColorF colour, string title, string line)
    {
        UiRect panel = Rect(root.Transform, "Panel", anchor: new Vector2(0f, 1f), pivot: new Vector2(0f, 1f), size: new Vector2(320f, 120f), at: new Vector2(16f, -56f));
        panel.Owner.Attach<UiImage>(i => i.Color = colour);
        UiRect titleRect = Rect(panel.Transform, "Title", anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f), size: new Vector2(300f, 48f), at: new Vector2(0f, -12f));
        Label(titleRect.Transform, title, 32f, ColorF.White);
        UiRect lineRect = Rect(panel.Transform, "Line", anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), size: new Vector2(300f, 36f), at: new Vector2(0f, 14f));
        Label(lineRect.Transform, line, 20f, new ColorF(0.92f, 0.94f, 0.98f));
    }

    private static void Label(Transform parent, string text, float size, ColorF colour)
    {
        UiRect rect = Rect(parent, "Text", anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: Vector2.Zero, at: Vector2.Zero);
        rect.AnchorHigh = Vector2.One;
        rect.Owner.Attach<UiLabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Alignment = TextAlign.Center;
            l.Color = colour;
            l.ReceivesHits = false;
        });
    }

    private static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 at)
    {
        var sceneObject = new SceneObject(parent.Owner.World, name, parent);
        return sceneObject.Attach<UiRect>(r =>
        {
            r.AnchorPoint = anchor;
            r.Pivot = pivot;
            r.SizeBeyondAnchors = size;
            r.AnchoredAt = at;
        });
    }
}

/// <summary>The demo's start screen; it carries the badge.</summary>
public sealed class DemoScreenA : ScreenBase<DemoScreenA>
{
    protected override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        AddLayer(DemoBadge._pInstance);
    }
}

/// <summary>
/// The demo's second screen; it fades in and out and shares the badge, and the back key takes it back through its flow
/// while it fades out.
/// </summary>
public sealed class DemoScreenB : ScreenBase<DemoScreenB>
{
    protected override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        AddLayer(DemoBadge._pInstance);
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        base.OnDeviceBackButtonPressed(ref isHandled);
        NavigateBack();
        isHandled = true;
    }
}

/// <summary>A layer both demo screens list.</summary>
public sealed class DemoBadge : ScreenBase<DemoBadge>;

/// <summary>Logs every change of the screen location and, a second after screen A first shows, shows B through the service.</summary>
public sealed class DemoScreenSwitcher : Component
{
    public const string LOG_TAG = "[DemoScreenSwitcher] ";

    public float ShowBAfterSeconds = 1f;

    private bool _isBScheduled;

    protected override void OnCreate()
    {
        base.OnCreate();
        ScreenFacade._pOnCurrentLocationChanged += OnLocationChanged;
    }

    protected override void OnDestroyed()
    {
        ScreenFacade._pOnCurrentLocationChanged -= OnLocationChanged;
        base.OnDestroyed();
    }

    private void ShowScreenB()
    {
        ScreenFacade? facade = Facades<ScreenFacade>.Instance;
        if (facade.IsAlive())
        {
            facade!.ShowScreen(DemoScreens.ScreenBName);
        }
    }

    private void OnLocationChanged()
    {
        string? location = Facades<ScreenFacade>.Instance?._pCurrentLocation;
        Platform.Diagnostics.Log.Info(LOG_TAG + "Location: " + location);
        if (!_isBScheduled && location == DemoScreens.ScreenAName)
        {
            _isBScheduled = true;
            CallLater(nameof(ShowScreenB), ShowBAfterSeconds);
        }
    }
}
