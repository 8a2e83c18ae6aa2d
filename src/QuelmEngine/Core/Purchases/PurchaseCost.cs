/*
 * Models a price as a type tag plus payload fields, where the tag decides which field counts: the
 * amount for soft and hard currency, the purchase id for real currency, the placement id for a
 * rewarded video. Nothing checks that tag and payload agree, so callers must set both. The text
 * form and the button setup each switch on the tag, so a new type needs a case in both.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Textures;
using Platform.UI;

namespace QuelmEngine;

/// <summary>A price: in soft or hard currency, a real-money product or a rewarded video.</summary>
public sealed class PurchaseCost
{
    public const string LOG_TAG = "[PurchaseCost] ";
    public const string REAL_CURRENCY_PLACEHOLDER = "$2.99";

    public enum EType
    {
        NULL = 0,
        SOFT_CURRENCY = 1,
        HARD_CURRENCY = 2,
        REAL_CURRENCY = 3,
        REWARD_VIDEO_AD = 4,
    }

    /// <summary>
    /// One shared instance: readonly fixes the reference, not the fields, so a write through it is
    /// seen by every holder.
    /// </summary>
    public static readonly PurchaseCost NULL = new();

    public EType _type;
    public int _hardSoftCurrencyAmount;
    public string? _realCurrencyPurchaseId;
    public string? _rewardAdPlacementId;

    public EType _pType { get => _type; set => _type = value; }

    public int _pHardSoftCurrencyAmount { get => _hardSoftCurrencyAmount; set => _hardSoftCurrencyAmount = value; }

    public string? _pRealCurrencyPurchaseId { get => _realCurrencyPurchaseId; set => _realCurrencyPurchaseId = value; }

    public string? _pRewardAdPlacementId { get => _rewardAdPlacementId; set => _rewardAdPlacementId = value; }

    /// <summary>
    /// An amount of 250 in soft currency gives "SOFT:250"; a null id leaves just the prefix, such
    /// as "REAL:". A value outside the enum throws.
    /// </summary>
    public override string ToString() => _type switch
    {
        EType.NULL => "NULL",
        EType.SOFT_CURRENCY => "SOFT:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.HARD_CURRENCY => "HARD:" + _hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture),
        EType.REAL_CURRENCY => "REAL:" + _realCurrencyPurchaseId,
        EType.REWARD_VIDEO_AD => "RVAD:" + _rewardAdPlacementId,
        _ => throw new InvalidOperationException("Unhandled type: " + _type),
    };

    /// <summary>Puts the price's sprites on the button's images (an image shows only with a sprite) and its text on the label.</summary>
    public static void SetupPurchaseButtonHelper(
        IReadOnlyList<UiImage?>? buttonImages, IReadOnlyDictionary<EType, Sprite?[]?>? buttonSprites, UiLabel? costText, PurchaseCost cost, string? rvAdText)
    {
        if (buttonImages is { Count: > 0 })
        {
            // With no sprites for this type, an array of nulls stands in, so the loop clears and
            // hides the images instead of leaving an earlier price's sprites showing.
            Sprite?[] sprites = buttonSprites is not null && buttonSprites.TryGetValue(cost._type, out Sprite?[]? found) && found is not null
                ? found
                : new Sprite?[buttonImages.Count];
            for (int i = 0; i < buttonImages.Count; i++)
            {
                if (buttonImages[i] is { IsAlive: true } image)
                {
                    // Images and sprites pair by index. With three images and two sprites, the
                    // third image gets null and is hidden; surplus sprites are ignored.
                    Sprite? sprite = i < sprites.Length ? sprites[i] : null;
                    image.Sprite = sprite;
                    image.Enabled = sprite is not null;
                }
            }
        }

        if (costText is null)
        {
            return;
        }

        switch (cost._type)
        {
            case EType.SOFT_CURRENCY:
            case EType.HARD_CURRENCY:
                costText.Text = cost._hardSoftCurrencyAmount.ToString(CultureInfo.InvariantCulture);
                break;
            case EType.REAL_CURRENCY:
                costText.Text = REAL_CURRENCY_PLACEHOLDER;
                break;
            case EType.REWARD_VIDEO_AD:
                costText.Text = rvAdText ?? "";
                break;
            // The NULL type lands here too, although ToString accepts it: the error is logged and
            // the label blanked, so no old price stays visible.
            default:
                Log.Error(LOG_TAG + "SetupPurchaseButtonHelper: Unexpected cost type: " + cost._type);
                costText.Text = "";
                break;
        }
    }
}
