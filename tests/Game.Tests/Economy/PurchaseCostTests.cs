/*
 * Checks the text a purchase cost gives for itself, and what the purchase button helper writes to
 * a label and its images for a given cost. The cost's type decides which of its values is used, so
 * the cases vary the type and keep the values fixed. The log is captured because the helper
 * reports a cost of type NULL as an error and carries on without throwing.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Textures;
using Platform.UI;
using QuelmEngine;

namespace Game.Tests.Economy;

public sealed class PurchaseCostTests : IDisposable
{
    private readonly CaptureLog _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(PurchaseCost.EType.NULL, "NULL")]
    [InlineData(PurchaseCost.EType.SOFT_CURRENCY, "SOFT:40")]
    [InlineData(PurchaseCost.EType.HARD_CURRENCY, "HARD:40")]
    [InlineData(PurchaseCost.EType.REAL_CURRENCY, "REAL:pack.small")]
    [InlineData(PurchaseCost.EType.REWARD_VIDEO_AD, "RVAD:shop.video")]
    public void Each_type_names_itself_with_its_own_value(PurchaseCost.EType type, string text)
    {
        // All the values are filled in for every case, so only the type can pick the right one;
        // soft and hard currency share one amount.
        var cost = new PurchaseCost { _pType = type, _pHardSoftCurrencyAmount = 40, _pRealCurrencyPurchaseId = "pack.small", _pRewardAdPlacementId = "shop.video" };
        Assert.Equal(text, cost.ToString());
    }

    [Fact]
    public void A_type_outside_the_enumeration_throws_naming_it()
    {
        // The cast yields a value that no member of the enumeration has, which the compiler
        // allows.
        var cost = new PurchaseCost { _pType = (PurchaseCost.EType)9 };
        var error = Assert.Throws<InvalidOperationException>(() => cost.ToString());
        Assert.Equal("Unhandled type: 9", error.Message);
        Assert.Equal("NULL", PurchaseCost.NULL.ToString());
    }

    [Theory]
    [InlineData(PurchaseCost.EType.SOFT_CURRENCY, "75")]
    [InlineData(PurchaseCost.EType.REAL_CURRENCY, "$2.99")]
    [InlineData(PurchaseCost.EType.REWARD_VIDEO_AD, "FREE")]
    [InlineData(PurchaseCost.EType.NULL, "")]
    public void The_button_helper_writes_the_price_text_and_shows_an_image_only_with_a_sprite(PurchaseCost.EType type, string text)
    {
        var world = new World().MakeCurrent();
        var root = new SceneObject(world, "Button");
        UiImage first = UiImage.Create("Icon", root.Transform);
        UiImage second = UiImage.Create("Badge", root.Transform);
        // The old text shows that the NULL case really blanks the label and does not just leave it
        // alone.
        UiLabel label = new SceneObject(world, "Cost", root.Transform).Attach<UiLabel>(l => l.Text = "old");
        var sprite = new Sprite(Texture.White, new Platform.Maths.RectF(0f, 0f, 1f, 1f));
        // Sprites are matched to images by position: the first image gets the sprite and the
        // second a null, which must switch it off.
        var sprites = new Dictionary<PurchaseCost.EType, Sprite?[]?> { [type] = [sprite, null] };

        PurchaseCost.SetupPurchaseButtonHelper([first, second], sprites, label, new PurchaseCost { _pType = type, _pHardSoftCurrencyAmount = 75 }, "FREE");

        Assert.Equal(text, label.Text);
        Assert.Equal((true, false), (first.Enabled, second.Enabled));
        Assert.Same(sprite, first.Sprite);
        // Only the NULL type logs an error, and the checks above show that its label and images
        // are still set.
        Assert.Equal(type == PurchaseCost.EType.NULL ? 1 : 0, _log.Count(LogLevel.Error));
    }
}
