using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Menus;

namespace Korvath.Game.Profile.Shop;

public sealed partial class ShopUI
{
    /// <summary>
    /// Makes the shop object with its canvas, the currency bar and every dialog, and adds the shop
    /// component last (so its Awake finds everything built). A second shop of the same host removes
    /// itself as the single-object rule says; use <see cref="Ensure"/> to get the live one.
    /// </summary>
    public static ShopUI Build(GameHost host)
    {
        var go = new GameObject(host, "ShopUI");
        var canvas = go.AddComponent<UICanvas>();
        canvas.SortOrder = CanvasOrder;
        var shop = new ShopUI();
        var root = go.Transform;
        shop.BuildBar(root);
        shop.purchaseUI = PurchasePanelUI.Build(root, shop);
        shop.chestPanel = CongratsPanelUI.Build(root);
        shop.energyUI = PurchaseEnergyUI.Build(root);
        shop.rateUI = RateGameUI.Build(root, shop);
        shop.victorySpinUI = VictorySpinUI.Build(root);
        shop.hollidayBoxUI = HollidayBoxRewardUI.Build(root);
        PackPanelUI.BuildAll(root, shop);
        // The bar is drawn over the dialogs, so a balance is in sight while it changes.
        SetBarOnTop(shop);
        go.AddComponent(shop);
        return shop;
    }

    private static void SetBarOnTop(ShopUI shop)
    {
        foreach (var group in new[] { shop.CurrencyGroup, shop.EnergyGroup })
        {
            var widget = group.AddComponent<UIPanel>();
            widget.Size = System.Numerics.Vector2.Zero;
            widget.Depth = 20000;
        }
    }
}
