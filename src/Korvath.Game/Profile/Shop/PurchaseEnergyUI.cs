using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The energy shop: +6 energy for 2500 gold, +15 for a rewarded video, +30 for 100 diamonds.
/// Short of the price, a purchase silently does nothing. After a purchase the callback handed in
/// by the opener runs (the play gate's start of the match) and the dialog closes; the callback
/// stays set after a plain close, so the next purchase still starts the match. Energy above the
/// cap is cut by the energy property. The price is taken and the energy given in one step.
/// </summary>
public sealed class PurchaseEnergyUI : Component
{
    public const int GoldOfferPrice = 2500;
    public const int GoldOfferEnergy = 6;
    public const int VideoOfferEnergy = 15;
    public const int DiamondOfferPrice = 100;
    public const int DiamondOfferEnergy = 30;

    /// <summary>Runs after each purchase; may be null.</summary>
    public Action? onPurchaseSuccess;

    public UIDialog dialog = null!;
    private UILabel energyNow = null!;
    private Toast? toast;

    public static PurchaseEnergyUI Build(Transform parent)
    {
        var dialog = ShopKit.Dialog(parent, "EnergyShop", new Vector2(1240, 700), "Energy");
        var ui = new PurchaseEnergyUI { dialog = dialog };
        var t = dialog.Transform;
        ui.energyNow = ScreenKit.Label(t, "", new Vector2(0, 215), new Vector2(1000, 60), 42, ShopKit.InkMuted, bold: true);
        Offer(t, new Vector2(-380, -55), "energy1", "+" + GoldOfferEnergy, "button-green", "icon-coin", GoldOfferPrice.ToString(CultureInfo.InvariantCulture), ui.Buy6Energy);
        Offer(t, new Vector2(0, -55), "energy2", "+" + VideoOfferEnergy, "button-yellow", "icon-video", "Free", ui.Buy15Energy);
        Offer(t, new Vector2(380, -55), "energy3", "+" + DiamondOfferEnergy, "button-blue", "icon-gem", DiamondOfferPrice.ToString(CultureInfo.InvariantCulture), ui.Buy30Energy);
        ui.toast = dialog.GameObject.AddComponent<Toast>();
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    private static void Offer(Transform parent, Vector2 at, string picture, string amount, string buttonSprite, string icon, string price, Action buy)
    {
        var card = ScreenKit.Sprite(parent, "ui_offer_card", at, new Vector2(330, 420));
        card.GameObject.Name = "Offer " + amount;
        ScreenKit.Sprite(card.Transform, picture, new Vector2(0, 70), new Vector2(210, 190), 1);
        var l = ScreenKit.Label(card.Transform, amount, new Vector2(0, -60), new Vector2(300, 70), 64, ShopKit.Ink, bold: true, depth: 1);
        l.GameObject.Name = "Amount";
        var b = ShopKit.PriceButton(card.Transform, buttonSprite, icon, price, new Vector2(0, -160), new Vector2(270, 100), buy, 46);
        b.GetComponent<UISprite>()!.Depth = 2;
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        int e = PlayerData.Energy, max = PlayerData.MaxEnergy;
        energyNow.Text = e >= max
            ? string.Create(CultureInfo.InvariantCulture, $"Energy {e}/{max}: full")
            : string.Create(CultureInfo.InvariantCulture, $"Energy {e}/{max}. Each match costs {GameData.StartEnergyCost}.");
    }

    public void SetOnPurchaseSuccess(Action? done) => onPurchaseSuccess = done;

    public void Buy6Energy()
    {
        if (PlayerData.Coin < GoldOfferPrice) return;
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            PlayerData.Coin -= GoldOfferPrice;
            PlayerData.Energy += GoldOfferEnergy;
        });
        if (saved) Purchased();
    }

    public void Buy15Energy()
    {
        bool shown = ShopServices.RewardedVideo(() =>
        {
            PlayerData.Energy += VideoOfferEnergy;
            Purchased();
            ShopServices.LogEvent(AnalyticsEvents.RewardEnergy);
        });
        if (!shown) toast?.Show("No video right now. Try again soon.");
    }

    public void Buy30Energy()
    {
        if (PlayerData.Diamond < DiamondOfferPrice) return;
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            PlayerData.Diamond -= DiamondOfferPrice;
            PlayerData.Energy += DiamondOfferEnergy;
        });
        if (saved) Purchased();
    }

    private void Purchased()
    {
        onPurchaseSuccess?.Invoke();
        Close();
    }

    public void Close() => dialog.Close();
}
