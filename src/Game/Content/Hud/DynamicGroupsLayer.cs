/*
 * Builds the HUD's panel layer as a tree of named groups and hands the layer two arrays, one of
 * groups and one of buttons. Build creates the simple panels itself and calls helpers for the
 * rest: the day-complete and shop helpers add their buttons to the shared list and return their
 * groups, while the quest and versus helpers add to both lists. The arrays are copied out at the
 * very end, so whatever is to reach the layer must be in the lists by then. Many names come from
 * constants on the classes that own the panels, which keeps both sides on the same string.
 */
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;
using static Game.HudBuild;

namespace Game;

/// <summary>
/// The named panels of the HUD: the day's end, the shop's two cards (apart, so the cleaner stands between them, with
/// the shop's continue below both), the prompts, the popup, the quest givers' hand-in and quest-complete panels, and
/// the versus results of the earlier match game.
/// </summary>
internal static class DynamicGroupsLayer
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Half the 340 width taken from ShopCardOffset leaves 288 - 170 = 118 on each side of the
    /// middle, a gap of 236 for the cleaner. Widening the cards narrows that gap by the same amount
    /// unless the offset grows too.
    /// </summary>
    private static readonly Vector2 ShopCard = new(340f, 400f);

    // Each card's centre from the window's middle: the cleaner stands in the gap between them.
    private const float ShopCardOffset = 288f;

    /// <summary>
    /// Creation order under the root is also drawing order, so a panel created later covers an
    /// earlier one where they overlap.
    /// </summary>
    public static void Build(SceneObject root)
    {
        ScreenLayerDynamicGroups layer = Screen<ScreenLayerDynamicGroups>(root, depth: 14, isLayer: true);
        var groups = new List<UiGroup?>();
        var buttons = new List<UiButton?>();

        // Hints first, so the panels draw over them.
        // Low down, over the front wall, clear of the cleaner where it starts.
        UiGroup movement = Group(root.Transform, Tutorial.MOVEMENT_PANEL, new Vector2(0.5f, 0.06f), new Vector2(440f, 64f), Vector2.Zero);
        // The radius is half the 64 height, which rounds the ends fully; change the two together.
        UiImage hint = Panel(movement.Transform, "HintBack", Centre, new Vector2(440f, 64f), Vector2.Zero, Shade, radius: 32f, shadow: false);
        Label(hint.Transform, "Hint", "DRAG TO MOVE", 34f, ColorF.White, Centre, new Vector2(420f, 56f), Vector2.Zero, outlined: true);
        groups.Add(movement);

        // The helper has already added the continue button to the shared list; only the group is
        // left to add here.
        groups.Add(BuildDayComplete(root.Transform, buttons));
        (UiGroup hire, UiGroup upgrade) = BuildShop(root.Transform, buttons);
        groups.Add(hire);
        groups.Add(upgrade);

        UiGroup vacuum = Group(root.Transform, "StartVacuumPanel", new Vector2(0.5f, 0.25f), new Vector2(420f, 120f), Vector2.Zero);
        Panel(vacuum.Transform, "VacuumCard", Centre, new Vector2(420f, 120f), Vector2.Zero, Card);
        // Parented to the group and not to the card, so it is created after the card and draws on
        // top of it.
        buttons.Add(Button(vacuum.Transform, "ContinueVacuumButton", "START", Centre, new Vector2(220f, 64f), Vector2.Zero, Go));
        groups.Add(vacuum);

        // The group and its card have the same size, so the labels' offsets, which are measured
        // from the card, also hold for the group.
        UiGroup levelUp = Group(root.Transform, ScreenLayerCurrency.LEVEL_UP_PANEL, Centre, new Vector2(420f, 300f), Vector2.Zero);
        UiImage levelCard = Panel(levelUp.Transform, "LevelUpCard", Centre, new Vector2(420f, 300f), Vector2.Zero, Card);
        Label(levelCard.Transform, "LevelText", "1", 52f, Ink, new Vector2(0.5f, 1f), new Vector2(400f, 60f), new Vector2(0f, -50f));
        Label(levelCard.Transform, "CrowdCapText", "0", 32f, Ink, Centre, new Vector2(180f, 44f), new Vector2(-60f, 0f));
        Label(levelCard.Transform, "CrowdCapPlusText", "+0", 32f, Go, Centre, new Vector2(180f, 44f), new Vector2(60f, 0f));
        Label(levelCard.Transform, "GoldLevelUpText", "+0", 36f, Money, new Vector2(0.5f, 0f), new Vector2(400f, 50f), new Vector2(0f, 50f));
        groups.Add(levelUp);

        // Anchored to the top edge and moved 120 down, so it keeps its distance from the top
        // whatever the window's height.
        UiGroup cameraEdit = Group(root.Transform, "CameraEditUIText", new Vector2(0.5f, 1f), new Vector2(480f, 50f), new Vector2(0f, -120f));
        Label(cameraEdit.Transform, "CameraEditLabel", "CAMERA EDIT", 30f, Gold, Centre, new Vector2(480f, 50f), Vector2.Zero, outlined: true);
        groups.Add(cameraEdit);

        BuildQuestPanels(root.Transform, groups, buttons);
        BuildVersusResults(root.Transform, groups, buttons);

        // ToArray copies the lists, so a group or button added to them after this point would not
        // reach the layer.
        layer._uiElements = groups.ToArray();
        layer._uiButtons = buttons.ToArray();
    }

    // The card slides in as one: its holder carries the slide, the shadow and the card's face go with it.
    private static UiGroup BuildDayComplete(Transform root, List<UiButton?> buttons)
    {
        UiGroup day = Group(root, DayManager.DAY_COMPLETE_PANEL, Centre, new Vector2(520f, 420f), Vector2.Zero);
        UiImage card = Panel(day.Transform, "DayCard", Centre, new Vector2(520f, 420f), Vector2.Zero, Card, radius: 28f);
        // The slide goes on the card's parent, the holder Panel makes, because moving the face
        // alone would leave its shadow behind. The distance is shared with the versus win card
        // through GameHud.
        card.Transform.Parent!.Owner.Attach<SlideInFromLeft>(s => s._fadeInDistance = GameHud.DayPanelSlideDistance);
        Label(card.Transform, "DayTitle", "DAY COMPLETE", 46f, Ink, new Vector2(0.5f, 1f), new Vector2(480f, 60f), new Vector2(0f, -50f));
        Label(card.Transform, "Day", "DAY 1", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(480f, 44f), new Vector2(0f, -106f));
        Label(card.Transform, "CleanedPercent", "0%", 76f, Ink, Centre, new Vector2(480f, 90f), new Vector2(0f, 14f), rich: true);
        // Left-aligned so the amount starts next to its coin however many digits it has. The box
        // is 200 wide around x = 92, so it starts at -8; the 48 wide coin around -40 ends at -16,
        // leaving a gap of 8.
        Label(card.Transform, "CashEarned", "0", 44f, Money, Centre, new Vector2(200f, 56f), new Vector2(92f, -66f), rich: true).Alignment = Platform.Text.TextAlign.Left;
        Coin(card.Transform, "CashCoin", Centre, 48f, new Vector2(-40f, -66f));
        buttons.Add(Button(card.Transform, DayManager.DAY_CONTINUE_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(280f, 76f), new Vector2(0f, 70f), Go));
        return day;
    }

    /// <summary>
    /// Returns the two groups in the order Build adds them, and adds three buttons on the way:
    /// hire, continue and upgrade.
    /// </summary>
    private static (UiGroup Hire, UiGroup Upgrade) BuildShop(Transform root, List<UiButton?> buttons)
    {
        // The hire group spans the layer: its card stands left of the middle and the continue below the cards.
        UiGroup hire = Group(root, ShopVisit.HIRE_PANEL, Centre, Vector2.Zero, Vector2.Zero);
        // The group starts with zero size and is stretched over the layer, so children anchored to
        // its bottom edge sit at the layer's bottom. Without this the continue button would be
        // placed from the middle and land among the cards.
        Stretch(hire.Owner.Get<UiRect>()!);
        // The offset is on the card here because the group fills the layer, while the upgrade
        // group below carries the offset itself. Both use a height of 30, so the cards line up;
        // change them together.
        UiImage hireCard = Panel(hire.Transform, "HireCard", Centre, ShopCard, new Vector2(-ShopCardOffset, 30f), Card);
        Label(hireCard.Transform, "HireTitle", "HIRE A CLEANER", 32f, Ink, new Vector2(0.5f, 1f), new Vector2(320f, 50f), new Vector2(0f, -42f));
        UiRect hireParent = Rect(hireCard.Transform, "HirePanelParent", Centre, new Vector2(320f, 240f), new Vector2(0f, -10f));
        Label(hireParent.Transform, "HireCount", "1/3", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(0f, -24f));
        Price(hireParent.Transform, "HireCost", "50");
        // Kept in a variable because the pointing finger is made its child, so the finger moves
        // and hides with the button.
        UiButton hireButton = Button(hireParent.Transform, HireCleaner.HIRE_BUTTON, "HIRE", new Vector2(0.5f, 0f), new Vector2(220f, 70f), new Vector2(0f, 50f), Accent);
        buttons.Add(hireButton);

        // The first-visit hint points at the hire button from beside it, clear of its face.
        UiImage finger = Image(hireButton.Transform, "TutorialFinger", new Vector2(1f, 0.5f), new Vector2(84f, 84f), new Vector2(56f, -4f), ColorF.White);
        finger.Sprite = HudArt.Hand;
        // Zero scale hides the finger while its object stays active; it shows once something
        // scales it up.
        finger.Transform.LocalScale = Vector3.Zero;
        // Belongs to the hire group, not to its card, so it sits below both cards but disappears
        // when the hire group is hidden, even if the upgrade card is still up.
        buttons.Add(Button(hire.Transform, HireCleaner.CONTINUE_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(280f, 76f), new Vector2(0f, 72f), Go));

        // Sized as the card and already moved right of the middle, so the card inside it needs no
        // offset of its own.
        UiGroup upgrade = Group(root, ShopVisit.UPGRADE_PANEL, Centre, ShopCard, new Vector2(ShopCardOffset, 30f));
        UiImage upgradeCard = Panel(upgrade.Transform, "UpgradeCard", Centre, ShopCard, Vector2.Zero, Card);
        Label(upgradeCard.Transform, "UpgradeTitle", "BIGGER BAG", 32f, Ink, new Vector2(0.5f, 1f), new Vector2(320f, 50f), new Vector2(0f, -42f));
        // Same size and offset as the hire card's inner parent, which keeps the count, price and
        // button rows level across the two cards.
        UiRect vacuumParent = Rect(upgradeCard.Transform, "VacuumParent", Centre, new Vector2(320f, 240f), new Vector2(0f, -10f));
        Label(vacuumParent.Transform, "VacLevel", "LVL 1/3", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(0f, -24f));
        Price(vacuumParent.Transform, "LevelCost", "100");
        buttons.Add(Button(vacuumParent.Transform, UpgradeVacuum.UPGRADE_BUTTON, "UPGRADE", new Vector2(0.5f, 0f), new Vector2(220f, 70f), new Vector2(0f, 50f), Accent));
        return (hire, upgrade);
    }

    // A price: a coin and the amount beside it.
    private static void Price(Transform parent, string name, string amount)
    {
        // The coin's name is derived from the label's: HireCost gives HireCostCoin. The 44 wide
        // coin around -44 ends at -22 and the 160 wide label around 74 starts at -6, so 16 lies
        // between them, and left alignment holds that gap for any amount.
        Coin(parent, name + "Coin", new Vector2(0.5f, 0.5f), 44f, new Vector2(-44f, 14f));
        Label(parent, name, amount, 42f, Money, new Vector2(0.5f, 0.5f), new Vector2(160f, 54f), new Vector2(74f, 14f)).Alignment = Platform.Text.TextAlign.Left;
    }

    // The quest givers' hand-in button, low in the middle, and the panel of a met quest with its OK under it.
    private static void BuildQuestPanels(Transform root, List<UiGroup?> groups, List<UiButton?> buttons)
    {
        // Adds three groups but only two buttons, since the quest-complete panel has none of its
        // own.
        UiGroup sell = Group(root, QuestGiver.SELL_PANEL, new Vector2(0.5f, 0.14f), new Vector2(300f, 96f), Vector2.Zero);
        buttons.Add(Button(sell.Transform, QuestGiver.SELL_BUTTON, "HAND IN", Centre, new Vector2(280f, 84f), Vector2.Zero, Go));
        groups.Add(sell);

        UiGroup complete = Group(root, QuestGiver.QUEST_COMPLETE_PANEL, new Vector2(0.5f, 0.62f), new Vector2(600f, 130f), Vector2.Zero);
        UiImage completeCard = Panel(complete.Transform, "QuestCompleteCard", Centre, new Vector2(600f, 130f), Vector2.Zero, Card, radius: 28f);
        Label(completeCard.Transform, "QuestCompleteTitle", "QUEST COMPLETE!", 56f, Accent, Centre, new Vector2(580f, 90f), Vector2.Zero);
        groups.Add(complete);

        // The OK is a group apart from the panel it confirms, so each can be shown or hidden
        // without the other. It is anchored at 0.38 of the height, below the panel's 0.62.
        UiGroup confirm = Group(root, QuestGiver.CONFIRM_PANEL, new Vector2(0.5f, 0.38f), new Vector2(240f, 90f), Vector2.Zero);
        buttons.Add(Button(confirm.Transform, QuestGiver.CONFIRM_BUTTON, "OK", Centre, new Vector2(220f, 80f), Vector2.Zero, Go));
        groups.Add(confirm);
    }

    // Nothing in the cleaning day shows these; the versus result of the day binds their buttons.
    private static void BuildVersusResults(Transform root, List<UiGroup?> groups, List<UiButton?> buttons)
    {
        // Unlike the shop's helper this one returns nothing: it puts the win, lose and draw groups
        // and one continue button for each straight into the shared lists.
        UiGroup win = Group(root, DayManager.PVP_WIN_GROUP, Centre, new Vector2(520f, 440f), Vector2.Zero);
        UiImage card = Panel(win.Transform, "PVPWinCard", Centre, new Vector2(520f, 440f), Vector2.Zero, Card, radius: 28f);
        card.Transform.Parent!.Owner.Attach<SlideInFromLeft>(s => s._fadeInDistance = GameHud.DayPanelSlideDistance);
        Label(card.Transform, "PVPWinTitle", "YOU WIN!", 52f, Ink, new Vector2(0.5f, 1f), new Vector2(480f, 64f), new Vector2(0f, -56f));
        for (int i = 0; i < 2; i++)
        {
            // The first star goes 150 left of the middle and the second 150 right, at the same
            // height; names count from 1, giving StarHolder1 and StarHolder2.
            var at = new Vector2(i == 0 ? -150f : 150f, -58f);
            UiRect holder = Rect(card.Transform, "StarHolder" + (i + 1), new Vector2(0.5f, 1f), new Vector2(56f, 56f), at);
            UiImage star = Image(holder.Transform, "Star" + (i + 1), Centre, new Vector2(56f, 56f), Vector2.Zero, Gold);
            // The delay sits on the holder and points at the star, so it doesn't depend on the
            // star's own object being active.
            holder.Owner.Attach<DelayActive>(d =>
            {
                // Gives 0.4 seconds for the first star and 0.7 for the second. The lambda reads
                // the loop variable itself, so it has to run inside Attach; run after the loop,
                // both stars would see i as 2.
                d._delaySec = 0.4f + 0.3f * i;
                d._childToActivate = star.Owner;
            });
        }

        Label(card.Transform, "cashText1", "+100", 56f, Money, Centre, new Vector2(480f, 70f), new Vector2(0f, 40f));
        UiRect bonus = Rect(card.Transform, DayManager.BONUS_AREA, Centre, new Vector2(480f, 60f), new Vector2(0f, -30f));
        Label(bonus.Transform, "bonusCountText", "+0", 32f, Accent, Centre, new Vector2(200f, 50f), new Vector2(-110f, 0f));
        Label(bonus.Transform, "bonusCashText", "+0", 32f, Go, Centre, new Vector2(200f, 50f), new Vector2(110f, 0f));
        // Switching off the area hides both bonus labels at once, and a win without a bonus can
        // simply leave it off.
        bonus.Owner.Active = false;
        buttons.Add(Button(card.Transform, DayManager.CONTINUE_WIN_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 70f), Go));
        groups.Add(win);

        // Lose and draw differ only in names, title and button, so one layout serves both. The
        // card and title names are built from the group's name, which keeps them distinct between
        // the two.
        foreach ((string group, string title, string button) in new[]
        {
            (DayManager.PVP_LOSE_GROUP, "YOU LOSE", DayManager.CONTINUE_LOSE_BUTTON),
            (DayManager.PVP_DRAW_GROUP, "DRAW", DayManager.CONTINUE_DRAW_BUTTON),
        })
        {
            UiGroup panel = Group(root, group, Centre, new Vector2(480f, 300f), Vector2.Zero);
            UiImage back = Panel(panel.Transform, group + "Card", Centre, new Vector2(480f, 300f), Vector2.Zero, Card);
            Label(back.Transform, group + "Title", title, 52f, Ink, new Vector2(0.5f, 1f), new Vector2(440f, 64f), new Vector2(0f, -70f));
            buttons.Add(Button(back.Transform, button, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 70f), Go));
            groups.Add(panel);
        }
    }
}
