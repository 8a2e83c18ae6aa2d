/*
 * Builds the showcase's controls in code and wires them to the components that run them.
 * RegisterTemplates has to run before Build, because the pooled lists load their templates by name
 * while they are being built. Build makes the cards and passes each one's transform to a method
 * that adds the controls, attaches the components with their fields filled in and returns what the
 * scene's driver needs, gathered in Pieces. The class keeps no state between calls; everything it
 * makes lives under the canvas.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Maths;
using Platform.Resources;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// The showcase's five cards, laid out on a 1280 × 720 canvas from its bottom-left: blocking, taps and analogue above,
/// focus and the lists below. Positions are card-local centres.
/// </summary>
internal static class UiInputShowcasePanels
{
    public const string RowTemplate = "UiInputShowcase/Row";
    public const string SwatchTemplate = "UiInputShowcase/Swatch";
    public const string EntryTemplate = "UiInputShowcase/Entry";

    private const float CaptionSize = 26f;

    private static readonly ColorF Face = HudBuild.Card.WithAlpha(1f);
    private static readonly ColorF Shadow = new(0.20f, 0.16f, 0.30f, 0.22f);
    private static readonly ColorF Track = new(0.82f, 0.84f, 0.90f);
    private static readonly ColorF Cover = new(0.30f, 0.28f, 0.36f, 0.94f);
    private static readonly ColorF RowFace = new(0.95f, 0.93f, 0.99f);
    private static readonly ColorF EntryFace = new(0.88f, 0.96f, 0.90f);
    private static readonly ColorF Viewport = new(0.97f, 0.96f, 0.99f);

    /// <summary>
    /// The controls the scene copies into its driver. Several members share a type, so an argument
    /// in the wrong position still compiles and would send the script to the wrong button.
    /// </summary>
    public readonly record struct Pieces(
        UiButton BlockA, TapPanel Taps, AnalogButton Left, AnalogButton Right, FocusGridPanel Focus, UiButton OpenPopup,
        UiButton ClosePopup, VerticalScrollingPooledList Rows, UiButton Add, UiButton Clear, EntryListOwner Entries);

    public static void RegisterTemplates(ResourceRegistry resources)
    {
        // One name stands for all three, since they are registered together; a second build with
        // the same registry stops here instead of registering them again.
        if (resources.HasTemplate(RowTemplate))
        {
            return;
        }

        resources.RegisterTemplate(RowTemplate, root => ListElement(root, new Vector2(0f, 40f), RowFace, "Row"));
        resources.RegisterTemplate(EntryTemplate, root => ListElement(root, new Vector2(0f, 30f), EntryFace, "Entry"));

        // A swatch has a canvas of its own, drawn above the showcase's.
        resources.RegisterTemplate(SwatchTemplate, root =>
        {
            root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(70f, 0f));
            root.Attach<UiImage>();
            root.Attach<UiCanvas>(c => c.DrawOrder = UiInputShowcaseScene.DRAW_ORDER + 1);
        });
    }

    /// <summary>
    /// Lays the cards out with 20-unit gaps: columns start at x = 20, 440 and 860, rows at y = 20
    /// and 380. The Lists card spans two columns, 400 + 20 + 400 = 820. Block B is dropped because
    /// Pieces carries only Block A.
    /// </summary>
    public static Pieces Build(Transform canvas)
    {
        (UiButton blockA, _) = BuildBlocking(Card(canvas, "Blocking", new Vector2(20f, 380f), new Vector2(400f, 320f)));
        TapPanel taps = BuildTaps(Card(canvas, "Taps", new Vector2(440f, 380f), new Vector2(400f, 320f)));
        (AnalogButton left, AnalogButton right) = BuildAnalogue(Card(canvas, "Analogue", new Vector2(860f, 380f), new Vector2(400f, 320f)));
        (FocusGridPanel focus, UiButton open, UiButton close) = BuildFocus(Card(canvas, "Focus", new Vector2(20f, 20f), new Vector2(400f, 340f)));
        (VerticalScrollingPooledList rows, UiButton add, UiButton clear, EntryListOwner entries) =
            BuildLists(Card(canvas, "Lists", new Vector2(440f, 20f), new Vector2(820f, 340f)));
        return new Pieces(blockA, taps, left, right, focus, open, close, rows, add, clear, entries);
    }

    private static (UiButton A, UiButton B) BuildBlocking(Transform card)
    {
        // The seconds given to the two buttons are repeated by hand in the caption below, so
        // change both together.
        UiButton a = BlockButton(card, "Block A", 2f, new Vector2(110f, 190f));
        UiButton b = BlockButton(card, "Block B", 4f, new Vector2(290f, 190f));
        Caption(card, "A blocks for 2 s, B for 4 s", 20f, new Vector2(200f, 135f), new Vector2(360f, 30f));
        UiLabel state = Caption(card, "Input blocked: False", 28f, new Vector2(200f, 80f), new Vector2(360f, 40f));
        card.Owner.Attach<BlockedLabel>(l => l._label = state);
        return (a, b);
    }

    private static UiButton BlockButton(Transform card, string name, float seconds, Vector2 at)
    {
        UiButton button = Button(card, name, at, new Vector2(170f, 64f), HudBuild.Accent);
        button.Owner.Attach<BlockForSeconds>(b => b._seconds = seconds);
        return button;
    }

    private static TapPanel BuildTaps(Transform card)
    {
        UiButton target = Button(card, "Target", new Vector2(170f, 215f), new Vector2(160f, 70f), TapPanel.TargetOn);
        UiLabel count = Caption(card, "0", 44f, new Vector2(320f, 215f), new Vector2(100f, 60f));
        // Shares the target's centre and is larger, 190 × 96 against 160 × 70, so it reaches 15
        // units past its sides and 13 past its top and bottom. It is made after the target to lie
        // over it, and takes hits so that taps land on it instead. It starts inactive, which
        // leaves the target open.
        UiImage cover = HudBuild.Image(card, "Cover Card", Vector2.Zero, new Vector2(190f, 96f), new Vector2(170f, 215f), Cover, hits: true);
        HudBuild.Label(cover.Transform, "Cover Caption", "Covered", 24f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(180f, 40f), Vector2.Zero);
        cover.Owner.Active = false;
        UiButton attempt = Button(card, "Attempt", new Vector2(105f, 115f), new Vector2(170f, 56f), HudBuild.Accent);
        UiButton success = Button(card, "Success", new Vector2(295f, 115f), new Vector2(170f, 56f), HudBuild.Go);
        UiButton toggleCover = Button(card, "Cover", new Vector2(105f, 45f), new Vector2(170f, 56f), HudBuild.Accent);
        UiButton interactable = Button(card, "Interactable", new Vector2(295f, 45f), new Vector2(170f, 56f), HudBuild.Accent);
        return card.Owner.Attach<TapPanel>(p =>
        {
            p._target = target;
            p._countLabel = count;
            p._attempt = attempt;
            p._success = success;
            // This is the button labelled Cover; the overlay itself goes to _coverCard.
            p._cover = toggleCover;
            p._interactable = interactable;
            p._coverCard = cover.Owner;
        });
    }

    private static (AnalogButton Left, AnalogButton Right) BuildAnalogue(Transform card)
    {
        AnalogButton left = AnalogKey(card, "◀", new Vector2(65f, 205f));
        AnalogButton right = AnalogKey(card, "▶", new Vector2(335f, 205f));
        // Each key refers to the other, so both have to exist before either link is set.
        left._oppositeButton = right;
        right._oppositeButton = left;
        UiRect leftFill = Bar(card, "Left Bar", new Vector2(200f, 228f));
        UiRect rightFill = Bar(card, "Right Bar", new Vector2(200f, 184f));
        HudBuild.Image(card, "Marker Track", Vector2.Zero, new Vector2(300f, 8f), new Vector2(200f, 135f), Track);
        UiRect marker = HudBuild.Image(card, "Marker", Vector2.Zero, new Vector2(14f, 36f), new Vector2(200f, 135f), HudBuild.Ink).Rect;
        // The panel gets a bare array, so position tells the directions apart: 0 up, 1 down, 2
        // left, 3 right.
        UiImage[] arrows =
        {
            Arrow(card, "Up", new Vector2(200f, 84f)), Arrow(card, "Down", new Vector2(200f, 34f)),
            Arrow(card, "Left", new Vector2(134f, 59f)), Arrow(card, "Right", new Vector2(266f, 59f)),
        };
        card.Owner.Attach<AnalogPanel>(p =>
        {
            p._left = left;
            p._right = right;
            p._leftFill = leftFill;
            p._rightFill = rightFill;
            p._marker = marker;
            // Half of the 300-unit track: from the centre at x = 200 the marker can travel to 50
            // or 350, the track's two ends.
            p._markerTravel = 150f;
            p._arrows = arrows;
        });
        return (left, right);
    }

    /// <summary>Down 0.5 s and up 0.3 s, both linear.</summary>
    private static AnalogButton AnalogKey(Transform card, string name, Vector2 at)
    {
        // A plain image rather than a HUD button, so hits are turned on here for the key to be
        // pressed.
        UiImage face = HudBuild.Image(card, name, Vector2.Zero, new Vector2(90f, 90f), at, HudBuild.Accent, hits: true);
        HudBuild.Label(face.Transform, name + " Caption", name, 48f, ColorF.White, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
        return face.Owner.Attach<AnalogButton>(b =>
        {
            b._params._pDownTime = 0.5f;
            b._params._pUpTime = 0.3f;
            b._params._pDownCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 1f).CopyKeys());
            b._params._pUpCurve.SetKeys(KeyframeCurve.Linear(0f, 0f, 1f, 1f).CopyKeys());
        });
    }

    private static UiRect Bar(Transform card, string name, Vector2 at)
    {
        UiImage track = HudBuild.Image(card, name, Vector2.Zero, new Vector2(180f, 24f), at, Track);
        UiRect fill = HudBuild.Image(track.Transform, name + " Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, HudBuild.Gold).Rect;
        fill.Pivot = Vector2.Zero;
        // With no size of its own the fill spans just the gap between its anchors: the full
        // height, and AnchorHigh.X times the track's width of 180. It starts empty at 0; 0.5 would
        // make it 90 wide, growing from the left edge.
        fill.AnchorHigh = new Vector2(0f, 1f);
        return fill;
    }

    private static UiImage Arrow(Transform card, string name, Vector2 at)
    {
        UiImage arrow = HudBuild.Image(card, name, Vector2.Zero, new Vector2(64f, 40f), at, AnalogPanel.ArrowOff);
        HudBuild.Label(arrow.Transform, name + " Caption", name, 18f, HudBuild.Ink, new Vector2(0.5f, 0.5f), new Vector2(64f, 40f), Vector2.Zero);
        return arrow;
    }

    private static (FocusGridPanel Panel, UiButton Open, UiButton Close) BuildFocus(Transform card)
    {
        var tiles = new UiImage[9];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                // Counts along the rows from the top left, since y falls as row grows: row 1,
                // column 2 gives index 5, the tile captioned 6, centred at (290, 176).
                int index = row * 3 + column;
                tiles[index] = HudBuild.Image(card, "Tile " + (index + 1), Vector2.Zero, new Vector2(80f, 54f), new Vector2(110f + 90f * column, 240f - 64f * row), FocusTile.Plain);
                HudBuild.Label(tiles[index].Transform, "Tile Caption", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24f, HudBuild.Ink, new Vector2(0.5f, 0.5f), new Vector2(80f, 54f), Vector2.Zero);
            }
        }

        UiButton open = Button(card, "Popup", new Vector2(200f, 45f), new Vector2(170f, 52f), HudBuild.Accent);
        // Centred on the middle tile and larger than the grid, 300 × 210 against 260 × 182, so it
        // covers all nine tiles. Its lower edge, 176 - 105 = 71, just meets the top of the Popup
        // button at 45 + 26, which stays uncovered.
        UiImage popup = HudBuild.Image(card, "Popup Card", Vector2.Zero, new Vector2(300f, 210f), new Vector2(200f, 176f), Cover, hits: true);
        // The 3 s is only text; no duration is passed to the panel here, so a change to the
        // closing time has to be repeated in this caption.
        HudBuild.Label(popup.Transform, "Popup Caption", "Popup: closes in 3 s", 22f, ColorF.White, new Vector2(0.5f, 1f), new Vector2(280f, 36f), new Vector2(0f, -30f));
        UiButton close = Button(popup.Transform, "Close", new Vector2(150f, 90f), new Vector2(150f, 60f), FocusTile.Plain);
        popup.Owner.Active = false;
        FocusGridPanel panel = card.Owner.Attach<FocusGridPanel>(p =>
        {
            p._gridTiles = tiles;
            p._popup = popup.Owner;
            p._popupTile = close.Owner.Get<UiImage>();
            p._openPopup = open;
        });
        return (panel, open, close);
    }

    private static (VerticalScrollingPooledList Rows, UiButton Add, UiButton Clear, EntryListOwner Entries) BuildLists(Transform card)
    {
        // The far side takes its padding with the near side's sign, so -6 insets the right (or top) edge.
        var rowPadding = new ListPadding(6, -6, 4, 4);
        // The owner is attached first because the list takes it as a field. A row needs 40 + 4 of
        // the 270-unit view, so about six show at once and a pool of 14 serves all 1000.
        RowListOwner rowOwner = card.Owner.Attach<RowListOwner>(o => o._count = 1000);
        VerticalScrollingPooledList rows = PooledList<VerticalScrollingPooledList>(
            card, "Long List", new Vector2(20f, 20f), new Vector2(280f, 270f), rowOwner, RowTemplate, 14, 4f, rowPadding);

        // This list scrolls sideways, so the 6-unit inset moves to the top and bottom. A swatch
        // takes 70 + 8 of the 480-unit width, so about six show at once out of a pool of 10.
        SwatchListOwner swatchOwner = card.Owner.Attach<SwatchListOwner>(o => o._count = 100);
        PooledList<HorizontalScrollingPooledList>(
            card, "Swatches", new Vector2(320f, 200f), new Vector2(480f, 90f), swatchOwner, SwatchTemplate, 10, 8f, new ListPadding(4, 4, -6, 6));

        UiButton add = Button(card, "Add 5", new Vector2(690f, 130f), new Vector2(170f, 56f), HudBuild.Go);
        UiButton clear = Button(card, "Clear", new Vector2(690f, 60f), new Vector2(170f, 56f), HudBuild.Accent);
        EntryListOwner entries = card.Owner.Attach<EntryListOwner>(o =>
        {
            o._add = add;
            o._clear = clear;
        });
        // Owner and list refer to each other. The list needs its owner while it is being attached,
        // so the owner comes first and has no list until this assignment.
        entries._list = PooledList<VerticalScrollingPooledList>(
            card, "Entries", new Vector2(320f, 20f), new Vector2(240f, 160f), entries, EntryTemplate, 8, 4f, rowPadding);
        return (rows, add, clear, entries);
    }

    /// <summary>A list from its bottom-left corner over a light viewport backing, its fields set before its hooks run.</summary>
    private static T PooledList<T>(Transform card, string name, Vector2 low, Vector2 size, Component owner, string template, int poolSize, float spacing, ListPadding padding)
        where T : ScrollingPooledListBase, new()
    {
        SceneObject? element = card.Owner.World.Resources.TryLoadTemplate(template);
        // The backing is a separate object made before the list, to lie behind it. Both turn the
        // corner into a centre by adding half the size: (20, 20) with 280 × 270 gives (160, 155).
        HudBuild.Image(card, name + " Back", Vector2.Zero, size, low + size * 0.5f, Viewport);
        return HudBuild.Rect(card, name, Vector2.Zero, size, low + size * 0.5f).Owner.Attach<T>(l =>
        {
            l._owner = owner;
            l._listElementUIPrefab = element;
            l._listElementUIPoolSize = poolSize;
            l._listElementSpacing = spacing;
            l._listElementAllocPadding = 1;
            l._listPadding = padding;
        });
    }

    private static void ListElement(SceneObject root, Vector2 size, ColorF face, string caption)
    {
        root.Attach<UiRect>(r => r.SizeBeyondAnchors = size);
        root.Attach<UiImage>(i => i.Color = face);
        UiLabel label = HudBuild.Label(root.Transform, caption + " Caption", caption, 20f, HudBuild.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        HudBuild.Stretch(label.Rect);
    }

    /// <summary>A card with a soft shadow and its title, from its bottom-left corner.</summary>
    private static Transform Card(Transform canvas, string title, Vector2 low, Vector2 size)
    {
        // Made before the card so that it lies behind it, 6 units right and 6 down. It is a child
        // of the canvas, so moving or hiding the card alone would leave the shadow in place.
        HudBuild.Image(canvas, title + " Shadow", Vector2.Zero, size, low + size * 0.5f + new Vector2(6f, -6f), Shadow);
        UiRect card = HudBuild.Image(canvas, title + " Card", Vector2.Zero, size, low + size * 0.5f, Face, hits: true).Rect;
        // The title hangs from the top edge and fills the band from 8 to 48 units below it.
        // Content has to stay under that: in the 340-unit Lists card the band ends at y = 292, and
        // the lists reach 290.
        HudBuild.Label(card.Transform, title + " Title", title, 30f, HudBuild.Ink, new Vector2(0.5f, 1f), new Vector2(size.X - 20f, 40f), new Vector2(0f, -28f));
        return card.Transform;
    }

    /// <summary>A HUD button with a caption a size down, so the longest name ("Interactable") keeps to one line.</summary>
    private static UiButton Button(Transform parent, string name, Vector2 at, Vector2 size, ColorF colour)
    {
        UiButton button = HudBuild.Button(parent, name, name, Vector2.Zero, size, at, colour);
        // Relies on HudBuild.Button having put a label beneath the button, and replaces the size
        // it was given there.
        button.Owner.GetInChildren<UiLabel>()!.FontSize = CaptionSize;
        return button;
    }

    /// <summary>
    /// The object is named after its first text, so the tap counter is "0 Label" and later changes
    /// of text do not rename it.
    /// </summary>
    private static UiLabel Caption(Transform card, string text, float size, Vector2 at, Vector2 box) =>
        HudBuild.Label(card, text + " Label", text, size, HudBuild.Ink, Vector2.Zero, box, at);
}
