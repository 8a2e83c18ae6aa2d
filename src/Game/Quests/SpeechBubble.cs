/*
 * Runs in two halves joined by _displayStatus and the shared _hideAll flag. Show, Hide, ShowSprite
 * and ShowRequest only set the wanted state and fill in the widgets, while OnLateFrame moves
 * opacity and scale a little toward that state each frame. ShowRequest also goes through an
 * election held in the statics _closestBubble and _closestBubbleDist, which Hide and OnDestroyed
 * give up. A bubble learns that it has lost its place only when it calls ShowRequest again.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Textures;
using Platform.UI;
using QuelmEngine;

namespace Game;

/// <summary>
/// A world-space bubble that faces the camera's direction and fades and grows in while shown. Of the bubbles asked to
/// show a request, only the one elected nearest to the player shows it; a bubble that is not alive holds no election,
/// and without a player there is no election at all. While the shared hide-all flag is set every bubble fades out.
/// </summary>
public sealed class SpeechBubble : Component
{
    public enum DisplayStatus
    {
        Hidden = 0,
        Showing = 1,
    }

    public const float FADE_PER_SECOND = 2f;
    public const float GROW_PER_SECOND = 4f;
    public const float DISTANCE_AT_START = 1000f;
    public const float DISTANCE_AFTER_HIDE = 1_000_000f;

    /// <summary>
    /// The election outlives a single world because it is static, so the reset callback below puts
    /// it back. The distance is the one measured when the bubble last won, not a live value.
    /// </summary>
    public static SpeechBubble? _closestBubble;
    public static float _closestBubbleDist = DISTANCE_AT_START;
    public static bool _hideAll;

    static SpeechBubble() => FrameworkStatics.OnReset(static () =>
    {
        _closestBubble = null;
        _closestBubbleDist = DISTANCE_AT_START;
        _hideAll = false;
    });

    public UiGroup? _canvasGroup;
    public Transform? _layoutPanel;
    public SceneObject? _itemUiPrefab;
    public UiImage? _goldIcon;
    public UiImage? _rewardIcon;
    public UiImage? _spriteDisplay;
    public UiLabel? _goldText;
    public UiLabel? _rewardText;
    public UiLabel? _sellText;
    /// <summary>
    /// The state being moved toward, not what is on screen: a bubble just set to Hidden is still
    /// visible until its fade ends.
    /// </summary>
    public DisplayStatus _displayStatus;

    /// <summary>
    /// Leaves each bubble's own status alone, so those still Showing fade back in once the flag is
    /// cleared.
    /// </summary>
    public static void HideAll(bool hide) => _hideAll = hide;

    public DisplayStatus GetStatus() => _displayStatus;

    public void Show() => _displayStatus = DisplayStatus.Showing;

    public void Hide()
    {
        _displayStatus = DisplayStatus.Hidden;
        LeaveElection();
    }

    /// <summary>
    /// Takes no part in the election, so it can show while another bubble is the elected one.
    /// </summary>
    public void ShowSprite(Sprite? sprite)
    {
        if (_spriteDisplay.IsAlive())
        {
            _spriteDisplay!.Sprite = sprite;
            _spriteDisplay.Owner.Active = true;
        }

        _displayStatus = DisplayStatus.Showing;
    }

    /// <summary>Shows what a quest still asks for and pays, if this bubble wins the election of the nearest.</summary>
    public void ShowRequest(QuestData quest, ItemStack[] items, double goldReward, double treasureReward, bool onlyUpdate)
    {
        if (!onlyUpdate)
        {
            // Gives up any place held, so a fresh request competes anew. Winning below sets
            // Showing again within the same call, before a frame can start the fade.
            Hide();
        }

        if (!WinsElection())
        {
            return;
        }

        ClearWidgets();
        SetShown(_goldIcon, _goldText, goldReward);
        SetShown(_rewardIcon, _rewardText, treasureReward);
        foreach (ItemStack entry in items)
        {
            AddWidget(quest, entry);
        }

        _displayStatus = DisplayStatus.Showing;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // Starts invisible and at zero size; OnLateFrame reads these values back as its starting
        // point.
        Apply(0f, 0f);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (World.Rendering.MainCamera is { } camera)
        {
            Transform view = camera.Transform;
            Transform.Rotation = Rotations.LookRotation(view.Forward, view.Up, Transform.Rotation);
        }

        // One signed step drives both changes. A 0.1 s frame while showing adds 0.2 to the opacity
        // and 0.4 to the scale, so a full fade takes 0.5 s and full growth 0.25 s.
        float step = (_displayStatus == DisplayStatus.Showing && !_hideAll ? 1f : -1f) * World.Time.Delta;
        float alpha = _canvasGroup.IsAlive() ? _canvasGroup!.Alpha : 0f;
        Apply(Math.Clamp(alpha + FADE_PER_SECOND * step, 0f, 1f), Math.Clamp(Transform.LocalScale.X + GROW_PER_SECOND * step, 0f, 1f));
    }

    protected override void OnDestroyed()
    {
        LeaveElection();
        base.OnDestroyed();
    }

    /// <summary>The elected bubble that hides or goes frees the election for whichever bubble asks next.</summary>
    private void LeaveElection()
    {
        if (ReferenceEquals(_closestBubble, this))
        {
            _closestBubble = null;
            _closestBubbleDist = DISTANCE_AFTER_HIDE;
        }
    }

    /// <summary>
    /// With the elected bubble at 4 units, one asking from 6 is hidden and refused, while one
    /// asking from 3 takes over. When none is elected the stored distance is not compared, so the
    /// first to ask wins from anywhere.
    /// </summary>
    private bool WinsElection()
    {
        if (Player._instance is not { } human)
        {
            return true;
        }

        float distance = Vector3.Distance(human.Transform.Position, Transform.Position);
        bool noneElected = !_closestBubble.IsAlive();
        if (noneElected || distance < _closestBubbleDist)
        {
            _closestBubble = this;
            _closestBubbleDist = distance;
            return true;
        }

        if (!ReferenceEquals(_closestBubble, this))
        {
            Hide();
            return false;
        }

        return true;
    }

    private void ClearWidgets()
    {
        if (!_layoutPanel.IsAlive())
        {
            return;
        }

        // Counts down so that the indexes still to visit stay valid even if a destroyed child
        // leaves the panel at once.
        for (int i = _layoutPanel!.ChildCount - 1; i >= 0; i--)
        {
            _layoutPanel.GetChild(i).Owner.Destroy();
        }
    }

    private void AddWidget(QuestData quest, ItemStack entry)
    {
        if (!_layoutPanel.IsAlive() || !_itemUiPrefab.IsAlive())
        {
            return;
        }

        SceneObject widget = World.Clone(_itemUiPrefab!, _layoutPanel!.Position, _layoutPanel.Rotation, _layoutPanel);
        if (widget.GetInTree<UiImage>() is { } image)
        {
            image.Sprite = entry.itemData?.uiSpace;
        }

        UiLabel? text = widget.GetInTree<UiLabel>();
        if (quest.questType == QuestType.Sell)
        {
            if (_sellText.IsAlive())
            {
                _sellText!.Owner.Active = true;
            }

            // A sale shows a unit price instead of a count: a value of 2.5 with a multiplier of 2
            // reads "$5".
            text?.Text = "$" + ((entry.itemData?.moneyValueDefault ?? 0d) * quest.saleMultiplierCoin).ToString("G", CultureInfo.InvariantCulture);
        }
        else if (entry.stack >= 0)
        {
            text?.Text = entry.stack.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Zero or less hides the icon and label; the label's text is written either way.
    /// </summary>
    private static void SetShown(UiImage? icon, UiLabel? text, double value)
    {
        bool shown = value > 0d;
        if (icon.IsAlive())
        {
            icon!.Owner.Active = shown;
        }

        if (text.IsAlive())
        {
            text!.Owner.Active = shown;
            text.Text = value.ToString("G", CultureInfo.InvariantCulture);
        }
    }

    private void Apply(float alpha, float scale)
    {
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup!.Alpha = alpha;
        }

        Transform.LocalScale = new Vector3(scale);
    }
}
