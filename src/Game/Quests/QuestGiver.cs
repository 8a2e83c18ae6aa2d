/*
 * Quest line events and the player's nearness drive this giver separately. The attention messages
 * refresh or hide the bubble, while the interact messages bind the sell button and show its panel;
 * a click passes the player's items to the quest line, whose events come back to the handlers
 * here. Completion starts a chain of timed steps that ends either in the quest-complete panels or,
 * without a chunk or structure reward, in releasing the bubbles. The bubble lock and the HUD are
 * shared with the rest of the game, so fields record what this giver has bound, shown or locked,
 * and OnDisabled and OnDestroyed use them to undo it.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Game.Content.Sounds;
using QuelmEngine;

namespace Game;

/// <summary>
/// A quest line's presence in the level. Near it, its bubble shows what the quest asks and pays; closer, the HUD's
/// hand-in button takes the items, which fly to the giver, who pays their sale value in a coin burst. A met quest pays
/// its reward, opens its chunks (saved as open at once, shown 3 s later) or raises its structure, and shows the
/// quest-complete panel until its OK. The timed steps wait real time and die with the giver; a giver that goes
/// mid-sequence leaves no button bound, no panel showing and the bubbles free to show again.
/// </summary>
public sealed class QuestGiver : Component
{
    public const string DEBUG_LOG_PREFIX = "[QuestGiver] ";
    public const string SELL_BUTTON = "SellButton";
    public const string SELL_PANEL = "SellPanel";
    public const string QUEST_COMPLETE_PANEL = "QuestCompletePanel";
    public const string CONFIRM_PANEL = "ConfirmPanel";
    public const string CONFIRM_BUTTON = "ConfirmButton";
    public const int GOLD_PER_COIN = 10;
    public const float INDICATOR_FADE_PER_SECOND = 5f;
    public const int FIRST_WAIT_MS = 1000;
    public const int REWARD_WAIT_MS = 2000;
    public const int CLOSING_WAIT_MS = 1000;
    public const float STRUCTURE_GROW_SECONDS = 0.3f;

    private static readonly Vector3 FlightSpriteSize = new(10f, 10f, 0f);
    private const int MaxFlightSprites = 30;
    private const float FlightSeconds = 0.2f;
    private const float FlightSpacing = 0.05f;

    public QuestLine? _questLine;
    public SpeechBubble? _speechBubble;
    public UiGroup? _questAvailableIndicator;
    public SceneObject? _coinExplosionPrefab;

    /// <summary>
    /// The button that holds this giver's Sell handler, or null when none does. It keeps a repeated
    /// enter from adding the handler twice, and removal goes to the same button that was bound.
    /// </summary>
    private UiButton? _sellBoundTo;
    private UiButton? _confirmBoundTo;
    /// <summary>
    /// The line whose events were subscribed to in OnCreate. Unsubscribing goes through this
    /// reference, so it reaches the right line even if _questLine is assigned anew in between.
    /// </summary>
    private QuestLine? _subscribed;
    private bool _showsSellPanel;
    /// <summary>
    /// True while this giver's completion sequence keeps the static SpeechBubble._hideAll set.
    /// OnDestroyed clears the flag only when this is true, so the removal of an uninvolved giver
    /// doesn't release another's lock.
    /// </summary>
    private bool _holdsHideAll;
    private bool _panelsShown;
    private bool _loggedMissingBurst;

    public void CoinExplode(double gold) =>
        CoinExplosion.Spawn(_coinExplosionPrefab, Transform.Position, gold, GOLD_PER_COIN, 1f, DEBUG_LOG_PREFIX, ref _loggedMissingBurst);

    /// <summary>The hand-in button: gives the line what the human player holds.</summary>
    public void Sell() => _questLine?.SubmitItems(Player.GetInventoryStorage(), true);

    /// <summary>The quest-complete panel's OK: the panels close, the map camera comes back and the bubbles may show again.</summary>
    public void ReturnToMap()
    {
        CleaningFeedback.Sound(GameSounds.Press);
        ScreenLayerUIEffects._pInstance?.SetCelebrationParticles(false);
        UnbindConfirm();
        HidePanels();
        CameraManager.SwitchToMapCam(null);
        _holdsHideAll = false;
        SpeechBubble._hideAll = false;
    }

    /// <summary>Hides the bubble after some game seconds; nothing starts it.</summary>
    public System.Collections.IEnumerator HideBubbleTimer(float time)
    {
        yield return Platform.Routines.Wait.Seconds(time);
        _speechBubble?.Hide();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_questLine.IsAlive())
        {
            _subscribed = _questLine;
            _subscribed!._ponQuestStart += QuestStartHandler;
            _subscribed._ponQuestComplete += QuestCompleteHandler;
            _subscribed._ponItemSubmitSuccess += QuestSubmitSuccessHandler;
            _subscribed._ponItemSubmitFailed += QuestSubmitFailedHandler;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!_questAvailableIndicator.IsAlive())
        {
            return;
        }

        // A missing bubble yields null, which doesn't equal Hidden, so the indicator fades out
        // then too. At 5 per second a full fade takes 0.2 s.
        bool beckons = IsQuestActive() && _speechBubble?.GetStatus() == SpeechBubble.DisplayStatus.Hidden;
        float step = INDICATOR_FADE_PER_SECOND * World.Time.Delta;
        UiGroup indicator = _questAvailableIndicator!;
        if (beckons)
        {
            indicator.Alpha += step;
        }
        else if (indicator.Alpha > 0f)
        {
            indicator.Alpha -= step;
        }
    }

    protected override void OnDisabled()
    {
        UnbindSell();
        UnbindConfirm();
        // The HUD may already be gone (a quit tears the kept objects down first): then there is nothing to hide.
        ScreenLayerDynamicGroups? layer = ScreenLayerDynamicGroups._pInstance is { IsAlive: true } live ? live : null;
        // Hides the panel only if this giver last showed it, so disabling a distant giver leaves a
        // panel opened by another alone.
        if (_showsSellPanel)
        {
            _showsSellPanel = false;
            layer?.HideElement(SELL_PANEL);
        }

        if (_panelsShown)
        {
            _panelsShown = false;
            ScreenLayerUIEffects._pInstance?.SetCelebrationParticles(false);
            layer?.HideElement(QUEST_COMPLETE_PANEL);
            layer?.HideElement(CONFIRM_PANEL);
        }

        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        // Null when OnCreate found no live quest line; there is then nothing to unsubscribe.
        if (_subscribed is not null)
        {
            _subscribed._ponQuestStart -= QuestStartHandler;
            _subscribed._ponQuestComplete -= QuestCompleteHandler;
            _subscribed._ponItemSubmitSuccess -= QuestSubmitSuccessHandler;
            _subscribed._ponItemSubmitFailed -= QuestSubmitFailedHandler;
            _subscribed = null;
        }

        if (_holdsHideAll)
        {
            SpeechBubble._hideAll = false;
        }

        base.OnDestroyed();
    }

    [MessageReceiver]
    private void OnAttentionEnter() => StopAllRoutines();

    [MessageReceiver]
    private void OnAttentionStay()
    {
        if (IsQuestActive())
        {
            RefreshBubble();
        }
    }

    [MessageReceiver]
    private void OnAttentionExit() => _speechBubble?.Hide();

    [MessageReceiver]
    private void OnInteractEnter()
    {
        // If the button can't be found the field stays null, so the next enter tries again.
        if (_sellBoundTo is null && ScreenLayerDynamicGroups.ButtonOrLog(SELL_BUTTON, DEBUG_LOG_PREFIX) is { } button)
        {
            _sellBoundTo = button;
            button.AddClickHandler(Sell);
        }
    }

    [MessageReceiver]
    private void OnInteractStay()
    {
        // Checked again on each stay message, so the panel closes once the player no longer holds
        // anything the quest takes. The stored result also tells OnDisabled whether there is a
        // panel to hide.
        _showsSellPanel = _questLine.IsAlive() && _questLine!.CanSubmitItems(Player.GetInventoryStorage());
        if (_showsSellPanel)
        {
            ScreenLayerDynamicGroups.ShowOrLog(SELL_PANEL, DEBUG_LOG_PREFIX);
        }
        else
        {
            ScreenLayerDynamicGroups.HideOrLog(SELL_PANEL, DEBUG_LOG_PREFIX);
        }
    }

    [MessageReceiver]
    private void OnInteractExit()
    {
        UnbindSell();
        _showsSellPanel = false;
        ScreenLayerDynamicGroups.HideOrLog(SELL_PANEL, DEBUG_LOG_PREFIX);
    }

    private void QuestStartHandler(int questIndex)
    {
    }

    private void QuestSubmitFailedHandler(int questIndex)
    {
    }

    private void QuestSubmitSuccessHandler(IReadOnlyList<ItemStack> itemsSubmitted)
    {
        // The sale multiplier comes from the current quest, so nothing is paid or shown without an
        // active one.
        if (!IsQuestActive())
        {
            return;
        }

        QuestData quest = _questLine!.GetCurrentQuest().quest;
        double saleMoney = 0d;
        Transform? from = Player._instance?.Transform;
        Platform.Rendering.Camera? camera = World.Rendering.MainCamera;
        foreach (ItemStack stack in itemsSubmitted)
        {
            if (stack.itemData is not { } item)
            {
                continue;
            }

            // Item value times count times the quest's coin multiplier, summed over the stacks: 3
            // items worth 4 each at a multiplier of 1.5 add 18.
            saleMoney += item.moneyValueDefault * stack.stack * quest.saleMultiplierCoin;
            // The clamp limits only the sprites, not the payment: a stack of 50 pays for 50 but
            // sends 30 flying.
            ScreenLayerUIEffects._pInstance?.ItemCollectEffect(
                item.uiSpace, FlightSpriteSize, from, camera, Transform, camera, Math.Clamp(stack.stack, 0, MaxFlightSprites), FlightSeconds, FlightSpacing);
        }

        CleaningFeedback.Sound(GameSounds.QuestHandIn);
        CoinExplode(saleMoney);
        RefreshBubble();
    }

    private void QuestCompleteHandler(int questIndex)
    {
        // Looks the quest up by the index of the event rather than as the current one, so the
        // rewards don't depend on whether the line has already moved on.
        QuestData quest = _questLine!._quests[questIndex];
        LevelChunk?[] chunks = quest.rewardChunks ?? [];
        foreach (LevelChunk? chunk in chunks)
        {
            if (chunk.IsAlive())
            {
                // Saved before any wait starts, so a player who leaves during the sequence keeps
                // the chunks that were earned.
                chunk!.SaveAsUnlocked();
            }
        }

        _holdsHideAll = true;
        CoinExplode(quest.rewardCoin);
        _speechBubble?.Hide();
        SpeechBubble._hideAll = true;
        After(FIRST_WAIT_MS, () =>
        {
            // Chunks take precedence over a structure, and one of them is picked by array length
            // alone, so an array of null entries still leads to the closing panels. Either reward
            // appears at 1000 + 2000 = 3000 ms and Closing runs at 4000 ms.
            if (chunks.Length > 0)
            {
                After(REWARD_WAIT_MS, () =>
                {
                    foreach (LevelChunk? chunk in chunks)
                    {
                        // Checked again because a chunk may have been destroyed during the 3
                        // seconds since it was saved.
                        if (chunk.IsAlive())
                        {
                            chunk!.BuyFree();
                        }
                    }

                    After(CLOSING_WAIT_MS, Closing);
                });
            }
            else if (quest.rewardStructure is not null)
            {
                After(REWARD_WAIT_MS, () =>
                {
                    RaiseStructure(quest.rewardStructure);
                    After(CLOSING_WAIT_MS, Closing);
                });
            }
            else
            {
                // With nothing to unveil no panel opens, and so no OK click would release the
                // bubbles; they are released here after the first second instead.
                _holdsHideAll = false;
                SpeechBubble._hideAll = false;
            }
        });
    }

    private void RaiseStructure(SceneObject structure)
    {
        if (!structure.IsAlive())
        {
            return;
        }

        structure.Active = true;
        // The tween's target is read here, while the structure still has its full size. Zeroing
        // the scale before this call would make the target zero and leave the structure invisible.
        structure.Transform.TweenScale(structure.Transform.LocalScale, STRUCTURE_GROW_SECONDS);
        CleaningFeedback.SoundFollowing(GameSounds.NewItem, Transform);
        structure.Transform.LocalScale = Vector3.Zero;
    }

    private void Closing()
    {
        // Set before the panels are shown, so that OnDisabled takes them and the particles down if
        // the giver goes before the OK click.
        _panelsShown = true;
        CleaningFeedback.SoundFollowing(GameSounds.QuestComplete, Transform);
        ScreenLayerUIEffects._pInstance?.SetCelebrationParticles(true);
        ScreenLayerDynamicGroups.ShowOrLog(QUEST_COMPLETE_PANEL, DEBUG_LOG_PREFIX);
        ScreenLayerDynamicGroups.ShowOrLog(CONFIRM_PANEL, DEBUG_LOG_PREFIX);
        // The guard keeps a second completion from adding ReturnToMap to the button twice, which
        // would run it twice for one click.
        if (_confirmBoundTo is null && ScreenLayerDynamicGroups.ButtonOrLog(CONFIRM_BUTTON, DEBUG_LOG_PREFIX) is { } button)
        {
            _confirmBoundTo = button;
            button.AddClickHandler(ReturnToMap);
        }
    }

    private void After(int milliseconds, Action step) => World.Continuations.Schedule(this, milliseconds, step);

    /// <summary>
    /// The liveness test comes first, so a missing or destroyed line counts as no active quest and
    /// is not queried.
    /// </summary>
    private bool IsQuestActive() => _questLine.IsAlive() && _questLine!.GetCurrentQuest().active;

    private void RefreshBubble()
    {
        if (!_speechBubble.IsAlive() || !_questLine.IsAlive())
        {
            return;
        }

        QuestLine line = _questLine!;
        (bool active, QuestData quest) = line.GetCurrentQuest();
        // Without an active quest the bubble is left as it is, neither updated nor hidden; hiding
        // is up to OnAttentionExit and QuestCompleteHandler.
        if (active)
        {
            _speechBubble!.ShowRequest(quest, line.GetCurrentProgress().progress, quest.rewardCoin, line.GetCurrentQuestRewardCount(), true);
        }
    }

    private void HidePanels()
    {
        // Cleared so that a later OnDisabled doesn't hide panels that another giver has opened
        // since.
        _panelsShown = false;
        ScreenLayerDynamicGroups.HideOrLog(QUEST_COMPLETE_PANEL, DEBUG_LOG_PREFIX);
        ScreenLayerDynamicGroups.HideOrLog(CONFIRM_PANEL, DEBUG_LOG_PREFIX);
    }

    // A button the quit has already destroyed still drops the handler: its list is plain data.
    private void UnbindSell()
    {
        // Naming Sell here creates a new delegate, but delegates with the same object and method
        // compare equal, so it matches the one added in OnInteractEnter. With nothing bound the
        // call is skipped, so unbinding twice does no harm.
        _sellBoundTo?.RemoveClickHandler(Sell);
        _sellBoundTo = null;
    }

    private void UnbindConfirm()
    {
        _confirmBoundTo?.RemoveClickHandler(ReturnToMap);
        _confirmBoundTo = null;
    }
}
