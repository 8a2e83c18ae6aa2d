using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.UI;
using QuelmEngine;
using static Game.HudBuild;

namespace Game;

/// <summary>
/// The named panels of the HUD: the day's end, the shop's two panels, the prompts, the popup, the quest givers' hand-in
/// and quest-complete panels, and the versus results of the earlier match game.
/// </summary>
internal static class DynamicGroupsLayer
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(SceneObject root)
    {
        ScreenLayerDynamicGroups layer = Screen<ScreenLayerDynamicGroups>(root, depth: 14, isLayer: true);
        var groups = new List<UiGroup?>();
        var buttons = new List<UiButton?>();

        // Hints first, so the panels draw over them.
        UiGroup movement = Group(root.Transform, Tutorial.MOVEMENT_PANEL, new Vector2(0.5f, 0.2f), new Vector2(560f, 80f), Vector2.Zero);
        Image(movement.Transform, "HintBack", Centre, new Vector2(560f, 80f), Vector2.Zero, new ColorF(0.10f, 0.12f, 0.18f, 0.7f));
        Label(movement.Transform, "Hint", "DRAG TO MOVE", 36f, ColorF.White, Centre, new Vector2(540f, 60f), Vector2.Zero);
        groups.Add(movement);

        UiGroup day = Group(root.Transform, DayManager.DAY_COMPLETE_PANEL, Centre, new Vector2(520f, 420f), Vector2.Zero);
        UiImage card = Image(day.Transform, "DayCard", Centre, new Vector2(520f, 420f), Vector2.Zero, Card);
        card.Owner.Attach<SlideInFromLeft>(s => s._fadeInDistance = GameHud.DayPanelSlideDistance);
        Label(card.Transform, "DayTitle", "DAY COMPLETE", 44f, Ink, new Vector2(0.5f, 1f), new Vector2(480f, 60f), new Vector2(0f, -50f));
        Label(card.Transform, "Day", "DAY 1", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(480f, 44f), new Vector2(0f, -110f));
        Label(card.Transform, "CleanedPercent", "0%", 64f, Ink, Centre, new Vector2(480f, 80f), new Vector2(0f, 10f), rich: true);
        Label(card.Transform, "CashEarned", "0", 40f, new ColorF(0.78f, 0.55f, 0.05f), Centre, new Vector2(480f, 56f), new Vector2(0f, -64f));
        buttons.Add(Button(card.Transform, DayManager.DAY_CONTINUE_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 70f), Go));
        groups.Add(day);

        UiGroup hire = Group(root.Transform, ShopVisit.HIRE_PANEL, new Vector2(0.3f, 0.5f), new Vector2(380f, 420f), Vector2.Zero);
        Image(hire.Transform, "HireCard", Centre, new Vector2(380f, 420f), Vector2.Zero, Card);
        Label(hire.Transform, "HireTitle", "HIRE A CLEANER", 32f, Ink, new Vector2(0.5f, 1f), new Vector2(360f, 50f), new Vector2(0f, -40f));
        UiRect hireParent = Rect(hire.Transform, "HirePanelParent", Centre, new Vector2(360f, 220f), new Vector2(0f, 20f));
        Label(hireParent.Transform, "HireCount", "1/3", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(340f, 44f), new Vector2(0f, -30f));
        Label(hireParent.Transform, "HireCost", "50", 36f, new ColorF(0.78f, 0.55f, 0.05f), Centre, new Vector2(340f, 50f), new Vector2(0f, 10f));
        buttons.Add(Button(hireParent.Transform, HireCleaner.HIRE_BUTTON, "HIRE", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 40f), Accent));
        UiImage finger = Image(hire.Transform, "TutorialFinger", Centre, new Vector2(48f, 48f), new Vector2(120f, -40f), Gold);
        finger.Transform.LocalScale = Vector3.Zero;
        buttons.Add(Button(hire.Transform, HireCleaner.CONTINUE_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(240f, 60f), new Vector2(0f, 46f), Go));
        groups.Add(hire);

        UiGroup upgrade = Group(root.Transform, ShopVisit.UPGRADE_PANEL, new Vector2(0.7f, 0.5f), new Vector2(380f, 420f), Vector2.Zero);
        Image(upgrade.Transform, "UpgradeCard", Centre, new Vector2(380f, 420f), Vector2.Zero, Card);
        Label(upgrade.Transform, "UpgradeTitle", "BIGGER BAG", 32f, Ink, new Vector2(0.5f, 1f), new Vector2(360f, 50f), new Vector2(0f, -40f));
        UiRect vacuumParent = Rect(upgrade.Transform, "VacuumParent", Centre, new Vector2(360f, 220f), new Vector2(0f, 20f));
        Label(vacuumParent.Transform, "VacLevel", "LVL 1/3", 30f, Accent, new Vector2(0.5f, 1f), new Vector2(340f, 44f), new Vector2(0f, -30f));
        Label(vacuumParent.Transform, "LevelCost", "100", 36f, new ColorF(0.78f, 0.55f, 0.05f), Centre, new Vector2(340f, 50f), new Vector2(0f, 10f));
        buttons.Add(Button(vacuumParent.Transform, UpgradeVacuum.UPGRADE_BUTTON, "UPGRADE", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 40f), Accent));
        groups.Add(upgrade);

        UiGroup vacuum = Group(root.Transform, "StartVacuumPanel", new Vector2(0.5f, 0.25f), new Vector2(420f, 120f), Vector2.Zero);
        Image(vacuum.Transform, "VacuumCard", Centre, new Vector2(420f, 120f), Vector2.Zero, Card);
        buttons.Add(Button(vacuum.Transform, "ContinueVacuumButton", "START", Centre, new Vector2(220f, 64f), Vector2.Zero, Go));
        groups.Add(vacuum);

        UiGroup levelUp = Group(root.Transform, ScreenLayerCurrency.LEVEL_UP_PANEL, Centre, new Vector2(420f, 300f), Vector2.Zero);
        Image(levelUp.Transform, "LevelUpCard", Centre, new Vector2(420f, 300f), Vector2.Zero, Card);
        Label(levelUp.Transform, "LevelText", "1", 48f, Ink, new Vector2(0.5f, 1f), new Vector2(400f, 60f), new Vector2(0f, -50f));
        Label(levelUp.Transform, "CrowdCapText", "0", 30f, Ink, Centre, new Vector2(180f, 44f), new Vector2(-60f, 0f));
        Label(levelUp.Transform, "CrowdCapPlusText", "+0", 30f, Go, Centre, new Vector2(180f, 44f), new Vector2(60f, 0f));
        Label(levelUp.Transform, "GoldLevelUpText", "+0", 34f, new ColorF(0.78f, 0.55f, 0.05f), new Vector2(0.5f, 0f), new Vector2(400f, 50f), new Vector2(0f, 50f));
        groups.Add(levelUp);

        UiGroup cameraEdit = Group(root.Transform, "CameraEditUIText", new Vector2(0.5f, 1f), new Vector2(480f, 50f), new Vector2(0f, -120f));
        Label(cameraEdit.Transform, "CameraEditLabel", "CAMERA EDIT", 30f, Gold, Centre, new Vector2(480f, 50f), Vector2.Zero);
        groups.Add(cameraEdit);

        BuildQuestPanels(root.Transform, groups, buttons);
        BuildVersusResults(root.Transform, groups, buttons);

        layer._uiElements = groups.ToArray();
        layer._uiButtons = buttons.ToArray();
    }

    // The quest givers' hand-in button, low in the middle, and the panel of a met quest with its OK under it.
    private static void BuildQuestPanels(Transform root, List<UiGroup?> groups, List<UiButton?> buttons)
    {
        UiGroup sell = Group(root, QuestGiver.SELL_PANEL, new Vector2(0.5f, 0.14f), new Vector2(300f, 96f), Vector2.Zero);
        buttons.Add(Button(sell.Transform, QuestGiver.SELL_BUTTON, "HAND IN", Centre, new Vector2(280f, 84f), Vector2.Zero, Go));
        groups.Add(sell);

        UiGroup complete = Group(root, QuestGiver.QUEST_COMPLETE_PANEL, new Vector2(0.5f, 0.62f), new Vector2(600f, 130f), Vector2.Zero);
        Image(complete.Transform, "QuestCompleteCard", Centre, new Vector2(600f, 130f), Vector2.Zero, Card);
        Label(complete.Transform, "QuestCompleteTitle", "QUEST COMPLETE!", 56f, Accent, Centre, new Vector2(580f, 90f), Vector2.Zero);
        groups.Add(complete);

        UiGroup confirm = Group(root, QuestGiver.CONFIRM_PANEL, new Vector2(0.5f, 0.38f), new Vector2(240f, 90f), Vector2.Zero);
        buttons.Add(Button(confirm.Transform, QuestGiver.CONFIRM_BUTTON, "OK", Centre, new Vector2(220f, 80f), Vector2.Zero, Go));
        groups.Add(confirm);
    }

    // Nothing in the cleaning day shows these; the versus result of the day binds their buttons.
    private static void BuildVersusResults(Transform root, List<UiGroup?> groups, List<UiButton?> buttons)
    {
        UiGroup win = Group(root, DayManager.PVP_WIN_GROUP, Centre, new Vector2(520f, 440f), Vector2.Zero);
        UiImage card = Image(win.Transform, "PVPWinCard", Centre, new Vector2(520f, 440f), Vector2.Zero, Card);
        card.Owner.Attach<SlideInFromLeft>(s => s._fadeInDistance = GameHud.DayPanelSlideDistance);
        Label(card.Transform, "PVPWinTitle", "YOU WIN!", 52f, Ink, new Vector2(0.5f, 1f), new Vector2(480f, 64f), new Vector2(0f, -56f));
        for (int i = 0; i < 2; i++)
        {
            var at = new Vector2(i == 0 ? -150f : 150f, -58f);
            UiRect holder = Rect(card.Transform, "StarHolder" + (i + 1), new Vector2(0.5f, 1f), new Vector2(56f, 56f), at);
            UiImage star = Image(holder.Transform, "Star" + (i + 1), Centre, new Vector2(56f, 56f), Vector2.Zero, Gold);
            holder.Owner.Attach<DelayActive>(d =>
            {
                d._delaySec = 0.4f + 0.3f * i;
                d._childToActivate = star.Owner;
            });
        }

        Label(card.Transform, "cashText1", "+100", 56f, new ColorF(0.78f, 0.55f, 0.05f), Centre, new Vector2(480f, 70f), new Vector2(0f, 40f));
        UiRect bonus = Rect(card.Transform, DayManager.BONUS_AREA, Centre, new Vector2(480f, 60f), new Vector2(0f, -30f));
        Label(bonus.Transform, "bonusCountText", "+0", 32f, Accent, Centre, new Vector2(200f, 50f), new Vector2(-110f, 0f));
        Label(bonus.Transform, "bonusCashText", "+0", 32f, Go, Centre, new Vector2(200f, 50f), new Vector2(110f, 0f));
        bonus.Owner.Active = false;
        buttons.Add(Button(card.Transform, DayManager.CONTINUE_WIN_BUTTON, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 70f), Go));
        groups.Add(win);

        foreach ((string group, string title, string button) in new[]
        {
            (DayManager.PVP_LOSE_GROUP, "YOU LOSE", DayManager.CONTINUE_LOSE_BUTTON),
            (DayManager.PVP_DRAW_GROUP, "DRAW", DayManager.CONTINUE_DRAW_BUTTON),
        })
        {
            UiGroup panel = Group(root, group, Centre, new Vector2(480f, 300f), Vector2.Zero);
            UiImage back = Image(panel.Transform, group + "Card", Centre, new Vector2(480f, 300f), Vector2.Zero, Card);
            Label(back.Transform, group + "Title", title, 52f, Ink, new Vector2(0.5f, 1f), new Vector2(440f, 64f), new Vector2(0f, -70f));
            buttons.Add(Button(back.Transform, button, "CONTINUE", new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 70f), Go));
            groups.Add(panel);
        }
    }
}
